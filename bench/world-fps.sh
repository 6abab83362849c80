#!/usr/bin/env bash
# The heaviest level of each world in a window on the virtual screen (software GL under xvfb, 1280x720, chase
# camera, six karts, HUD), `KartRace --level N --bench`, one line per level: the steady frame rate and frame time,
# draw calls and triangles per frame, the process's CPU per frame, and the load (loader's request to the first race
# frame; launch to it). Rounds repeat the set; the machine's one-minute load average is printed beside each line,
# since other work on the machine moves the frame rate by a factor of two.
# Usage: bench/world-fps.sh [rounds] [levels...]   (Release build first: dotnet build -c Release src/KartRace)
set -uo pipefail
dll=${KARTRACE_DLL:-src/KartRace/bin/Release/net10.0/KartRace.dll}
rounds=${1:-1}; shift || true
# Valley 2, canyon 10, snow 11, volcanic 17, coast 23, city 27: the most draw calls and triangles of their worlds.
levels=${*:-2 10 11 17 23 27}
world() { case $(( ($1 - 1) / 5 )) in 0) echo valley;; 1) echo canyon;; 2) echo snow;; 3) echo volcanic;; 4) echo coast;; 5) echo city;; *) echo level;; esac; }
status=0
for round in $(seq 1 "$rounds"); do
  for level in $levels; do
    dir=$(mktemp -d)
    load=$(cut -d' ' -f1 /proc/loadavg)
    out=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --level "$level" --bench --save-dir "$dir" 2>&1)
    rm -rf "$dir"
    get() { echo "$out" | awk -v k="window_$1:" '$1 == k { print $2 }'; }
    fps=$(get race_fps)
    if [ -z "$fps" ]; then echo "$(world "$level")_level${level}: no figures"; status=1; continue; fi
    printf '%s_level%s_window: %s fps, %s ms a frame, %s calls, %s triangles, %s ms CPU a frame, load %s s (launch %s s), machine load %s\n' \
      "$(world "$level")" "$level" "$fps" "$(get race_frame_time)" "$(get race_draw_calls)" "$(get race_triangles)" \
      "$(get race_cpu_per_frame)" "$(get loader_to_first_race_frame)" "$(get launch_to_first_race_frame)" "$load"
  done
done
exit $status
