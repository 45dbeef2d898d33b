#!/usr/bin/env bash
# Two builds of the farm server against each other: runs them one after the other, pair by pair, under the same
# players (server on cores 0-3, driver on 4-7, as run-floor.sh) and prints each run's CPU per request. A change is
# measured against the build before it this way, since runs minutes apart on a shared machine differ by more than
# most changes do. Build each into a folder of its own first (dotnet build -c Release -o DIR src/FarmServer).
# Usage: bench/FarmServer.LoadDriver/run-pairs.sh BEFORE/FarmServer.dll AFTER/FarmServer.dll [pairs=4] [seconds=15]
set -euo pipefail
before=$1; after=$2; pairs=${3:-4}; seconds=${4:-15}
root=$(cd "$(dirname "$0")/../.." && pwd)
server_cores=${FARM_SERVER_CORES:-0-3}
driver_cores=${FARM_DRIVER_CORES:-4-7}
port=${FARM_LOAD_PORT:-5395}
dotnet build -c Release "$root/bench/FarmServer.LoadDriver" -v q -nologo >/dev/null
driver_dll=$(ls "$root"/bench/FarmServer.LoadDriver/bin/Release/*/FarmServer.LoadDriver.dll | head -1)
tick=$(getconf CLK_TCK)
work=$(mktemp -d -p "${FARM_BENCH_DIR:-/var/tmp}")
pid=""
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$work"' EXIT

one() {
  local dll=$1 label=$2 folder="$work/$RANDOM"
  mkdir -p "$folder"
  taskset -c "$server_cores" dotnet "$dll" --server:port=$port --server:database="$folder/farm.db" \
    --rules:cheatAdBurstPerMinute=0 --rules:verificationAdsPer10Minutes=0 >"$folder/server.log" 2>&1 &
  pid=$!
  for _ in $(seq 1 200); do grep -q "farm server on" "$folder/server.log" && break; sleep 0.1; done
  taskset -c "$driver_cores" dotnet "$driver_dll" "$seconds" 32 --warmup 5 --server "http://127.0.0.1:$port/" --db "$folder/farm.db" >"$folder/driver.log" &
  local driver=$!
  while ! grep -q "warmed up" "$folder/driver.log"; do kill -0 "$driver" 2>/dev/null || break; sleep 0.05; done
  local c0; c0=$(awk '{print $14+$15}' "/proc/$pid/stat")
  wait "$driver" || true
  local c1; c1=$(awk '{print $14+$15}' "/proc/$pid/stat")
  kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""
  local n; n=$(grep -o 'requests [0-9]*' "$folder/driver.log" | awk '{print $2}')
  local coins; coins=$(grep -q -- '-> OK' "$folder/driver.log" && echo "coins balanced" || echo "COINS NOT BALANCED")
  echo "$label $(awk -v t=$((c1 - c0)) -v hz="$tick" -v n="$n" 'BEGIN {printf "%.1f", t / hz * 1e6 / n}') us per request, $(grep -o '[0-9]* req/s' "$folder/driver.log"), $coins" | tee -a "$work/runs.txt"
  rm -rf "$folder"
}

for _ in $(seq 1 "$pairs"); do
  one "$before" before
  one "$after" after
done
mean() { grep "^$1 " "$work/runs.txt" | awk '{s += $2} END {printf "%.1f", s / NR}'; }
echo "means of $pairs pairs: before $(mean before) us, after $(mean after) us per request"
