#!/usr/bin/env bash
# Casino list by location over 10,000 extra rooms, against the same Kestrel answering a constant
# body of the same size. Needs wrk (Debian package "wrk"). Usage: bench/services/run.sh [seconds]
# ZENTARA_BENCH_MILES (25; 10000 = any distance), ZENTARA_BENCH_CONNECTIONS (64), ZENTARA_BENCH_THREADS (4).
# Besides wrk's figures it prints the services' CPU time per answer (from /proc), which a machine
# busy with other work disturbs far less than the request rate.
set -euo pipefail
cd "$(dirname "$0")/../.."
SECS=${1:-15}
PORT=${ZENTARA_BENCH_PORT:-5099}
MILES=${ZENTARA_BENCH_MILES:-25}
CONN=${ZENTARA_BENCH_CONNECTIONS:-64}
THREADS=${ZENTARA_BENCH_THREADS:-4}
DATA=$(mktemp -d)
trap 'kill $PID 2>/dev/null || true; rm -rf "$DATA"' EXIT
dotnet build -c Release src/Zentara.Services >/dev/null
start() {
  dotnet src/Zentara.Services/bin/Release/net10.0/Zentara.Services.dll --data "$DATA" --extra-rooms 10000 --bench \
    --urls "http://127.0.0.1:$PORT" >"$DATA/server.log" 2>&1 &
  PID=$!
  for _ in $(seq 1 100); do curl -s "http://127.0.0.1:$PORT/bench/constant" >/dev/null 2>&1 && return; sleep 0.2; done
  echo "server did not start"; cat "$DATA/server.log"; exit 1
}
start
export ZENTARA_SERVICE_TOKEN=$(python3 -c "import json,sys;print(json.load(open(sys.argv[1]))['ServiceToken'])" "$DATA/secrets.json")
export ZENTARA_BENCH_MILES=$MILES
BYTES=$(curl -s -X POST -H "Authorization: Bearer $ZENTARA_SERVICE_TOKEN" -d "lat=36.114647&lon=-115.17281&mile=$MILES" \
  "http://127.0.0.1:$PORT/service/getcasinolistbylocation" | tee "$DATA/answer.json" | wc -c)
ROOMS=$(python3 -c "import json,sys;print(len(json.load(open(sys.argv[1]))))" "$DATA/answer.json")
kill $PID; wait $PID 2>/dev/null || true
export ZENTARA_BENCH_BYTES=$BYTES
start
echo "wrk -t$THREADS -c$CONN, $SECS s per endpoint after a 5 s warm-up"
echo "answer: $ROOMS rooms within $MILES miles, $BYTES bytes; catalogue 10,000 extra rooms + demo set"
for run in list constant; do
  if [ $run = list ]; then path=/service/getcasinolistbylocation; else path=/bench/constant; fi
  wrk -t$THREADS -c$CONN -d5s --latency -s bench/services/casino-list.lua "http://127.0.0.1:$PORT$path" >/dev/null  # warm-up
  echo "== $run ($path)"
  cpu0=$(awk '{print $14+$15}' /proc/$PID/stat)
  out=$(wrk -t$THREADS -c$CONN -d${SECS}s --latency -s bench/services/casino-list.lua "http://127.0.0.1:$PORT$path")
  cpu1=$(awk '{print $14+$15}' /proc/$PID/stat)
  echo "$out" | grep -E "Latency|50%|99%|Requests/sec|requests in|Non-2xx|Socket errors"
  requests=$(echo "$out" | awk '/requests in/{print $1}')
  ticks=$(getconf CLK_TCK)
  echo "CPU per answer: $(( (cpu1 - cpu0) * 1000000 / ticks / requests )) us"
done
