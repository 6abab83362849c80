#!/usr/bin/env bash
# One lap of every race level headless, no track items: the first computer kart's time (the autopilot's in the
# time trial), whether every kart finished, and for every kart at most one reset and no checkpoint skipped (its
# next point only ever moved one checkpoint on, outside its resets). A level without a scene is skipped.
# Usage: [SEED=n] bench/level-laps.sh [first] [last]   (Release build first: dotnet build -c Release src/KartRace)
set -uo pipefail
dll=${KARTRACE_DLL:-src/KartRace/bin/Release/net10.0/KartRace.dll}
first=${1:-1}; last=${2:-31}
status=0
for level in $(seq "$first" "$last"); do
  out=$(dotnet "$dll" --headless --level "$level" --laps 1 --no-items ${SEED:+--seed "$SEED"} 2>&1) || { echo "$out" | grep -q "has no scene" && continue; }
  lines=$(echo "$out" | grep -E '^[0-9]+ [A-Za-z0-9]+ ')
  [ -z "$lines" ] && continue
  # The time trial finishes only the player's kart (here on the autopilot): its time stands for the level.
  winner=$(echo "$lines" | grep -v ' Player ' | grep -v DNF | head -1)
  dnf=$(echo "$lines" | grep -c DNF)
  if [ -z "$winner" ]; then winner=$(echo "$lines" | grep ' Player ' | grep -v DNF | head -1); dnf=0; fi
  secs=$(echo "$winner" | awk '{split($3,t,":"); print t[1]*60+t[2]+t[3]/100}')
  ok=$(awk -v s="$secs" 'BEGIN{print (s>=20 && s<=240) ? "ok" : "OUT"}')
  [ "$dnf" -gt 0 ] && ok="DNF"
  # "lap check: <kart> resets R skipped S"
  checks=$(echo "$out" | grep '^lap check:')
  resets=$(echo "$checks" | awk '{if ($5 > m) m = $5} END {print m + 0}')
  skipped=$(echo "$checks" | awk '{s += $7} END {print s + 0}')
  [ -z "$checks" ] && ok="NOCHECK"
  [ "$resets" -gt 1 ] && ok="RESETS"
  [ "$skipped" -gt 0 ] && ok="SKIPPED"
  [ "$ok" != ok ] && status=1
  echo "level_lap_computer_winner_${level}: ${secs} s (${ok})"
  echo "level_lap_most_resets_${level}: ${resets} resets"
  echo "level_lap_skipped_checkpoints_${level}: ${skipped} checkpoints"
  [ "$ok" != ok ] && echo "$checks" | awk '$5 > 1 || $7 > 0' | sed 's/^/  /'
done
exit $status
