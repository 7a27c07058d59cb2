#!/usr/bin/env bash
# Takes the README's demo pictures: every demo that `tavo --help` lists, in a window, saved as
# docs/demos/NAME.png. Needs a display; on a machine without one:
#   xvfb-run -a -s "-noreset -screen 0 1280x1280x24" docs/demos/take.sh
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$root/docs/demos"
build="${TAVO_BUILD_DIR:-}"
dotnet build "$root/src/Tavo" -c Debug -v q -nologo >/dev/null
dotnet build "$root/tools/StudioServer" -c Debug -v q -nologo >/dev/null
bin() { if [ -n "$build" ]; then ls -d "$build/bin/$1/Debug/"*/ | head -1; else ls -d "$root/src/$1/bin/Debug/"*/ 2>/dev/null | head -1 || ls -d "$root/tools/$1/bin/Debug/"*/ | head -1; fi; }
tavo="$(bin Tavo)tavo"
server="$(bin StudioServer)StudioServer"
scratch="$(mktemp -d)"
port=$((20000 + RANDOM % 20000))
"$server" --urls "http://127.0.0.1:$port" >"$scratch/server.log" 2>&1 &
server_pid=$!
trap 'kill "$server_pid" 2>/dev/null || true; rm -rf "$scratch"' EXIT
sleep 2

# The demo names are the ones --help prints under its demos heading.
names=$("$tavo" --help | sed -n '/^demos (/,$p' | tail -n +2 | awk '{print $1}')
for name in $names; do
    args=(--demo "$name" --frames 240 --prefs "$scratch/$name.json" --screenshot "$out/$name.png")
    case "$name" in
        ads) args+=(--frames 1500) ;;   # the rewarded video and the interstitial play out first
        leaderboard) args+=(--server "http://127.0.0.1:$port" --frames 300) ;;
    esac
    if "$tavo" "${args[@]}" >"$scratch/$name.log" 2>&1; then
        echo "$name: $out/$name.png"
    else
        echo "$name: failed"; cat "$scratch/$name.log"; exit 1
    fi
done
