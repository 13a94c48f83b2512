#!/bin/sh
# Adds 2048 TOVARIN to the desktop's application menu for this user, starting the game from this folder.
# Run it again after moving the folder; remove the two files it names to take the entry away.
set -eu

here="$(cd "$(dirname "$0")" && pwd)"
# Spaces are fine (the path goes in double quotes); these characters would need escapes the menus read unevenly.
case "$here" in
    *[\\\"\`\$%]*) echo "move the folder to a path without \\ \" \` \$ or %: $here" >&2; exit 1 ;;
esac
data="${XDG_DATA_HOME:-$HOME/.local/share}"
icons="$data/icons/hicolor/512x512/apps"
apps="$data/applications"
mkdir -p "$icons" "$apps"
cp "$here/tovarin.png" "$icons/tovarin.png"
EXE="$here/Tovarin" awk '/^Exec=/ { print "Exec=\"" ENVIRON["EXE"] "\""; next } { print }' "$here/tovarin.desktop" >"$apps/tovarin.desktop"
chmod 644 "$apps/tovarin.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" || true
echo "added $apps/tovarin.desktop and $icons/tovarin.png"
