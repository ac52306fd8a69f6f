#!/usr/bin/env sh
# Adds Pennaroc Fire Rescue to the desktop's application menu for this user, pointing at this folder: the
# desktop entry, its icon and the software-centre description. ./uninstall-desktop-entry.sh takes them out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
  *"
"*) echo "This folder's name holds a line break, which a desktop entry cannot name; move the game elsewhere." >&2; exit 1 ;;
esac
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
meta="$data/metainfo"
mkdir -p "$apps" "$icons" "$meta"
cp "$here/pennaroc.png" "$icons/pennaroc.png"
cp "$here/org.pennaroc.FireRescue.metainfo.xml" "$meta/org.pennaroc.FireRescue.metainfo.xml"

# The Exec line names the game by its absolute path. The desktop entry format quotes it in double quotes with
# ", `, $ and \ escaped, doubles %, and then escapes every \ once more as any string value; the path is data to
# these filters, never part of a sed script, so no character in it can change what they do.
exec_path=$(printf '%s' "$here/pennaroc" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')
tmp="$apps/.pennaroc.desktop.$$"
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/pennaroc.desktop" > "$tmp"
mv "$tmp" "$apps/pennaroc.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
echo "Added $apps/pennaroc.desktop"
