#!/usr/bin/env bash
# Runs every test: headless game tests, and window tests in a real window (under Xvfb when no
# display is there). Prints one closing summary line: "tests: N passed, N failed, N skipped",
# counted from the result files the run writes, whatever loggers the caller adds.
set -uo pipefail
cd "$(dirname "$0")"

results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT

run=(dotnet test Rolvia.sln -c Release --nologo --results-directory "$results" --logger "trx" "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}")
fi

"${run[@]}"
status=$?

# Each test assembly writes one .trx; its <Counters> element holds the totals. A skipped test is
# counted in "total" but not in "executed".
passed=0 failed=0 skipped=0
count() { sed -nE "s/.*<Counters [^>]*\\b$1=\"([0-9]+)\".*/\\1/p" "$2" | head -1; }
while IFS= read -r -d '' trx; do
  n=$(count total "$trx"); x=$(count executed "$trx"); p=$(count passed "$trx")
  f=$(count failed "$trx"); e=$(count error "$trx"); t=$(count timeout "$trx")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0} + ${e:-0} + ${t:-0})); skipped=$((skipped + ${n:-0} - ${x:-0}))
done < <(find "$results" -name '*.trx' -print0)

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit "$status"
