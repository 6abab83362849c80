#!/usr/bin/env bash
# One lap of every race level headless, no track items: the first computer kart's time (the autopilot's in the
# time trial) and whether every kart finished. A level without a scene is skipped. Usage: bench/level-laps.sh [first] [last]   (Release build first:
# dotnet build -c Release src/KartRace)
set -uo pipefail
dll=${KARTRACE_DLL:-src/KartRace/bin/Release/net10.0/KartRace.dll}
first=${1:-1}; last=${2:-31}
status=0
for level in $(seq "$first" "$last"); do
  out=$(dotnet "$dll" --headless --level "$level" --laps 1 --no-items 2>&1) || { echo "$out" | grep -q "has no scene" && continue; }
  lines=$(echo "$out" | grep -E '^[0-9]+ [A-Za-z0-9]+ ')
  [ -z "$lines" ] && continue
  # The time trial finishes only the player's kart (here on the autopilot): its time stands for the level.
  winner=$(echo "$lines" | grep -v ' Player ' | grep -v DNF | head -1)
  dnf=$(echo "$lines" | grep -c DNF)
  if [ -z "$winner" ]; then winner=$(echo "$lines" | grep ' Player ' | grep -v DNF | head -1); dnf=0; fi
  secs=$(echo "$winner" | awk '{split($3,t,":"); print t[1]*60+t[2]+t[3]/100}')
  ok=$(awk -v s="$secs" 'BEGIN{print (s>=20 && s<=240) ? "ok" : "OUT"}')
  [ "$dnf" -gt 0 ] && ok="DNF"
  [ "$ok" != ok ] && status=1
  echo "level_lap_computer_winner_${level}: ${secs} s (${ok})"
done
exit $status
