#!/usr/bin/env bash
# Installs this copy of Furrow for you alone, in ~/.local: the game in ~/.local/lib/furrow, the command
# ~/.local/bin/furrow, the menu entry and its icon. No root needed; uninstall.sh takes it away again.
# Your progress is not here: it is kept in ~/.local/share/Furrow (or $XDG_DATA_HOME/Furrow).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/furrow"
bin="$HOME/.local/bin"

if [ "$here" != "$lib" ]; then
  rm -rf "$lib.new"
  mkdir -p "$lib.new"
  cp -a "$here/." "$lib.new/"
  rm -rf "$lib"
  mv "$lib.new" "$lib"
fi
mkdir -p "$bin" "$data/applications" "$data/icons/hicolor/256x256/apps" "$data/icons/hicolor/512x512/apps"
ln -sfn "$lib/furrow" "$bin/furrow"
cp "$lib/furrow-256.png" "$data/icons/hicolor/256x256/apps/furrow.png"
cp "$lib/furrow-512.png" "$data/icons/hicolor/512x512/apps/furrow.png"
# The menu entry starts the installed program by its full path: ~/.local/bin need not be on the PATH.
sed "s|^Exec=.*|Exec=\"$lib/furrow\"|" "$lib/furrow.desktop" >"$data/applications/furrow.desktop"
chmod 644 "$data/applications/furrow.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true

echo "Furrow $("$lib/furrow" --version) is installed: start it from your applications menu, or run $bin/furrow."
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH: add it to run 'furrow' by name.)" ;; esac
