#!/usr/bin/env bash
# lag.sh [-w WxH] [-x 'ARGS'] GAME [SCENARIO]
# Input to response from the frame log: plays SCENARIO.txt (keys.txt by default) once with
# PUZZLETRIO_FRAME_LOG and, for every key press, press and release, says how many frames after the one
# it arrived in the picture first changed (0: drawn in that very frame). A frame that redraws for an
# animation already running counts as a response too, so read a 0 on a busy screen with that in mind.
set -eu
window=540x960 extra=
while :; do
  case "${1:-}" in
    -w) window=$2; shift 2 ;;
    -x) extra=$2; shift 2 ;;
    *) break ;;
  esac
done
game=$1 scenario=${2:-keys}
here=$(cd "$(dirname "$0")" && pwd)
script="$here/$scenario.txt"
kind=$(grep -o 'seed: [a-z-]*' "$script" | head -1 | cut -d' ' -f2); kind=${kind:-plain}
work=$(mktemp -d /tmp/lag-run.XXXXXX)
trap 'rm -rf "$work"' EXIT
"$here/seed.sh" "$game" "$work/d" "$kind"
rm -f "$work/d/prefs.lock"
ww=${window%x*} wh=${window#*x}
PUZZLETRIO_FRAME_LOG="$work/frames.csv" xvfb-run -a -s "-screen 0 $((ww > 1280 ? ww : 1280))x$((wh > 1024 ? wh + 64 : 1024))x24" \
  "$game" --data-dir "$work/d" --input "$script" --no-ads --seed 1 --window "$window" $extra > /dev/null 2>&1
python3 - "$work/frames.csv" <<'PY'
import sys, csv, collections
rows = list(csv.DictReader(open(sys.argv[1])))
lags = collections.Counter()
late = []
for i, r in enumerate(rows):
    if not r['inputs']: continue
    for what in r['inputs'].split():
        if what == 'drag': continue
        lag = next((j - i for j in range(i, len(rows)) if rows[j]['redrawn_px'] not in ('', '0')), None)
        lags[lag] += 1
        if lag != 0: late.append((r['frame'], what, lag))
print("frames from input to a changed picture: " + ", ".join(f"{k if k is not None else 'never'}: {v}" for k, v in sorted(lags.items(), key=lambda kv: (kv[0] is None, kv[0] or 0))))
for frame, what, lag in late: print(f"  frame {frame}: {what} answered {lag if lag is not None else 'never'} frame(s) later")
PY
