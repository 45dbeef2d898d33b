#!/usr/bin/env bash
# The farm server's CPU per request against the floor, in one sitting: one SQLite instance, then a bare
# Kestrel minimal-API endpoint answering a JSON of the farm server's mean reply size (bench/FarmServer.Floor),
# each on cores 0-3 under the same players (the driver on cores 4-7 of an 8-core machine; FARM_SERVER_CORES and
# FARM_DRIVER_CORES choose others), each measured after a warm-up.
# The floor runs three times: with the farm server's runtime setting (idle pool threads block at once), so the two differ
# only in their work; with the runtime's defaults, as a bare endpoint comes; and with the farm server's setting, its players
# held to the farm server's own request rate of that run (the floor costs less a request the busier it is, and under the same
# players it answers three times as many). Prints them side by side, with the ratios.
# Usage: bench/FarmServer.LoadDriver/run-floor.sh [runs=3] [seconds=20] [players=32]
set -euo pipefail
runs=${1:-3}; seconds=${2:-20}; players=${3:-32}
root=$(cd "$(dirname "$0")/../.." && pwd)
server_cores=${FARM_SERVER_CORES:-0-3}
driver_cores=${FARM_DRIVER_CORES:-4-7}
port=${FARM_LOAD_PORT:-5391}
warmup=${FARM_WARMUP:-5}
dotnet build -c Release "$root/bench/FarmServer.LoadDriver" -v q -nologo >/dev/null
dotnet build -c Release "$root/bench/FarmServer.Floor" -v q -nologo >/dev/null
server_dll=$(ls "$root"/src/FarmServer/bin/Release/*/FarmServer.dll | head -1)
floor_dll=$(ls "$root"/bench/FarmServer.Floor/bin/Release/*/FarmServer.Floor.dll | head -1)
driver_dll=$(ls "$root"/bench/FarmServer.LoadDriver/bin/Release/*/FarmServer.LoadDriver.dll | head -1)
# the databases go on the disk outside /tmp: a folder watched for changes (inotify, as /tmp can be) makes every write of the
# database pay for a notification, a cost no server machine has
work=$(mktemp -d -p "${FARM_BENCH_DIR:-/var/tmp}")
pid=""
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$work"' EXIT
tick=$(getconf CLK_TCK)
cpu_of() { awk '{print $14+$15}' "/proc/$1/stat"; }
wait_started() { for _ in $(seq 1 200); do grep -q "farm server on" "$1" && return 0; sleep 0.1; done; echo "no start: $(cat "$1")" >&2; exit 1; }

# drives the server in $pid after a warm-up; prints the driver's figures and the server's CPU per request
measure() {
  local label=$1; shift
  local log="$work/driver-$RANDOM.log"
  taskset -c "$driver_cores" dotnet "$driver_dll" "$seconds" "$players" --warmup "$warmup" "$@" >"$log" &
  local driver=$!
  while ! grep -q "warmed up" "$log"; do kill -0 "$driver" 2>/dev/null || break; sleep 0.05; done
  local c0; c0=$(cpu_of "$pid")
  wait "$driver" || true
  local c1; c1=$(cpu_of "$pid")
  kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
  local line; line=$(grep -v "warmed up" "$log" | tr '\n' ' ')
  local n; n=$(echo "$line" | grep -o 'requests [0-9]*' | awk '{print $2}')
  echo "$label: $line cpu per request $(awk -v t=$((c1 - c0)) -v hz="$tick" -v n="$n" 'BEGIN {printf "%.1f", t / hz * 1e6 / n}') us" | tee -a "$work/runs.txt"
}

# the floor's runtime configuration without the setting it shares with the farm server
grep -v UnfairSemaphoreSpinLimit "${floor_dll%.dll}.runtimeconfig.json" >"$work/defaults.runtimeconfig.json"
bytes=0
for run in $(seq 1 "$runs"); do
  folder="$work/run-$run"; mkdir -p "$folder"
  taskset -c "$server_cores" dotnet "$server_dll" --server:port=$port --server:database="$folder/farm.db" \
    --rules:cheatAdBurstPerMinute=0 --rules:verificationAdsPer10Minutes=0 >"$folder/server.log" 2>&1 &
  pid=$!; wait_started "$folder/server.log"
  measure "farm server" --server "http://127.0.0.1:$port/" --db "$folder/farm.db"
  bytes=$(grep '^farm server:' "$work/runs.txt" | tail -1 | grep -o 'reply bytes mean [0-9]*' | awk '{print $4}')
  taskset -c "$server_cores" dotnet "$floor_dll" --port $port --reply-bytes "$bytes" >"$folder/floor.log" 2>&1 &
  pid=$!; wait_started "$folder/floor.log"
  measure "bare floor" --server "http://127.0.0.1:$port/" --floor
  taskset -c "$server_cores" dotnet exec --runtimeconfig "$work/defaults.runtimeconfig.json" "$floor_dll" --port $port --reply-bytes "$bytes" >"$folder/floor-defaults.log" 2>&1 &
  pid=$!; wait_started "$folder/floor-defaults.log"
  measure "default floor" --server "http://127.0.0.1:$port/" --floor
  rps=$(grep '^farm server:' "$work/runs.txt" | tail -1 | grep -o '[0-9]* req/s' | awk '{print $1}')
  taskset -c "$server_cores" dotnet "$floor_dll" --port $port --reply-bytes "$bytes" >"$folder/floor-paced.log" 2>&1 &
  pid=$!; wait_started "$folder/floor-paced.log"
  measure "paced floor" --server "http://127.0.0.1:$port/" --floor --rate "$rps"
done

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
ours=$(grep '^farm server:' "$work/runs.txt" | grep -o 'cpu per request [0-9.]*' | awk '{print $4}' | median)
bare=$(grep '^bare floor:' "$work/runs.txt" | grep -o 'cpu per request [0-9.]*' | awk '{print $4}' | median)
ours_rps=$(grep '^farm server:' "$work/runs.txt" | grep -o '[0-9]* req/s' | awk '{print $1}' | median)
bare_rps=$(grep '^bare floor:' "$work/runs.txt" | grep -o '[0-9]* req/s' | awk '{print $1}' | median)
plain=$(grep '^default floor:' "$work/runs.txt" | grep -o 'cpu per request [0-9.]*' | awk '{print $4}' | median)
plain_rps=$(grep '^default floor:' "$work/runs.txt" | grep -o '[0-9]* req/s' | awk '{print $1}' | median)
paced=$(grep '^paced floor:' "$work/runs.txt" | grep -o 'cpu per request [0-9.]*' | awk '{print $4}' | median)
paced_rps=$(grep '^paced floor:' "$work/runs.txt" | grep -o '[0-9]* req/s' | awk '{print $1}' | median)
p99() { grep "^$1:" "$work/runs.txt" | grep -o 'p99 [0-9.]*' | awk '{print $2}' | median; }
p50() { grep "^$1:" "$work/runs.txt" | grep -o 'p50 [0-9.]*' | awk '{print $2}' | median; }
echo "server on cores $server_cores, driver on $driver_cores; $runs runs of $seconds s after $warmup s, $players players; replies of $bytes bytes; medians:"
echo "  farm server (SQLite)              CPU per request $ours us, $ours_rps req/s, p50 $(p50 'farm server') ms, p99 $(p99 'farm server') ms"
echo "  bare Kestrel floor, same setting   CPU per request $bare us, $bare_rps req/s, p50 $(p50 'bare floor') ms, p99 $(p99 'bare floor') ms"
echo "  bare Kestrel floor, defaults       CPU per request $plain us, $plain_rps req/s, p50 $(p50 'default floor') ms, p99 $(p99 'default floor') ms"
echo "  bare Kestrel floor, our rate      CPU per request $paced us, $paced_rps req/s, p50 $(p50 'paced floor') ms, p99 $(p99 'paced floor') ms"
echo "  ratio                              $(awk -v a="$ours" -v b="$bare" 'BEGIN {printf "%.2f", a / b}') x the floor with the same setting, $(awk -v a="$ours" -v b="$plain" 'BEGIN {printf "%.2f", a / b}') x the floor with the defaults, $(awk -v a="$ours" -v b="$paced" 'BEGIN {printf "%.2f", a / b}') x the floor at our rate"
