#!/bin/sh
# Adds Kubrino to the desktop's application menu for this user: the icon and a menu entry that
# starts the game from this folder. Run it again after moving the folder; --remove undoes it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
if [ "${1:-}" = "--remove" ]; then
    rm -f "$data/applications/kubrino.desktop" "$data/icons/hicolor/256x256/apps/kubrino.png"
    echo "Kubrino is no longer in the menu."
    exit 0
fi
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/kubrino.png" "$data/icons/hicolor/256x256/apps/kubrino.png"
# The path goes in quoted, as the entry format asks for a path with spaces.
escaped=$(printf '%s' "$here/kubrino" | sed 's/\\/\\\\/g; s/"/\\"/g')
sed "s|^Exec=.*|Exec=\"$escaped\"|; s|^Icon=.*|Icon=kubrino|" "$here/kubrino.desktop" > "$data/applications/kubrino.desktop"
chmod +x "$data/applications/kubrino.desktop"
echo "Kubrino is in the menu (Games)."
