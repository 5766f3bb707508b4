#!/usr/bin/env bash
# The first replay of a one-hour run in a new process, paired: each build records an hour of
# headless autoplay (216,000 steps, seed 4) once, then every round replays each build's own
# recording with that build (`--replay`, cold: start-up and first compilations included).
# Prints the median wall time and the replay speed against real time.
# usage: bench/replay-times.sh ROUNDS BUILD_DIR...   (BUILD_DIR holds the loopmoji program)
set -euo pipefail
rounds=$1
shift
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
n=0
for build in "$@"; do
  n=$((n + 1))
  "$build/loopmoji" --headless --autoplay --frames 216000 --seed 4 --data-dir "$scratch/rec" --record "$scratch/hour-$n.rec" \
    --log-level error > /dev/null 2>&1
  rm -rf "$scratch/rec"
done
load_before=$(cut -d' ' -f1 /proc/loadavg)
for ((round = 0; round < rounds; round++)); do
  n=0
  for build in "$@"; do
    n=$((n + 1))
    rm -rf "$scratch/data"
    /usr/bin/time -f "%e" -a -o "$scratch/wall-$n" "$build/loopmoji" --headless --replay "$scratch/hour-$n.rec" \
      --data-dir "$scratch/data" --log-level error > /dev/null 2> "$scratch/err-$n" || { cat "$scratch/err-$n" >&2; exit 1; }
  done
done
median() { sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
echo "one-hour replays, $rounds rounds, load average $load_before before, $(cut -d' ' -f1 /proc/loadavg) after"
n=0
for build in "$@"; do
  n=$((n + 1))
  wall=$(median < "$scratch/wall-$n")
  range=$(sort -n "$scratch/wall-$n" | sed -n '1p;$p' | paste -sd-)
  awk -v name="$build" -v w="$wall" -v r="$range" 'BEGIN { printf "%s: wall %s s (%s), %.0f× real time\n", name, w, r, 3600 / w }'
done
