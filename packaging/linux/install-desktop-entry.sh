#!/bin/sh
# Adds Windbag Heroes to the desktop's application menu for the current user.
# Run it from the published game's folder (or give that folder): it points the menu entry at the
# WindbagHeroes executable there and installs the icon.
set -e
game_dir=$(cd "${1:-$(dirname "$0")}" && pwd)
if [ ! -x "$game_dir/WindbagHeroes" ]; then
    echo "no WindbagHeroes executable in $game_dir: run this from the published game's folder" >&2
    exit 1
fi
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$game_dir/content/Icons/windbag-heroes-256.png" "$data/icons/hicolor/256x256/apps/windbag-heroes.png"
sed "s|^Exec=.*|Exec=\"$game_dir/WindbagHeroes\"|" "$game_dir/windbag-heroes.desktop" > "$data/applications/windbag-heroes.desktop"
echo "Windbag Heroes is in the application menu (entry: $data/applications/windbag-heroes.desktop)"
