#!/usr/bin/env bash
# Rebuilds the shipped Chinese font from the glyph list. The full Noto Sans CJK collection is ~20 MB
# per weight; the game needs a few hundred characters, so it ships only those.
# Needs Debian's fonts-noto-cjk (the source collection) and fonttools (pyftsubset):
#   apt-get install -y fonts-noto-cjk fonttools
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
src="${NOTO_CJK_TTC:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}"
list="$root/assets/Fonts/cjk-glyphs.txt"
out="$root/assets/Fonts/NotoSansCJKsc-Regular-Subset.otf"
# Face 2 of the collection is Noto Sans CJK SC (0 JP, 1 KR, 2 SC, 3 TC, 4 HK).
face="${NOTO_CJK_FACE:-2}"

[ -f "$src" ] || { echo "missing $src (apt-get install -y fonts-noto-cjk)" >&2; exit 1; }
command -v pyftsubset >/dev/null || { echo "missing pyftsubset (apt-get install -y fonttools)" >&2; exit 1; }

text="$(mktemp)"
trap 'rm -f "$text"' EXIT
# Comment lines only explain the list; keep them out of the font.
grep -v '^#' "$list" > "$text"

pyftsubset "$src" --font-number="$face" --text-file="$text" --output-file="$out" \
  --layout-features='*' --name-IDs='*' --name-languages='*' --notdef-outline --no-hinting
echo "wrote $out ($(wc -c < "$out") bytes)"
