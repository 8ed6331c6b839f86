#!/usr/bin/env bash
# The game's frame against a bare raylib program drawing the same frame, side by side in one run:
# builds both in Release and runs them in turn in a real window (under Xvfb when there is no
# display), three times each, alternating, so a busy machine weighs on both alike. Each run prints
# one "name value" line per figure: first_frame_ms (process start to the first drawn frame),
# frame_median_ms, frame_p99_ms, peak_working_set_mb. Last, once, the game's own battle for information.
#   bench/run-desktop.sh [--frames N] [--runs N]
set -euo pipefail
cd "$(dirname "$0")/.."

frames=600
runs=3
while [[ $# -gt 0 ]]; do
    case "$1" in
        --frames) frames="$2"; shift 2 ;;
        --runs) runs="$2"; shift 2 ;;
        *) echo "unknown option $1 (--frames N, --runs N)" >&2; exit 2 ;;
    esac
done

dotnet build bench/BareRaylib/BareRaylib.csproj -c Release -v quiet -nologo >/dev/null
dotnet build src/Desktop/Desktop.csproj -c Release -v quiet -nologo >/dev/null
# the scene is the bare program's frame written as content
python3 bench/make-battle-scene.py

# No display: a virtual one. Xvfb's GL is Mesa's software rasteriser, so the figures there measure
# the CPU, not a GPU. Both programs turn vsync off themselves when benchmarking.
run() {
    if [[ -z "${DISPLAY:-}" ]]; then
        xvfb-run -a -s "-screen 0 1280x1024x24" "$@"
    else
        "$@"
    fi
}

data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
for i in $(seq 1 "$runs"); do
    echo "# bare raylib, run $i: the battle frame without engine or game"
    run dotnet bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll --frames "$frames"
    echo "# game, run $i: the same frame as a scene, through engine, game and renderer"
    run dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --bench --frames "$((frames + 1))" --window 540x960 \
        --content bench/content --scene Scenes/Battle --data-dir "$data" 2>/dev/null
done

# For information, not compared: the game's own battle on the shipped content (its arena has far
# more meshes than the frame above), started from the main menu as a player would.
printf 'wait 0.3\nclick Canvas/UI_Main/start\nframes %s\n' "$((frames + 100))" > "$data/battle.txt"
echo "# game's own battle: the shipped scene after a click on start (seed 3)"
run dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --bench --frames "$((frames + 1))" --window 540x960 \
    --seed 3 --data-dir "$data" --script "$data/battle.txt" 2>/dev/null
