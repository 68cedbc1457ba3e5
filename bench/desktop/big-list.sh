#!/usr/bin/env bash
# The "any distance" list over 10,000 extra rooms in the real window: standalone services with
# --extra-rooms, the app pointed at them by its settings (hosts, tokens, pinned certificate),
# a fresh data directory, the advert (shown when the hosts are named) closed, the tutorial skipped, location prompts
# answered, the top row waited for. Prints the time to
# the list, the frame figures (median, 95th percentile, longest) and the peak memory (GNU time).
# Usage: bench/desktop/big-list.sh [extra-rooms]
set -euo pipefail
cd "$(dirname "$0")/../.."
EXTRA=${1:-10000}
PORT=${ZENTARA_BENCH_PORT:-5097}
APP=src/Zentara.Desktop/bin/Release/net10.0/Zentara.Desktop.dll
if [ -z "${NO_BUILD:-}" ]; then
  dotnet build -c Release src/Zentara.Desktop >/dev/null
  dotnet build -c Release src/Zentara.Services >/dev/null
fi
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" env NO_BUILD=1 "$0" "$@"; fi
WORK=$(mktemp -d)
PID=""
trap '[ -n "$PID" ] && kill $PID 2>/dev/null; rm -rf "$WORK"' EXIT
dotnet src/Zentara.Services/bin/Release/net10.0/Zentara.Services.dll --data "$WORK/services" --extra-rooms "$EXTRA" \
  --urls "https://127.0.0.1:$PORT" >"$WORK/services.log" 2>&1 &
PID=$!
for _ in $(seq 1 150); do grep -q "Certificate SHA-256" "$WORK/services.log" 2>/dev/null && break; sleep 0.2; done
SHA=$(grep -o "Certificate SHA-256: [0-9A-Fa-f]*" "$WORK/services.log" | awk '{print $3}')
[ -n "$SHA" ] || { echo "the services did not start"; cat "$WORK/services.log"; exit 1; }
eval "$(python3 - "$WORK/services/secrets.json" <<'PY'
import json, sys, shlex, base64
s = json.load(open(sys.argv[1]))
for k in ("ServiceToken", "ClientToken", "StaffEmailDomain", "SharedResponsePassword", "LiveGamesAlphabet"):
    if k in s: print(f"export ZENTARA_{k}={shlex.quote(str(s[k]))}")
if "LiveGamesKeyIndexes" in s:
    v = s["LiveGamesKeyIndexes"]
    v = base64.b64decode(v) if isinstance(v, str) else v
    print("export ZENTARA_LiveGamesKeyIndexes=" + shlex.quote(",".join(map(str, v))))
PY
)"
ROOT="https://127.0.0.1:$PORT/"
export ZENTARA_GCloudURL=$ROOT ZENTARA_LoginURL=$ROOT ZENTARA_AWSServerEastURL=$ROOT ZENTARA_TestServerURL=$ROOT \
  ZENTARA_BannerAdURL=${ROOT}ZentaraWcfService/AdvertService.svc ZENTARA_CloudBridgeURL=${ROOT}AmazonEC2ZTA.svc \
  ZENTARA_PinnedCertificateSha256=$SHA ZENTARA_Latitude=36.1147 ZENTARA_Longitude=-115.1728
ROOMS=$(curl -sk -X POST -H "Authorization: Bearer $ZENTARA_ServiceToken" -d "lat=36.1147&lon=-115.1728&mile=10000" \
  "${ROOT}service/getcasinolistbylocation" | tee "$WORK/answer.json" | python3 -c "import json,sys;print(sum(1 for r in json.load(sys.stdin) if r.get('casinoID') and r.get('managementID')))")
echo "answer: $ROOMS rooms, $(wc -c < "$WORK/answer.json") bytes"
{ cat bench/desktop/to-the-list.steps; printf 'wait-for Casino%s 60\nquit\n' $((ROOMS - 1)); } > "$WORK/steps.txt"
/usr/bin/time -v -o "$WORK/time.txt" dotnet "$APP" --data-dir "$WORK/data" --script "$WORK/steps.txt" >"$WORK/out.txt" 2>"$WORK/err.txt" || { tail -5 "$WORK/err.txt"; grep -v "^AddTo" "$WORK/out.txt" | tail -20; exit 1; }
grep -o "Zentara: the script quit.*\|Zentara: [0-9]* drawn.*" "$WORK/out.txt"
grep "Maximum resident" "$WORK/time.txt"
