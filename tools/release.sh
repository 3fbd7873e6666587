#!/usr/bin/env bash
# Builds the game for players: self-contained (the .NET runtime inside, nothing to install),
# trimmed of the framework code it never calls and compiled ahead (ReadyToRun: a trimmed framework
# would otherwise start more than twice as slowly, all of it compiled at run time), one executable beside its native graphics library
# and its assets, with the icon, a player's README and (Linux) a menu entry. One archive per
# platform in dist/ (KUBRINO_DIST_DIR to put them elsewhere):
#   dist/kubrino-VERSION-linux-x64.tar.gz, -osx-arm64.tar.gz, -win-x64.zip
# Usage: tools/release.sh VERSION [RID...]     (RIDs: linux-x64 win-x64 osx-arm64; default all three)
set -euo pipefail

version=${1:-}
if [[ ! $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([.-][0-9A-Za-z.-]+)?$ ]]; then
    echo "usage: tools/release.sh VERSION [RID...]   (VERSION as 1.2.3 or 1.2.3-beta.1)" >&2
    exit 2
fi
shift
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)

root=$(cd "$(dirname "$0")/.." && pwd)
dist=${KUBRINO_DIST_DIR:-$root/dist}
release=$root/tools/release
work=$(mktemp -d "${TMPDIR:-/tmp}/kubrino-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

for rid in "${rids[@]}"; do
    case $rid in
        linux-x64) exe=kubrino; native=libraylib.so; gui=false ;;
        osx-arm64) exe=kubrino; native=libraylib.dylib; gui=false ;;
        # A double-clicked Windows game opens no console window beside it.
        win-x64) exe=kubrino.exe; native=raylib.dll; gui=true ;;
        *) echo "tools/release.sh: unknown platform $rid (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
    name=kubrino-$version
    out=$work/$rid/$name
    echo "== $rid"
    # Trimming keeps every type of the game's own assemblies (its engine finds components and
    # clones them by reflection) and trims the framework's; JSON keeps its reflection reader.
    dotnet publish "$root/src/Kubrino.Desktop" -c Release -r "$rid" --self-contained --nologo -v quiet \
        -o "$out" \
        -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=false \
        -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true -p:EnableTrimAnalyzer=false \
        -p:JsonSerializerIsReflectionEnabledByDefault=true -p:PublishReadyToRun=true \
        -p:DebugType=none -p:GenerateDocumentationFile=false \
        -p:Version="$version" -p:ApplicationIcon="$release/kubrino.ico" -p:KubrinoWindowsGui=$gui
    mv "$out/Kubrino.Desktop${exe#kubrino}" "$out/$exe"
    [ -f "$out/$native" ] || { echo "tools/release.sh: $rid: no $native in the build" >&2; exit 1; }
    [ -f "$out/assets/levels.txt" ] || { echo "tools/release.sh: $rid: no assets in the build" >&2; exit 1; }

    case $rid in
        linux-x64)
            start="Double-click 'kubrino' in this folder, or run ./kubrino in a terminal.
To have it in your application menu, run ./add-to-menu.sh once (./add-to-menu.sh --remove
takes it out again)."
            data='  $XDG_DATA_HOME/kubrino, which is usually ~/.local/share/kubrino' ;;
        osx-arm64)
            start="Run ./kubrino from a terminal in this folder (Apple silicon). The first time, macOS
may refuse a program downloaded from the internet: run
  xattr -dr com.apple.quarantine .
in this folder, or allow it under System Settings > Privacy & Security."
            data='  ~/.local/share/kubrino' ;;
        win-x64)
            start="Unzip the folder anywhere and double-click kubrino.exe. Windows may warn about an
unknown publisher the first time: choose More info, then Run anyway."
            data='  %LOCALAPPDATA%\Kubrino' ;;
    esac
    text=$(<"$release/README-players.txt")
    text=${text//@VERSION@/"$version"}
    text=${text//@START@/"$start"}
    text=${text//@DATA@/"$data"}
    if [ "$rid" = win-x64 ]; then
        printf '%s\n' "$text" | sed 's/$/\r/' > "$out/README.txt"
    else
        printf '%s\n' "$text" > "$out/README.txt"
    fi
    cp "$release/kubrino.png" "$out/kubrino.png"
    if [ "$rid" = linux-x64 ]; then
        cp "$release/kubrino.desktop" "$release/add-to-menu.sh" "$out/"
        chmod +x "$out/add-to-menu.sh" "$out/$exe"
    fi

    rm -f "$dist/$name-$rid.tar.gz" "$dist/$name-$rid.zip"
    if [ "$rid" = win-x64 ]; then
        if command -v zip >/dev/null; then
            (cd "$work/$rid" && zip -qr -X "$dist/$name-$rid.zip" "$name")
        else
            (cd "$work/$rid" && python3 -m zipfile -c "$dist/$name-$rid.zip" "$name")
        fi
        archive=$dist/$name-$rid.zip
    else
        tar -C "$work/$rid" --owner=0 --group=0 -czf "$dist/$name-$rid.tar.gz" "$name"
        archive=$dist/$name-$rid.tar.gz
    fi
    echo "   $(du -h "$archive" | cut -f1)  $archive"
done
