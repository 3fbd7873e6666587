#!/bin/sh
# Plays the bomb tutorial (level 6) in a real window and saves three pictures with F12: the press
# prompt, the drag prompt after the press, and the bomb dragged over the board. Run it under a
# display, for example:  xvfb-run -a -s "-screen 0 1280x1024x24" sh tools/screens/bomb-drag.sh OUT_DIR
# xdotool drives the window as a hand would: presses are held a few frames (raylib polls the mouse).
set -eu
out=${1:-bomb-drag}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
root=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build "$root/src/Kubrino.Desktop" -v q -nologo >/dev/null
dotnet "$root/src/Kubrino.Desktop/bin/Debug/net10.0/Kubrino.Desktop.dll" --level 6 --data-dir "$data" >"$data/out.log" 2>&1 &
game=$!
win=$(xdotool search --sync --onlyvisible --name Kubrino | head -n 1)
shot() { xdotool windowfocus --sync "$win" keydown F12; sleep 0.1; xdotool keyup F12; sleep 0.4; }
# The board's fly-in, then the prompt half a second later.
sleep 4
shot
# Press the bomb button (bottom centre of the 540 x 960 window).
xdotool mousemove --window "$win" 270 805 mousedown 1; sleep 0.1; xdotool mouseup 1
sleep 1.2
shot
# Pick the armed bomb up at its home and drag it up over the board, holding the button.
xdotool mousemove --window "$win" 212 739 mousedown 1; sleep 0.15
for y in 700 650 600 560 520 490; do xdotool mousemove --window "$win" 250 $y; sleep 0.05; done
sleep 0.3
shot
xdotool mouseup 1
sleep 2
kill "$game" 2>/dev/null || true
wait "$game" 2>/dev/null || true
mkdir -p "$out"
n=0
for f in $(ls "$data/screenshots"/*.png | sort); do n=$((n + 1)); cp "$f" "$out/bomb-$n.png"; done
echo "saved $n pictures in $out"
