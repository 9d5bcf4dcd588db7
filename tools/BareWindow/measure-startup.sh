#!/usr/bin/env bash
# Start-up to the first frame: Vestra against a bare raylib window, interleaved runs, medians.
# Usage: tools/BareWindow/measure-startup.sh [runs] [vestra-executable]
# Needs a display (e.g. `Xvfb :77 & export DISPLAY=:77`). SETTLE=seconds between runs (default 0.3).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-15}
vestra=${2:-src/Vestra.Desktop/bin/Release/net10.0/Vestra}
dotnet build -c Release tools/BareWindow >/dev/null
[ "$vestra" = src/Vestra.Desktop/bin/Release/net10.0/Vestra ] && dotnet build -c Release src/Vestra.Desktop >/dev/null
data=$(mktemp -d)
ms() { grep -oE 'startup: [0-9]+' | grep -oE '[0-9]+'; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
v=(); b=()
# Each run starts on a settled X server: a server left without clients resets itself (Xvfb does),
# and a program that connects meanwhile waits for the reset, whichever of the two it is.
settle() { sleep "${SETTLE:-0.3}"; }
for _ in $(seq "$runs"); do
  settle
  v+=("$("$vestra" --data-dir "$data" --frames 1 --stats 2>/dev/null | ms)")
  settle
  b+=("$(tools/BareWindow/bin/Release/net10.0/BareWindow 1 | ms)")
done
rm -rf "$data"
mv=$(printf '%s\n' "${v[@]}" | median)
mb=$(printf '%s\n' "${b[@]}" | median)
echo "vestra: median ${mv} ms   bare raylib window: median ${mb} ms   ratio $(awk -v a="$mv" -v b="$mb" 'BEGIN { printf "%.2f", a / b }')"
