#!/usr/bin/env bash
# CPU of the app while the casino list sits idle, over 10 s, from /proc/PID/stat (utime+stime).
# Starts on a fresh data directory, takes the location prompts, waits for the list, lets the
# offline cache settle, then samples. Usage: bench/desktop/idle-cpu.sh [settle-seconds]
set -euo pipefail
cd "$(dirname "$0")/../.."
SETTLE=${1:-12}
DLL=src/Zentara.Desktop/bin/Release/net10.0/Zentara.Desktop.dll
[ -n "${NO_BUILD:-}" ] || dotnet build -c Release src/Zentara.Desktop >/dev/null
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
cat > "$WORK/steps.txt" <<STEPS
wait-for YesButtonFirst 30
tap YesButtonFirst
wait-for PermissionAllow 10
tap PermissionAllow
wait $((SETTLE + 12))
quit
STEPS
run() {
  ZENTARA_Latitude=36.1147 ZENTARA_Longitude=-115.1728 "$@" dotnet "$DLL" --data-dir "$WORK/data" --script "$WORK/steps.txt" \
    >"$WORK/out.txt" 2>"$WORK/err.txt" &
}
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" env ZENTARA_Latitude=36.1147 ZENTARA_Longitude=-115.1728 \
    dotnet "$DLL" --data-dir "$WORK/data" --script "$WORK/steps.txt" >"$WORK/out.txt" 2>"$WORK/err.txt" &
else
  run env
fi
PID=""
for _ in $(seq 1 100); do
  PID=$(pgrep -f -n "^dotnet $DLL --data-dir $WORK/data" || true)
  [ -n "$PID" ] && break
  sleep 0.1
done
[ -n "$PID" ] || { echo "the app did not start"; exit 1; }
HZ=$(getconf CLK_TCK)
ticks() { awk '{print $14+$15}' "/proc/$PID/stat"; }
sleep $((SETTLE + 1))
A=$(ticks); T0=$(date +%s.%N)
sleep 10
B=$(ticks); T1=$(date +%s.%N)
wait || true
python3 - "$A" "$B" "$T0" "$T1" "$HZ" <<'PY'
import sys
a,b,t0,t1,hz=map(float,sys.argv[1:])
cpu=(b-a)/hz
print(f"idle list: {cpu:.3f} s of CPU in {t1-t0:.2f} s = {100*cpu/(t1-t0):.2f} % of one core")
PY
grep -o "Zentara: [0-9].*" "$WORK/out.txt" || true
