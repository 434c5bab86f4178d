#!/usr/bin/env bash
# Puts Driftfire in the desktop's application menu for this user, pointing at this folder.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}
case $apps in /*) ;; *) apps=$HOME/.local/share ;; esac
mkdir -p "$apps/applications" "$apps/icons/hicolor/256x256/apps"
cp "$here/driftfire.png" "$apps/icons/hicolor/256x256/apps/driftfire.png"
# The Exec line quotes the program's path, escaping what the desktop entry format treats specially.
exec_path=$(printf '%s' "$here/Driftfire" | sed -e 's/[\\"`$]/\\\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/driftfire.desktop" > "$apps/applications/driftfire.desktop"
echo "Driftfire is in your application menu (restart the menu if it does not show yet)."
