#!/usr/bin/env bash
# Builds every package and proves them on this machine (CI: a fresh Debian system, as root,
# without a display): the .deb is the same bytes when built twice, valid, free of lint warnings
# but those written down in packaging/linux/lintian-overrides, installs, runs from / with its data
# in the player's data folder and uninstalls leaving nothing; the menu entry and the AppStream
# metadata validate; the .tar.gz starts a window under Xvfb and takes a screenshot, and is one
# process that leaves nothing behind when killed; the Windows build plays a scripted start under
# wine64 in a window under Xvfb with TrueType text; the Windows and macOS archives carry the
# program, the content, the icon, the font, the licences and the bundle's plist; a build that
# lacks a content file stops with its name.
#
#   tools/Package/check.sh [--out DIR]      (default artifacts/packages; the screenshot lands there too)
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
started=$(date +%s)

out=artifacts/packages
if [ "${1:-}" = --out ]; then out=$2; fi

step() { echo "== check: $*"; }
fail() { echo "check: FAILED: $*" >&2; exit 1; }
[ "$(id -u)" = 0 ] || fail "run as root: the check installs and removes the .deb"

# What the check needs, from Debian.
need=()
for tool in dpkg-deb:dpkg zip:zip unzip:unzip strip:binutils lintian:lintian desktop-file-validate:desktop-file-utils \
            appstreamcli:appstream xvfb-run:xvfb xauth:xauth wrestool:icoutils git:git sha256sum:coreutils \
            /usr/lib/wine/wine64:wine64 fc-match:fontconfig; do
    command -v "${tool%%:*}" >/dev/null 2>&1 || need+=("${tool#*:}")
done
for font in fonts-dejavu-core fonts-droid-fallback; do
    dpkg -s "$font" >/dev/null 2>&1 || need+=("$font")
done
if [ ${#need[@]} -gt 0 ]; then
    step "installing ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    (apt-get update -qq && apt-get install -y -qq --no-install-recommends "${need[@]}") >/dev/null
fi

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

step "a build without one of its content files stops and names it"
git clone -q --no-local "$root" "$tmp/src"
victim=$(cd "$tmp/src" && git ls-files content | grep -m1 '\.png$')
rm "$tmp/src/$victim"
if "$tmp/src/tools/Package/package.sh" --out "$tmp/none" linux-x64 >"$tmp/missing.out" 2>"$tmp/missing.err"; then
    fail "the build without $victim made packages"
fi
grep -qF "content file $victim is missing from the linux-x64 build" "$tmp/missing.err" || { cat "$tmp/missing.err" >&2; fail "the message does not name $victim"; }
[ ! -e "$tmp/none/rider-rumble_"*.deb ] || fail "a package was left behind by the failed build"
rm -rf "$tmp/src"

step "building the packages"
tools/Package/package.sh --out "$out"
out=$(cd "$out" && pwd)
version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
deb="$out/rider-rumble_${version}_amd64.deb"
content=$(git ls-files content)

step "the .deb is the same bytes built again from the same commit"
tools/Package/package.sh --out "$tmp/again" linux-x64 >/dev/null
cmp "$deb" "$tmp/again/$(basename "$deb")" || fail "the .deb built twice differs"
cmp "$out/rider-rumble-$version-linux-x64.tar.gz" "$tmp/again/rider-rumble-$version-linux-x64.tar.gz" || fail "the .tar.gz built twice differs"
rm -rf "$tmp/again"

step "the sums beside the packages"
(cd "$out" && sha256sum -c --quiet SHA256SUMS) || fail "SHA256SUMS does not match the packages"
for p in "$(basename "$deb")" "rider-rumble-$version-win-x64.zip" "rider-rumble-$version-osx-arm64.zip"; do
    grep -qF "  $p" "$out/SHA256SUMS" || fail "SHA256SUMS has no line for $p"
done

step "the .deb's fields, files and lint"
for d in "$deb" "$out/rider-rumble_${version}_arm64.deb"; do
    dpkg-deb --info "$d" >/dev/null
    # every warning lintian may give is answered in the overrides, with its reason
    lintian --fail-on warning "$d" || fail "lintian warns of $(basename "$d")"
done
[ "$(dpkg-deb -f "$deb" Section)" = games ] || fail "the .deb's section is not games"
dpkg-deb -f "$deb" Recommends | grep -q fonts-dejavu-core || fail "the .deb recommends no font"
dpkg-deb --contents "$deb" >"$tmp/deb-files"
for f in ./usr/games/rider-rumble ./usr/lib/games/rider-rumble/rider-rumble ./usr/share/applications/rider-rumble.desktop \
         ./usr/share/metainfo/net.riderrumble.RiderRumble.metainfo.xml ./usr/share/doc/rider-rumble/copyright \
         ./usr/share/man/man6/rider-rumble.6.gz \
         ./usr/share/icons/hicolor/16x16/apps/rider-rumble.png ./usr/share/icons/hicolor/512x512/apps/rider-rumble.png; do
    grep -q " $f\( ->.*\)\?$" "$tmp/deb-files" || fail "the .deb has no $f"
done
while read -r f; do grep -qF " ./usr/lib/games/rider-rumble/$f" "$tmp/deb-files" || fail "the .deb lacks $f"; done <<<"$content"
if grep -E '\.pdb$|/createdump$|libcoreclrtraceptprovider' "$tmp/deb-files"; then fail "the .deb carries debugging pieces"; fi

step "the menu entry and the AppStream metadata validate"
dpkg-deb -x "$deb" "$tmp/deb"
grep -qF "Files: usr/lib/games/rider-rumble/libraylib.so" "$tmp/deb/usr/share/doc/rider-rumble/copyright" || fail "the copyright file lacks the window library's licence"
grep -qF "License: Expat" "$tmp/deb/usr/share/doc/rider-rumble/copyright" || fail "the copyright file lacks the runtime's licence"
desktop-file-validate "$tmp/deb/usr/share/applications/rider-rumble.desktop"
appstreamcli validate --no-net "$tmp/deb/usr/share/metainfo/net.riderrumble.RiderRumble.metainfo.xml"

step "installing the .deb"
# the libraries it depends on come from Debian first, so dpkg -i alone installs it
mapfile -t deps < <(dpkg-deb -f "$deb" Depends | tr ',' '\n' | sed 's/(.*)//; s/ //g')
missing_deps=()
for p in "${deps[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing_deps+=("$p"); done
if [ ${#missing_deps[@]} -gt 0 ]; then
    (export DEBIAN_FRONTEND=noninteractive
     apt-get install -y -qq --no-install-recommends "${missing_deps[@]}" || { apt-get update -qq && apt-get install -y -qq --no-install-recommends "${missing_deps[@]}"; }) >/dev/null
fi
find /usr | sort >"$tmp/usr-before"
dpkg -i "$deb" >/dev/null

step "rider-rumble runs from / and keeps its profile in the player's data folder"
home="$tmp/home"
mkdir -p "$home"
printf '%s\n' "wait 1" "click Canvas/UI_Main/start" "wait 2" \
    "press Canvas/UI_Battle/attack" "release Canvas/UI_Battle/attack" "wait 0.5" \
    "press Canvas/UI_Battle/miss" "release Canvas/UI_Battle/miss" "wait 0.5" "quit" >"$tmp/battle.txt"
answer=$(cd / && env -i PATH=/usr/bin:/bin:/usr/games HOME="$home" rider-rumble --version)
[ "$answer" = "rider-rumble $version" ] || fail "--version says \"$answer\""
(cd / && env -i PATH=/usr/bin:/bin:/usr/games HOME="$home" rider-rumble --headless --seed 7 --fixed-dt 0.02 --script "$tmp/battle.txt" >"$tmp/run.out" 2>&1) \
    || { cat "$tmp/run.out" >&2; fail "the scripted battle of the installed game failed"; }
[ -s "$home/.local/share/rider-rumble/PlayerData.txt" ] || fail "no profile in ~/.local/share/rider-rumble"
head -n 1 "$home/.local/share/rider-rumble/log.txt" | grep -Eq "^[0-9T:.-]+Z info rider-rumble $version " || fail "the log does not start with the version"
(cd / && env -i PATH=/usr/bin:/bin:/usr/games HOME="$home" XDG_DATA_HOME="$tmp/xdg" rider-rumble --headless --fixed-dt 0.02 --frames 5 >/dev/null 2>&1)
[ -s "$tmp/xdg/rider-rumble/PlayerData.txt" ] || fail "no profile in \$XDG_DATA_HOME/rider-rumble"
mkdir -p "$tmp/runtime-tmp"
(cd / && env -i PATH=/usr/bin:/bin:/usr/games HOME="$home" TMPDIR="$tmp/runtime-tmp" rider-rumble --headless --fixed-dt 0.02 --frames 5 >/dev/null 2>&1)
[ -z "$(ls -A "$tmp/runtime-tmp")" ] || fail "the installed game left runtime files in its temporary folder: $(ls -A "$tmp/runtime-tmp")"

step "removing the .deb leaves nothing under /usr"
dpkg --purge rider-rumble >/dev/null
find /usr | sort >"$tmp/usr-after"
if ! diff "$tmp/usr-before" "$tmp/usr-after" >"$tmp/usr-diff"; then cat "$tmp/usr-diff" >&2; fail "files stay under /usr after removal"; fi

step "the .tar.gz runs where it is unpacked, in a window under Xvfb"
mkdir -p "$tmp/unpacked"
tar -xzf "$out/rider-rumble-$version-linux-x64.tar.gz" -C "$tmp/unpacked"
shot="$out/rider-rumble-$version-linux-x64-screenshot.png"
rm -f "$shot"
printf '%s\n' "wait 1" "click Canvas/UI_Main/start" "wait 3" "screenshot $shot" "quit" >"$tmp/shot.txt"
(cd / && HOME="$home" xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$tmp/unpacked/rider-rumble-$version-linux-x64/rider-rumble" \
    --data-dir "$tmp/tar-data" --window 540x960 --seed 7 --fixed-dt 0.02 --script "$tmp/shot.txt" >"$tmp/tar.out" 2>&1) \
    || { cat "$tmp/tar.out" >&2; fail "the unpacked game did not run its window"; }
[ "$(head -c 8 "$shot" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "no PNG screenshot from the unpacked game"
[ "$(stat -c %s "$shot")" -gt 20000 ] || fail "the screenshot is nearly empty"
echo "   screenshot: $shot"

step "the .tar.gz's game is the one process started: killed, nothing of it runs on or stays in its temporary folder"
program="$tmp/unpacked/rider-rumble-$version-linux-x64/rider-rumble"
mkdir -p "$tmp/kill-tmp"
printf '%s\n' "wait 60" "quit" >"$tmp/long.txt"
TMPDIR="$tmp/kill-tmp" HOME="$home" "$program" --headless --data-dir "$tmp/kill-data" --script "$tmp/long.txt" >/dev/null 2>&1 & game=$!
for _ in $(seq 100); do grep -Eqs "^[0-9T:.-]+Z info rider-rumble $version " "$tmp/kill-data/log.txt" && break; sleep 0.1; done
grep -Eqs "^[0-9T:.-]+Z info rider-rumble $version " "$tmp/kill-data/log.txt" || fail "the unpacked game did not start"
tr '\0' '\n' <"/proc/$game/environ" | grep -qx DOTNET_EnableDiagnostics=0 || fail "the started process is not the game with its diagnostics off"
[ -z "$(pgrep -P "$game" || true)" ] || fail "the game started a child of its own: $(pgrep -a -P "$game")"
kill -9 "$game"
wait "$game" || true
[ -z "$(pgrep -f -- "$tmp/kill-data" || true)" ] || fail "a game runs on after the started one was killed: $(pgrep -a -f -- "$tmp/kill-data")"
[ -z "$(ls -A "$tmp/kill-tmp")" ] || fail "the killed game left files in its temporary folder: $(ls -A "$tmp/kill-tmp")"
"$program" --headless --data-dir "$tmp/kill-data" --fixed-dt 0.02 --frames 5 >/dev/null 2>&1 || fail "the next start on the killed game's data folder failed (exit $?)"

step "without its window library the game says so and still runs --headless (the linux-arm64 case)"
bare="$tmp/unpacked/rider-rumble-$version-linux-x64"
rm "$bare/libraylib.so"
if (cd / && xvfb-run -a "$bare/rider-rumble" --data-dir "$tmp/bare-data" --frames 1 >"$tmp/bare.out" 2>&1); then fail "the game ran a window without its window library"; fi
grep -q "^no window library: raylib 5.5" "$tmp/bare.out" || { cat "$tmp/bare.out" >&2; fail "no clear message without the window library"; }
(cd / && "$bare/rider-rumble" --headless --data-dir "$tmp/bare-data" --frames 1 >/dev/null 2>&1) || fail "--headless needs the window library"

step "the Windows build under wine64, in a window under Xvfb: a scripted start and a screenshot with TrueType text"
# (wine's first start makes its prefix, which takes most of this step: the time is printed)
wine_started=$(date +%s)
mkdir -p "$tmp/wine"
unzip -q "$out/rider-rumble-$version-win-x64.zip" -d "$tmp/wine"
winshot="$out/rider-rumble-$version-win-x64-screenshot.png"
rm -f "$winshot"
printf '%s\n' "wait 1" "click Canvas/UI_Main/start" "wait 2" "screenshot Z:$winshot" "quit" >"$tmp/wine/shot.txt"
export WINEPREFIX="$tmp/wineprefix" WINEDEBUG=-all
# a new prefix without wine's own .NET and browser (which it would offer to download)
HOME="$home" WINEDLLOVERRIDES="mscoree,mshtml=" timeout 300 xvfb-run -a /usr/lib/wine/wine64 wineboot --init >"$tmp/wine/boot.txt" 2>&1 \
    || { cat "$tmp/wine/boot.txt" >&2; fail "wine64 could not make its prefix"; }
echo "   wine's prefix made in $(( $(date +%s) - wine_started )) s"
# no sound device for it (wine's own would play on the machine's), and a crash ends the run instead of waiting in wine's debugger
(cd "$tmp/wine" && HOME="$home" WINEDLLOVERRIDES="winepulse.drv,winealsa.drv=d;winedbg.exe=d" \
    timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" /usr/lib/wine/wine64 "rider-rumble-$version-win-x64/rider-rumble.exe" \
    --data-dir "Z:$tmp/wine/data" --window 540x960 --seed 7 --fixed-dt 0.02 --script "Z:$tmp/wine/shot.txt" --log "Z:$tmp/wine/run.log" \
    >"$tmp/wine/out.txt" 2>&1) || { cat "$tmp/wine/out.txt" "$tmp/wine/run.log" >&2 2>/dev/null; fail "the Windows build did not play its start under wine64"; }
/usr/lib/wine/wineserver -k 2>/dev/null || true
grep -q "^info TrueType font .*DejaVuSans-Bold.ttf" "$tmp/wine/run.log" || { cat "$tmp/wine/run.log" >&2; fail "the Windows build did not say it draws with its TrueType font"; }
[ "$(head -c 8 "$winshot" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "no PNG screenshot from the Windows build"
echo "   screenshot: $winshot; wine took $(( $(date +%s) - wine_started )) s"

# Archives of the systems that cannot run here: their layout and their icon.
check_archive() {
    local zip=$1 base=$2 program=$3 library=$4 listing
    listing=$(zipinfo "$zip")
    for f in "$program" "$library" icons/rider-rumble-16.png fonts/DejaVuSans-Bold.ttf licences/DejaVu-fonts.txt \
             licences/dotnet-runtime-LICENSE.txt licences/raylib.txt licences/raylib-cs.txt; do
        grep -qF " $base/$f" <<<"$listing" || fail "$(basename "$zip") has no $base/$f"
    done
    while read -r f; do grep -qF " $base/$f" <<<"$listing" || fail "$(basename "$zip") lacks $base/$f"; done <<<"$content"
}

step "the Windows archive: program with its icon, window library, content"
win="$out/rider-rumble-$version-win-x64.zip"
check_archive "$win" "rider-rumble-$version-win-x64" rider-rumble.exe raylib.dll
unzip -q -o "$win" "rider-rumble-$version-win-x64/rider-rumble.exe" -d "$tmp/win"
exe="$tmp/win/rider-rumble-$version-win-x64/rider-rumble.exe"
wrestool -l --type=14 "$exe" | grep -q group_icon || fail "rider-rumble.exe has no icon"
# the PE header's subsystem: 2 is a windowed program, 3 would open a console beside the game
pe=$(od -An -tu4 -j 60 -N 4 "$exe" | tr -d ' ')
[ "$(od -An -tu2 -j $((pe + 92)) -N 2 "$exe" | tr -d ' ')" = 2 ] || fail "rider-rumble.exe would open a console window"

for rid in osx-x64 osx-arm64; do
    step "the macOS $rid archive: the app bundle, its plist, icon, program and content"
    mac="$out/rider-rumble-$version-$rid.zip"
    check_archive "$mac" "Rider Rumble.app/Contents/MacOS" rider-rumble libraylib.dylib
    zipinfo "$mac" "Rider Rumble.app/Contents/MacOS/rider-rumble" | grep -q '^-rwxr-xr-x' || fail "$rid: the program is not executable"
    unzip -q -o "$mac" "Rider Rumble.app/Contents/Info.plist" "Rider Rumble.app/Contents/Resources/rider-rumble.icns" -d "$tmp/$rid"
    plist="$tmp/$rid/Rider Rumble.app/Contents/Info.plist"
    grep -A1 CFBundleExecutable "$plist" | grep -q '<string>rider-rumble</string>' || fail "$rid: Info.plist does not name the program"
    grep -A1 CFBundleShortVersionString "$plist" | grep -qF "<string>$version</string>" || fail "$rid: Info.plist does not carry $version"
    grep -A1 CFBundleIconFile "$plist" | grep -q '<string>rider-rumble.icns</string>' || fail "$rid: Info.plist does not name the icon"
    grep -A2 LSEnvironment "$plist" | grep -q 'DOTNET_EnableDiagnostics' || fail "$rid: Info.plist does not turn the runtime's diagnostics off"
    [ "$(head -c 4 "$tmp/$rid/Rider Rumble.app/Contents/Resources/rider-rumble.icns")" = icns ] || fail "$rid: the icon is no .icns"
done

echo "check: the packages of rider-rumble $version hold, in $(( $(date +%s) - started )) s"
