#!/usr/bin/env bash
# Crash test of the server on its SQLite file: simulated players play while the server process is
# killed with SIGKILL several times and restarted at once on the same file; then the file's
# integrity check, the coin audit, and every write the server acknowledged must be in the file
# (ledger rows, worth reports, impressions spent, login tokens). Not part of CI: it takes a minute.
# Usage: bench/FarmServer.LoadDriver/durability.sh [seconds=40] [players=16] [kills=3]
set -euo pipefail
seconds=${1:-40}; players=${2:-16}; kills=${3:-3}
root=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build -c Release "$root/bench/FarmServer.LoadDriver" -v q -nologo >/dev/null
server_dll=$(ls "$root"/src/FarmServer/bin/Release/*/FarmServer.dll | head -1)
driver_dll=$(ls "$root"/bench/FarmServer.LoadDriver/bin/Release/*/FarmServer.LoadDriver.dll | head -1)
exec dotnet "$driver_dll" durability --server-dll "$server_dll" "$seconds" "$players" --kills "$kills"
