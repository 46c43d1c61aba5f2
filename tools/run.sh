#!/usr/bin/env bash
# Starts Cardroom in a window, building it first only when a source file is newer than the built program.
# Extra arguments go to the program (--help lists them).
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/install-deps.sh
program=src/Desktop/bin/Release/net10.0/Cardroom.Desktop.dll
stale() {
  [ ! -f "$program" ] && return 0
  [ -n "$(find src Directory.Build.props Directory.Packages.props -newer "$program" -type f \
    \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' -o -name '*.json' -o -name '*.ttf' \) \
    -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]
}
if stale; then
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
  dotnet build src/Desktop -c Release -nologo -v quiet -clp:ErrorsOnly
  # The build leaves an unchanged program's file alone; its time now says that the sources were checked.
  touch "$program"
fi
exec dotnet "$program" "$@"
