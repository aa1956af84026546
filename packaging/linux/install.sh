#!/bin/sh
# Installs the Keyfall in this folder for the current user, with no root rights needed:
#   the game and its content   ~/.local/lib/keyfall/
#   the command                ~/.local/bin/keyfall
#   the menu entry             ~/.local/share/applications/org.keyfall.Keyfall.desktop
#   the icons                  ~/.local/share/icons/hicolor/<size>/apps/org.keyfall.Keyfall.png
#   the software-centre record ~/.local/share/metainfo/org.keyfall.Keyfall.metainfo.xml
# (~/.local/share is $XDG_DATA_HOME where that is set.) Run it again to update the game;
# "install.sh --uninstall" removes all of these and leaves the player's data alone.
set -eu

id=org.keyfall.Keyfall
here=$(cd "$(dirname "$0")" && pwd)
bin="$HOME/.local/bin"
lib="$HOME/.local/lib/keyfall"
share="${XDG_DATA_HOME:-$HOME/.local/share}"

case "${1:-}" in
  --uninstall)
    rm -rf "$lib"
    rm -f "$bin/keyfall" "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
    rm -f "$share"/icons/hicolor/*/apps/"$id.png"
    echo "Keyfall is uninstalled; the player's data stays in $share/keyfall."
    exit 0 ;;
  "") ;;
  *) echo "usage: install.sh [--uninstall]" >&2; exit 2 ;;
esac

# The menu entry names the command by its full path, quoted; a path with characters that
# would need escaping in a desktop entry is refused rather than half-escaped.
case "$bin" in
  *[\"\`\$\\\|\&]*) echo "install.sh: cannot write a menu entry for the folder $bin" >&2; exit 1 ;;
esac

rm -rf "$lib"
mkdir -p "$lib" "$bin" "$share/applications" "$share/metainfo"
cp -R "$here/keyfall" "$here"/*.so "$here/content" "$lib/"
ln -sf "$lib/keyfall" "$bin/keyfall"
for icon in "$here"/icons/hicolor/*/apps/"$id.png"; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$icon" "$share/icons/hicolor/$size/apps/"
done
sed "s|^Exec=keyfall\$|Exec=\"$bin/keyfall\"|" "$here/$id.desktop" >"$share/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$share/metainfo/"

echo "Keyfall is installed: start it from the menu or with $bin/keyfall."
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "($bin is not on your PATH; add it there to start the game by its name.)" ;;
esac
