#!/usr/bin/env bash
# How much faster than real time the published tavo plays the shipped levels headless: N runs of
# `tavo --headless --autoplay --levels L --seed S --summary`, each from fresh preferences, with the median
# of game seconds over wall seconds (the whole process, start-up included) and frames per wall second.
# With --per-level it also plays the first 1, 2, .. L levels (the game is the same for a seed, so each
# longer run repeats the shorter ones) and gives each level its frames over the difference in the least
# disturbed (fastest) wall time of each length: the level's own frames per second, start-up left out.
#
#   bench/autoplay.sh [--runs N] [--levels L] [--seed S] [--per-level] [--exe PATH] [--no-publish]
set -euo pipefail
cd "$(dirname "$0")/.."

runs=5
levels=10
seed=1
per_level=0
publish=1
exe=publish/native/tavo
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --per-level) per_level=1; shift ;;
    --exe) exe="$2"; publish=0; shift 2 ;;
    --no-publish) publish=0; shift ;;
    *) echo "usage: bench/autoplay.sh [--runs N] [--levels L] [--seed S] [--per-level] [--exe PATH] [--no-publish]" >&2; exit 2 ;;
  esac
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if [ "$publish" -eq 1 ]; then
  echo "autoplay: publishing the native build"
  dotnet publish src/Tavo -c Release -p:PublishProfile=native -nologo -v quiet >"$work/publish.log" 2>&1 \
    || { cat "$work/publish.log"; exit 1; }
fi
[ -x "$exe" ] || { echo "autoplay: $exe is missing (run without --no-publish)" >&2; exit 1; }

# Prints "frames seconds wall" of one run of L levels from fresh preferences.
play() {
  rm -f "$work/prefs.json"
  local summary
  summary=$("$exe" --headless --autoplay --levels "$1" --seed "$seed" --prefs "$work/prefs.json" --summary 2>/dev/null | tail -1)
  case "$summary" in
    *"\"won\":"*) ;;
    *) echo "autoplay: no summary from $exe: $summary" >&2; exit 1 ;;
  esac
  echo "$summary" | sed -E 's/.*"frames":([0-9]+),"seconds":([0-9.]+),.*"wall":([0-9.]+),.*/\1 \2 \3/'
}

# The median of the numbers on standard input.
median() {
  sort -g | awk '{ v[NR] = $1 } END { printf "%.6f", (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

# The least of the numbers on standard input: on a shared machine the run that was disturbed least.
least() {
  sort -g | head -1
}

frames=0
seconds=0
walls=()
for _ in $(seq "$runs"); do
  read -r frames seconds wall < <(play "$levels")
  walls+=("$wall")
done
wall=$(printf '%s\n' "${walls[@]}" | median)
best=$(printf '%s\n' "${walls[@]}" | least)
awk -v f="$frames" -v s="$seconds" -v w="$wall" -v b="$best" -v n="$runs" -v l="$levels" 'BEGIN {
  printf "%d levels, %d frames, %.1f s of game: median wall %.3f s over %d runs = %.0f x real time, %.0f frames/s\n", l, f, s, w, n, s / w, f / w
  printf "  fastest run %.3f s = %.0f x real time, %.0f frames/s\n", b, s / b, f / b
}'
printf '  walls: %s\n' "${walls[*]}"

if [ "$per_level" -eq 1 ]; then
  previous_frames=0
  previous_wall=0
  for level in $(seq "$levels"); do
    level_walls=()
    for _ in $(seq "$runs"); do
      read -r frames seconds level_wall < <(play "$level")
      level_walls+=("$level_wall")
    done
    level_wall=$(printf '%s\n' "${level_walls[@]}" | least)
    awk -v n="$level" -v f="$frames" -v pf="$previous_frames" -v w="$level_wall" -v pw="$previous_wall" 'BEGIN {
      d = w - pw
      if (n == 1) { printf "  level %2d: %5d frames in %.3f s, start-up included: %6.0f frames/s\n", n, f - pf, d, (f - pf) / d }
      else if (d > 0) { printf "  level %2d: %5d frames in %.3f s: %6.0f frames/s\n", n, f - pf, d, (f - pf) / d }
      else { printf "  level %2d: %5d frames, too quick to tell from the noise (%.3f s)\n", n, f - pf, d }
    }'
    previous_frames=$frames
    previous_wall=$level_wall
  done
fi
