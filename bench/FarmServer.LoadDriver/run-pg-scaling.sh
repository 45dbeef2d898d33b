#!/usr/bin/env bash
# Instances on one PostgreSQL database when the database has cores of its own: the database on its cores, each instance
# on cores of its own, the driver on the rest; 1, 2 and 3 instances, each with the same players per instance, against a
# fresh database each time. Beside them in every run the floor: pgbench's select-only (one primary-key SELECT a
# transaction, prepared) with as many clients as players, against the same database server on the same cores.
# Prints each run (req/s; database CPU per request against the floor's per round trip) with its ratios (req/s of n
# instances as a multiple of one instance's in the same run, database CPU per request as a multiple of the floor), then
# the medians of the ratios.
# Usage: bench/FarmServer.LoadDriver/run-pg-scaling.sh [runs=3] [seconds=20] [players per instance=32] [instance counts="1 2 3"]
# Cores (taskset lists): FARM_DB_CORES (0-1), FARM_INSTANCE_CORES, one list per instance ("2 3 4"), FARM_DRIVER_CORES (5-7):
# an 8-core machine. The cluster is a throwaway one from the Debian packages (initdb, pg_ctl) in a temporary folder, run
# as the postgres user when this runs as root, with synchronous_commit=on (a reply follows a commit that is on disk).
set -euo pipefail
runs=${1:-3}; seconds=${2:-20}; per_instance=${3:-32}; counts=${4:-"1 2 3"}
root=$(cd "$(dirname "$0")/../.." && pwd)
db_cores=${FARM_DB_CORES:-0-1}
read -r -a instance_cores <<<"${FARM_INSTANCE_CORES:-2 3 4}"
driver_cores=${FARM_DRIVER_CORES:-5-7}
base_port=${FARM_LOAD_PORT:-5491}
dotnet build -c Release "$root/bench/FarmServer.LoadDriver" -v q -nologo >/dev/null
server_dll=${FARM_SERVER_DLL:-$(ls "$root"/src/FarmServer/bin/Release/*/FarmServer.dll | head -1)}
driver_dll=$(ls "$root"/bench/FarmServer.LoadDriver/bin/Release/*/FarmServer.LoadDriver.dll | head -1)
rules=(--rules:cheatAdBurstPerMinute=0 --rules:verificationAdsPer10Minutes=0)
pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
[ -x "$pg_bin/initdb" ] || { echo "PostgreSQL is not installed (apt-get install postgresql)" >&2; exit 1; }
# outside /tmp: a folder watched for changes makes every write of the database pay for a notification
work=$(mktemp -d -p "${FARM_BENCH_DIR:-/var/tmp}")
chmod 755 "$work"
pids=()
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
cleanup() {
  for p in "${pids[@]:-}"; do [ -n "$p" ] && kill "$p" 2>/dev/null || true; done
  as_pg "$pg_bin/pg_ctl" -D "$work/pg" -m immediate -w stop >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT
[ "$(id -u)" -eq 0 ] && chown postgres:postgres "$work"
as_pg "$pg_bin/initdb" -D "$work/pg" -U farm -A trust -E UTF8 --locale=C >/dev/null
pg_port=$((base_port + 90))
as_pg taskset -c "$db_cores" "$pg_bin/pg_ctl" -D "$work/pg" -l "$work/pg.log" -w start \
  -o "-p $pg_port -k $work -c listen_addresses=127.0.0.1 -c max_connections=200 -c shared_buffers=256MB -c synchronous_commit=on" >/dev/null
pg=(-h 127.0.0.1 -p "$pg_port" -U farm)
"$pg_bin/createdb" "${pg[@]}" floor
"$pg_bin/pgbench" "${pg[@]}" -i -q -s 10 floor >/dev/null 2>&1

tick=$(getconf CLK_TCK)
# CPU ticks of the database: the postmaster, its children that ended, and the live ones
db_cpu() {
  local pm total; pm=$(head -1 "$work/pg/postmaster.pid")
  total=$(awk '{print $14+$15+$16+$17}' "/proc/$pm/stat")
  for c in $(pgrep -P "$pm"); do total=$((total + $(awk '{print $14+$15}' "/proc/$c/stat" 2>/dev/null || echo 0))); done
  echo "$total"
}
# transactions the database committed (its statistics, flushed now and then: a figure of the whole run)
commits() { "$pg_bin/psql" "${pg[@]}" -d floor -Atc "SELECT xact_commit FROM pg_stat_database WHERE datname = '$1'"; }
us_per() { awk -v t="$1" -v n="$2" -v hz="$tick" 'BEGIN { if (n > 0) printf "%.1f", t / hz * 1e6 / n; else print "?" }'; }
wait_started() { for _ in $(seq 1 200); do grep -q "farm server on" "$1" && return 0; sleep 0.1; done; echo "a server did not start: $(cat "$1")" >&2; exit 1; }

out="$work/runs.txt"
: >"$out"
floor_run() {
  local clients=$1 c0 c1 log="$work/floor.log"
  c0=$(db_cpu)
  taskset -c "$driver_cores" "$pg_bin/pgbench" "${pg[@]}" -n -S -M prepared -c "$clients" -j 4 -T 10 floor >"$log" 2>&1
  sleep 0.3; c1=$(db_cpu)
  local n; n=$(sed -n 's/number of transactions actually processed: \([0-9]*\).*/\1/p' "$log")
  echo "floor c$clients: $((n / 10)) tx/s, database $(us_per $((c1 - c0)) "$n") us per round trip" | tee -a "$out"
}
instances_run() {
  local n=$1 run=$2 db="farm_${1}_$2" urls="" players=$((per_instance * $1))
  "$pg_bin/createdb" "${pg[@]}" "$db"
  local cs="Host=127.0.0.1;Port=$pg_port;Username=farm;Database=$db${FARM_PG_EXTRA:-}"
  pids=()
  for i in $(seq 1 "$n"); do
    local port=$((base_port + i))
    taskset -c "${instance_cores[$((i - 1))]}" dotnet "$server_dll" --server:port=$port --server:store=postgres --server:connectionString="$cs" \
      "${rules[@]}" ${FARM_SERVER_ARGS:-} >"$work/pg-$n-$run-$i.log" 2>&1 &
    pids+=($!)
    urls="$urls${urls:+,}http://127.0.0.1:$port/"
  done
  for i in $(seq 1 "$n"); do wait_started "$work/pg-$n-$run-$i.log"; done
  local log="$work/driver-$n-$run.log"
  taskset -c "$driver_cores" dotnet "$driver_dll" "$seconds" "$players" --warmup 5 --server "$urls" --postgres "$cs" >"$log" &
  local driver=$!
  while ! grep -q "warmed up" "$log"; do kill -0 "$driver" 2>/dev/null || break; sleep 0.05; done
  local s0=0 s1=0 d0 d1 x0 x1 r0 r1
  for p in "${pids[@]}"; do s0=$((s0 + $(awk '{print $14+$15}' "/proc/$p/stat"))); done
  d0=$(db_cpu); x0=$(commits "$db"); r0=$(awk '{print $14+$15}' "/proc/$driver/stat")
  # the driver's own CPU up to its last figures (it audits the database after them)
  while ! grep -q "server errors" "$log"; do kill -0 "$driver" 2>/dev/null || break; sleep 0.05; done
  r1=$(awk '{print $14+$15}' "/proc/$driver/stat" 2>/dev/null || echo "$r0")
  wait "$driver" || true
  for p in "${pids[@]}"; do s1=$((s1 + $(awk '{print $14+$15}' "/proc/$p/stat"))); done
  d1=$(db_cpu); x1=$(commits "$db")
  for p in "${pids[@]}"; do kill "$p"; wait "$p" 2>/dev/null || true; done; pids=()
  local requests rps coins errors
  requests=$(grep -o 'requests [0-9]*' "$log" | awk '{print $2}')
  rps=$(grep -o '[0-9]* req/s' "$log" | awk '{print $1}')
  errors=$(grep -o 'server errors (5xx): [0-9]*' "$log" | awk '{print $4}')
  coins=$(grep -q -- '-> OK' "$log" && echo "coins balanced" || echo "COINS NOT BALANCED")
  echo "postgres x$n: $players players, $rps req/s, $(grep -o 'p99 [0-9.]* ms' "$log"), database $(us_per $((d1 - d0)) "$requests") us per request, $(awk -v x=$((x1 - x0)) -v n="$requests" 'BEGIN {printf "%.2f", x / n}') commits per request, servers $(us_per $((s1 - s0)) "$requests") us, driver $(us_per $((r1 - r0)) "$requests") us, 5xx ${errors:-?}, $coins" | tee -a "$out"
  "$pg_bin/dropdb" "${pg[@]}" "$db"
}

# interleaved, so that the machine's other work falls on every configuration alike
for run in $(seq 1 "$runs"); do
  for n in $counts; do
    floor_run $((per_instance * n))
    instances_run "$n" "$run"
  done
done

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
field() { grep -o "$1 [0-9.]*" | awk '{print $2}'; }
echo "database on cores $db_cores, instances on ${instance_cores[*]}, driver on $driver_cores; $runs runs of $seconds s, $per_instance players per instance"
# each ratio is taken within its run (the machine's other work changes from run to run), then their median
for run in $(seq 1 "$runs"); do
  line=""
  for n in $counts; do
    rps=$(grep "^postgres x$n:" "$out" | sed -n "${run}p" | grep -o '[0-9]* req/s' | awk '{print $1}')
    one=$(grep '^postgres x1:' "$out" | sed -n "${run}p" | grep -o '[0-9]* req/s' | awk '{print $1}')
    db=$(grep "^postgres x$n:" "$out" | sed -n "${run}p" | field database)
    floor=$(grep "^floor c$((per_instance * n)):" "$out" | sed -n "${run}p" | field database)
    line="$line$(printf ' x%d: %s req/s = %s x one, database %s us = %s x floor;' "$n" "$rps" "$(awk -v a="$rps" -v b="$one" 'BEGIN {printf "%.2f", a / b}')" \
      "$db" "$(awk -v a="$db" -v b="$floor" 'BEGIN {printf "%.2f", a / b}')")"
    echo "$n $(awk -v a="$rps" -v b="$one" 'BEGIN {printf "%.2f", a / b}') $(awk -v a="$db" -v b="$floor" 'BEGIN {printf "%.2f", a / b}')" >>"$work/ratios.txt"
  done
  echo "run $run:$line"
done
echo "medians:"
for n in $counts; do
  lines=$(grep "^postgres x$n:" "$out")
  printf '  %d instance(s): %s x one instance (%s req/s), p99 %s ms; database %s us per request = %s x the floor (%s us per round trip); servers %s us; %s commits per request; 5xx %s; coins balanced %s of %s\n' \
    "$n" "$(awk -v n="$n" '$1 == n {print $2}' "$work/ratios.txt" | median)" "$(echo "$lines" | grep -o '[0-9]* req/s' | awk '{print $1}' | median)" \
    "$(echo "$lines" | field p99 | median)" "$(echo "$lines" | field database | median)" "$(awk -v n="$n" '$1 == n {print $3}' "$work/ratios.txt" | median)" \
    "$(grep "^floor c$((per_instance * n)):" "$out" | field database | median)" "$(echo "$lines" | field servers | median)" \
    "$(echo "$lines" | grep -o '[0-9.]* commits' | awk '{print $1}' | median)" "$(echo "$lines" | grep -o '5xx [0-9]*' | awk '{s += $2} END {print s}')" \
    "$(echo "$lines" | grep -c 'coins balanced' || true)" "$runs"
done
