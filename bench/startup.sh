#!/usr/bin/env bash
# Process start to the first menu frame, headless and in the window, for one or two builds side by
# side (runs alternate A B A B so both see the same load). Usage:
#   bash bench/startup.sh [RUNS] [DESKTOP_DLL_A] [DESKTOP_DLL_B]
# The default build is this tree's Release one. Each run is `--skip-intro --frames 1` in a fresh
# data folder; "wall" is the whole process (start to exit, shut-down included) from outside;
# "first" is the game's own log line "First frame of ... done N ms after the process started",
# when the build has it. Median and spread (lowest..highest) in milliseconds, with the load.
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
a=${2:-src/desktop/bin/Release/net10.0/Ironstrike.Desktop.dll}
b=${3:-}
export LP_NUM_THREADS=${LP_NUM_THREADS:-4}
builds=("$a"); [ -n "$b" ] && builds+=("$b")
tmp=$(mktemp -d)
echo "load: $(cut -d' ' -f1-3 /proc/loadavg), $runs runs each, LP_NUM_THREADS=$LP_NUM_THREADS"
for ((r = 0; r < runs; r++)); do
  for i in "${!builds[@]}"; do
    for kind in headless window; do
      d=$(mktemp -d)
      flags=(--skip-intro --frames 1 --data-dir "$d")
      t0=$(date +%s%N)
      if [ "$kind" = headless ]; then
        dotnet "${builds[$i]}" --headless "${flags[@]}" >/dev/null 2>&1
      else
        xvfb-run -a -s "-screen 0 1280x720x24" dotnet "${builds[$i]}" --windowed "${flags[@]}" >/dev/null 2>&1
      fi
      t1=$(date +%s%N)
      echo $(((t1 - t0) / 1000000)) >>"$tmp/$i-$kind-wall"
      grep -o 'done [0-9]* ms after the process started' "$d/ironstrike.log" 2>/dev/null | grep -o '[0-9]*' >>"$tmp/$i-$kind-first"
      rm -rf "$d"
    done
  done
done
stat() { sort -n "$1" | awk '{v[NR]=$1} END {if (NR == 0) {print "n/a"; exit} m = NR % 2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2; printf "median %d ms (%d..%d, %d runs)", m, v[1], v[NR], NR}'; }
for i in "${!builds[@]}"; do
  echo "build $i: ${builds[$i]}"
  for kind in headless window; do
    echo "  $kind: first frame $(stat "$tmp/$i-$kind-first"); whole process $(stat "$tmp/$i-$kind-wall")"
  done
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
rm -rf "$tmp"
