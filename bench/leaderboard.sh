#!/usr/bin/env bash
# The leaderboard's figures on both stores: board reads and places at 10^3, 10^5 and 10^6 stored scores,
# then requests/s under load and a count of what was stored. PostgreSQL is a throwaway cluster of the
# system's postgresql package (run as the postgres user when we are root) in a scratch folder on a free
# port, stopped and deleted at the end.
#
#   bench/leaderboard.sh [--sizes 1000,100000,1000000] [--seconds 5] [--no-load] [--no-reads]
set -euo pipefail
cd "$(dirname "$0")/.."

sizes=1000,100000,1000000
seconds=5
reads=1
load=1
while [ $# -gt 0 ]; do
  case "$1" in
    --sizes) sizes="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --no-load) load=0; shift ;;
    --no-reads) reads=0; shift ;;
    *) echo "usage: bench/leaderboard.sh [--sizes LIST] [--seconds N] [--no-load] [--no-reads]" >&2; exit 2 ;;
  esac
done

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
[ -x "$bin/initdb" ] || { echo "bench: PostgreSQL is not installed (apt-get install postgresql)" >&2; exit 1; }

work=$(mktemp -d /tmp/tavo-pg-bench.XXXXXX)
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
cleanup() {
  as_pg "$bin/pg_ctl" -D "$work/data" -m immediate -w stop >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

password="bench-$RANDOM$RANDOM"
echo "$password" > "$work/pw"
[ "$(id -u)" -eq 0 ] && chown -R postgres:postgres "$work"
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
as_pg "$bin/initdb" -D "$work/data" -U tavo --pwfile "$work/pw" --auth scram-sha-256 -E UTF8 --locale C >/dev/null
# Durable commits as in a deployment; only the connection limit is raised for two servers under load.
as_pg "$bin/pg_ctl" -D "$work/data" -l "$work/log" -w \
  -o "-p $port -k $work -c listen_addresses=127.0.0.1 -c max_connections=400 -c shared_buffers=512MB" start >/dev/null
url="postgres://tavo:$password@127.0.0.1:$port/postgres"

dotnet build bench/Tavo.Bench -c Release -nologo -v quiet >/dev/null
if [ -n "${TAVO_BUILD_DIR:-}" ]; then out="$TAVO_BUILD_DIR/bin/Tavo.Bench/Release/net10.0"; else out="bench/Tavo.Bench/bin/Release/net10.0"; fi
[ "$reads" -eq 1 ] && dotnet "$out/Tavo.Bench.dll" leaderboard --pg "$url" --sizes "$sizes"
[ "$load" -eq 1 ] && dotnet "$out/Tavo.Bench.dll" load --pg "$url" --seconds "$seconds"
exit 0
