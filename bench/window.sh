#!/usr/bin/env bash
# The window's frames against a bare Raylib-cs window drawing as many sprites, in turns:
#   bench/window.sh [GAME_DLL] [FRAMES] [ROUNDS]     (under xvfb-run at 1280x720 when there is no display)
# For a fight of 25, 100 and 500 zombies (HOLDOUT_BENCH_FIGHT: the player stands, fires at the nearest and
# cannot die) and for the menu with its live backdrop, the game runs 600 frames of warm-up and then FRAMES
# measured (default 1200) with --trace, which prints the step, the drawing and the presenting of each frame
# (median / 99th percentile) and the sprites it drew; then the bare window draws that many sprites a frame
# for as many frames, its reference. GAME_DLL defaults to this tree's Release build (built first); give
# another build's holdout.dll to compare builds (it needs --trace's frame figures and the bench fight).
# HOLDOUT_BENCH_MSAA=4 asks both for 4x multisampling; HOLDOUT_BENCH_BACKDROP=half draws the backdrop at half
# size every other frame. HOLDOUT_BENCH_LOOK=sight,lights,marks leaves those parts of the look out of the fight;
# HOLDOUT_BENCH_LOOK=stacks draws each zombie's feet, body and hands one by one instead of as one picture.
# WINDOW_BENCH_SCENES="500 menu" runs only those scenes (default "25 100 500 menu").
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${2:-1200}
rounds=${3:-1}
warm=600
if [[ -z "${DISPLAY:-}" && "${WINDOW_BENCH_IN_XVFB:-}" != 1 ]]; then
  WINDOW_BENCH_IN_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
if [[ -n "${1:-}" ]]; then
  [[ -f "$1" ]] || { echo "window bench: no game at '$1' (the path of a built holdout.dll)" >&2; exit 1; }
  game=(dotnet "$(realpath "$1")")
else
  dotnet build -c Release -v q -nologo desktop >/dev/null
  game=(dotnet desktop/bin/Release/net10.0/holdout.dll)
fi
dotnet build -c Release -v q -nologo bench/BareWindow >/dev/null
bare=(dotnet bench/BareWindow/bin/Release/net10.0/bare-window.dll)
shot=$(mktemp -d)
trap 'rm -rf "$shot"' EXIT

# "STEP DRAW PRESENT THREE BETWEEN SPRITES" (each median/p99) from a --trace frame line.
figures() {
  sed -nE 's/.*, ([0-9]+) sprites a frame: .*step ([0-9.]+\/[0-9.]+), draw ([0-9.]+\/[0-9.]+), present ([0-9.]+\/[0-9.]+), the three ([0-9.]+\/[0-9.]+), between presents ([0-9.]+\/[0-9.]+).*/\2 \3 \4 \5 \6 \1/p'
}
bare_figures() {
  sed -nE 's/.*draw ([0-9.]+\/[0-9.]+), present ([0-9.]+\/[0-9.]+), the two ([0-9.]+\/[0-9.]+), between presents ([0-9.]+\/[0-9.]+).*/\1 \2 \3 \4/p'
}

echo "load before: $(cut -d' ' -f1-3 /proc/loadavg); $warm frames of warm-up, $frames measured; figures are median/99th percentile in ms"
echo
echo "| scene | game: step | draw | present | the three | between presents | sprites a frame | bare window: draw | present | the two | between presents | 99th percentile, game ÷ bare |"
echo "|---|---|---|---|---|---|---|---|---|---|---|---|"
for ((r = 0; r < rounds; r++)); do
  for scene in ${WINDOW_BENCH_SCENES:-25 100 500 menu}; do
    if [[ $scene == menu ]]; then
      line=$(HOLDOUT_BENCH_BACKDROP_WAIT=0 HOLDOUT_BENCH_WARM=$warm "${game[@]}" --trace --screenshot "$shot/g.png" --frames $((warm + frames + 1)) 2>/dev/null | grep -E '^trace: frames' || true)
      name="menu, live backdrop"
    else
      line=$(HOLDOUT_BENCH_FIGHT=$scene HOLDOUT_BENCH_WARM=$warm "${game[@]}" --start map --trace --screenshot "$shot/g.png" --frames $((warm + frames + 1)) 2>/dev/null | grep -E "^trace: fight of $scene zombies" || true)
      name="fight, $scene zombies"
    fi
    [[ -n $line ]] || { echo "window bench: the game printed no frame figures for '$name' (a build without --trace's frame figures or the bench fight?)" >&2; exit 1; }
    read -r step draw present three between sprites < <(echo "$line" | figures)
    bline=$("${bare[@]}" --sprites "$sprites" --frames "$frames" --warm "$warm" | grep -E '^trace: bare window')
    read -r bdraw bpresent btwo bbetween < <(echo "$bline" | bare_figures)
    ratio=$(awk -v g="${three#*/}" -v b="${btwo#*/}" 'BEGIN { printf "%.2f", g / b }')
    echo "| $name | $step | $draw | $present | $three | $between | $sprites | $bdraw | $bpresent | $btwo | $bbetween | $ratio |"
  done
done
echo
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
