#!/bin/sh
# Installs this published folder for the current user: the game in ~/.local/opt/pemberloo, a menu
# entry and its icon. "install.sh --uninstall" removes them again; the saved game and the settings
# (in ~/.local/share/pemberloo) are kept either way.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
target=$HOME/.local/opt/pemberloo
entry=$data_home/applications/pemberloo.desktop
icon=$data_home/icons/hicolor/256x256/apps/pemberloo.png

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$target"
  rm -f "$entry" "$icon"
  echo "Pemberloo removed. Your save and settings stay in $data_home/pemberloo."
  exit 0
fi

if [ "$here" != "$target" ]; then
  rm -rf "$target"
  mkdir -p "$target"
  cp -R "$here"/. "$target"/
fi
chmod +x "$target/Pemberloo.Desktop"
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
# The icon is painted by the game itself, so it always matches the one its window shows.
"$target/Pemberloo.Desktop" --write-icon "$icon"
sed "s|^Exec=.*|Exec=\"$target/Pemberloo.Desktop\"|" "$target/pemberloo.desktop" > "$entry"
echo "Pemberloo installed in $target; it is in the applications menu as Pemberloo."
