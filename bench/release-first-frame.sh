#!/usr/bin/env bash
# The player's Linux archive against `dotnet run --project desktop`: the first drawn frame, in turns, N times each:
#   bench/release-first-frame.sh [N] [ARCHIVE]     (under xvfb-run when there is no display)
# ARCHIVE defaults to the one tools/release left in out/release. Each run gives two figures: the wall time from
# starting the command to its "trace: ready" line, and the game's own "first frame presented N ms after start".
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
archive=${2:-$(ls out/release/holdout-*-linux-x64.tar.gz 2>/dev/null | head -1)}
[[ -f "$archive" ]] || { echo "no archive: build it with dotnet run --project tools/release -- linux-x64" >&2; exit 1; }
if [[ -z "${DISPLAY:-}" && "${FIRST_FRAME_IN_XVFB:-}" != 1 ]]; then
  FIRST_FRAME_IN_XVFB=1 exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi
unpacked=$(mktemp -d)
trap 'rm -rf "$unpacked"' EXIT
tar xzf "$archive" -C "$unpacked"
mkdir "$unpacked/no-dotnet"   # the PATH of the archive's runs: nothing on it, no dotnet
game=$(ls -d "$unpacked"/holdout-*/)holdout
dotnet build -v q -nologo desktop >/dev/null

# "WALL_MS GAME_MS": wall time to the ready line, and the game's own figure; the program is stopped then (by its id).
time_to_ready() {
  local start now pid line own=0
  start=$(date +%s%N)
  coproc RUN { exec "$@" 2>/dev/null; }
  pid=$RUN_PID
  while IFS= read -r line <&"${RUN[0]}"; do
    if [[ $line =~ first\ frame\ (drawn|presented)\ ([0-9]+)\ ms ]]; then own=${BASH_REMATCH[2]}; fi
    if [[ $line == "trace: ready" ]]; then break; fi
  done
  now=$(date +%s%N)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  echo "$(( (now - start) / 1000000 )) $own"
}

# one of each first, unmeasured: disk caches and the like
time_to_ready "$game" --trace >/dev/null
time_to_ready dotnet run --project desktop -- --trace >/dev/null
aw=(); ag=(); dw=(); dg=()
for ((i = 0; i < runs; i++)); do
  read -r w g < <(time_to_ready env -u DOTNET_ROOT PATH="$unpacked/no-dotnet" "$game" --trace); aw+=("$w"); ag+=("$g")
  read -r w g < <(time_to_ready dotnet run --project desktop -- --trace); dw+=("$w"); dg+=("$g")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
echo "the archive, .NET hidden:      wall ${aw[*]} ms (median $(median "${aw[@]}")); the game's own ${ag[*]} ms (median $(median "${ag[@]}"))"
echo "dotnet run --project desktop:  wall ${dw[*]} ms (median $(median "${dw[@]}")); the game's own ${dg[*]} ms (median $(median "${dg[@]}"))"
