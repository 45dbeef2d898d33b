#!/usr/bin/env bash
# Several server instances on one PostgreSQL database against one SQLite instance, in one sitting:
# the servers and the database share the same cores (0-3 of an 8-core machine), the driver runs on the
# other four (FARM_SERVER_CORES, FARM_DRIVER_CORES choose others) and spreads its players over the instances. Each configuration runs N times
# against a fresh database; the medians are printed with their ratio to one SQLite instance.
# Usage: bench/FarmServer.LoadDriver/run-cluster.sh [runs=3] [seconds=20] [players=32] [instance counts="1 2 3"]
# PostgreSQL: a throwaway cluster from the Debian packages (initdb, pg_ctl) in a temporary folder, run as
# the postgres user when this runs as root; or FARM_PG_CONNECTION="Host=...;Port=...;Username=...;Database=postgres"
# for an existing server (a database is created and dropped there for each run).
# FARM_PG_SYNC=off runs the throwaway cluster with synchronous_commit=off (see the README).
set -euo pipefail
runs=${1:-3}; seconds=${2:-20}; players=${3:-32}; counts=${4:-"1 2 3"}
root=$(cd "$(dirname "$0")/../.." && pwd)
server_cores=${FARM_SERVER_CORES:-0-3}
driver_cores=${FARM_DRIVER_CORES:-4-7}
base_port=${FARM_LOAD_PORT:-5291}
dotnet build -c Release "$root/bench/FarmServer.LoadDriver" -v q -nologo >/dev/null
server_dll=$(ls "$root"/src/FarmServer/bin/Release/*/FarmServer.dll | head -1)
driver_dll=$(ls "$root"/bench/FarmServer.LoadDriver/bin/Release/*/FarmServer.LoadDriver.dll | head -1)
rules=(--rules:cheatAdBurstPerMinute=0 --rules:verificationAdsPer10Minutes=0)
# the databases go on the disk outside /tmp: a folder watched for changes (inotify, as /tmp can be) makes every write of the
# database pay for a notification, a cost no server machine has
work=$(mktemp -d -p "${FARM_BENCH_DIR:-/var/tmp}")
chmod 755 "$work"
pids=()
cleanup() {
  for p in "${pids[@]:-}"; do [ -n "$p" ] && kill "$p" 2>/dev/null || true; done
  if [ -n "${pg_data:-}" ]; then as_pg "$pg_bin/pg_ctl" -D "$pg_data" -m immediate -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }

if [ -n "${FARM_PG_CONNECTION:-}" ]; then
  admin_cs=$FARM_PG_CONNECTION
else
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
  [ -x "$pg_bin/initdb" ] || { echo "PostgreSQL is not installed (apt-get install postgresql), or set FARM_PG_CONNECTION" >&2; exit 1; }
  pg_data="$work/pg"
  [ "$(id -u)" -eq 0 ] && chown postgres:postgres "$work"
  as_pg "$pg_bin/initdb" -D "$pg_data" -U farm -A trust -E UTF8 --locale=C >/dev/null
  pg_port=$((base_port + 90))
  sync=${FARM_PG_SYNC:-on}
  # the database runs on the servers' cores
  as_pg taskset -c "$server_cores" "$pg_bin/pg_ctl" -D "$pg_data" -l "$work/pg.log" -w start \
    -o "-p $pg_port -k $work -c listen_addresses=127.0.0.1 -c max_connections=200 -c shared_buffers=256MB -c synchronous_commit=$sync" >/dev/null
  admin_cs="Host=127.0.0.1;Port=$pg_port;Username=farm;Database=postgres"
fi
# the admin connection's parts, for createdb/dropdb
cs_part() { echo "$admin_cs" | tr ';' '\n' | sed -n "s/^$1=//Ip" | head -1; }
pg_host=$(cs_part Host); pg_port=$(cs_part Port); pg_user=$(cs_part Username)
pg_client=${pg_bin:-$(dirname "$(command -v createdb)")}

# CPU ticks a process and its waited-for children used, and (with a second argument) its live children too
tick=$(getconf CLK_TCK)
cpu_of() {
  local total; total=$(awk '{print $14+$15+$16+$17}' "/proc/$1/stat" 2>/dev/null || echo 0)
  if [ -n "${2:-}" ]; then
    for c in $(pgrep -P "$1"); do total=$((total + $(awk '{print $14+$15}' "/proc/$c/stat" 2>/dev/null || echo 0))); done
  fi
  echo "$total"
}
postmaster() { head -1 "$pg_data/postmaster.pid" 2>/dev/null || echo ""; }
# microseconds of CPU per request from ticks and the driver's line
per_request() { awk -v t="$1" -v hz="$tick" -v line="$2" 'BEGIN { match(line, /requests [0-9]+/); n = substr(line, RSTART + 9, RLENGTH - 9); if (n > 0) printf "%.0f", t / hz * 1e6 / n; else print "?" }'; }

wait_started() { for _ in $(seq 1 200); do grep -q "farm server on" "$1" && return 0; sleep 0.1; done; echo "a server did not start: $(cat "$1")" >&2; exit 1; }

out="$work/runs.txt"
: >"$out"
warmup=${FARM_WARMUP:-5}
# runs the driver (after its warm-up) and prints its figures with the CPU the servers (and the database,
# when a postmaster is given) used per request while it measured
measure() {
  local label=$1 pm=$2; shift 2
  local log="$work/driver-$RANDOM.log"
  taskset -c "$driver_cores" dotnet "$driver_dll" "$seconds" "$players" --warmup "$warmup" "$@" >"$log" &
  local driver=$!
  while ! grep -q "warmed up" "$log"; do kill -0 "$driver" 2>/dev/null || break; sleep 0.05; done
  local s0=0 d0=0 s1=0 d1=0
  for p in "${pids[@]}"; do s0=$((s0 + $(cpu_of "$p"))); done
  [ -n "$pm" ] && d0=$(cpu_of "$pm" live)
  wait "$driver" || true
  for p in "${pids[@]}"; do s1=$((s1 + $(cpu_of "$p"))); done
  for p in "${pids[@]}"; do kill "$p"; wait "$p" 2>/dev/null || true; done; pids=()
  # the servers' database processes have ended and been counted into the postmaster's children
  if [ -n "$pm" ]; then sleep 0.5; d1=$(cpu_of "$pm" live); fi
  local line; line=$(grep -v "warmed up" "$log" | tr '\n' ' ')
  echo "$label: $line cpu per request: servers $(per_request $((s1 - s0)) "$line") us, database $(per_request $((d1 - d0)) "$line") us, all $(per_request $((s1 - s0 + d1 - d0)) "$line") us" | tee -a "$out"
}
run_sqlite() {
  local folder="$work/sqlite-$1"; mkdir -p "$folder"
  taskset -c "$server_cores" dotnet "$server_dll" --server:port=$base_port --server:database="$folder/farm.db" "${rules[@]}" >"$folder/server.log" 2>&1 &
  pids=($!); wait_started "$folder/server.log"
  measure "sqlite x1" "" --server "http://127.0.0.1:$base_port/" --db "$folder/farm.db"
}
run_postgres() {
  local n=$1 run=$2 db="farm_bench_${1}_$2" urls=""
  "$pg_client/createdb" -h "$pg_host" -p "$pg_port" -U "$pg_user" "$db"
  local cs="Host=$pg_host;Port=$pg_port;Username=$pg_user;Database=$db${FARM_PG_EXTRA:-}"
  pids=()
  for i in $(seq 1 "$n"); do
    local port=$((base_port + i))
    taskset -c "$server_cores" dotnet "$server_dll" --server:port=$port --server:store=postgres --server:connectionString="$cs" "${rules[@]}" \
      >"$work/pg-$n-$run-$i.log" 2>&1 &
    pids+=($!)
    urls="$urls${urls:+,}http://127.0.0.1:$port/"
  done
  for i in $(seq 1 "$n"); do wait_started "$work/pg-$n-$run-$i.log"; done
  measure "postgres x$n" "$(postmaster)" --server "$urls" --postgres "$cs"
  "$pg_client/dropdb" -h "$pg_host" -p "$pg_port" -U "$pg_user" "$db"
}

# interleaved, so that the machine's other work falls on every configuration alike
for run in $(seq 1 "$runs"); do
  run_sqlite "$run"
  for n in $counts; do run_postgres "$n" "$run"; done
done

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
echo "servers and database on cores $server_cores, driver on $driver_cores; $runs runs of $seconds s, $players players; medians:"
base=$(grep '^sqlite x1:' "$out" | grep -o '[0-9]* req/s' | awk '{print $1}' | median)
base_cpu=$(grep '^sqlite x1:' "$out" | grep -o 'all [0-9]* us' | awk '{print $2}' | median)
for config in "sqlite x1" $(for n in $counts; do echo "postgres_x$n"; done); do
  label=${config/_/ }
  lines=$(grep "^$label:" "$out")
  rps=$(echo "$lines" | grep -o '[0-9]* req/s' | awk '{print $1}' | median)
  p50=$(echo "$lines" | grep -o 'p50 [0-9.]*' | awk '{print $2}' | median)
  p99=$(echo "$lines" | grep -o 'p99 [0-9.]*' | awk '{print $2}' | median)
  ok=$(echo "$lines" | grep -c -- '-> OK' || true)
  cpu=$(echo "$lines" | grep -o 'all [0-9]* us' | awk '{print $2}' | median)
  printf '  %-12s %7s req/s (%s x one SQLite instance), p50 %s ms, p99 %s ms, CPU per request %s us (%s x), coin audits OK %s of %s\n' \
    "$label" "$rps" "$(awk -v a="$rps" -v b="$base" 'BEGIN {printf "%.2f", a / b}')" "$p50" "$p99" \
    "$cpu" "$(awk -v a="$cpu" -v b="$base_cpu" 'BEGIN {printf "%.2f", a / b}')" "$ok" "$runs"
done
