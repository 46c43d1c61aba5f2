#!/usr/bin/env bash
# Shows the external sign-in end to end on one Xvfb display (:78 unless DISPLAY_NUMBER says otherwise): starts the
# loopback identity provider (which approves every sign-in as the user given, "demo-user-1" by default), a program
# folder whose deployment.json names it and the synthetic camera, and the program in a window with the embedded cloud.
# The display has no browser: a stand-in for the desktop's opener fetches the address it is given and follows the
# provider's redirect back to the program, as a browser would after the user approved. Everything it starts ends when
# the script does (Ctrl+C). Usage: bash tools/external-signin-demo.sh [USER]
set -euo pipefail
cd "$(dirname "$0")/.."
user="${1:-demo-user-1}"
display=":${DISPLAY_NUMBER:-78}"
bash tools/install-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Desktop -c Release -nologo -v quiet -clp:ErrorsOnly
dotnet build bench -c Release -nologo -v quiet -clp:ErrorsOnly

work="$(mktemp -d -t cardroom-signin-demo-XXXXXX)"
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT INT TERM

dotnet bench/bin/Release/net10.0/Cardroom.Bench.dll demo-provider --home "$work/home" --user "$user" >"$work/provider.log" 2>&1 &
pids+=($!)
for _ in $(seq 1 100); do
  grep -q "demo-provider:" "$work/provider.log" 2>/dev/null && break
  sleep 0.2
done
grep -q "demo-provider:" "$work/provider.log" || { cat "$work/provider.log" >&2; echo "the provider did not start" >&2; exit 1; }
cat "$work/provider.log"

mkdir -p "$work/bin"
cat >"$work/bin/xdg-open" <<'OPENER'
#!/bin/sh
exec curl -s -L --max-redirs 2 -o /dev/null "$1"
OPENER
chmod +x "$work/bin/xdg-open"

Xvfb "$display" -screen 0 1600x900x24 -noreset >"$work/xvfb.log" 2>&1 &
pids+=($!)
sleep 1
PATH="$work/bin:$PATH" CARDROOM_HOME="$work/home" DISPLAY="$display" dotnet src/Desktop/bin/Release/net10.0/Cardroom.Desktop.dll --silent \
  >"$work/program.log" 2>&1 &
pids+=($!)
echo "the program on display $display (logs in $work); Ctrl+C ends everything"
wait "${pids[-1]}"
