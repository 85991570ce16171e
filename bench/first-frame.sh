#!/usr/bin/env bash
# The game's first drawn frame against a bare Raylib-cs window that draws one, in turns, N times each:
#   bench/first-frame.sh [N]     (under xvfb-run when there is no display)
# Each figure is the wall time from starting the program to its "trace: ready" line.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10}
if [[ -z "${DISPLAY:-}" && "${FIRST_FRAME_IN_XVFB:-}" != 1 ]]; then
  FIRST_FRAME_IN_XVFB=1 exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi
dotnet build -c Release -v q -nologo desktop >/dev/null
dotnet build -c Release -v q -nologo bench/BareWindow >/dev/null
game=desktop/bin/Release/net10.0/holdout
bare=bench/BareWindow/bin/Release/net10.0/bare-window

# Milliseconds from start to the ready line; the program is stopped then (by its own process id).
time_to_ready() {
  local start now pid line
  start=$(date +%s%N)
  coproc RUN { exec "$@" 2>/dev/null; }
  pid=$RUN_PID
  while IFS= read -r line <&"${RUN[0]}"; do
    if [[ $line == "trace: ready" ]]; then break; fi
  done
  now=$(date +%s%N)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  echo $(( (now - start) / 1000000 ))
}

# one of each first, unmeasured: disk caches and the like
time_to_ready "$bare" >/dev/null
time_to_ready "$game" --trace >/dev/null
b=(); g=()
for ((i = 0; i < runs; i++)); do
  b+=("$(time_to_ready "$bare")")
  g+=("$(time_to_ready "$game" --trace)")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
mb=$(median "${b[@]}"); mg=$(median "${g[@]}")
echo "bare window: ${b[*]} ms (median $mb)"
echo "the game:    ${g[*]} ms (median $mg)"
awk -v g="$mg" -v b="$mb" 'BEGIN { printf "the game'"'"'s first frame comes %.2f× as late as the bare window'"'"'s\n", g / b }'
