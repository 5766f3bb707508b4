#!/usr/bin/env bash
# Process time (user + system) of headless autoplay runs, paired: each round runs every
# given build once, in turn, so machine load falls on all of them alike. Prints the medians.
# usage: bench/headless-times.sh FRAMES ROUNDS BUILD_DIR...   (BUILD_DIR holds the loopmoji program)
set -euo pipefail
frames=$1 rounds=$2
shift 2
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
for ((round = 0; round < rounds; round++)); do
  n=0
  for build in "$@"; do
    n=$((n + 1))
    rm -rf "$scratch/data"
    /usr/bin/time -f "%U %S" -o "$scratch/t" "$build/loopmoji" --headless --autoplay --frames "$frames" --seed 4 \
      --data-dir "$scratch/data" --log-level error --report "$scratch/r.json" > /dev/null 2>&1
    awk '{ printf "%.3f\n", $1 + $2 }' "$scratch/t" >> "$scratch/times-$n"
  done
done
n=0
for build in "$@"; do
  n=$((n + 1))
  median=$(sort -n "$scratch/times-$n" | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }')
  echo "$build: $frames frames, median process time ${median} s over $rounds runs ($(paste -sd' ' "$scratch/times-$n"))"
done
