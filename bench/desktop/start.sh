#!/usr/bin/env bash
# Start-up figures against the anchor (a bare raylib window drawing one frame of text), measured
# in the same run, RUNS times each, alternating: cold start to the first frame, the whole run
# (GNU time), and start to the first list drawn on a fresh data directory (tutorial skipped, location prompts
# answered by script as soon as they show). Usage: bench/desktop/start.sh [runs]
set -euo pipefail
cd "$(dirname "$0")/../.."
RUNS=${1:-5}
APP=src/Zentara.Desktop/bin/Release/net10.0/Zentara.Desktop.dll
ANCHOR=bench/Zentara.Anchor/bin/Release/net10.0/Zentara.Anchor.dll
if [ -z "${NO_BUILD:-}" ]; then
  dotnet build -c Release src/Zentara.Desktop >/dev/null
  dotnet build -c Release bench/Zentara.Anchor >/dev/null
fi
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" env NO_BUILD=1 "$0" "$@"; fi
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
printf 'quit\n' > "$WORK/quit.txt"
printf 'wait-for NextButtonOnCloseAds 30\nquit\n' > "$WORK/advert.txt"
{ cat bench/desktop/to-the-list.steps; printf 'wait-for Casino77 30\nquit\n'; } > "$WORK/list.txt"
export ZENTARA_Latitude=36.1147 ZENTARA_Longitude=-115.1728
wall() { grep "Elapsed (wall clock)" "$1" | awk '{print $NF}'; }
rss() { grep "Maximum resident" "$1" | awk '{print $NF}'; }
for i in $(seq 1 "$RUNS"); do
  /usr/bin/time -v -o "$WORK/t" dotnet "$ANCHOR" > "$WORK/o"
  echo "anchor  first frame $(grep -o '[0-9.]* s after' "$WORK/o" | cut -d' ' -f1) s, whole run $(wall "$WORK/t"), max RSS $(rss "$WORK/t") kB"
  rm -rf "$WORK/data"
  /usr/bin/time -v -o "$WORK/t" dotnet "$APP" --data-dir "$WORK/data" --script "$WORK/quit.txt" > "$WORK/o" 2>/dev/null
  echo "app     first frame $(grep -o 'first frame [0-9.]*' "$WORK/o" | cut -d' ' -f3) s, whole run $(wall "$WORK/t"), max RSS $(rss "$WORK/t") kB (fresh data directory)"
  rm -rf "$WORK/data"
  /usr/bin/time -v -o "$WORK/t" dotnet "$APP" --data-dir "$WORK/data" --script "$WORK/list.txt" > "$WORK/o" 2>/dev/null
  LIST=$(grep -o 'script quit [0-9.]*' "$WORK/o" | cut -d' ' -f3)
  rm -rf "$WORK/data"
  dotnet "$APP" --data-dir "$WORK/data" --script "$WORK/advert.txt" > "$WORK/o" 2>/dev/null
  ADVERT=$(grep -o 'script quit [0-9.]*' "$WORK/o" | cut -d' ' -f3)
  echo "app     first list drawn $LIST s, max RSS $(rss "$WORK/t") kB; the advert's close button (shown after a fixed 3 s) at $ADVERT s; list $(python3 -c "print(f'{$LIST-$ADVERT:.3f}')") s after it"
done
