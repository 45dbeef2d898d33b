#!/usr/bin/env bash
# Crash test of the server: simulated players play while the server process is killed with SIGKILL several times and
# restarted at once on the same store; then the coin audit, and every write the server acknowledged must be stored
# (ledger rows, worth reports, impressions spent, login tokens), and on SQLite the file's integrity check. Not part of
# CI: it takes a minute.
# Usage: bench/FarmServer.LoadDriver/durability.sh [seconds=40] [players=16] [kills=3]
# FARM_DURABILITY_STORE=postgres runs the server on a throwaway PostgreSQL cluster (initdb and pg_ctl of the Debian
# packages in a temporary folder, as the postgres user when run as root; synchronous_commit=on) instead of a SQLite file.
set -euo pipefail
seconds=${1:-40}; players=${2:-16}; kills=${3:-3}
root=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build -c Release "$root/bench/FarmServer.LoadDriver" -v q -nologo >/dev/null
server_dll=$(ls "$root"/src/FarmServer/bin/Release/*/FarmServer.dll | head -1)
driver_dll=$(ls "$root"/bench/FarmServer.LoadDriver/bin/Release/*/FarmServer.LoadDriver.dll | head -1)
if [ "${FARM_DURABILITY_STORE:-sqlite}" != postgres ]; then
  exec dotnet "$driver_dll" durability --server-dll "$server_dll" "$seconds" "$players" --kills "$kills"
fi
pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
[ -x "$pg_bin/initdb" ] || { echo "PostgreSQL is not installed (apt-get install postgresql)" >&2; exit 1; }
work=$(mktemp -d -p "${FARM_BENCH_DIR:-/var/tmp}")
chmod 755 "$work"
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
trap 'as_pg "$pg_bin/pg_ctl" -D "$work/pg" -m immediate -w stop >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
[ "$(id -u)" -eq 0 ] && chown postgres:postgres "$work"
as_pg "$pg_bin/initdb" -D "$work/pg" -U farm -A trust -E UTF8 --locale=C >/dev/null
port=${FARM_LOAD_PORT:-5481}
as_pg "$pg_bin/pg_ctl" -D "$work/pg" -l "$work/pg.log" -w start \
  -o "-p $port -k $work -c listen_addresses=127.0.0.1 -c max_connections=100 -c synchronous_commit=on" >/dev/null
"$pg_bin/createdb" -h 127.0.0.1 -p "$port" -U farm farm
dotnet "$driver_dll" durability --server-dll "$server_dll" "$seconds" "$players" --kills "$kills" \
  --postgres "Host=127.0.0.1;Port=$port;Username=farm;Database=farm"
