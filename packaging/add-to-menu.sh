#!/bin/sh
# Puts Reedwater in the desktop's application menu, started from this folder (run it again after moving the folder).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/reedwater.png" "$data/icons/hicolor/256x256/apps/reedwater.png"
# The path is quoted for the menu: a folder name with spaces still starts the game.
sed -e "s|^Exec=.*|Exec=\"$here/Reedwater\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/reedwater.png|" \
    -e "/^Exec=/a Path=$here" "$here/Reedwater.desktop" > "$data/applications/reedwater.desktop"
echo "Reedwater is in the application menu (Games). To take it out: rm \"$data/applications/reedwater.desktop\""
