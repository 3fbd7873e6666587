#!/bin/sh
# Start-up to the first presented frame, and peak memory, of the game against a bare raylib
# window drawing 1,000 cubes, in alternating rounds on the same processors. Run it inside one
# X server and pin it, for example:
#   dotnet build -c Release && xvfb-run -a -s "-screen 0 1280x1024x24" \
#     taskset -c 0-3 env LP_NUM_THREADS=4 sh benchmarks/startup.sh 9
# Prints the median wall time and peak resident memory of each side and their ratios.
set -e
rounds=${1:-9}
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Kubrino.Desktop/bin/Release/net10.0/Kubrino.Desktop.dll"
bare="$root/benchmarks/Kubrino.BareWindow/bin/Release/net10.0/Kubrino.BareWindow.dll"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
run() { # name, then the command; appends "seconds kilobytes" to $tmp/name
    name=$1; shift
    start=$(date +%s.%N)
    /usr/bin/time -f "%M" -o "$tmp/rss" "$@" >/dev/null 2>&1
    end=$(date +%s.%N)
    echo "$(echo "$end - $start" | bc) $(cat "$tmp/rss")" >>"$tmp/$name"
}
# One untimed run each warms the disk cache.
run warm dotnet "$game" --screenshot "$tmp/g.png" --frames 1 --data-dir "$tmp/data"
run warm dotnet "$bare" --screenshot "$tmp/b.png" --frames 1
i=0
while [ $i -lt "$rounds" ]; do
    run game dotnet "$game" --screenshot "$tmp/g.png" --frames 1 --data-dir "$tmp/data"
    run bare dotnet "$bare" --screenshot "$tmp/b.png" --frames 1
    i=$((i + 1))
done
median() { sort -n -k"$2" "$1" | awk -v c="$2" '{ v[NR] = $c } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
gt=$(median "$tmp/game" 1); bt=$(median "$tmp/bare" 1)
gm=$(median "$tmp/game" 2); bm=$(median "$tmp/bare" 2)
echo "start-up to the first frame: game $gt s, bare window $bt s, ratio $(echo "scale=3; $gt / $bt" | bc)"
echo "peak resident memory: game $gm KiB, bare window $bm KiB, ratio $(echo "scale=3; $gm / $bm" | bc)"
