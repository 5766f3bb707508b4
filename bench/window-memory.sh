#!/usr/bin/env bash
# Resident memory of windowed programs over time, side by side under one Xvfb (software GL):
# the bare Raylib-cs window (bench/Loopmoji.BareWindow) drawing its busy scene, and each given
# loopmoji program playing autoplay. Samples every program's resident memory (VmRSS) at once,
# every INTERVAL seconds, into one table: seconds, the load average, then MB per program.
#   bash bench/window-memory.sh FRAMES INTERVAL [PROGRAM...]
# PROGRAM: loopmoji programs (default: this tree's Release build); each plays with --autoplay
# --seed 1 --frames FRAMES in a fresh data folder and writes its report beside the table.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
frames=$1 interval=$2
shift 2
dotnet build "$root/bench/Loopmoji.BareWindow" -c Release -v q -nologo >/dev/null
programs=("$@")
if ((${#programs[@]} == 0)); then
  dotnet build "$root/app" -c Release -v q -nologo >/dev/null
  programs=("$root/app/bin/Release/net10.0/loopmoji")
fi
bare=$root/bench/Loopmoji.BareWindow/bin/Release/net10.0/Loopmoji.BareWindow
work=$(mktemp -d)
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  [[ -z $xvfb ]] || kill "$xvfb"
}
trap cleanup EXIT
source "$root/bench/xvfb.sh"

"$bare" "$root/assets" "$frames" >/dev/null 2>&1 &
pids+=($!)
header="seconds load bare"
for i in "${!programs[@]}"; do
  "${programs[$i]}" --autoplay --seed 1 --frames "$frames" --data-dir "$work/data$i" --report "$work/report$i.json" >/dev/null 2>&1 &
  pids+=($!)
  header+=" program$i"
done
echo "$header  (programs: ${programs[*]}; reports in $work)"
# A program that has ended (a zombie until the script ends) has no VmRSS line.
rss() { awk '/^VmRSS/ { printf "%.1f", $2 / 1024; found = 1 } END { if (!found) printf "-" }' "/proc/$1/status" 2>/dev/null || printf -; }
start=$SECONDS
while :; do
  line="$((SECONDS - start)) $(cut -d' ' -f1 /proc/loadavg)"
  alive=0
  for pid in "${pids[@]}"; do
    mb=$(rss "$pid")
    [[ $mb == - ]] || alive=1
    line+=" $mb"
  done
  echo "$line"
  ((alive)) || break
  sleep "$interval"
done
