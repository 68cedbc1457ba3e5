#!/usr/bin/env bash
# CPU of the app while the casino list sits idle, over 10 s, from /proc/PID/stat (utime+stime),
# and of the anchor window (bench/Zentara.Anchor, idle after its one frame) in the same run.
# The app starts on a fresh data directory, takes the tutorial skipped, location prompts, shows the list, lets the
# offline cache settle, then is sampled. Usage: bench/desktop/idle-cpu.sh [settle-seconds]
set -euo pipefail
cd "$(dirname "$0")/../.."
SETTLE=${1:-12}
DLL=src/Zentara.Desktop/bin/Release/net10.0/Zentara.Desktop.dll
ANCHOR=bench/Zentara.Anchor/bin/Release/net10.0/Zentara.Anchor.dll
if [ -z "${NO_BUILD:-}" ]; then
  dotnet build -c Release src/Zentara.Desktop >/dev/null
  dotnet build -c Release bench/Zentara.Anchor >/dev/null
fi
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" env NO_BUILD=1 "$0" "$@"; fi
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
{ cat bench/desktop/to-the-list.steps; printf 'wait %s\nquit\n' $((SETTLE + 12)); } > "$WORK/steps.txt"
HZ=$(getconf CLK_TCK)
# sample WHAT PID: CPU seconds used by PID over the next 10 s
sample() {
  local a b t0 t1
  a=$(awk '{print $14+$15}' "/proc/$2/stat"); t0=$(date +%s.%N)
  sleep 10
  b=$(awk '{print $14+$15}' "/proc/$2/stat"); t1=$(date +%s.%N)
  python3 -c "import sys;a,b,t0,t1,hz=map(float,sys.argv[1:]);c=(b-a)/hz;print(f'$1: {c:.3f} s of CPU in {t1-t0:.2f} s = {100*c/(t1-t0):.2f} % of one core')" "$a" "$b" "$t0" "$t1" "$HZ"
}
dotnet "$ANCHOR" --idle 13 >/dev/null &
APID=$!
sleep 2
sample "idle anchor" $APID
wait $APID
ZENTARA_Latitude=36.1147 ZENTARA_Longitude=-115.1728 dotnet "$DLL" --data-dir "$WORK/data" --script "$WORK/steps.txt" \
  >"$WORK/out.txt" 2>"$WORK/err.txt" &
PID=$!
sleep $((SETTLE + 1))
sample "idle list" $PID
wait $PID || true
grep -o "Zentara: [0-9].*" "$WORK/out.txt" || true
