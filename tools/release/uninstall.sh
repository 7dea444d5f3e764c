#!/usr/bin/env bash
# Takes away what install.sh put in ~/.local: the game, the command, the menu entry and the icons.
# Your progress stays where it is kept (~/.local/share/Furrow, or $XDG_DATA_HOME/Furrow); delete that
# folder too to forget it.
set -euo pipefail
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/furrow"
bin="$HOME/.local/bin/furrow"

[ -L "$bin" ] && [ "$(readlink "$bin")" = "$lib/furrow" ] && rm -f "$bin"
rm -f "$data/applications/furrow.desktop" \
      "$data/icons/hicolor/256x256/apps/furrow.png" "$data/icons/hicolor/512x512/apps/furrow.png"
rm -rf "$lib"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Furrow is uninstalled. Your progress is still in $data/Furrow: delete that folder to remove it too."
