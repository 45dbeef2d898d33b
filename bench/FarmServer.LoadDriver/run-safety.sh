#!/usr/bin/env bash
# The safety figures, in one sitting: the probes of SafetyProbes (cash, badtext, password, avatar, flood; boards on SQLite
# and on PostgreSQL), each against a server process of its own on cores 0-3 with the driver on 4-7 (FARM_SERVER_CORES,
# FARM_DRIVER_CORES choose others), then two instances on one PostgreSQL database under the load driver's players while the
# database restarts three times (pg_ctl restart -m immediate, -m fast, and a SIGKILL of the postmaster with a start after
# it): the instances still running afterwards, the 5xx answers to requests sent after each restart, the acknowledged writes.
# FARM_SERVER_DLL=... runs another build of the server (an earlier one, for the figures before a change).
# Usage: bench/FarmServer.LoadDriver/run-safety.sh [seconds per probe=5] [restart run seconds=24] [players=16]
# PostgreSQL: a throwaway cluster from the Debian packages (initdb, pg_ctl) in a temporary folder, run as the postgres user
# when this runs as root, with synchronous_commit=on (a crash of the database loses no acknowledged commit).
set -euo pipefail
seconds=${1:-5}; restart_seconds=${2:-24}; players=${3:-16}
root=$(cd "$(dirname "$0")/../.." && pwd)
server_cores=${FARM_SERVER_CORES:-0-3}
driver_cores=${FARM_DRIVER_CORES:-4-7}
base_port=${FARM_LOAD_PORT:-5491}
dotnet build -c Release "$root/bench/FarmServer.LoadDriver" -v q -nologo >/dev/null
server_dll=${FARM_SERVER_DLL:-$(ls "$root"/src/FarmServer/bin/Release/*/FarmServer.dll | head -1)}
driver_dll=$(ls "$root"/bench/FarmServer.LoadDriver/bin/Release/*/FarmServer.LoadDriver.dll | head -1)
work=$(mktemp -d -p "${FARM_BENCH_DIR:-/var/tmp}")
chmod 755 "$work"
pids=()
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
cleanup() {
  for p in "${pids[@]:-}"; do [ -n "$p" ] && kill "$p" 2>/dev/null || true; done
  [ -n "${pg_data:-}" ] && as_pg "$pg_bin/pg_ctl" -D "$pg_data" -m immediate -w stop >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

probe() { taskset -c "$driver_cores" dotnet "$driver_dll" probe "$@" --server-dll "$server_dll" --cores "$server_cores" "$seconds" 2>&1 | grep -v '^  server:'; }
echo "server $server_dll on cores $server_cores, driver on $driver_cores"
for p in cash badtext password avatar flood boards; do probe "$p"; done

pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
[ -x "$pg_bin/initdb" ] || { echo "PostgreSQL is not installed (apt-get install postgresql): the rest needs it" >&2; exit 1; }
pg_data="$work/pg"
[ "$(id -u)" -eq 0 ] && chown postgres:postgres "$work"
as_pg "$pg_bin/initdb" -D "$pg_data" -U farm -A trust -E UTF8 --locale=C >/dev/null
pg_port=$((base_port + 90))
pg_options="-p $pg_port -k $work -c listen_addresses=127.0.0.1 -c max_connections=200 -c shared_buffers=256MB"
pg_ctl() { as_pg taskset -c "$server_cores" "$pg_bin/pg_ctl" -D "$pg_data" -l "$work/pg.log" -w "$@" -o "$pg_options" >/dev/null; }
pg_ctl start
cs() { echo "Host=127.0.0.1;Port=$pg_port;Username=farm;Database=$1"; }
"$pg_bin/createdb" -h 127.0.0.1 -p "$pg_port" -U farm farm_boards
probe boards --postgres "$(cs farm_boards)" | sed 's/^boards:/boards (PostgreSQL, one instance):/'

"$pg_bin/createdb" -h 127.0.0.1 -p "$pg_port" -U farm farm_restart
urls=""
for i in 1 2; do
  port=$((base_port + i))
  taskset -c "$server_cores" dotnet "$server_dll" --server:port=$port --server:store=postgres --server:connectionString="$(cs farm_restart)" \
    --server:storeWorkers=4 --rules:cheatAdBurstPerMinute=0 --rules:verificationAdsPer10Minutes=0 >"$work/instance-$i.log" 2>&1 &
  pids+=($!)
  urls="$urls${urls:+,}http://127.0.0.1:$port/"
done
for i in 1 2; do for _ in $(seq 1 200); do grep -q "farm server on" "$work/instance-$i.log" && break; sleep 0.1; done; done
# the three restarts, at a quarter, a half and three quarters of the run
as_pg_prefix=""; [ "$(id -u)" -eq 0 ] && as_pg_prefix="runuser -u postgres --"
pg_ctl_line="$as_pg_prefix taskset -c $server_cores $pg_bin/pg_ctl -D $pg_data -l $work/pg.log -w -o '$pg_options'"
# after a SIGKILL the postmaster's children end by themselves; a start before that finds their shared memory in use
kill_and_start="kill -9 \$(head -1 $pg_data/postmaster.pid); for t in \$(seq 1 100); do $pg_ctl_line start >/dev/null 2>&1 && break; sleep 0.1; done"
restart() { echo "$pg_ctl_line -m $1 restart >/dev/null"; }
taskset -c "$driver_cores" dotnet "$driver_dll" "$restart_seconds" "$players" --server "$urls" --postgres "$(cs farm_restart)" \
  --event $((restart_seconds / 4)) "$(restart immediate)" --event $((restart_seconds / 2)) "$(restart fast)" --event $((restart_seconds * 3 / 4)) "$kill_and_start" \
  2>&1 | grep -v '^  server:' | sed 's/^/restarts: /'
alive=0
for p in "${pids[@]}"; do kill -0 "$p" 2>/dev/null && alive=$((alive + 1)); done
echo "restarts: instances running after the three restarts: $alive of ${#pids[@]}"
for i in 1 2; do grep -i "cannot reach\|exception\|fail" "$work/instance-$i.log" | head -3 | sed "s/^/restarts: instance $i log: /" || true; done
