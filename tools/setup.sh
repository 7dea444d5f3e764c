#!/usr/bin/env bash
# Installs what running and testing Furrow needs: the window's system libraries (OpenGL through Mesa,
# X11), a font, for the window tests Xvfb and xdotool, and zip and unzip for the release archives
# (tools/publish.sh, tools/check-release.sh). Then restores the NuGet packages.
# Safe to run again: it installs only what is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxcursor1 libxrandr2 libxinerama1
          libxi6 libxext6 libxrender1 libxxf86vm1 fonts-dejavu-core xvfb xauth xdotool zip unzip)

if command -v apt-get >/dev/null 2>&1; then
  missing=()
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    sudo_cmd=""
    [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
    echo "Installing: ${missing[*]}"
    $sudo_cmd apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  fi
else
  echo "apt-get not found: install OpenGL, X11 libraries, a TrueType font, Xvfb and xdotool with your package manager" >&2
fi

dotnet restore Furrow.slnx
