#!/bin/sh
# Adds Swipe Hero to the desktop's application menu, pointing at this unpacked folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
  *'
'*) echo "The folder's name holds a line break, which a menu entry cannot name: move the game to another folder." >&2; exit 1 ;;
esac
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# The folder goes in as data, never as sed or shell text: Exec is quoted and escaped as menu entries want
# (quote rules first, then the string rule that doubles each backslash); Icon and Path are plain strings.
SWIPE_HERO_DIR="$here" awk '
  function each(s, quoted,   out, i, c) {
    out = ""
    for (i = 1; i <= length(s); i++) {
      c = substr(s, i, 1)
      if (quoted && (c == "\"" || c == "`" || c == "$" || c == "\\")) c = "\\" c
      else if (quoted && c == "%") c = "%%"
      out = out c
    }
    return out
  }
  function str(s,   out, i, c) {
    out = ""
    for (i = 1; i <= length(s); i++) { c = substr(s, i, 1); out = out (c == "\\" ? "\\\\" : c) }
    return out
  }
  BEGIN { dir = ENVIRON["SWIPE_HERO_DIR"] }
  /^Exec=/ { print "Exec=" str("\"" each(dir "/SwipeHero", 1) "\""); next }
  /^Icon=/ { print "Icon=" str(dir "/SwipeHero.png"); next }
  /^Terminal=/ { print; print "Path=" str(dir); next }
  { print }
' "$here/swipe-hero.desktop" > "$apps/swipe-hero.desktop"
chmod +x "$apps/swipe-hero.desktop"
echo "Swipe Hero is in the application menu ($apps/swipe-hero.desktop)."
