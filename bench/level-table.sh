#!/usr/bin/env bash
# The table of every race scene: rule, laps, lap and race length, tightest curve radius (bench/LevelTable, measured
# on the list the karts drive), the computer winner's time of the whole race (the level's own laps, items on, one
# seed) and of one lap (no items, the lap check's run, same seed). The time trial finishes only the player's kart
# (here on the autopilot): its time stands for the level. The online set gets no times: see bench/README.md.
# Usage: bench/level-table.sh [seed]   (Release build first: dotnet build -c Release src/KartRace)
set -uo pipefail
dll=${KARTRACE_DLL:-src/KartRace/bin/Release/net10.0/KartRace.dll}
seed=${1:-42}
stats=$(dotnet run -c Release --project bench/LevelTable 2>/dev/null) || { echo "LevelTable failed" >&2; exit 1; }
field() { grep "^$1_$2: " <<<"$stats" | sed "s/^$1_$2: //; s/ units\$//; s/ laps\$//"; }
# Seconds of the first computer kart to finish ("3 Kart2 01:22:36" -> 82.36); the player's when none is a computer's.
winner() {
  local lines; lines=$(grep -E '^[0-9]+ [A-Za-z0-9]+ ' <<<"$1" | grep -v DNF)
  local who; who=$(grep -v ' Player ' <<<"$lines" | head -1); [ -z "$who" ] && who=$(grep ' Player ' <<<"$lines" | head -1)
  awk '{ split($3, t, ":"); printf "%.1f", t[1]*60 + t[2] + t[3]/100 }' <<<"$who"
}
echo "| scene | rule | laps | lap length | race length | tightest radius | computer winner, race | one lap |"
echo "|---|---|---|---|---|---|---|---|"
for level in $(seq 1 31); do
  n="level_$level"
  [ -z "$(field $n rule)" ] && continue
  race=$(winner "$(dotnet "$dll" --headless --level "$level" --seed "$seed" 2>/dev/null)")
  lap=$(winner "$(dotnet "$dll" --headless --level "$level" --laps 1 --no-items --seed "$seed" 2>/dev/null)")
  echo "| $level | $(field $n rule) | $(field $n laps) | $(field $n lap_length) | $(field $n race_length) | $(field $n tightest_radius) | ${race:-DNF} s | ${lap:-DNF} s |"
done
for i in 0 1 2 3; do
  n="online_$i"
  [ -z "$(field $n rule)" ] && continue
  echo "| online $i | $(field $n rule) | $(field $n laps) | $(field $n lap_length) | $(field $n race_length) | $(field $n tightest_radius) | - | - |"
done
