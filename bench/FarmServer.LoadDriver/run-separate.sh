#!/usr/bin/env bash
# Runs the server alone on cores 0-3 and the driver on cores 4-7 (an 8-core machine; FARM_SERVER_CORES and
# FARM_DRIVER_CORES choose others), N times, each against a fresh database, and prints each run's figures and their medians.
# Usage: bench/FarmServer.LoadDriver/run-separate.sh [runs=3] [seconds=20] [players=32]
# FARM_SERVER_DLL=path runs another build of the server (e.g. an older commit, for a comparison in the same session).
set -euo pipefail
runs=${1:-3}; seconds=${2:-20}; players=${3:-32}
root=$(cd "$(dirname "$0")/../.." && pwd)
port=${FARM_LOAD_PORT:-5191}
server_cores=${FARM_SERVER_CORES:-0-3}
driver_cores=${FARM_DRIVER_CORES:-4-7}
dotnet build -c Release "$root/bench/FarmServer.LoadDriver" -v q -nologo >/dev/null
server_dll=${FARM_SERVER_DLL:-$(ls "$root"/src/FarmServer/bin/Release/*/FarmServer.dll | head -1)}
driver_dll=$(ls "$root"/bench/FarmServer.LoadDriver/bin/Release/*/FarmServer.LoadDriver.dll | head -1)
out=$(mktemp)
for run in $(seq 1 "$runs"); do
  folder=$(mktemp -d -p "${FARM_BENCH_DIR:-/var/tmp}")
  taskset -c "$server_cores" dotnet "$server_dll" --server:port=$port --server:database="$folder/farm.db" \
    --rules:cheatAdBurstPerMinute=0 --rules:verificationAdsPer10Minutes=0 >"$folder/server.log" 2>&1 &
  server_pid=$!
  for _ in $(seq 1 100); do grep -q "farm server on" "$folder/server.log" && break; sleep 0.1; done
  taskset -c "$driver_cores" dotnet "$driver_dll" "$seconds" "$players" --server "http://127.0.0.1:$port/" --db "$folder/farm.db" | tee -a "$out"
  kill "$server_pid"; wait "$server_pid" 2>/dev/null || true
  rm -rf "$folder"
done
echo "server cores $server_cores, driver cores $driver_cores, $runs runs of $seconds s, $players players; medians:"
grep -o '[0-9]* req/s' "$out" | awk '{print $1}' | sort -n | awk '{a[NR]=$1} END {print "  req/s " a[int((NR+1)/2)]}'
grep -o 'p50 [0-9.]*' "$out" | awk '{print $2}' | sort -n | awk '{a[NR]=$1} END {print "  p50 " a[int((NR+1)/2)] " ms"}'
grep -o 'p99 [0-9.]*' "$out" | awk '{print $2}' | sort -n | awk '{a[NR]=$1} END {print "  p99 " a[int((NR+1)/2)] " ms"}'
echo "  coin audits: $(grep -c -- '-> OK' "$out") OK of $runs"
rm -f "$out"
