#!/usr/bin/env bash
# Peak memory of reading large stored files: a previous version's save with a long price history
# (converted by the game's own start, --save-loop 1) and a stored game with a large unknown member.
# Usage: tools/measure-memory.sh [LEGACY_MB] [UNKNOWN_MB]   (defaults 300 and 50). Needs python3
# and GNU time (/usr/bin/time). Prints the file sizes, the peak resident memory and the wall time.
set -euo pipefail
legacy_mb=${1:-300}
unknown_mb=${2:-50}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build "$repo/src/Vestra.Desktop" -c Release -v q -nologo >/dev/null
game="$repo/src/Vestra.Desktop/bin/Release/net10.0/Vestra.dll"

measure() { # label, data dir
  /usr/bin/time -v dotnet "$game" --save-loop 1 --data-dir "$2" >/dev/null 2>"$work/time.txt" || { cat "$work/time.txt"; exit 1; }
  peak=$(awk -F': ' '/Maximum resident/ {print int($2 / 1024)}' "$work/time.txt")
  wall=$(awk -F': ' '/Elapsed \(wall/ {print $2}' "$work/time.txt")
  echo "$1: peak ${peak} MB, wall $wall"
}

mkdir -p "$work/empty"
measure "a new game (the runtime's own share)" "$work/empty"

mkdir -p "$work/legacy/legacy"
python3 - "$work/legacy/legacy/Pelvora_v2.xml" "$legacy_mb" <<'PY'
import sys
path, mb = sys.argv[1], int(sys.argv[2])
chunk = ",".join("5.%02d" % (i % 100) for i in range(100000))
with open(path, "w") as f:
    f.write("<?xml version='1.0' encoding='utf-8' standalone='yes' ?>\n<map>\n    <string name=\"GameData\">")
    f.write("{day:215,money:15234.75,credit:0,bars:3,orderMaxSize:40,orderMaxNum:2,lastMoney:[14000.5,14500],"
            "products:{wheat:{costs:[")
    for i in range(max(1, mb * 1024 * 1024 // len(chunk))):
        f.write(("," if i else "") + chunk)
    f.write("],trendCost:5.3,baseCost:5,trend:0.25,unlocked:true,boosts:[]}},evolution:{exp:1234,coins:40,items:{}}}"
            "</string>\n</map>\n")
PY
echo "previous version's save: $(( $(stat -c %s "$work/legacy/legacy/Pelvora_v2.xml") / 1048576 )) MB"
measure "its conversion" "$work/legacy"

mkdir -p "$work/stored"
cp "$work/legacy/preferences.json" "$work/stored/"
python3 - "$work/stored/preferences.json" "$unknown_mb" <<'PY'
import json, sys
path, mb = sys.argv[1], int(sys.argv[2])
prefs = json.load(open(path))
game = json.loads(prefs["strings"]["data_v2"])
game["someFutureBlob"] = "x" * (mb * 1024 * 1024)
prefs["strings"]["data_v2"] = json.dumps(game, separators=(",", ":"))
json.dump(prefs, open(path, "w"))
PY
echo "stored game with an unknown member: $(( $(stat -c %s "$work/stored/preferences.json") / 1048576 )) MB"
measure "its reading and one save" "$work/stored"
echo "preferences file after the save: $(stat -c %s "$work/stored/preferences.json") bytes"
