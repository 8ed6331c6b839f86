#!/usr/bin/env bash
# The packaged game's start, two builds side by side in one run: each build's .deb installed and its
# linux-x64 tar.gz unpacked, each started 9 times to its first frame in a window (a new data folder
# every time), the median and every run printed. As root on Debian, under a display:
#   xvfb-run -a bash bench/startup-packages.sh OLD_PACKAGES_DIR NEW_PACKAGES_DIR
# where each folder is what tools/Package/package.sh linux-x64 makes (e.g. from `git archive REV`).
set -euo pipefail
[ $# -eq 2 ] || { echo "usage: $0 OLD_PACKAGES_DIR NEW_PACKAGES_DIR" >&2; exit 2; }
old=$(realpath "$1") new=$(realpath "$2")
work=$(mktemp -d)
trap 'dpkg --purge rider-rumble >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
cd "$work"
mkdir old-tar new-tar
tar -xzf "$old"/rider-rumble-*-linux-x64.tar.gz -C old-tar
tar -xzf "$new"/rider-rumble-*-linux-x64.tar.gz -C new-tar

measure() { # NAME PROGRAM...
  local name=$1; shift; local times=()
  for _ in $(seq 9); do
    local d; d=$(mktemp -d); local s; s=$(date +%s%N)
    "$@" --data-dir "$d" --window 540x960 --frames 1 >/dev/null 2>&1 || echo "  ($name: a run failed)"
    times+=($(( ($(date +%s%N) - s) / 1000000 ))); rm -rf "$d"
  done
  printf '%-26s median %5d ms  (runs: %s)\n' "$name" "$(printf '%s\n' "${times[@]}" | sort -n | sed -n 5p)" "${times[*]}"
}

# the program's place in the .deb moved between builds: run whichever the package installed
installed() { dpkg -L rider-rumble | grep -E '/(usr/games|usr/bin)/rider-rumble$' | head -n 1; }
dpkg -i "$old"/rider-rumble_*_amd64.deb >/dev/null
measure "old .deb (installed)" "$(installed)"
dpkg --purge rider-rumble >/dev/null
dpkg -i "$new"/rider-rumble_*_amd64.deb >/dev/null
measure "new .deb (installed)" "$(installed)"
dpkg --purge rider-rumble >/dev/null
measure "old .tar.gz" old-tar/*/rider-rumble
measure "new .tar.gz" new-tar/*/rider-rumble
