#!/usr/bin/env bash
# The game against a bare raylib program, side by side in one run, in a real window (under Xvfb
# when there is no display). The game is measured as players get it: published once into a
# temporary folder as tools/Package builds it (Release, self-contained, ReadyToRun) and started
# as the installed launcher starts it (its own program, the runtime's diagnostics off, so no
# second start); the start is also measured as the tar.gz's player gets it (the package's files,
# its font beside the program, started as it is, so the release build's relaunch with the
# diagnostics off is in the figure); the bare program is a Release build run by dotnet, with the
# diagnostics off too.
# Runs alternate, so a busy machine weighs on both alike. Every run prints one line of
# "figure value" pairs; a summary of medians follows.
#   1. the same battle frame (bench/content, the bare program's frame as a scene) at 540x960 and
#      1080x1920: first_frame_ms (process start to first frame), frame median and p99, peak memory
#   2. the game's own screens unpaced (menu, battle, shop, paused, game over; seed 3): frame
#      median and p99 and the managed bytes a settled frame allocates, at both sizes
#   3. CPU as a share of one core, paced as a player's machine runs: the game's menu at the cap,
#      the same frame as the bare program at the same rate, a bare window (cleared and shown, no
#      more) at 60, a paused battle, an unfocused menu
#   4. the engine's bulk paths from 1k to 64k (bench/Bench scaling)
#   bench/run-desktop.sh [--frames N] [--runs N] [--first-frame]
#   --first-frame: part 1 alone at 540x960, a few frames a run (the start is what it measures)
set -euo pipefail
cd "$(dirname "$0")/.."

frames=""
runs=3
first_only=no
while [[ $# -gt 0 ]]; do
    case "$1" in
        --frames) frames="$2"; shift 2 ;;
        --runs) runs="$2"; shift 2 ;;
        --first-frame) first_only=yes; shift ;;
        *) echo "unknown option $1 (--frames N, --runs N, --first-frame)" >&2; exit 2 ;;
    esac
done
if [[ -z "$frames" ]]; then [[ $first_only == yes ]] && frames=5 || frames=300; fi
sizes=(540x960 1080x1920)
[[ $first_only == yes ]] && sizes=(540x960)
case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64|arm64) rid=linux-arm64 ;;
    *) echo "no package build for $(uname -m)" >&2; exit 2 ;;
esac

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
out="$work/figures.txt"

dotnet build bench/BareRaylib/BareRaylib.csproj -c Release -v quiet -nologo >/dev/null
dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained -o "$work/game" -v quiet -nologo >/dev/null
# the tar.gz's files as tools/Package lays them out: no debugging pieces, the game's font beside it
cp -a "$work/game" "$work/tar"
rm -f "$work/tar"/*.pdb "$work/tar/createdump" "$work/tar/libcoreclrtraceptprovider.so"
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
if [[ -f $font ]]; then mkdir -p "$work/tar/fonts" && cp "$font" "$work/tar/fonts/"; fi
[[ $first_only == yes ]] || dotnet build bench/Bench/Bench.csproj -c Release -v quiet -nologo >/dev/null
# the scene is the bare program's frame written as content
python3 bench/make-battle-scene.py

bare=(env DOTNET_EnableDiagnostics=0 dotnet bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll)
game=(env DOTNET_EnableDiagnostics=0 "$work/game/rider-rumble")
# as a player starts the unpacked tar.gz: the variable unset, whatever this shell has
tar_game=(env -u DOTNET_EnableDiagnostics "$work/tar/rider-rumble")
echo "# load (uptime) at the start: $(cut -d' ' -f1-3 /proc/loadavg)"

# No display: a virtual one, tall enough for a 1080x1920 window. Xvfb's GL is Mesa's software
# rasteriser (llvmpipe), so the figures measure the CPU, not a GPU.
on_display() {
    if [[ -z "${DISPLAY:-}" ]]; then
        xvfb-run -a -s "-screen 0 1280x2000x24" "$@"
    else
        "$@"
    fi
}

# one line per run: a label, then every "name value" figure the program printed
figures() {
    local label="$1"; shift
    local line
    # a run that fails prints its label alone, and the others go on
    line="$(on_display "$@" 2>/dev/null | awk '/^[a-z_0-9]+ [-0-9.a-z]+$/ { printf " %s %s", $1, $2 }' || true)"
    echo "$label$line" | tee -a "$out"
}

# a fresh data folder each run, so every start is a first start
data() { mktemp -d -p "$work"; }

echo "# 1. the same frame: bare raylib against the game (engine, game and renderer), alternating;"
echo "#    and a start to the first frame of a bare window against the game's menu"
for i in $(seq 1 "$runs"); do
    figures "start bare-empty 540x960 run$i" "${bare[@]}" --frames 1 --empty
    figures "start game-menu 540x960 run$i" "${game[@]}" --bench --frames 1 --window 540x960 --data-dir "$(data)"
    figures "start game-tar 540x960 run$i" "${tar_game[@]}" --bench --frames 1 --window 540x960 --data-dir "$(data)"
    for size in "${sizes[@]}"; do
        figures "same bare $size run$i" "${bare[@]}" --frames "$frames" --window "$size"
        figures "same game $size run$i" "${game[@]}" --bench --frames "$((frames + 1))" --window "$size" \
            --content bench/content --scene Scenes/Battle --data-dir "$(data)"
    done
done

if [[ $first_only == no ]]; then
echo "# 2. the game's own screens, unpaced; figures after the script that leads there (0.02 s steps;"
echo "#    0.05 s to reach game over): an unattended battle, 6 s of it, before the rider falls"
printf 'wait 0.3\n' > "$work/menu.txt"
printf 'wait 0.3\nclick Canvas/UI_Main/start\nwait 4\n' > "$work/battle.txt"
printf 'wait 0.3\nclick Canvas/UI_Main/skinbtn\nwait 1\n' > "$work/shop.txt"
printf 'wait 0.3\nclick Canvas/UI_Main/start\nwait 4\nkey P\nwait 1\n' > "$work/paused.txt"
printf 'wait 0.3\nclick Canvas/UI_Main/start\nwait 60\n' > "$work/over.txt"
# frames each script takes to reach its screen
declare -A lead=([menu]=20 [battle]=220 [shop]=70 [paused]=280 [over]=1210)
declare -A step=([menu]=0.02 [battle]=0.02 [shop]=0.02 [paused]=0.02 [over]=0.05)
for size in 540x960 1080x1920; do
    for screen in menu battle shop paused over; do
        figures "screen $screen $size" "${game[@]}" --bench --frames "$((frames + ${lead[$screen]}))" --window "$size" --seed 3 \
            --fixed-dt "${step[$screen]}" --data-dir "$(data)" --script "$work/$screen.txt"
    done
done

echo "# 3. CPU, paced (the frame cap is 60 here: Xvfb reports no refresh rate), alternating"
for i in $(seq 1 "$runs"); do
    figures "cpu bare-frame-at-60 540x960 run$i" "${bare[@]}" --frames 360 --fps 60
    figures "cpu bare-empty-at-60 540x960 run$i" "${bare[@]}" --frames 360 --fps 60 --empty
    figures "cpu game-frame-at-cap 540x960 run$i" "${game[@]}" --bench --paced --frames 361 --window 540x960 \
        --content bench/content --scene Scenes/Battle --data-dir "$(data)"
    figures "cpu menu-at-cap 540x960 run$i" "${game[@]}" --bench --paced --frames 360 --window 540x960 --seed 3 \
        --data-dir "$(data)" --script "$work/menu.txt"
    # paused: the script runs (unpaced) to the pause menu, then 6 s of the idle loop's 40 ticks a second
    # (time stands still there, so the fixed steps the script takes change nothing of the figure)
    figures "cpu paused 540x960 run$i" "${game[@]}" --bench --paced --frames 360 --window 540x960 --seed 3 \
        --fixed-dt 0.05 --data-dir "$(data)" --script "$work/paused.txt"
    # unfocused: another window takes the focus 2.5 s in; the log says whether the game saw it
    d="$(data)"
    on_display bash -c '
        "$@" > "$0/out.txt" 2>/dev/null & game=$!
        sleep 2.5; xmessage -geometry +700+0 focus-taker & other=$!; sleep 0.5
        timeout 5 xdotool search --sync --class xmessage windowfocus >/dev/null 2>&1 || true
        wait $game; kill $other 2>/dev/null || true' "$d" "${game[@]}" --bench --paced --frames 400 --window 540x960 \
        --seed 3 --data-dir "$d" --script "$work/menu.txt" --log "$d/log.txt"
    seen=no; grep -q "lost the focus" "$d/log.txt" && seen=yes
    echo "cpu unfocused 540x960 run$i focus_lost $seen$(awk '/^[a-z_0-9]+ [-0-9.a-z]+$/ { printf " %s %s", $1, $2 }' "$d/out.txt")" | tee -a "$out"
done

echo "# 4. engine scaling, headless (ms for n items, and ns per item: flat means linear)"
DOTNET_TieredCompilation=0 dotnet bench/Bench/bin/Release/net10.0/Bench.dll scaling | tee -a "$out"
fi

echo "# summary: medians over the runs"
python3 - "$out" <<'PY'
import statistics, sys
rows = {}
for line in open(sys.argv[1]):
    parts = line.split()
    if not parts or parts[0] not in ("same", "screen", "cpu", "start"): continue
    key = " ".join(parts[:3])
    figs = dict(zip(parts[4 if parts[0] != "screen" else 3::2], parts[5 if parts[0] != "screen" else 4::2]))
    rows.setdefault(key, []).append(figs)

def vals(key, fig):
    return [float(r[fig]) for r in rows.get(key, []) if fig in r and r[fig] not in ("NaN", "nan")]

def med(key, fig):
    v = vals(key, fig)
    return statistics.median(v) if v else float("nan")

def spread(key, fig):
    v = vals(key, fig)
    return f"[{min(v):.1f}..{max(v):.1f}]" if v else "[]"

for size in ("540x960", "1080x1920"):
    b, g = f"same bare {size}", f"same game {size}"
    if b not in rows: continue
    for fig in ("first_frame_ms", "frame_median_ms", "frame_p99_ms", "peak_working_set_mb"):
        print(f"same-frame {size} {fig}: bare {med(b, fig):.1f} {spread(b, fig)} game {med(g, fig):.1f} {spread(g, fig)} ratio {med(g, fig) / med(b, fig):.2f}")
for fig in ("first_frame_ms", "peak_working_set_mb"):
    b = "start bare-empty 540x960"
    for g, what in (("start game-menu 540x960", "game menu (launcher)"), ("start game-tar 540x960", "game menu (tar.gz as started)")):
        if b in rows and g in rows:
            print(f"start {fig}: bare window {med(b, fig):.1f} {spread(b, fig)} {what} {med(g, fig):.1f} {spread(g, fig)} ratio {med(g, fig) / med(b, fig):.2f}")
for key in sorted(k for k in rows if k.startswith("screen")):
    print(f"{key}: median {med(key, 'frame_median_ms'):.2f} ms p99 {med(key, 'frame_p99_ms'):.2f} ms"
          f" alloc {med(key, 'alloc_bytes_per_frame'):.1f} B/frame peak {med(key, 'peak_working_set_mb'):.0f} MB")
for key in sorted(k for k in rows if k.startswith("cpu")):
    print(f"{key}: cpu {med(key, 'cpu_percent'):.1f}% {spread(key, 'cpu_percent')} of a core at {med(key, 'frames_per_second'):.1f} frames/s")
empty = med("cpu bare-empty-at-60 540x960", "cpu_percent")
for key in ("cpu menu-at-cap 540x960", "cpu game-frame-at-cap 540x960"):
    if key in rows and empty == empty:
        print(f"{key} against the bare window at 60: {med(key, 'cpu_percent') / empty:.2f}x")
print(f"load (uptime) at the end: {open('/proc/loadavg').read().split()[:3]}")
PY
