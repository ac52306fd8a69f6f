#!/usr/bin/env sh
# Takes out what ./install-desktop-entry.sh added: the desktop entry, its icon and the software-centre description.
# The game's folder and the player's progress (~/.local/share/pennaroc) stay where they are.
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
for f in "$data/applications/pennaroc.desktop" "$data/icons/hicolor/256x256/apps/pennaroc.png" \
         "$data/metainfo/org.pennaroc.FireRescue.metainfo.xml"; do
  if [ -e "$f" ] || [ -L "$f" ]; then rm -f "$f" && echo "Removed $f"; fi
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
echo "Progress is kept in ${XDG_DATA_HOME:-$HOME/.local/share}/pennaroc; delete that folder too to forget it."
