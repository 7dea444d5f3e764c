#!/usr/bin/env bash
# Builds and runs every test project. The window tests need an X display: without one, they run
# under a private Xvfb server.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build Furrow.slnx -c Release --nologo -v q
run() { dotnet test Furrow.slnx -c Release --no-build --nologo "$@"; }
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$(declare -f run); run $*"
else
  run "$@"
fi
