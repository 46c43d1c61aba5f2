#!/usr/bin/env bash
# Restores, builds Release (warnings are errors), runs every test project, and ends with
# one line "N passed, N failed, N skipped". Exits non-zero when a test fails or none ran.
set -euo pipefail
cd "$(dirname "$0")/.."

bash tools/install-deps.sh

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
results="$(pwd)/TestResults"
rm -rf "$results"

dotnet restore Cardroom.sln
dotnet build Cardroom.sln -c Release --no-restore -warnaserror

status=0
log="$results/test-output.txt"
mkdir -p "$results"
dotnet test Cardroom.sln -c Release --no-build --results-directory "$results" \
  --logger "console;verbosity=minimal" 2>&1 | tee "$log" || status=$?

# One summary line per test assembly: "Passed!  - Failed: 0, Passed: 19, Skipped: 0, Total: 19, ..."
read -r passed failed skipped < <(grep -E '^(Passed|Failed)! +- Failed: ' "$log" | sed -E \
  's/.*Failed: *([0-9]+), Passed: *([0-9]+), Skipped: *([0-9]+).*/\2 \1 \3/' \
  | awk '{p+=$1; f+=$2; s+=$3} END {print p+0, f+0, s+0}')

echo "${passed} passed, ${failed} failed, ${skipped} skipped"
if [ "$passed" -eq 0 ]; then
  echo "no test ran" >&2
  exit 1
fi
if [ "$failed" -ne 0 ] || [ "$status" -ne 0 ]; then
  exit 1
fi
