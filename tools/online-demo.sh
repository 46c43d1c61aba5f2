#!/usr/bin/env bash
# Starts the game server on loopback, registers N players on it (Player1 .. PlayerN, PIN 258036) and opens a window
# of the program for each, on one Xvfb display (:77 unless DISPLAY_NUMBER says otherwise), each with its own
# CARDROOM_HOME and deployment.json naming the server, so every window starts signed in as its player.
# Everything it starts ends when the script does (Ctrl+C). Usage: bash tools/online-demo.sh N [PORT]
set -euo pipefail
cd "$(dirname "$0")/.."
count="${1:-4}"
port="${2:-9950}"
display=":${DISPLAY_NUMBER:-77}"
if ! [[ "$count" =~ ^[1-9][0-9]?$ ]]; then
  echo "usage: bash tools/online-demo.sh N [PORT]   (N from 1 to 99)" >&2
  exit 2
fi
bash tools/install-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Server -c Release -nologo -v quiet -clp:ErrorsOnly
dotnet build src/Desktop -c Release -nologo -v quiet -clp:ErrorsOnly
dotnet build bench -c Release -nologo -v quiet -clp:ErrorsOnly

work="$(mktemp -d -t cardroom-demo-XXXXXX)"
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT INT TERM

CARDROOM_SERVER_HOME="$work/server" dotnet src/Server/bin/Release/net10.0/Cardroom.Server.dll \
  --Server:Port="$port" --Server:OperatorPort="$((port + 1))" >"$work/server.log" 2>&1 &
pids+=($!)
for _ in $(seq 1 100); do
  grep -q "Server: game gateway" "$work/server.log" 2>/dev/null && break
  sleep 0.2
done
grep -q "Server: game gateway" "$work/server.log" || { cat "$work/server.log" >&2; echo "the server did not start" >&2; exit 1; }
echo "server on ws://127.0.0.1:$port (log: $work/server.log)"

Xvfb "$display" -screen 0 1920x1080x24 -noreset >"$work/xvfb.log" 2>&1 &
pids+=($!)
sleep 1
for i in $(seq 1 "$count"); do
  home="$work/player$i"
  dotnet bench/bin/Release/net10.0/Cardroom.Bench.dll demo-player --server "ws://127.0.0.1:$port" --name "Player$i" --pin 258036 --home "$home"
  CARDROOM_HOME="$home" DISPLAY="$display" dotnet src/Desktop/bin/Release/net10.0/Cardroom.Desktop.dll --size 800x600 --silent \
    >"$work/player$i.log" 2>&1 &
  pids+=($!)
done
echo "$count windows on display $display (logs in $work); Ctrl+C ends them all"
wait "${pids[0]}"
