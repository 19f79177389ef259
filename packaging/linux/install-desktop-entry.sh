#!/bin/sh
# Adds Rolvia to the desktop's application menu for this user, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/rolvia.png" "$icons/rolvia.png"
sed "s|^Exec=.*|Exec=\"$here/Rolvia.Desktop\"|" "$here/rolvia.desktop" > "$apps/rolvia.desktop"
chmod +x "$apps/rolvia.desktop"
echo "Rolvia added to the application menu ($apps/rolvia.desktop)"
