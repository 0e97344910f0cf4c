#!/bin/sh
# Installs CampusPlay for this user only (no root needed): the program under ~/.local/lib/campusplay, the
# command ~/.local/bin/campusplay, the menu entry, its icon and its description. uninstall.sh removes exactly these.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=com.campusplay.game
bin="$HOME/.local/bin"
lib="$HOME/.local/lib/campusplay"
share="${XDG_DATA_HOME:-$HOME/.local/share}"

[ -x "$here/campusplay/CampusPlay" ] || { echo "install.sh: run it from the unpacked CampusPlay folder" >&2; exit 1; }

mkdir -p "$bin" "$share/applications" "$share/metainfo"
# The program is copied whole into a fresh folder, so a newer version never mixes with the old one.
rm -rf "$lib.new"
mkdir -p "$(dirname "$lib")"
cp -R "$here/campusplay" "$lib.new"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sf "$lib/CampusPlay" "$bin/campusplay"

# The menu entry starts the program by its full path: ~/.local/bin is not on every desktop's PATH.
sed "s|^Exec=campusplay\$|Exec=\"$bin/campusplay\"|" "$here/share/applications/$id.desktop" > "$share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml"
for icon in "$here"/share/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$icon" "$share/icons/hicolor/$size/apps/$id.png"
done

# Let the desktop notice the new entry and icon at once, where it has the tools for it.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" || true

echo "CampusPlay is installed: find it among your games, or run $bin/campusplay"
