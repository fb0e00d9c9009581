#!/bin/sh
# Adds Silkfall to this user's applications menu: the icon into the user's icon theme and a desktop
# entry that starts the game from the folder this script sits in. Run it again after moving the folder.
# ./install-desktop-entry.sh --remove takes both away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/silkfall.desktop

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for dir in "$data"/icons/hicolor/*/apps; do rm -f "$dir/silkfall.png"; done
  echo "Silkfall removed from the applications menu."
  exit 0
fi

for png in "$here"/icons/silkfall-*.png; do
  size=${png##*-}; size=${size%.png}
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data/icons/hicolor/${size}x${size}/apps/silkfall.png"
done

# The desktop-entry rules: quote the path, backslash-escape " ` $ \ inside the quotes, then double
# every backslash for the file's own string escaping.
quoted=$(printf '%s' "$here/silkfall" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
mkdir -p "$data/applications"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" "$here/silkfall.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Silkfall added to the applications menu ($entry)."
