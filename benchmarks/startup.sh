#!/bin/sh
# Start-up to the first presented frame, and peak memory, of the game against a bare raylib
# window drawing 1,000 cubes, in alternating rounds on the same processors. Run it inside one
# X server and pin it, for example:
#   dotnet build -c Release && xvfb-run -a -s "-screen 0 1280x1024x24" \
#     taskset -c 8-11 env LP_NUM_THREADS=4 sh benchmarks/startup.sh 11 --level 300
# Options after the round count: --level N starts on level N (the player's current level
# otherwise); --first gives every timed game a new, empty data directory (a first start),
# where by default all share one that two untimed runs have filled (a second start: the first two
# starts of a build gather its start-up profile, every later one only plays it).
# GAME=<dir>/Kubrino.Desktop.dll times another build (an older one, say) against the same bare window.
# Prints the median wall time and peak resident memory of each side, the median of the rounds'
# time ratios, and the ratio of the memory medians.
set -e
rounds=${1:-9}
[ $# -gt 0 ] && shift
level=""
first=0
while [ $# -gt 0 ]; do
    case $1 in
        --level) level="--level $2"; shift 2 ;;
        --first) first=1; shift ;;
        *) echo "startup.sh: unknown option $1" >&2; exit 2 ;;
    esac
done
root=$(cd "$(dirname "$0")/.." && pwd)
game=${GAME:-"$root/src/Kubrino.Desktop/bin/Release/net10.0/Kubrino.Desktop.dll"}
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
data() { # the data directory of the next game
    if [ $first = 1 ]; then mktemp -d -p "$tmp"; else echo "$tmp/data"; fi
}
# Untimed runs warm the disk cache and, for a second start, fill the data directory.
run warm dotnet "$game" $level --screenshot "$tmp/g.png" --frames 1 --data-dir "$(data)"
run warm dotnet "$game" $level --screenshot "$tmp/g.png" --frames 1 --data-dir "$(data)"
run warm dotnet "$bare" --screenshot "$tmp/b.png" --frames 1
i=0
while [ $i -lt "$rounds" ]; do
    run game dotnet "$game" $level --screenshot "$tmp/g.png" --frames 1 --data-dir "$(data)"
    run bare dotnet "$bare" --screenshot "$tmp/b.png" --frames 1
    i=$((i + 1))
done
median() { sort -n -k"$2" "$1" | awk -v c="$2" '{ v[NR] = $c } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
paste -d' ' "$tmp/game" "$tmp/bare" | awk '{ printf "%.4f\n", $1 / $3 }' >"$tmp/ratio"
gt=$(median "$tmp/game" 1); bt=$(median "$tmp/bare" 1); rt=$(median "$tmp/ratio" 1)
gm=$(median "$tmp/game" 2); bm=$(median "$tmp/bare" 2)
kind=second; [ $first = 1 ] && kind=first
echo "start-up to the first frame ($kind start${level:+, $level}): game $gt s, bare window $bt s, median of the rounds' ratios $rt"
echo "peak resident memory: game $gm KiB, bare window $bm KiB, ratio $(echo "scale=3; $gm / $bm" | bc)"
