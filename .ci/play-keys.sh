#!/usr/bin/env bash
# Runs inside a virtual screen: the game in its window, on its own frame timer, played by key presses sent to
# the window as a keyboard's would be (held a moment each: a press and release inside one frame is not seen).
# Usage: play-keys.sh GAME.dll DATA-FOLDER [options...]; the game's output goes to DATA-FOLDER.out.
set -euo pipefail
game=$1; data=$2; shift 2
dotnet "$game" --data-dir "$data" --frames 1500 --state-hash "$@" > "$data.out" 2>&1 &
pid=$!
window=""
for _ in $(seq 1 100); do
    window=$(xdotool search --name '^Reedwater$' 2>/dev/null | head -n 1 || true)
    [ -n "$window" ] && break
    sleep 0.2
done
if [ -z "$window" ]; then
    echo "the game's window never opened"
    kill "$pid" 2>/dev/null || true
    wait "$pid" || true
    cat "$data.out"
    exit 1
fi
hold() { xdotool keydown --window "$window" "$1"; sleep "$2"; xdotool keyup --window "$window" "$1"; }
key() { hold "$1" 0.2; }
sleep 2
key Return; sleep 1.5      # Play, on the title
key Return; sleep 2.5      # the first pond, on the map
key Return; sleep 1        # Resume, past the level's task list
hold w 2; hold d 0.6; hold w 1.5
key space; sleep 0.5
xdotool key --window "$window" space; sleep 0.5     # a tap: down and up within one frame
key F8; sleep 0.5          # a problem report, with a picture of the window
hold a 0.5; hold w 1
wait "$pid"
