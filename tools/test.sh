#!/usr/bin/env bash
# Builds and runs every test project, then prints one summary line for the whole run. The window
# tests need an X display: without one, they run under a private Xvfb server, kept from resetting when
# its last client leaves (each window test closes its window; the next one would be refused during the reset).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build Furrow.slnx -c Release --nologo -v q -clp:ErrorsOnly
log=$(mktemp)
trap 'rm -f "$log"' EXIT
cmd=(dotnet test Furrow.slnx -c Release --no-build --nologo "$@")
status=0
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "${cmd[@]}" 2>&1 | tee "$log" || status=$?
else
  "${cmd[@]}" 2>&1 | tee "$log" || status=$?
fi
# dotnet test prints one "Passed!/Failed!  - Failed: F, Passed: P, Skipped: S" line per test project.
awk '/(Passed|Failed)! +- Failed:/ {
       gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
     }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
