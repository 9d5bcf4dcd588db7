#!/usr/bin/env bash
# Start-up to the first frame: Vestra builds against a bare raylib window, interleaved runs, medians.
# Usage: tools/BareWindow/measure-startup.sh [runs] [vestra-executable ...]
# With several executables each round runs them all, then the bare window, so that builds compared
# share the same minutes. Needs a display (e.g. `Xvfb :77 & export DISPLAY=:77`).
# SETTLE=seconds between runs (default 0.3).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-15}
shift || true
default=src/Vestra.Desktop/bin/Release/net10.0/Vestra
builds=("${@:-$default}")
dotnet build -c Release tools/BareWindow >/dev/null
for b in "${builds[@]}"; do
  [ "$b" = "$default" ] && dotnet build -c Release src/Vestra.Desktop >/dev/null
done
ms() { grep -oE 'startup: [0-9]+' | grep -oE '[0-9]+'; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
# Each build gets a data folder of its own (its first start checks OpenGL, as a first start does).
data=(); times=()
for i in "${!builds[@]}"; do data[i]=$(mktemp -d); times[i]=""; done
bare=""
# Each run starts on a settled X server: a server left without clients resets itself (Xvfb does),
# and a program that connects meanwhile waits for the reset, whichever of the two it is.
settle() { sleep "${SETTLE:-0.3}"; }
for _ in $(seq "$runs"); do
  for i in "${!builds[@]}"; do
    settle
    times[i]+=" $("${builds[i]}" --data-dir "${data[i]}" --frames 1 --stats 2>/dev/null | ms)"
  done
  settle
  bare+=" $(tools/BareWindow/bin/Release/net10.0/BareWindow 1 | ms)"
done
rm -rf "${data[@]}"
mb=$(echo $bare | tr ' ' '\n' | median)
for i in "${!builds[@]}"; do
  mv=$(echo ${times[i]} | tr ' ' '\n' | median)
  label=$([ ${#builds[@]} -gt 1 ] && echo "${builds[i]}: " || echo "vestra: ")
  echo "${label}median ${mv} ms   bare raylib window: median ${mb} ms   ratio $(awk -v a="$mv" -v b="$mb" 'BEGIN { printf "%.2f", a / b }')"
done
