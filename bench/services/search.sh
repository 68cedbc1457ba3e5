#!/usr/bin/env bash
# The live-games search ("2-5 NL Holdem" within 25 miles, and any game at any stakes) and the
# tournament search over 10,000 extra rooms, after the casino list of the same point. Needs wrk (Debian package "wrk").
# Usage: bench/services/search.sh [seconds]
set -euo pipefail
cd "$(dirname "$0")/../.."
SECS=${1:-15}
PORT=${ZENTARA_BENCH_PORT:-5187}
CONN=${ZENTARA_BENCH_CONNECTIONS:-32}
DATA=$(mktemp -d)
trap 'kill $PID 2>/dev/null || true; rm -rf "$DATA"' EXIT
# Another server on the port would be measured instead of this one.
if curl -s -o /dev/null "http://127.0.0.1:$PORT/"; then echo "port $PORT is in use; set ZENTARA_BENCH_PORT"; exit 1; fi
dotnet build -c Release src/Zentara.Services >/dev/null
dotnet src/Zentara.Services/bin/Release/net10.0/Zentara.Services.dll --data "$DATA" --extra-rooms 10000 \
  --urls "http://127.0.0.1:$PORT" >"$DATA/server.log" 2>&1 &
PID=$!
for _ in $(seq 1 150); do curl -s -o /dev/null "http://127.0.0.1:$PORT/service/getgamelist" && break; sleep 0.2; done
export ZENTARA_SERVICE_TOKEN=$(python3 -c "import json,sys;print(json.load(open(sys.argv[1]))['ServiceToken'])" "$DATA/secrets.json")
HERE="lat=36.114647&lon=-115.17281&mile=25"
echo "wrk -t2 -c$CONN, $SECS s per search after a 5 s warm-up; catalogue 10,000 extra rooms + demo set"
# The casino list first, as the yardstick of the same server at the same moment.
for run in "getcasinolistbylocation|$HERE" "getcasinolistbygame|$HERE&min=2&max=5&desc=NL%20Holdem" "getcasinolistbygame|$HERE&min=*&max=*&desc=*" \
           "getcasinolistbytournament|$HERE&date=03/07/2026&operator=lteq&buyin=200"; do
  path=/service/${run%%|*}
  export ZENTARA_BENCH_BODY=${run#*|}
  ROOMS=$(curl -s -X POST -H "Authorization: Bearer $ZENTARA_SERVICE_TOKEN" -d "$ZENTARA_BENCH_BODY" "http://127.0.0.1:$PORT$path" \
    | python3 -c "import json,sys;print(len(json.load(sys.stdin)))")
  wrk -t2 -c$CONN -d5s --latency -s bench/services/search.lua "http://127.0.0.1:$PORT$path" >/dev/null  # warm-up
  echo "== $path ($ZENTARA_BENCH_BODY): $ROOMS rooms"
  wrk -t2 -c$CONN -d${SECS}s --latency -s bench/services/search.lua "http://127.0.0.1:$PORT$path" | grep -E "Latency|50%|99%|Requests/sec|Non-2xx|Socket errors"
done
