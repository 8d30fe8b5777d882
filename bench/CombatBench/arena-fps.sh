#!/usr/bin/env bash
# Frames per second of the real window (1280x720 under Xvfb) with a crowd of enemies fighting the player in the
# plaza: the input script brings them ("arena N 6 endless"), tilts the camera down so the whole crowd is in view,
# and the game's --frame-report gives the median frame time of the run.
# Several builds are compared turn by turn (A B A B ...), so a busy machine weighs on each the same:
#   bash bench/CombatBench/arena-fps.sh [--enemies N] [--frames N] [--rounds N] [DESKTOP.dll ...]
# Without a dll it measures this worktree's Release build. Screenshots of the last round go to /tmp/arena-fps/.
set -uo pipefail
cd "$(dirname "$0")/../.."
enemies=20 frames=900 rounds=3 dlls=()
while [ $# -gt 0 ]; do
  case "$1" in
    --enemies) enemies=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --rounds) rounds=$2; shift 2 ;;
    *) dlls+=("$1"); shift ;;
  esac
done
[ ${#dlls[@]} -eq 0 ] && dlls=(src/Desktop/bin/Release/net10.0/Desktop.dll)
out=/tmp/arena-fps
mkdir -p "$out"
cat > "$out/script.txt" <<SCRIPT
wait 20
campitch 38
arena $enemies 6 endless
wait 120
screenshot $out/crowd-1.png
wait $((frames / 2))
screenshot $out/crowd-2.png
wait $((frames / 2))
state $out/state.json
quit
SCRIPT
declare -A all
for ((r = 1; r <= rounds; r++)); do
  for i in "${!dlls[@]}"; do
    dll=${dlls[$i]}
    data=$(mktemp -d)
    # vertical sync off: the figure is what the frame costs, not the display's rate
    printf '{ "Ints": { "Settings.VSync": 0 }, "Floats": {}, "Strings": {} }' > "$data/prefs.json"
    report=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --scene Game_Play --width 1280 --height 720 \
      --data-dir "$data" --script "$out/script.txt" --frame-report 2>&1)
    line=$(grep '^Frame report' <<< "$report")
    passes=$(grep '^On average' <<< "$report" | sed 's/^On average after start-up: //')
    rm -rf "$data"
    ms=$(sed -E 's/.*median ([0-9.]+) ms.*/\1/' <<< "$line")
    p95=$(sed -E 's/.*p95 ([0-9.]+) ms.*/\1/' <<< "$line")
    fps=$(awk -v m="$ms" 'BEGIN { printf "%.1f", 1000 / m }')
    all[$i]="${all[$i]:-} $fps"
    echo "round $r build $((i + 1)): median $ms ms ($fps FPS), p95 $p95 ms; $passes"
  done
done
for i in "${!dlls[@]}"; do
  med=$(tr ' ' '\n' <<< "${all[$i]}" | grep . | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }')
  echo "build $((i + 1)) (${dlls[$i]}): median of rounds $med FPS"
done
