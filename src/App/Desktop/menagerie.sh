#!/bin/sh
# Starts Menagerie from the folder this script is in (also through a link to it, e.g. ~/.local/bin/menagerie).
#   menagerie.sh [options]              play (options as in "menagerie.sh --help")
#   menagerie.sh --install-desktop-entry  add the game, with its icon, to the desktop's application menu
here=$(dirname "$(readlink -f "$0")")
if [ "$1" = "--install-desktop-entry" ]; then
  share="${XDG_DATA_HOME:-$HOME/.local/share}"
  mkdir -p "$share/applications" "$share/icons/hicolor/256x256/apps" || exit 1
  cp "$here/menagerie.png" "$share/icons/hicolor/256x256/apps/menagerie.png" || exit 1
  # The menu entry starts this copy of the game, wherever it was unpacked.
  sed "s|^Exec=.*|Exec=\"$here/menagerie.sh\"|" "$here/menagerie.desktop" > "$share/applications/menagerie.desktop" || exit 1
  echo "Menagerie is in the application menu: $share/applications/menagerie.desktop"
  exit 0
fi
exec "$here/Menagerie" "$@"
