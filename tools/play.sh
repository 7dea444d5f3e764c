#!/usr/bin/env bash
# Installs what the game needs (first run only) and starts it. Arguments go to the game: tools/play.sh --help
set -euo pipefail
cd "$(dirname "$0")/.."
./tools/setup.sh >/dev/null
exec dotnet run --project src/Furrow.Desktop -c Release -- "$@"
