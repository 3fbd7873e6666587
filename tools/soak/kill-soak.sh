#!/usr/bin/env bash
# Kill soak: starts the real desktop game again and again over ONE data directory, plays it through
# its window under Xvfb (presses on the blocks its test channel says can leave, the screens'
# buttons, the ads' close), asks it what it shows, and SIGKILLs it at a random moment (during
# start-up, play, a win, a save). After every kill the stored profile must be readable, nothing may
# have been kept aside as damaged, and once the next start has loaded its level it must show at
# least everything that was saved before the kill: level, won levels, coins, skins, boosters, win
# progress, rank and the resumed board. A value shown but not yet saved may be lost (counted); a
# saved one never. A few runs are ended with SIGTERM instead, which saves the level in play: the
# next start must resume that board. A run that ends by itself with a non-zero status is a failure (its output is
# kept as soak-ended-N.log). The checks themselves live in kill_soak.py.
#
#   tools/soak/kill-soak.sh [RUNS] [DATA_DIR]      (defaults: 200 runs, a new temporary directory)
#
# Environment: SOAK_DISPLAY (an X display to use; else a private Xvfb is started),
# SOAK_MAX_SECONDS (longest life of most runs before their kill, default 10), SOAK_LONG_SECONDS
# (longest life of the few long runs that win levels, default 80), SOAK_LONG_SHARE (the share of
# those long runs, default 0.15), SOAK_SEED,
# SOAK_TARGET_LEVEL (fail unless the players reach this level; default none).
# Needs xdotool, Xvfb, python3 and a .NET SDK. Exit code 0 when every check held.
set -euo pipefail
cd "$(dirname "$0")/../.."

runs=${1:-200}
data=${2:-$(mktemp -d -t kubrino-soak-XXXXXX)}
mkdir -p "$data"

xvfb_pid=
build=
cleanup() {
    [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null || true
    [[ -n "$build" ]] && rm -rf "$build" || true
}
trap cleanup EXIT
trap 'exit 130' INT TERM

dotnet build -c Release src/Kubrino.Desktop -v quiet -nologo >/dev/null
# The soak plays a copy of the build, so that building the tree meanwhile does not change the game under it.
build=$(mktemp -d -t kubrino-soak-build-XXXXXX)
cp -r src/Kubrino.Desktop/bin/Release/net10.0/. "$build/"
dll=$build/Kubrino.Desktop.dll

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

python3 tools/soak/kill_soak.py --runs "$runs" --data "$data" --dll "$dll" \
    --max-life "${SOAK_MAX_SECONDS:-10}" --long-life "${SOAK_LONG_SECONDS:-80}" ${SOAK_LONG_SHARE:+--long-share "$SOAK_LONG_SHARE"} ${SOAK_SEED:+--seed "$SOAK_SEED"} ${SOAK_TARGET_LEVEL:+--target-level "$SOAK_TARGET_LEVEL"}
