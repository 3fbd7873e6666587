#!/bin/sh
# A whole game frame on the 1,000-block level against the floor: a bare raylib program drawing
# only that board's 600 visible faces as one mesh (benchmarks/Kubrino.FloorMesh), in alternating
# processes on the same processors. Run it inside one X server and pin it, for example:
#   dotnet build -c Release && xvfb-run -a -s "-screen 0 1280x1024x24" \
#     taskset -c 8-11 env LP_NUM_THREADS=4 sh benchmarks/frame-floor.sh 5
# Extra arguments go to the game (for example --ui-cache off); GAME=path/to/Kubrino.Desktop.dll
# times another build of the game. Each game run prints its frame
# benchmark's median "game" frame; each floor run the median of its rounds. Prints the medians and
# the median of the pairs' ratios.
set -e
rounds=${1:-5}
[ $# -gt 0 ] && shift
root=$(cd "$(dirname "$0")/.." && pwd)
game=${GAME:-"$root/src/Kubrino.Desktop/bin/Release/net10.0/Kubrino.Desktop.dll"}
floor="$root/benchmarks/Kubrino.FloorMesh/bin/Release/net10.0/Kubrino.FloorMesh.dll"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
i=0
while [ $i -lt "$rounds" ]; do
    dotnet "$game" --frame-benchmark --level 240 --msaa off --data-dir "$tmp/data$i" "$@" >"$tmp/log" 2>&1 || true
    g=$(sed -n 's/.*frame benchmark: game \([0-9.]*\) ms.*/\1/p' "$tmp/log")
    grep -o 'engine step alone.*batches [0-9.]* ms/frame' "$tmp/log" || true
    f=$(dotnet "$floor" --msaa off 2>&1 | sed -n 's/.* \([0-9.]*\) ms\/frame.*/\1/p')
    [ -n "$g" ] && [ -n "$f" ] || { echo "round $i: no figure (game '$g', floor '$f')" >&2; exit 1; }
    echo "round $i: game $g ms/frame, floor $f ms/frame, ratio $(echo "scale=3; $g / $f" | bc)"
    echo "$g $f $(echo "scale=4; $g / $f" | bc)" >>"$tmp/pairs"
    i=$((i + 1))
done
median() { sort -n -k"$1" "$tmp/pairs" | awk -v c="$1" '{ v[NR] = $c } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo "game frame $(median 1) ms, floor $(median 2) ms; game / floor, median of the pairs: $(median 3)"
