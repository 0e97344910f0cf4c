#!/bin/sh
# Removes what install.sh put in place, and nothing else: the child's settings, rooms and photos stay.
set -eu
id=com.campusplay.game
share="${XDG_DATA_HOME:-$HOME/.local/share}"

rm -f "$HOME/.local/bin/campusplay"
rm -rf "$HOME/.local/lib/campusplay" "$HOME/.local/lib/campusplay.new"
rm -f "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
for icon in "$share"/icons/hicolor/*/apps/$id.png; do
  [ -e "$icon" ] && rm -f "$icon"
done

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" || true

echo "CampusPlay is removed."
