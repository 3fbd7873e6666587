#!/usr/bin/env bash
# Kill soak: starts the real desktop game again and again over ONE data directory, plays it with
# random clicks under Xvfb, and SIGKILLs it at a random moment (during start-up, play, a win, a
# save). After every kill the stored profile must still be readable, nothing may have been kept
# aside as damaged, and the progress on disk must not be behind what was on disk before the kill.
#
#   tools/soak/kill-soak.sh [RUNS] [DATA_DIR]      (defaults: 200 runs, a new temporary directory)
#
# A run that ended before its kill (it could not open its window, for one) is counted and its
# output kept as soak-ended-early-N.log; ask for more runs than the kills you need.
#
# Environment: SOAK_DISPLAY (an X display to use; else a private Xvfb is started),
# SOAK_MAX_SECONDS (longest life of one run before its kill, default 8), SOAK_SEED.
# Needs xdotool, Xvfb, python3 and a .NET SDK. Exit code 0 when every check held.
set -euo pipefail
cd "$(dirname "$0")/../.."

kills=${1:-200}  # runs
data=${2:-$(mktemp -d -t kubrino-soak-XXXXXX)}
max_life=${SOAK_MAX_SECONDS:-8}
RANDOM=${SOAK_SEED:-$$}
mkdir -p "$data"

dotnet build -c Release src/Kubrino.Desktop -v quiet -nologo >/dev/null
dll=src/Kubrino.Desktop/bin/Release/net10.0/Kubrino.Desktop.dll

xvfb_pid=
if [[ -n "${SOAK_DISPLAY:-}" ]]; then
    export DISPLAY=$SOAK_DISPLAY
else
    for n in $(seq 140 199); do
        [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] && continue
        Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
        xvfb_pid=$!
        sleep 1
        # Another Xvfb may have taken the number meanwhile: this one then exits at once.
        if kill -0 "$xvfb_pid" 2>/dev/null; then export DISPLAY=:$n; break; fi
        wait "$xvfb_pid" 2>/dev/null || true
        xvfb_pid=
    done
    [[ -n "$xvfb_pid" ]] || { echo "soak: no free X display number" >&2; exit 2; }
fi
game_pid=
cleanup() {
    [[ -n "$game_pid" ]] && kill -KILL "$game_pid" 2>/dev/null || true
    [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null || true
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# Prints "current-level rank rank-blocks unlocked-levels-csv" of the stored profile, "none" when none is
# stored, or "UNREADABLE <why>".
progress() {
    python3 - "$data/prefs.json" <<'PY'
import json, sys
path = sys.argv[1]
try:
    with open(path, 'rb') as f:
        prefs = json.loads(f.read().decode('utf-8'))
except FileNotFoundError:
    print("none"); sys.exit()
except Exception as e:
    print("UNREADABLE prefs.json:", type(e).__name__, str(e).replace("\n", " ")); sys.exit()
try:
    text = prefs.get("strings", {}).get("P_PLAYER_DATA")
    if text is None:
        print("none"); sys.exit()
    p = json.loads(text)
    blocks = len(p["playingData"]["blocks"])
    print(p["currentLevel"], p["currentRank"], p["currentRankBlocks"], ",".join(str(l) for l in sorted(set(p["unlockedLevels"]))) or "-")
except Exception as e:
    print("UNREADABLE profile:", type(e).__name__, str(e).replace("\n", " "))
PY
}

# How many profiles the game has found unreadable and kept under a backup key.
backups() {
    { grep -o '"P_PLAYER_DATA_BACKUP_[^"]*"' "$data/prefs.json" 2>/dev/null || true; } | sort -u | wc -l
}

# True when progress $2 is not behind progress $1: every level won stays won and the rank does
# not fall. (The current level may go down: the level selection lets the player replay a level.)
not_behind() {
    python3 - "$1" "$2" <<'PY'
import sys
before, after = sys.argv[1], sys.argv[2]
if before == "none": sys.exit(0)
if after == "none": sys.exit(1)
b, a = before.split(), after.split()
rank_b, rank_a = (int(b[1]), int(b[2])), (int(a[1]), int(a[2]))
ub = set() if b[3] == "-" else set(b[3].split(","))
ua = set() if a[3] == "-" else set(a[3].split(","))
sys.exit(0 if rank_a >= rank_b and ub <= ua else 1)
PY
}

failures=0
ended_early=0
sent=0
unreadable=0
behind=0
start=$(date +%s)
for ((i = 1; i <= kills; i++)); do
    before=$(progress)
    backups_before=$(backups)
    if [[ $before == UNREADABLE* ]]; then
        echo "soak: run $i: the profile was unreadable before the run: $before" >&2
        unreadable=$((unreadable + 1)); failures=$((failures + 1))
    fi

    # Hundredths of a second of life, from 0.05 s (still starting) to max_life.
    life=$((5 + RANDOM % (max_life * 100 - 4)))
    # Most runs start where the player is (resuming an unfinished level); every third one jumps
    # to a level of the pack, as the level selection does, so play covers many levels.
    args=(--data-dir "$data")
    ((RANDOM % 3 == 0)) && args+=(--level $((1 + RANDOM % 60)))
    dotnet "$dll" "${args[@]}" >"$data/soak-run.log" 2>&1 &
    game_pid=$!
    t0=$(date +%s%N)
    window=
    while :; do
        elapsed=$(( ($(date +%s%N) - t0) / 10000000 ))
        ((elapsed >= life)) && break
        kill -0 "$game_pid" 2>/dev/null || break
        if [[ -z "$window" ]]; then
            window=$(xdotool search --onlyvisible --name Kubrino 2>/dev/null | head -n1 || true)
            sleep 0.05
            continue
        fi
        # A press held for a few frames: mostly on the board, sometimes anywhere (the screens'
        # buttons), so levels are won and the game moves on between kills.
        if ((RANDOM % 5)); then x=$((120 + RANDOM % 300)); y=$((330 + RANDOM % 320))
        else x=$((40 + RANDOM % 460)); y=$((120 + RANDOM % 760)); fi
        xdotool mousemove --window "$window" "$x" "$y" mousedown 1 >/dev/null 2>&1 || true
        sleep 0.08
        xdotool mouseup 1 >/dev/null 2>&1 || true
        sleep 0.0$((RANDOM % 9))
    done
    if kill -KILL "$game_pid" 2>/dev/null; then
        wait "$game_pid" 2>/dev/null || true
        sent=$((sent + 1))
        note=""
    else
        # It ended before the kill: that is a finding of its own, kept with its output.
        status=0; wait "$game_pid" 2>/dev/null || status=$?
        ended_early=$((ended_early + 1))
        cp "$data/soak-run.log" "$data/soak-ended-early-$i.log"
        note=" (it had already ended by itself with status $status; output kept in soak-ended-early-$i.log)"
    fi
    game_pid=

    after=$(progress)
    if [[ $after == UNREADABLE* ]]; then
        echo "soak: run $i: unreadable after the kill: $after" >&2
        unreadable=$((unreadable + 1)); failures=$((failures + 1))
    elif ! not_behind "$before" "$after"; then
        echo "soak: run $i: progress went back from [$before] to [$after]" >&2
        behind=$((behind + 1)); failures=$((failures + 1))
    fi
    if compgen -G "$data/prefs.json.damaged-*" >/dev/null; then
        echo "soak: run $i: a damaged prefs.json was kept aside:" "$data"/prefs.json.damaged-* >&2
        failures=$((failures + 1))
        mkdir -p "$data/soak-damaged-$i" && mv "$data"/prefs.json.damaged-* "$data/soak-damaged-$i/"
    fi
    # Counted once, in the run that made it: the backup key stays in the store from then on.
    if (($(backups) > backups_before)); then
        echo "soak: run $i: the profile was found unreadable and backed up" >&2
        failures=$((failures + 1))
    fi
    echo "soak: run $i/$kills (${args[*]:2}) killed after $((life * 10)) ms: [$before] -> [$after]$note"
done

echo "soak: $kills runs, $sent SIGKILLs of a running game, in $(( $(date +%s) - start )) s over $data; final progress [$(progress)]"
echo "soak: unreadable profiles: $unreadable; progress behind: $behind; runs that ended before their kill: $ended_early; failures: $failures"
((failures == 0))
