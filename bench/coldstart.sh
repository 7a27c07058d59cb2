#!/usr/bin/env bash
# Cold start of the published tavo to its first frame, as a whole process: the median of N runs of
# `tavo --headless --frames 1` and of `tavo --frames 1` in a window, beside `tavo --help` (the process
# floor: start and exit with no engine). It publishes the native build first, checks that it plays,
# and with --jit also measures a plain JIT-compiled publish for comparison.
#
#   bench/coldstart.sh [--runs N] [--jit] [--no-publish]
#
# The window runs use $DISPLAY, or a virtual screen of their own when Xvfb is installed.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=10
jit=0
publish=1
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --jit) jit=1; shift ;;
    --no-publish) publish=0; shift ;;
    *) echo "usage: bench/coldstart.sh [--runs N] [--jit] [--no-publish]" >&2; exit 2 ;;
  esac
done

work=$(mktemp -d)
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

native=publish/native/tavo
if [ "$publish" -eq 1 ]; then
  echo "coldstart: publishing the native build"
  dotnet publish src/Tavo -c Release -p:PublishProfile=native -nologo -v quiet >"$work/publish.log" 2>&1 \
    || { cat "$work/publish.log"; exit 1; }
fi
[ -x "$native" ] || { echo "coldstart: $native is missing (run without --no-publish)" >&2; exit 1; }

# A build that starts fast but plays wrong is no use: it must read every file and win a level.
"$native" validate >/dev/null || { echo "coldstart: the native build finds problems in content/" >&2; exit 1; }
summary=$("$native" --headless --autoplay --levels 1 --seed 1 --prefs "$work/check.json" --summary 2>/dev/null | tail -1)
case "$summary" in
  *'"won":1'*) ;;
  *) echo "coldstart: the native build did not win its check level: $summary" >&2; exit 1 ;;
esac

if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  exec 3<> >(:)
  Xvfb -displayfd 3 -noreset -screen 0 540x960x24 >/dev/null 2>&1 &
  xvfb_pid=$!
  read -r -t 10 number <&3 || { echo "coldstart: Xvfb did not start" >&2; exit 1; }
  export DISPLAY=":$number"
fi

# Prints the median, lowest and highest wall time in milliseconds of $runs runs of the command.
median() {
  local times=()
  for _ in $(seq "$runs"); do
    local start end
    start=$(date +%s%N)
    "$@" >/dev/null 2>&1 || { echo "coldstart: '$*' failed" >&2; exit 1; }
    end=$(date +%s%N)
    times+=($(( (end - start) / 1000000 )))
  done
  printf '%s\n' "${times[@]}" | sort -n | awk '{ t[NR] = $1 } END { m = (NR % 2) ? t[(NR + 1) / 2] : (t[NR / 2] + t[NR / 2 + 1]) / 2; printf "%7.1f ms  (%d .. %d)", m, t[1], t[NR] }'
}

measure() {
  local label="$1" exe="$2"
  local prefs="$work/$label.json"
  # One start first, so that every measured run finds the same preferences file.
  "$exe" --headless --frames 1 --prefs "$prefs" >/dev/null 2>&1
  echo "$label, $runs runs each, median (lowest .. highest):"
  echo "  process floor (--help)    $(median "$exe" --help)"
  echo "  headless to first frame   $(median "$exe" --headless --frames 1 --prefs "$prefs")"
  if [ -n "${DISPLAY:-}" ]; then
    echo "  window to first frame     $(median "$exe" --frames 1 --prefs "$prefs")"
  else
    echo "  window to first frame     skipped (no display and no Xvfb)"
  fi
}

measure native "$native"
if [ "$jit" -eq 1 ]; then
  dotnet publish src/Tavo -c Release -o "$work/jit" -nologo -v quiet >"$work/jit.log" 2>&1 || { cat "$work/jit.log"; exit 1; }
  measure jit "$work/jit/tavo"
fi
