#!/usr/bin/env bash
# Wall and process time (user + system) of headless autoplay runs, paired: each round runs
# every given build once, in turn, so machine load falls on all of them alike. Prints, per
# build, the median wall time with its range, the median process time, and the machine's
# load average before and after.
# usage: bench/headless-times.sh FRAMES ROUNDS BUILD_DIR...   (BUILD_DIR holds the loopmoji program)
set -euo pipefail
frames=$1 rounds=$2
shift 2
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
load() { cut -d' ' -f1 /proc/loadavg; }
load_before=$(load)
for ((round = 0; round < rounds; round++)); do
  n=0
  for build in "$@"; do
    n=$((n + 1))
    rm -rf "$scratch/data"
    /usr/bin/time -f "%e %U %S" -o "$scratch/t" "$build/loopmoji" --headless --autoplay --frames "$frames" --seed 4 \
      --data-dir "$scratch/data" --log-level error --report "$scratch/r.json" > /dev/null 2>&1
    awk '{ printf "%.3f %.3f\n", $1, $2 + $3 }' "$scratch/t" >> "$scratch/times-$n"
  done
done
median() { sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
echo "$frames frames, $rounds rounds, load average $load_before before, $(load) after"
n=0
for build in "$@"; do
  n=$((n + 1))
  wall=$(cut -d' ' -f1 "$scratch/times-$n" | median)
  range=$(cut -d' ' -f1 "$scratch/times-$n" | sort -n | sed -n '1p;$p' | paste -sd-)
  cpu=$(cut -d' ' -f2 "$scratch/times-$n" | median)
  echo "$build: wall ${wall} s (${range}), process time ${cpu} s"
done
