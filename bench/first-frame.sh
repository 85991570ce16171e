#!/usr/bin/env bash
# The game's first frame against a bare Raylib-cs window with the same window flags, in turns, N times each:
#   bench/first-frame.sh [N] [GAME_DLL] [OTHER_DLL]     (under xvfb-run when there is no display)
# Two figures for each side:
#   presented: the wall time from starting the program to its "trace: ready" line, which both print once their
#              first frame is presented (after EndDrawing);
#   saved:     the wall time of a whole process that draws one frame, saves it as a PNG and exits
#              (the game: --screenshot FILE --frames 1; the bare window: --screenshot FILE).
# GAME_DLL defaults to this tree's Release build of holdout.dll (built first; "" for it); OTHER_DLL, another build's
# holdout.dll, joins the same turns (an older build may say "ready" before its frame is presented).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10}
if [[ -z "${DISPLAY:-}" && "${FIRST_FRAME_IN_XVFB:-}" != 1 ]]; then
  FIRST_FRAME_IN_XVFB=1 exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi
if [[ -n "${2:-}" ]]; then
  [[ -f "$2" ]] || { echo "first-frame: no game at '$2' (the path of a built holdout.dll)" >&2; exit 1; }
  game=(dotnet "$(realpath "$2")")
else
  dotnet build -c Release -v q -nologo desktop >/dev/null
  game=(dotnet desktop/bin/Release/net10.0/holdout.dll)
fi
other=()
if [[ -n "${3:-}" ]]; then
  [[ -f "$3" ]] || { echo "first-frame: no game at '$3' (the path of a built holdout.dll)" >&2; exit 1; }
  other=(dotnet "$(realpath "$3")")
fi
dotnet build -c Release -v q -nologo bench/BareWindow >/dev/null
bare=(dotnet bench/BareWindow/bin/Release/net10.0/bare-window.dll)
shots=$(mktemp -d)
trap 'rm -rf "$shots"' EXIT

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

# Milliseconds of a whole process that saves one frame; fails if no picture came of it.
time_to_saved() {
  local start now out=$1
  shift
  rm -f "$out"
  start=$(date +%s%N)
  "$@" >/dev/null 2>&1 || true
  now=$(date +%s%N)
  [[ -s "$out" ]] || { echo "first-frame: no picture from: $*" >&2; exit 1; }
  echo $(( (now - start) / 1000000 ))
}

# one of each first, unmeasured: disk caches and the like
time_to_ready "${bare[@]}" >/dev/null
time_to_ready "${game[@]}" --trace >/dev/null
if ((${#other[@]})); then time_to_ready "${other[@]}" --trace >/dev/null; fi
bp=(); gp=(); bs=(); gs=(); op=(); os=()
for ((i = 0; i < runs; i++)); do
  bp+=("$(time_to_ready "${bare[@]}")")
  gp+=("$(time_to_ready "${game[@]}" --trace)")
  if ((${#other[@]})); then op+=("$(time_to_ready "${other[@]}" --trace)"); fi
  bs+=("$(time_to_saved "$shots/b.png" "${bare[@]}" --screenshot "$shots/b.png")")
  gs+=("$(time_to_saved "$shots/g.png" "${game[@]}" --screenshot "$shots/g.png" --frames 1)")
  if ((${#other[@]})); then os+=("$(time_to_saved "$shots/o.png" "${other[@]}" --screenshot "$shots/o.png" --frames 1)"); fi
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
mbp=$(median "${bp[@]}"); mgp=$(median "${gp[@]}"); mbs=$(median "${bs[@]}"); mgs=$(median "${gs[@]}")
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "presented, bare window: ${bp[*]} ms (median $mbp)"
echo "presented, the game:    ${gp[*]} ms (median $mgp)"
echo "saved, bare window:     ${bs[*]} ms (median $mbs)"
echo "saved, the game:        ${gs[*]} ms (median $mgs)"
if ((${#other[@]})); then
  mop=$(median "${op[@]}"); mos=$(median "${os[@]}")
  echo "ready, the other build:  ${op[*]} ms (median $mop)"
  echo "saved, the other build:  ${os[*]} ms (median $mos)"
  awk -v a="$mop" -v b="$mbp" -v c="$mos" -v d="$mbs" 'BEGIN { printf "the other build: ready %.2f× as late as the bare window; a whole process that saves a frame %.2f× as long\n", a / b, c / d }'
fi
awk -v a="$mgp" -v b="$mbp" -v c="$mgs" -v d="$mbs" 'BEGIN {
  printf "the game'"'"'s first frame is presented %.2f× as late as the bare window'"'"'s; a whole process that saves it takes %.2f× as long\n", a / b, c / d }'
