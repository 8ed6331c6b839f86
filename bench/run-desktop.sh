#!/usr/bin/env bash
# The game against a bare raylib program, side by side in one run, in a real window (under Xvfb
# when there is no display). The game is measured as players get it: published once into a
# temporary folder as tools/Package builds it (Release, self-contained, ReadyToRun) and started
# as the installed launcher starts it (its own program, the runtime's diagnostics off, so no
# second start); the start is also measured as the tar.gz's player gets it (the package's files,
# its font beside the program, started by its launcher as it is); the bare program is a Release
# build run by dotnet, with the diagnostics off too.
# Runs alternate, so a busy machine weighs on both alike. Every run prints one line of
# "figure value" pairs; a summary of medians follows.
#   1. the same battle frame (bench/content, the bare program's frame as a scene) at 540x960 and
#      1080x1920: first_frame_ms (process start to first frame), frame median and p99, peak memory
#   2. the game's own screens unpaced (menu, battle, shop, paused, game over; seed 3): frame
#      median and p99 and the managed bytes a settled frame allocates, at both sizes, every
#      run; the menu and the battle each beside the bare program drawing the same frame of that
#      screen the plain way (every mesh of it and its canvas, every frame: no kept still part, no
#      caches), from the list the game's `drawlist` script command writes of it (headless, at
#      the same seed and steps) at the start of the run
#   3. CPU as a share of one core, paced as a player's machine runs: the game's menu and battle
#      at the cap, the bare program drawing the same menu and battle frames at 60, the same
#      frame as the bare program at the same rate, a bare window (cleared and shown, no more) at
#      60, a paused battle, an unfocused menu
#   4. the engine's bulk paths from 1k to 64k (bench/Bench scaling)
#   bench/run-desktop.sh [--frames N] [--runs N] [--first-frame] [--before DIR] [--shots DIR]
#   --first-frame: part 1 alone at 540x960, a few frames a run (the start is what it measures)
#   --before DIR: another published build (as tools/Package lays it out, e.g. of an earlier
#      commit) run beside this checkout's in every run of the game, alternating; its lines are
#      labelled "before"; the last frame of each screen's first run is saved by both, and
#      the two compared pixel by pixel (bench/diff-screens.py: "pixels" lines)
#   --before-src DIR: the other build's source tree, for its tar.gz's layout (its launcher, if it
#      has one; a build whose program relaunches itself has none); without it, this checkout's
#   --shots DIR: keep those screenshots, and pictures of where they differ, in DIR
set -euo pipefail
cd "$(dirname "$0")/.."

frames=""
runs=3
first_only=no
before=""
shots=""
before_src=.
while [[ $# -gt 0 ]]; do
    case "$1" in
        --frames) frames="$2"; shift 2 ;;
        --runs) runs="$2"; shift 2 ;;
        --first-frame) first_only=yes; shift ;;
        --before) before="$(cd "$2" && pwd)"; shift 2 ;;
        --before-src) before_src="$(cd "$2" && pwd)"; shift 2 ;;
        --shots) mkdir -p "$2"; shots="$(cd "$2" && pwd)"; shift 2 ;;
        *) echo "unknown option $1 (--frames N, --runs N, --first-frame, --before DIR, --before-src DIR, --shots DIR)" >&2; exit 2 ;;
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
[[ -n $shots ]] || shots="$work/shots"
mkdir -p "$shots"

dotnet build bench/BareRaylib/BareRaylib.csproj -c Release -v quiet -nologo >/dev/null
dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained -o "$work/game" -v quiet -nologo >/dev/null
# the builds measured: this checkout's ("game"), and the one given with --before; each line of
# the other is labelled with "before" where this checkout's says "game" (or nothing)
builds=(game)
[[ -z $before ]] || { cp -a "$before" "$work/before"; builds+=(before); }
# the tar.gz's files as tools/Package lays them out: no debugging pieces, the game's font beside
# it, its launcher in the program's place
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
for b in "${builds[@]}"; do
    cp -a "$work/$b" "$work/tar-$b"
    rm -f "$work/tar-$b"/*.pdb "$work/tar-$b/createdump" "$work/tar-$b/libcoreclrtraceptprovider.so"
    if [[ -f $font ]]; then mkdir -p "$work/tar-$b/fonts" && cp "$font" "$work/tar-$b/fonts/"; fi
    launcher=packaging/linux/tar-launcher.sh
    [[ $b == game ]] || launcher="$before_src/$launcher"
    if [[ -f $launcher ]]; then
        mv "$work/tar-$b/rider-rumble" "$work/tar-$b/rider-rumble-bin"
        install -m 755 "$launcher" "$work/tar-$b/rider-rumble"
    fi
done
[[ $first_only == yes ]] || dotnet build bench/Bench/Bench.csproj -c Release -v quiet -nologo >/dev/null
# the scene is the bare program's frame written as content
python3 bench/make-battle-scene.py

bare=(env DOTNET_EnableDiagnostics=0 dotnet bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll)
# `use B`: game is build B's game as the launcher starts it, tar_game as a player starts its
# unpacked tar.gz (the variable unset, whatever this shell has); commands, not functions, as
# xvfb-run runs them
use() {
    game=(env DOTNET_EnableDiagnostics=0 "$work/$1/rider-rumble")
    tar_game=(env -u DOTNET_EnableDiagnostics "$work/tar-$1/rider-rumble")
}
# the label of a build's line: "game"'s own as it always was, the other's with "before-" in front
pre() { [[ $1 == game ]] && echo "" || echo "$1-"; }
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
    for b in "${builds[@]}"; do
        use "$b"
        figures "start $(pre "$b")game-menu 540x960 run$i" "${game[@]}" --bench --frames 1 --window 540x960 --data-dir "$(data)"
        figures "start $(pre "$b")game-tar 540x960 run$i" "${tar_game[@]}" --bench --frames 1 --window 540x960 --data-dir "$(data)"
    done
    for size in "${sizes[@]}"; do
        figures "same bare $size run$i" "${bare[@]}" --frames "$frames" --window "$size"
        for b in "${builds[@]}"; do
            use "$b"
            figures "same $b $size run$i" "${game[@]}" --bench --frames "$((frames + 1))" --window "$size" \
                --content bench/content --scene Scenes/Battle --data-dir "$(data)"
        done
    done
done

if [[ $first_only == no ]]; then
echo "# 2. the game's own screens, unpaced; figures after the script that leads there (0.02 s steps;"
echo "#    0.05 s to reach game over): an unattended battle, 6 s of it, before the rider falls; each"
echo "#    run, the menu and the battle alternating with the bare program drawing the same frame"
printf 'wait 0.3\n' > "$work/menu.txt"
printf 'wait 0.3\nclick Canvas/UI_Main/start\nwait 4\n' > "$work/battle.txt"
printf 'wait 0.3\nclick Canvas/UI_Main/skinbtn\nwait 1\n' > "$work/shop.txt"
printf 'wait 0.3\nclick Canvas/UI_Main/start\nwait 4\nkey P\nwait 1\n' > "$work/paused.txt"
printf 'wait 0.3\nclick Canvas/UI_Main/start\nwait 60\n' > "$work/over.txt"
# frames each script takes to reach its screen
declare -A lead=([menu]=20 [battle]=220 [shop]=70 [paused]=280 [over]=1210)
declare -A step=([menu]=0.02 [battle]=0.02 [shop]=0.02 [paused]=0.02 [over]=0.05)
# a screen's run; the first of each build saves its last frame when there are builds to compare
# (the same steps and frames, so the same moment of the game for both)
screen() {
    local b="$1" screen="$2" size="$3" run="$4" shot=()
    [[ ${#builds[@]} -eq 1 || $run != 1 ]] || shot=(--screenshot "$shots/$screen-$size-$b.png")
    use "$b"
    figures "screen $(pre "$b")$screen $size run$run" "${game[@]}" --bench --frames "$((frames + ${lead[$screen]}))" --window "$size" \
        --seed 3 --fixed-dt "${step[$screen]}" --data-dir "$(data)" --script "$work/$screen.txt" "${shot[@]}"
}
# the menu's and the battle's frames as this checkout's game draws them at the start of the
# measured frames, written headless (the same steps and seed, so the same moment as the window's)
for screen in menu battle; do
    cp "$work/$screen.txt" "$work/$screen-list.txt"
    echo "drawlist $work/$screen.draw.json" >> "$work/$screen-list.txt"
    use game
    "${game[@]}" --headless --seed 3 --fixed-dt 0.02 --data-dir "$(data)" --script "$work/$screen-list.txt" >/dev/null
done
for i in $(seq 1 "$runs"); do
    for size in 540x960 1080x1920; do
        for screen in menu battle shop paused over; do
            [[ ! -f $work/$screen.draw.json ]] ||
                figures "screen bare-$screen $size run$i" "${bare[@]}" --frames "$frames" --window "$size" --draw-list "$work/$screen.draw.json"
            for b in "${builds[@]}"; do screen "$b" "$screen" "$size" "$i"; done
        done
    done
done
if [[ ${#builds[@]} -gt 1 ]]; then
    echo "# the screens' last frames, this checkout's against the other build's, pixel by pixel"
    for size in 540x960 1080x1920; do
        for screen in menu battle shop paused over; do
            echo "pixels $screen $size run1 $(python3 bench/diff-screens.py "$shots/$screen-$size-game.png" "$shots/$screen-$size-before.png" \
                "$shots/$screen-$size-differ.ppm" 2>&1)" | tee -a "$out"
        done
    done
fi

echo "# 3. CPU, paced (the frame cap is 60 here: Xvfb reports no refresh rate), alternating"
for i in $(seq 1 "$runs"); do
    figures "cpu bare-frame-at-60 540x960 run$i" "${bare[@]}" --frames 360 --fps 60
    figures "cpu bare-empty-at-60 540x960 run$i" "${bare[@]}" --frames 360 --fps 60 --empty
    figures "cpu bare-menu-at-60 540x960 run$i" "${bare[@]}" --frames 360 --fps 60 --draw-list "$work/menu.draw.json"
    figures "cpu bare-battle-at-60 540x960 run$i" "${bare[@]}" --frames 360 --fps 60 --draw-list "$work/battle.draw.json"
    for b in "${builds[@]}"; do
        p="$(pre "$b")"
        use "$b"
        figures "cpu ${p}game-frame-at-cap 540x960 run$i" "${game[@]}" --bench --paced --frames 361 --window 540x960 \
            --content bench/content --scene Scenes/Battle --data-dir "$(data)"
        figures "cpu ${p}menu-at-cap 540x960 run$i" "${game[@]}" --bench --paced --frames 360 --window 540x960 --seed 3 \
            --data-dir "$(data)" --script "$work/menu.txt"
        # the battle: the script runs (unpaced) into it, then 5 s at the cap before the rider falls
        figures "cpu ${p}battle-at-cap 540x960 run$i" "${game[@]}" --bench --paced --frames 520 --window 540x960 --seed 3 \
            --fixed-dt 0.02 --data-dir "$(data)" --script "$work/battle.txt"
        # paused: the script runs (unpaced) to the pause menu, then 6 s of the idle loop's 40 ticks a second
        # (time stands still there, so the fixed steps the script takes change nothing of the figure)
        figures "cpu ${p}paused 540x960 run$i" "${game[@]}" --bench --paced --frames 360 --window 540x960 --seed 3 \
            --fixed-dt 0.05 --data-dir "$(data)" --script "$work/paused.txt"
        # unfocused: another window takes the focus 2.5 s in; the log says whether the game saw it
        d="$(data)"
        on_display bash -c '
            "$@" > "$0/out.txt" 2>/dev/null & game=$!
            sleep 2.5; xmessage -geometry +700+0 focus-taker & other=$!; sleep 0.5
            timeout 5 xdotool search --sync --class xmessage windowfocus >/dev/null 2>&1 || true
            wait $game; kill $other 2>/dev/null || true' "$d" "${game[@]}" \
            --bench --paced --frames 400 --window 540x960 --seed 3 --data-dir "$d" --script "$work/menu.txt" --log "$d/log.txt"
        seen=no; grep -q "lost the focus" "$d/log.txt" && seen=yes
        echo "cpu ${p}unfocused 540x960 run$i focus_lost $seen$(awk '/^[a-z_0-9]+ [-0-9.a-z]+$/ { printf " %s %s", $1, $2 }' "$d/out.txt")" | tee -a "$out"
    done
done

echo "# 4. engine scaling, headless (ms for n items, and ns per item: flat means linear)"
DOTNET_TieredCompilation=0 dotnet bench/Bench/bin/Release/net10.0/Bench.dll scaling | tee -a "$out"
fi

echo "# summary: medians over the runs"
python3 - "$out" "${builds[@]}" <<'PY'
import statistics, sys
builds = sys.argv[2:]
# every line: kind, what, size, runN, then "figure value" pairs
rows = {}
for line in open(sys.argv[1]):
    parts = line.split()
    if len(parts) < 4 or parts[0] not in ("same", "screen", "cpu", "start", "pixels"): continue
    rows.setdefault(" ".join(parts[:3]), []).append(dict(zip(parts[4::2], parts[5::2])))

def vals(key, fig):
    return [float(r[fig]) for r in rows.get(key, []) if fig in r and r[fig] not in ("NaN", "nan")]

def med(key, fig):
    v = vals(key, fig)
    return statistics.median(v) if v else float("nan")

def spread(key, fig):
    v = vals(key, fig)
    return f"[{min(v):.1f}..{max(v):.1f}]" if v else "[]"

def pre(b): return "" if b == "game" else b + "-"

def compare(what, fig, bare, game, label):
    if bare in rows and game in rows:
        print(f"{what} {fig}: bare {med(bare, fig):.1f} {spread(bare, fig)} {label} {med(game, fig):.1f} {spread(game, fig)} ratio {med(game, fig) / med(bare, fig):.2f}")

for size in ("540x960", "1080x1920"):
    for b in builds:
        for fig in ("first_frame_ms", "frame_median_ms", "frame_p99_ms", "peak_working_set_mb"):
            compare(f"same-frame {size}", fig, f"same bare {size}", f"same {b} {size}", b)
for b in builds:
    for fig in ("first_frame_ms", "peak_working_set_mb"):
        for what, label in (("game-menu", "menu (launcher)"), ("game-tar", "menu (tar.gz as started)")):
            compare("start", fig, "start bare-empty 540x960", f"start {pre(b)}{what} 540x960", f"{b} {label}")
# the real screens against the bare program drawing the same frame of them
for size in ("540x960", "1080x1920"):
    for screen in ("menu", "battle"):
        for b in builds:
            for fig in ("frame_median_ms", "frame_p99_ms", "cpu_percent", "peak_working_set_mb"):
                compare(f"real {screen} {size}", fig, f"screen bare-{screen} {size}", f"screen {pre(b)}{screen} {size}", b)
for key in sorted(k for k in rows if k.startswith("screen")):
    print(f"{key}: median {med(key, 'frame_median_ms'):.2f} ms {spread(key, 'frame_median_ms')} p99 {med(key, 'frame_p99_ms'):.2f} ms"
          f" cpu {med(key, 'cpu_percent'):.0f}% alloc {med(key, 'alloc_bytes_per_frame'):.1f} B/frame peak {med(key, 'peak_working_set_mb'):.0f} MB"
          f" ({len(rows[key])} run{'s' if len(rows[key]) > 1 else ''})")
for key in sorted(k for k in rows if k.startswith("pixels")):
    r = rows[key][0]
    print(f"{key}: {r.get('pixels_differ', '?')} of {r.get('pixels', '?')} pixels differ between the builds' last frames"
          + (f", by up to {r['max_channel_diff']} in a channel, within x {r['box_left']}..{r['box_right']}, y {r['box_top']}..{r['box_bottom']}" if 'box_left' in r else ""))
for key in sorted(k for k in rows if k.startswith("cpu")):
    print(f"{key}: cpu {med(key, 'cpu_percent'):.1f}% {spread(key, 'cpu_percent')} of a core at {med(key, 'frames_per_second'):.1f} frames/s")
empty = med("cpu bare-empty-at-60 540x960", "cpu_percent")
for b in builds:
    for what, bare in (("menu-at-cap", "bare-menu-at-60"), ("battle-at-cap", "bare-battle-at-60"), ("game-frame-at-cap", "bare-frame-at-60")):
        key = f"cpu {pre(b)}{what} 540x960"
        if key not in rows: continue
        if empty == empty:
            print(f"{key} against the bare window at 60: {med(key, 'cpu_percent') / empty:.2f}x")
        same = med(f"cpu {bare} 540x960", "cpu_percent")
        if same == same:
            print(f"{key} against the bare program drawing the same frame at 60 ({bare}): {med(key, 'cpu_percent') / same:.2f}x")
print(f"load (uptime) at the end: {open('/proc/loadavg').read().split()[:3]}")
PY
