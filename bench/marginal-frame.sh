#!/usr/bin/env bash
# What one more frame costs once a run is under way, paired: each round runs every build at
# 3,600, 36,000 and 360,000 headless autoplay frames, in turn. Prints, per build, the median
# wall times and the marginal wall time per frame between 3,600 and 36,000 frames and
# between 36,000 and 360,000 (equal when the first minutes run as fast as the rest).
# usage: bench/marginal-frame.sh ROUNDS BUILD_DIR...   (BUILD_DIR holds the loopmoji program)
set -euo pipefail
rounds=$1
shift
lengths=(3600 36000 360000)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
load_before=$(cut -d' ' -f1 /proc/loadavg)
for ((round = 0; round < rounds; round++)); do
  n=0
  for build in "$@"; do
    n=$((n + 1))
    for frames in "${lengths[@]}"; do
      rm -rf "$scratch/data"
      /usr/bin/time -f "%e" -a -o "$scratch/wall-$n-$frames" "$build/loopmoji" --headless --autoplay --frames "$frames" \
        --seed 4 --data-dir "$scratch/data" --log-level error > /dev/null 2>&1
    done
  done
done
median() { sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
echo "$rounds rounds, load average $load_before before, $(cut -d' ' -f1 /proc/loadavg) after"
n=0
for build in "$@"; do
  n=$((n + 1))
  a=$(median < "$scratch/wall-$n-3600") b=$(median < "$scratch/wall-$n-36000") c=$(median < "$scratch/wall-$n-360000")
  awk -v name="$build" -v a="$a" -v b="$b" -v c="$c" 'BEGIN {
    early = (b - a) * 1e6 / 32400; late = (c - b) * 1e6 / 324000
    printf "%s: %s / %s / %s s; per frame %.1f µs (3,600 to 36,000), %.1f µs (36,000 to 360,000), ratio %.2f\n", name, a, b, c, early, late, early / late }'
done
