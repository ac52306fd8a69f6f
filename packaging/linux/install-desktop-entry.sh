#!/usr/bin/env sh
# Adds Pennaroc Fire Rescue to the desktop's application menu for this user, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/pennaroc.png" "$icons/pennaroc.png"
# The Exec line names the game by its absolute path, quoted as the desktop entry format asks.
sed "s|^Exec=.*|Exec=\"$here/pennaroc\"|" "$here/pennaroc.desktop" > "$apps/pennaroc.desktop"
echo "Added $apps/pennaroc.desktop"
