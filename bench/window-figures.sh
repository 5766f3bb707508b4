#!/usr/bin/env bash
# The window's start-up and whole-process CPU per frame, against a bare Raylib-cs window
# (bench/Loopmoji.BareWindow), measured in one run under Xvfb with software GL.
#   bash bench/window-figures.sh [ROUNDS] [PROGRAM...]
# PROGRAM: loopmoji programs to compare (default: this tree's Release build). Start-up is
# the report's startupMillis (process start to the first drawn menu frame) of a returning
# player; CPU per frame is user+system time of the whole process between an autoplay run
# of 120 and one of 720 frames (seed 1, fresh data folder), divided by the 600 frames.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
rounds=${1:-5}
shift || true
dotnet build "$root/app" -c Release -v q -nologo >/dev/null
dotnet build "$root/bench/Loopmoji.BareWindow" -c Release -v q -nologo >/dev/null
programs=("$@")
((${#programs[@]})) || programs=("$root/app/bin/Release/net10.0/loopmoji")
bare=$root/bench/Loopmoji.BareWindow/bin/Release/net10.0/Loopmoji.BareWindow
work=$(mktemp -d)
cleanup() {
  [[ -z $xvfb ]] || kill "$xvfb"
  rm -rf "$work"
}
trap cleanup EXIT
source "$root/bench/xvfb.sh"

cpu_seconds() {
  local TIMEFORMAT='%U %S'
  { time "$@" >/dev/null 2>&1; } 2>&1 | awk '{ print $1 + $2 }'
}

# Prints one program's start-up in ms and its CPU ms per frame.
measure_game() {
  local program=$1 data=$work/returning
  [[ -d $data ]] || "$program" --frames 3 --data-dir "$data" >/dev/null 2>&1
  "$program" --frames 3 --data-dir "$data" --report "$work/report.json" >/dev/null 2>&1
  local startup
  startup=$(grep -o '"startupMillis": *[0-9.]*' "$work/report.json" | grep -o '[0-9.]*$')
  rm -rf "$work/fresh"
  local short long
  short=$(cpu_seconds "$program" --frames 120 --autoplay --seed 1 --data-dir "$work/fresh")
  rm -rf "$work/fresh"
  long=$(cpu_seconds "$program" --frames 720 --autoplay --seed 1 --data-dir "$work/fresh")
  echo "$startup $(awk -v a="$short" -v b="$long" 'BEGIN { print (b - a) * 1000 / 600 }')"
}

measure_bare() {
  local startup short long
  startup=$("$bare" "$root/assets" | grep -o '[0-9.]*')
  short=$(cpu_seconds "$bare" "$root/assets" 120)
  long=$(cpu_seconds "$bare" "$root/assets" 720)
  echo "$startup $(awk -v a="$short" -v b="$long" 'BEGIN { print (b - a) * 1000 / 600 }')"
}

for ((round = 1; round <= rounds; round++)); do
  measure_bare >>"$work/bare"
  for i in "${!programs[@]}"; do
    rm -rf "$work/returning"
    measure_game "${programs[$i]}" >>"$work/game$i"
  done
done

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
report() {
  local name=$1 file=$2
  printf '%-60s start-up %7.1f ms   CPU %6.1f ms/frame\n' "$name" \
    "$(cut -d' ' -f1 "$file" | median)" "$(cut -d' ' -f2 "$file" | median)"
}
echo "medians of $rounds rounds on $DISPLAY"
report "bare Raylib-cs window" "$work/bare"
for i in "${!programs[@]}"; do
  report "${programs[$i]}" "$work/game$i"
done
