#!/bin/sh
# Pictures of the game in English at 540 x 960: the play view of level 12 (limited moves), its
# limit announcement, the win card's lucky draw, the shop and its notice, the settings with the
# controls card, and the lose screen. Run it under a display, for example:
#   xvfb-run -a -s "-screen 0 1280x1024x24" sh tools/screens/english.sh OUT_DIR
set -eu
out=${1:-english}
root=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build "$root/src/Kubrino.Desktop" -v q -nologo >/dev/null
game="$root/src/Kubrino.Desktop/bin/Debug/net10.0/Kubrino.Desktop.dll"
mkdir -p "$out"
fresh() { d=$(mktemp -d); printf '%s' "$1" > "$d/prefs.json"; echo "$d"; }
seen='{"ints":{"tut_LimitMove":1},"floats":{},"strings":{"language":"en"}}'

d=$(fresh '{"ints":{},"floats":{},"strings":{}}')
dotnet "$game" --language en --level 12 --data-dir "$d" --screenshot "$out/limit.png" --frames 150 >/dev/null 2>&1
d=$(fresh "$seen")
dotnet "$game" --level 12 --data-dir "$d" --screenshot "$out/play.png" --frames 150 >/dev/null 2>&1
# A part half full, so this win completes it and opens the draw.
d=$(fresh '{"ints":{"tut_LimitMove":1},"floats":{},"strings":{"language":"en","P_PLAYER_DATA":"{\"currentCoin\":120,\"currentLevel\":12,\"winGameProgress\":{\"currentPart\":0,\"currentPartProgress\":50}}"}}')
dotnet "$game" --win --data-dir "$d" --screenshot "$out/win-draw.png" --frames 560 >/dev/null 2>&1

d=$(fresh "$seen")
mkdir "$d/channel"
dotnet "$game" --level 12 --data-dir "$d" --test-channel "$d/channel" >"$d/out.log" 2>&1 &
pid=$!
sleep 4
python3 "$root/tools/screens/drive.py" "$d/channel" \
    press:PauseButton wait:0.5 shot press:ControlsButton shot press:CloseButton/Card press:ResumeButton/Card \
    press:SkinButton/BottomBar shot press:TabTrails press:BuyRandom wait:0.2 shot press:BackButton/Card \
    lose wait:1.5 shot || true
kill "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
n=0
for name in settings controls shop shop-notice lose; do
    n=$((n + 1))
    f=$(ls "$d/screenshots"/*.png 2>/dev/null | sort | sed -n "${n}p")
    [ -n "$f" ] && cp "$f" "$out/$name.png"
done
ls "$out"
