#!/usr/bin/env bash
# Builds and starts Cardroom in a window. Extra arguments go to the program.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/install-deps.sh
exec dotnet run --project src/Desktop -c Release -- "$@"
