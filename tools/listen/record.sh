#!/usr/bin/env bash
# Records what the game plays: a private PulseAudio server with a null sink, the game in a window under Xvfb running
# an automation script, and parecord on the sink's monitor. Usage: record.sh SCRIPT OUT.wav [GAME ARGS...]
# PENNAROC_DLL names another build of the game; LISTEN_TIMEOUT (seconds, 600) bounds the run.
# Needs pulseaudio, pulseaudio-utils and xvfb-run; the game must be built (Release).
set -euo pipefail
script=$1; out=$2; shift 2
root="$(cd "$(dirname "$0")/../.." && pwd)"
game="${PENNAROC_DLL:-$root/src/Pennaroc.Desktop/bin/Release/net10.0/pennaroc.dll}"
scratch=$(mktemp -d)
export XDG_RUNTIME_DIR="$scratch/run" HOME="$scratch/home"
mkdir -p "$XDG_RUNTIME_DIR" "$HOME"
chmod 700 "$XDG_RUNTIME_DIR"
export PULSE_SERVER="unix:$XDG_RUNTIME_DIR/pulse/native"
# A longer buffer between the game and the server: on a loaded machine the default one runs dry now and then and the
# server plays a few milliseconds of silence, which is the machine's hole, not the game's.
export PULSE_LATENCY_MSEC="${PULSE_LATENCY_MSEC:-100}"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --log-target=stderr --log-level=error \
  -L module-native-protocol-unix -L "module-null-sink sink_name=rec rate=44100" >"$scratch/pulse.log" 2>&1 &
pulse=$!
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink rec
parecord --device=rec.monitor --file-format=wav --format=s16le --rate=44100 --channels=2 "$out" &
rec=$!
status=0
timeout "${LISTEN_TIMEOUT:-600}" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$scratch/data" --script "$script" "$@" \
  >"$scratch/game.log" 2>&1 || status=$?
sleep 0.5
kill "$rec" 2>/dev/null || true; wait "$rec" 2>/dev/null || true
kill "$pulse" 2>/dev/null || true; wait "$pulse" 2>/dev/null || true
grep -h "audio:" "$scratch/data"/*.log "$scratch/game.log" 2>/dev/null | sort -u | sed 's/^/record: /' >&2 || true
if [ "$status" -ne 0 ]; then tail -20 "$scratch/game.log" >&2; echo "record: the game run failed ($status)" >&2; fi
rm -rf "$scratch"
exit "$status"
