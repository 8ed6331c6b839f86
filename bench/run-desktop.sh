#!/usr/bin/env bash
# Frame cost of the desktop build: builds in Release and runs the benchmarks in a real window,
# under Xvfb when there is no display. Prints one "name value" line per figure.
#   bench/run-desktop.sh [--frames N] [--screenshot FILE]
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build bench/BareRaylib/BareRaylib.csproj -c Release -v quiet -nologo >/dev/null

# No display: a virtual one. Xvfb's GL is Mesa's software rasteriser, so the figures there measure
# the CPU, not a GPU. The programs turn vsync off themselves.
run() {
    if [[ -z "${DISPLAY:-}" ]]; then
        xvfb-run -a -s "-screen 0 1280x1024x24" "$@"
    else
        "$@"
    fi
}

echo "# bare raylib: a battle frame's drawing without engine or game"
run dotnet bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll "$@"

# --- the game's own frame -------------------------------------------------------------------
# To be added by whoever builds the renderer: the game run in its benchmark mode on the battle
# screen, printing the same figures under the same names, so the two blocks compare line by line:
#   dotnet build src/Desktop/Desktop.csproj -c Release -v quiet -nologo >/dev/null
#   echo "# game: the battle screen through engine, game and renderer"
#   run dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --bench "$@"
