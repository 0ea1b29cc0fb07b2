#!/usr/bin/env bash
# run.sh [-n PAIRS] [-f] [-w WxH] [-x 'ARGS'] SCENARIO|all GAME_A [GAME_B]
# Plays a scenario's script PAIRS times (default 5) with each game build, alternately (A B A B...),
# each run on a fresh data folder, all under one virtual display, and prints the median of every
# section's figures from --frame-stats for A and for B. SCENARIO is a script here without .txt;
# "seed: KIND" in its first comment names the seed.sh kind (plain when none).
# -w plays in a window of that size (default 540x960); -x passes more options to the game (--scale 200);
# -l DIR keeps each run's frame log there (SIDE.RUN.csv).
set -eu
pairs=5 pace=--realtime window=540x960 extra= logs=
# Played at 60 frames a second, as a player sees it: work done ahead on workers (fonts, sprites,
# compiling) gets the time it has in play. -f plays as fast as frames are drawn.
while :; do
  case "${1:-}" in
    -n) pairs=$2; shift 2 ;;
    -f) pace=; shift ;;
    -w) window=$2; shift 2 ;;
    -x) extra=$2; shift 2 ;;
    -l) logs=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    *) break ;;
  esac
done
scenario=$1 a=$2 b=${3:-}
here=$(cd "$(dirname "$0")" && pwd)
if [ "$scenario" = all ]; then
  for f in "$here"/*.txt; do
    # Scripts for real-time runs go on under the mouse after their last line: only those that end
    # with quit are measured here.
    grep -q '^quit' "$f" || continue
    case $f in *@*) continue ;; esac # a variant for one interface scale
    n=$(basename "$f" .txt); echo "### $n"
    if [ -n "$pace" ]; then "$0" -n "$pairs" -w "$window" -x "$extra" "$n" "$a" ${b:+"$b"}; else "$0" -n "$pairs" -f -w "$window" -x "$extra" "$n" "$a" ${b:+"$b"}; fi
  done
  exit 0
fi
script="$here/$scenario.txt"
kind=$(grep -o 'seed: [a-z-]*' "$script" | head -1 | cut -d' ' -f2); kind=${kind:-plain}
work=$(mktemp -d /tmp/spikes-run.XXXXXX)
trap 'rm -rf "$work"' EXIT
"$here/seed.sh" "$a" "$work/seed" "$kind"
rm -f "$work/seed/prefs.lock"
inner="$work/inner.sh"
cat > "$inner" <<INNER
set -eu
for i in \$(seq $pairs); do
  for side in A${b:+ B}; do
    game=$a; [ \$side = B ] && game=$b
    rm -rf "$work/d"; cp -r "$work/seed" "$work/d"
    ${logs:+PUZZLETRIO_FRAME_LOG="$logs/\$side.\$i.csv"} "\$game" --data-dir "$work/d" --input "$script" --frame-stats --no-ads --seed 1 --window $window $extra $pace > "$work/out.\$side.\$i" 2>/dev/null
  done
done
INNER
ww=${window%x*} wh=${window#*x}
xvfb-run -a -s "-screen 0 $((ww > 1280 ? ww : 1280))x$((wh > 1024 ? wh + 64 : 1024))x24" bash "$inner"
python3 - "$work" "$pairs" ${b:+B} <<'PY'
import sys, glob, statistics, collections
work, pairs = sys.argv[1], int(sys.argv[2])
sides = ['A'] + sys.argv[3:]
for side in sides:
    vals = collections.defaultdict(list)
    for f in sorted(glob.glob(f"{work}/out.{side}.*")):
        for line in open(f):
            if '=' in line:
                k, v = line.strip().split('=', 1)
                vals[k].append(float(v))
    print(f"== {side} ({len(glob.glob(f'{work}/out.{side}.*'))} runs; medians)")
    for k, v in vals.items():
        if k.endswith(('frame_p50_ms', 'frame_p99_ms', 'frame_max_ms', 'frames_over_16_7ms', 'update_max_ms',
                       'own_p50_ms', 'own_p99_ms', 'own_max_ms', 'own_over_16_7ms', 'present_p99_ms', 'present_max_ms')) or k.endswith('frames'):
            print(f"  {k}={statistics.median(v):g}  (all: {' '.join(f'{x:g}' for x in v)})")
PY
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
