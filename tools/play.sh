#!/usr/bin/env bash
# Starts the game; arguments go to it (tools/play.sh --help). The first run installs what the game needs
# and builds it; later runs rebuild only when a source, content or build file changed since the last
# build, so a second run starts the game at once. Paths in the arguments are taken from where you are.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
project="$root/src/Furrow.Desktop"
dll="$project/bin/Release/net10.0/furrow.dll"
stamps="$project/obj/play"
mkdir -p "$stamps"

# Newer than the stamp: any file among the given paths, build outputs left out.
changed_since() {
  local stamp="$1"; shift
  [ -f "$stamp" ] || return 0
  [ -n "$(find "$@" \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)" ]
}

build_inputs=("$root/src" "$root/content" "$root/Directory.Build.props" "$root/Directory.Packages.props"
              "$root/global.json" "$root/BannedSymbols.txt" "$root/.editorconfig")
setup_inputs=("$root/tools/setup.sh" "$root/Directory.Packages.props" "$root/global.json")

if changed_since "$stamps/setup" "${setup_inputs[@]}" || [ ! -d "$project/obj" ]; then
  "$root/tools/setup.sh" >/dev/null
  touch "$stamps/setup"
fi

if [ ! -f "$dll" ] || changed_since "$stamps/build" "${build_inputs[@]}"; then
  # Stamped before building: a file saved during the build is seen by the next run.
  touch "$stamps/build.next"
  log="$stamps/build.log"
  if ! dotnet build "$project" -c Release --nologo -v q -clp:ErrorsOnly >"$log" 2>&1; then
    cat "$log" >&2
    exit 1
  fi
  mv "$stamps/build.next" "$stamps/build"
fi

exec dotnet "$dll" "$@"
