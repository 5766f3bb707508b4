#!/usr/bin/env bash
# Resident memory of long headless autoplay runs, paired: each round runs every given build
# once, in turn, so machine load falls on all of them alike. Prints, per build and round, the
# report's resident memory (MB) after minutes 1, 10, 50, 100 and the last of play, its least
# and most from minute 10 on, the process's most resident (/usr/bin/time) and its wall time.
# usage: bench/headless-memory.sh FRAMES ROUNDS BUILD_DIR...   (BUILD_DIR holds the loopmoji program)
set -euo pipefail
frames=$1 rounds=$2
shift 2
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
echo "$frames frames, $rounds rounds, load average $(cut -d' ' -f1 /proc/loadavg) before"
echo "build round: minute 1 10 50 100 last | least most from minute 10 | peak MB | wall s"
for ((round = 0; round < rounds; round++)); do
  for build in "$@"; do
    rm -rf "$scratch/data"
    /usr/bin/time -f "%M %e" -o "$scratch/t" "$build/loopmoji" --headless --autoplay --frames "$frames" --seed 4 \
      --data-dir "$scratch/data" --log-level error --report "$scratch/r.json" > /dev/null 2>&1
    python3 - "$scratch/r.json" "$scratch/t" "$build" "$round" <<'EOF'
import json, sys
# A build from before the report listed resident memory gives its peak only.
rss = json.load(open(sys.argv[1])).get('residentMegabytes') or []
peak_kb, wall = open(sys.argv[2]).read().split()[-2:]
at = lambda minute: rss[minute - 1] if 1 <= minute <= len(rss) else '-'
later = rss[9:] or rss or ['-']
print(f"{sys.argv[3]} {sys.argv[4]}: {at(1)} {at(10)} {at(50)} {at(100)} {at(len(rss))} | {min(later)} {max(later)} | {int(peak_kb) / 1024:.1f} | {wall}")
EOF
  done
done
echo "load average $(cut -d' ' -f1 /proc/loadavg) after"
