#!/usr/bin/env bash
# Plays a level in a real window with real X key events (xdotool), each gesture's key pressed on its beat.
#
#   scripts/keys-run.sh LEVEL BPM [OFFSET_MS]
#
# A develop run logs "progression Start, ..., LEVEL, GESTURE" as a gesture's watcher is armed, one beat (half the
# success window) before its beat; the key goes down that long after the line, plus OFFSET_MS (negative: early).
# The window runs under an Xvfb of its own; its log lands in out/keys-run.log. Needs the Release build.
set -uo pipefail
cd "$(dirname "$0")/.."
level=${1:?level id}
bpm=${2:?beats per minute of the level\'s track}
offset_ms=${3:-0}
command -v xdotool >/dev/null || { echo "[keys] xdotool is missing (scripts/deps.sh lists it)"; exit 1; }
mkdir -p out
log=out/keys-run.log
: > "$log"
# When each watcher was armed, each key went down and each gesture was recognised, by the wall clock.
times=out/keys-run-times.log
: > "$times"
data=$(mktemp -d)
trap 'rm -rf "$data"; [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null' EXIT

# The screen's memory is a file (XWD), so the result window can be pictured at the end.
exec {fd}< <(Xvfb -displayfd 4 -screen 0 1280x720x24 -fbdir "$data" -nolisten tcp 4>&1 2>/dev/null & echo "pid $!")
read -r _ xvfb <&"$fd"
read -r number <&"$fd" || { echo "[keys] Xvfb did not start"; exit 1; }
export DISPLAY=:$number

# The armed watcher's half window, in seconds, less nothing: the press aims at the beat itself.
lead=$(awk -v b="$bpm" -v o="$offset_ms" 'BEGIN { printf "%.4f", 60 / b + o / 1000 }')
declare -A keys=([Forward]=Up [Backward]=Down [Left]=Left [Right]=Right [Jump]=space [Squat]=c [Shake]=x [TurnLeft]=q [TurnRight]=e)
presses=0
window=""

fifo=$data/console
mkfifo "$fifo"
dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --data-dir "$data" --environment develop --level "$level" > "$fifo" 2>&1 &
game=$!
# The run ends eight seconds after the last gesture's watcher was armed, on the result window.
while true; do
  if ! IFS= read -r -t 8 line; then
    [ "$presses" -gt 0 ] && break
    kill -0 "$game" 2>/dev/null || break
    continue
  fi
  printf '%s\n' "$line" >> "$log"
  case "$line" in
    *"progression Start, "*", $level, "*)
      gesture=${line##*, $level, }
      gesture=${gesture%%,*}
      key=${keys[$gesture]:-}
      [ -z "$key" ] && continue
      [ -z "$window" ] && window=$(xdotool search --name "Motion Battle" 2>/dev/null | head -n 1)
      [ -n "$window" ] && xdotool windowfocus "$window" 2>/dev/null
      echo "armed $gesture $EPOCHREALTIME" >> "$times"
      ( sleep "$lead"; xdotool keydown "$key"; echo "pressed $gesture $EPOCHREALTIME" >> "$times"; sleep 0.04; xdotool keyup "$key" ) &
      presses=$((presses + 1))
      ;;
    *"progression Complete, "*", $level, "*)
      echo "recognised ${line##*, $level, } $EPOCHREALTIME" >> "$times"
      ;;
  esac
done < "$fifo"
echo "[keys] $presses presses"
# The result window, from the screen's file: 32-bit pixels after the XWD header.
sleep 3
if command -v python3 >/dev/null; then
  python3 - "$data/Xvfb_screen0" out/keys-run-result.png <<'PY'
import struct, sys, zlib
raw = open(sys.argv[1], "rb").read()
header = struct.unpack(">25I", raw[:100])
size, width, height, line = header[0], header[4], header[5], header[12]
pixels = raw[size + header[19] * 12:]
rows = b"".join(b"\0" + bytes(b for x in range(width) for b in (pixels[y * line + 4 * x + 2], pixels[y * line + 4 * x + 1], pixels[y * line + 4 * x])) for y in range(height))
chunk = lambda kind, data: struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data))
open(sys.argv[2], "wb").write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(rows)) + chunk(b"IEND", b""))
PY
  echo "[keys] result window: out/keys-run-result.png"
fi
xdotool key Escape
cat "$fifo" >> "$log" &
for _ in $(seq 40); do kill -0 "$game" 2>/dev/null || break; sleep 0.5; done
kill "$game" 2>/dev/null
wait "$game" 2>/dev/null
echo "[keys] log: $log"
