#!/bin/sh
# Adds Swipe Hero to the desktop's application menu, pointing at this unpacked folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/SwipeHero\"|" -e "s|^Icon=.*|Icon=$here/SwipeHero.png|" \
    -e "/^Terminal=/a Path=$here" "$here/swipe-hero.desktop" > "$apps/swipe-hero.desktop"
chmod +x "$apps/swipe-hero.desktop"
echo "Swipe Hero is in the application menu ($apps/swipe-hero.desktop)."
