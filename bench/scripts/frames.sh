#!/usr/bin/env bash
# frames.sh [-n RUNS] [-s 'SIZES'] GAME [SCENARIO...]
# The frame table: every measured scenario (all by default) at 540x960, 1080x1920 and 1080x1920 at
# interface scale 200 %, one row per section and size: the frame's own work (input, update, building
# and handing over the drawing) as p50/p99/max and frames over 16.7 ms, then the time showing the
# picture took (the present and swap; under Xvfb that is the software rasteriser's) and the most pixels
# one frame asked the rasteriser to fill (the same in every run). Medians of RUNS runs (default 3) of each. SIZES lists WxH or WxH@SCALE entries (default "540x960 1080x1920 1080x1920@200").
set -eu
runs=3 sizes="540x960 1080x1920 1080x1920@200"
while :; do
  case "${1:-}" in
    -n) runs=$2; shift 2 ;;
    -s) sizes=$2; shift 2 ;;
    *) break ;;
  esac
done
game=$1; shift
here=$(cd "$(dirname "$0")" && pwd)
if [ $# -eq 0 ]; then
  set --
  for f in "$here"/*.txt; do
    case $f in *@*) continue ;; esac # a scenario's variant for one scale, played in its place
    grep -q '^section' "$f" && grep -q '^quit' "$f" && set -- "$@" "$(basename "$f" .txt)"
  done
fi
out=$(mktemp -d /tmp/frames-table.XXXXXX)
trap 'rm -rf "$out"' EXIT
for size in $sizes; do
  window=${size%@*} extra=
  [ "$size" != "$window" ] && extra="--scale ${size#*@}"
  for scenario in "$@"; do
    # NAME@SCALE.txt plays NAME at that interface scale, where the home list and dialogs are laid out larger.
    # Elsewhere only a script marked "any scale" (it taps nothing the scale moves) is played as it is.
    played=$scenario
    if [ -n "$extra" ]; then
      if [ -f "$here/$scenario@${size#*@}.txt" ]; then played=$scenario@${size#*@}
      elif ! grep -q '^# .*any scale' "$here/$scenario.txt"; then echo "$scenario is not played at $size (no $scenario@${size#*@}.txt)" >&2; continue
      fi
    fi
    "$here/run.sh" -n "$runs" -w "$window" -x "$extra" -l "$out/logs/$scenario.$size" "$played" "$game" > "$out/$scenario.$size" || echo "$scenario at $size failed" >&2
  done
done
python3 - "$out" <<'PY'
import sys, os, re, collections, csv
out = sys.argv[1]
rows = collections.defaultdict(dict)
for name in sorted(os.listdir(out)):
    if name == 'logs': continue
    scenario, size = name.split('.', 1)
    for line in open(os.path.join(out, name)):
        m = re.match(r'\s+(\w+)\.(\w+)=(\S+)', line)
        if m: rows[(scenario, m.group(1), size)][m.group(2)] = float(m.group(3))
    # Pixels asked of the rasteriser: the same in every run, however busy the machine.
    logdir = os.path.join(out, 'logs', name)
    for log in sorted(os.listdir(logdir)) if os.path.isdir(logdir) else []:
        for r in csv.DictReader(open(os.path.join(logdir, log))):
            if not r.get('section'): continue
            v = rows[(scenario, r['section'], size)]
            v['filled_max'] = max(v.get('filled_max', 0), int(r.get('filled_px') or 0) / 1e6)
        break
print(f"{'scenario.section':28} {'size':16} {'own p50':>8} {'p99':>7} {'max':>7} {'over':>5}   {'show p99':>8} {'max':>7}  {'fill Mpx':>8}")
worst = 0
for (scenario, section, size), v in sorted(rows.items()):
    if 'own_p99_ms' not in v: continue
    worst = max(worst, v['own_max_ms'])
    flag = '  <-- over' if v['own_p99_ms'] > 12 or v['own_over_16_7ms'] > 0 else ''
    print(f"{scenario + '.' + section:28} {size:16} {v['own_p50_ms']:8.2f} {v['own_p99_ms']:7.2f} {v['own_max_ms']:7.2f} {v['own_over_16_7ms']:5g}   "
          f"{v['present_p99_ms']:8.2f} {v['present_max_ms']:7.2f}  {v.get('filled_max', 0):8.2f}{flag}")
print(f"worst own frame: {worst:.2f} ms")
PY
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
