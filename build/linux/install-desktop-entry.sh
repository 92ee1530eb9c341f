#!/usr/bin/env bash
# Adds Arrowsong to the desktop's application menu, starting the game from this folder (run it again after moving
# the folder). Nothing is copied but the menu entry and the icon; delete those two files to take it out again.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/arrowsong.png" "$data/icons/hicolor/256x256/apps/arrowsong.png"
# the program's path quoted as the desktop entry format asks, for a folder name with spaces
sed "s|^Exec=.*|Exec=\"$here/arrowsong\"|" "$here/arrowsong.desktop" > "$data/applications/arrowsong.desktop"
echo "Arrowsong is in the application menu: $data/applications/arrowsong.desktop"
