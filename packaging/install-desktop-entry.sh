#!/bin/sh
# Adds Glossworks to the desktop's application menu for this user: the menu entry points at the game
# in this folder, and the icon goes where desktops look for it. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/glossworks.png" "$data/icons/hicolor/256x256/apps/glossworks.png"
sed -e "s|^Exec=.*|Exec=\"$here/Glossworks\"|" -e "s|^Icon=.*|Icon=glossworks|" -e "/^Version=/a Path=$here" \
  "$here/glossworks.desktop" >"$data/applications/glossworks.desktop"
echo "Glossworks is now in the application menu (entry: $data/applications/glossworks.desktop)."
