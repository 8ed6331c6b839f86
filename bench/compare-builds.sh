#!/usr/bin/env bash
# An earlier commit against this checkout, in one run, alternating: bench/run-desktop.sh with the
# earlier commit's game (published as tools/Package builds it) as --before, then bench/Bench
# "battle" and "replay" of both, round by round; the machine's load at the start and the end;
# last, one markdown table of the figures a light game is judged by (before, after, the bare
# program's; median [min..max] over the runs). The earlier commit is taken with git archive into
# a temporary folder, so no worktree is added.
#   bench/compare-builds.sh REV [--runs N] [--frames N] [--shots DIR] [--rounds N]
#   (--runs, --frames and --shots go to run-desktop.sh; --rounds: runs of each headless bench, default 3)
set -euo pipefail
cd "$(dirname "$0")/.."

[[ $# -ge 1 && $1 != -* ]] || { echo "usage: bench/compare-builds.sh REV [--runs N] [--frames N] [--shots DIR] [--rounds N]" >&2; exit 2; }
rev="$(git rev-parse --verify "$1^{commit}")"; shift
desktop=()
rounds=3
while [[ $# -gt 0 ]]; do
    case "$1" in
        --runs|--frames|--shots) desktop+=("$1" "$2"); shift 2 ;;
        --rounds) rounds="$2"; shift 2 ;;
        *) echo "unknown option $1 (--runs N, --frames N, --shots DIR, --rounds N)" >&2; exit 2 ;;
    esac
done
case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64|arm64) rid=linux-arm64 ;;
    *) echo "no package build for $(uname -m)" >&2; exit 2 ;;
esac

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
out="$work/figures.txt"
echo "# before: $rev; after: this checkout ($(git rev-parse --short HEAD)$(git diff --quiet HEAD || echo ', with changes not committed'))"
echo "# load (uptime) at the start: $(cut -d' ' -f1-3 /proc/loadavg)" | tee -a "$out"

mkdir "$work/src"
git archive "$rev" | tar -x -C "$work/src"
dotnet publish "$work/src/src/Desktop/Desktop.csproj" -c Release -r "$rid" --self-contained -o "$work/before" -v quiet -nologo >/dev/null
dotnet build "$work/src/bench/Bench/Bench.csproj" -c Release -v quiet -nologo >/dev/null
dotnet build bench/Bench/Bench.csproj -c Release -v quiet -nologo >/dev/null

bash bench/run-desktop.sh --before "$work/before" --before-src "$work/src" "${desktop[@]}" | tee -a "$out"

echo "# headless: bench/Bench battle and replay, each build in turn"
declare -A bench=([game]=bench/Bench/bin/Release/net10.0/Bench.dll [before]="$work/src/bench/Bench/bin/Release/net10.0/Bench.dll")
for r in $(seq 1 "$rounds"); do
    for which in battle replay; do
        for b in game before; do
            dotnet "${bench[$b]}" "$which" | awk -v label="bench $which $b round$r" '{ print label, $1, $2 }' | tee -a "$out"
        done
    done
done
echo "# load (uptime) at the end: $(cut -d' ' -f1-3 /proc/loadavg)" | tee -a "$out"

echo "# the table"
python3 - "$out" <<'PY'
import statistics, sys
desk, bench, load = {}, {}, []
for line in open(sys.argv[1]):
    p = line.split()
    if line.startswith("# load"): load.append(" ".join(p[-3:]))
    elif p and p[0] == "bench" and len(p) == 6:
        try: bench.setdefault((p[1], p[2], p[4]), []).append(float(p[5]))
        except ValueError: pass
    elif len(p) >= 4 and p[0] in ("same", "screen", "cpu", "start", "pixels") and p[3].startswith("run"):
        for name, value in zip(p[4::2], p[5::2]):
            try: desk.setdefault((" ".join(p[:3]), name), []).append(float(value))
            except ValueError: pass

def fig(v, digits):
    v = [x for x in v if x == x]
    if not v: return "-", float("nan")
    m = statistics.median(v)
    f = f"{{:,.{digits}f}}"
    return f"{f.format(m)} [{f.format(min(v))}..{f.format(max(v))}]", m

def d(key, name, digits=1): return fig(desk.get((key, name), []), digits)
def b(which, build, name, digits=1): return fig(bench.get((which, build, name), []), digits)
def ratio(a, z): return f"{a / z:.2f}x" if a == a and z == z and z else "-"

print(f"Load (uptime) at the start {load[0] if load else '-'}, at the end {load[-1] if load else '-'}.")
print()
print("| What | before | after | after / before | bare | before / bare | after / bare |")
print("| --- | --- | --- | --- | --- | --- | --- |")
def row(what, before, after, bare=("-", float("nan"))):
    print(f"| {what} | {before[0]} | {after[0]} | {ratio(after[1], before[1])} | {bare[0]} | {ratio(before[1], bare[1])} | {ratio(after[1], bare[1])} |")
cpu = lambda k: f"cpu {k} 540x960"
row("idle focused menu, CPU % of a core, paced at 60; bare: an empty window at 60", d(cpu("before-menu-at-cap"), "cpu_percent"), d(cpu("menu-at-cap"), "cpu_percent"), d(cpu("bare-empty-at-60"), "cpu_percent"))
row("the same; bare: the menu's frame drawn the plain way at 60", d(cpu("before-menu-at-cap"), "cpu_percent"), d(cpu("menu-at-cap"), "cpu_percent"), d(cpu("bare-menu-at-60"), "cpu_percent"))
row("battle, CPU % of a core, paced at 60; bare: the battle's frame the plain way at 60", d(cpu("before-battle-at-cap"), "cpu_percent"), d(cpu("battle-at-cap"), "cpu_percent"), d(cpu("bare-battle-at-60"), "cpu_percent"))
row("paused battle, CPU %", d(cpu("before-paused"), "cpu_percent"), d(cpu("paused"), "cpu_percent"))
row("unfocused menu, CPU %", d(cpu("before-unfocused"), "cpu_percent"), d(cpu("unfocused"), "cpu_percent"))
start = lambda k: f"start {k} 540x960"
row("start to first frame, `--frames 1` of the published build, ms; bare: an empty window", d(start("before-game-menu"), "first_frame_ms", 0), d(start("game-menu"), "first_frame_ms", 0), d(start("bare-empty"), "first_frame_ms", 0))
row("the same, the tar.gz as started, ms", d(start("before-game-tar"), "first_frame_ms", 0), d(start("game-tar"), "first_frame_ms", 0), d(start("bare-empty"), "first_frame_ms", 0))
scr = lambda k, size="540x960": f"screen {k} {size}"
for s in ("menu", "battle"):
    row(f"peak RSS, {s} (unpaced run), MB; bare: the {s}'s frame the plain way", d(scr("before-" + s), "peak_working_set_mb", 0), d(scr(s), "peak_working_set_mb", 0), d(scr("bare-" + s), "peak_working_set_mb", 0))
    row(f"peak RSS, {s}, MB; bare: an empty window", d(scr("before-" + s), "peak_working_set_mb", 0), d(scr(s), "peak_working_set_mb", 0), d(start("bare-empty"), "peak_working_set_mb", 0))
row("headless battle, x real time (one fixed step a frame)", b("battle", "before", "step_frames_speed_x_realtime", 0), b("battle", "game", "step_frames_speed_x_realtime", 0))
row("headless battle, x real time (frames of 0.1 s)", b("battle", "before", "fast_frames_speed_x_realtime", 0), b("battle", "game", "fast_frames_speed_x_realtime", 0))
row("replay check, ms per battle-minute (best round)", b("replay", "before", "verify_ms_per_battle_minute"), b("replay", "game", "verify_ms_per_battle_minute"))
row("replay check, ms per battle-minute (mean)", b("replay", "before", "verify_mean_ms_per_battle_minute"), b("replay", "game", "verify_mean_ms_per_battle_minute"))
row("managed bytes per fixed step of play", b("battle", "before", "bytes_per_fixed_step"), b("battle", "game", "bytes_per_fixed_step"))
row("the same, the first battle whose scores are shown", b("battle", "before", "first_bytes_per_fixed_step"), b("battle", "game", "first_bytes_per_fixed_step"))
for size in ("540x960", "1080x1920"):
    row(f"the bench's own battle frame (86 meshes) unpaced, frame median ms, {size}; bare: the same frame",
        d(f"same before {size}", "frame_median_ms", 2), d(f"same game {size}", "frame_median_ms", 2), d(f"same bare {size}", "frame_median_ms", 2))
    for s in ("menu", "battle", "shop", "paused", "over"):
        bare = d(scr("bare-" + s, size), "frame_median_ms", 2) if s in ("menu", "battle") else ("-", float("nan"))
        row(f"{s} unpaced, frame median ms, {size}" + ("; bare: its frame the plain way" if s in ("menu", "battle") else ""),
            d(scr("before-" + s, size), "frame_median_ms", 2), d(scr(s, size), "frame_median_ms", 2), bare)
print()
print("| screen (last frame of its first run) | size | pixels that differ, after against before | most a channel differs |")
print("| --- | --- | --- | --- |")
for size in ("540x960", "1080x1920"):
    for s in ("menu", "battle", "shop", "paused", "over"):
        n, total, worst = (desk.get((f"pixels {s} {size}", k), [float("nan")])[0] for k in ("pixels_differ", "pixels", "max_channel_diff"))
        print(f"| {s} | {size} | {n:,.0f} of {total:,.0f} | {worst:.0f} |")
PY
