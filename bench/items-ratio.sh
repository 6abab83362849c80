#!/usr/bin/env bash
# Every race level raced in full headless with track items and without, on the same seed: the player's (auto-pilot)
# and the first computer kart's race times with items as a share of those without. A race with items should be
# somewhat faster or slower (pads and nitro help, thrown items hurt), never a different race: a share outside
# 0.7-1.5 is flagged OUT and the script exits 1. A level without a scene is skipped.
# Usage: bench/items-ratio.sh [seed] [first] [last]   (Release build first: dotnet build -c Release src/KartRace)
set -uo pipefail
dll=${KARTRACE_DLL:-src/KartRace/bin/Release/net10.0/KartRace.dll}
seed=${1:-3}; first=${2:-1}; last=${3:-31}
status=0
# Seconds of a result line's kart: "3 Kart2 01:22:36" -> 82.36; empty for DNF or no such line.
# Only result lines: a log line such as "warning: Kart 'Kart2' fell ..." shares the kart's name.
seconds() { awk -v who="$2" '$1 ~ /^[0-9]+$/ && $2 ~ who && $3 != "DNF" { split($3, t, ":"); print t[1]*60 + t[2] + t[3]/100; exit }' <<<"$1"; }
for level in $(seq "$first" "$last"); do
  with=$(dotnet "$dll" --headless --level "$level" --seed "$seed" 2>&1) || { grep -q "has no scene" <<<"$with" && continue; }
  without=$(dotnet "$dll" --headless --level "$level" --seed "$seed" --no-items 2>&1)
  for who in Player Kart; do
    a=$(seconds "$with" "^$who"); b=$(seconds "$without" "^$who")
    [ -z "$a" ] || [ -z "$b" ] && continue
    name=$([ "$who" = Player ] && echo player || echo computer_winner)
    line=$(awk -v a="$a" -v b="$b" 'BEGIN { r = a / b; printf "%.2f x (%s s against %s s) %s", r, a, b, (r >= 0.7 && r <= 1.5) ? "ok" : "OUT" }')
    [[ "$line" == *OUT ]] && status=1
    echo "items_race_share_${name}_${level}: ${line}"
  done
done
exit $status
