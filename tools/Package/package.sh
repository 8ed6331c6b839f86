#!/usr/bin/env bash
# Builds the packages a player installs: a self-contained build per system, the content beside
# the program, then a .tar.gz and a .deb for Linux, a .zip for Windows and a zipped .app for macOS,
# and SHA256SUMS of them. Every package carries the licence texts of what it bundles; all but the
# .deb (which recommends Debian's font packages) bring the game's font, DejaVu Sans Bold, with its
# licence, taken from Debian's fonts-dejavu-core at build time. The same commit makes the same bytes.
#
#   tools/Package/package.sh [--out DIR] [RID...]
#
# RIDs: linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64 (default: all five). Packages land in DIR
# (default artifacts/packages). A build that lacks a content file, the program or its window
# library stops the run with a message naming what is missing.
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD

app_id=net.riderrumble.RiderRumble
# Where the game's pages and screenshots are published; the AppStream metadata points there.
# (example.org is a placeholder: the game has no published site yet.)
site=https://rider-rumble.example.org/
bugs=${site}issues
maintainer="The Rider Rumble developers <developers@rider-rumble.example.org>"
all_rids=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
icon_sizes=(16 32 48 64 128 256 512)

fail() { echo "package: $*" >&2; exit 1; }
need() { command -v "$1" >/dev/null 2>&1 || fail "$1 is needed to build the packages (Debian package $2)"; }

out=artifacts/packages
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) [ $# -ge 2 ] || fail "--out needs a folder"; out=$2; shift 2 ;;
        -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64) rids+=("$1"); shift ;;
        *) echo "package: unknown argument $1 (--out DIR, or RIDs: ${all_rids[*]})" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all_rids[@]}")

need dotnet dotnet-sdk
need tar tar
need gzip gzip
need zip zip
need gzip gzip
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
font_licence=/usr/share/doc/fonts-dejavu-core/copyright
[ -f "$font" ] && [ -f "$font_licence" ] || fail "the game's font $font is needed to build the packages (Debian package fonts-dejavu-core)"
for rid in "${rids[@]}"; do
    if [[ $rid == linux-* ]]; then need dpkg-deb dpkg; need strip binutils; fi
done

version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || fail "no version number in Directory.Build.props (read \"$version\")"
# Every file of a package carries the time of the commit built, so the same commit makes the same archives.
epoch=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
export SOURCE_DATE_EPOCH=$epoch
release_date=$(date -u -d "@$epoch" +%F)

# The content a build must carry: every file the repository holds under content/ (one deleted from
# the work tree is still named), or what the folder holds outside a repository.
if git rev-parse --is-inside-work-tree >/dev/null 2>&1; then
    mapfile -t content_files < <(git ls-files -- content)
else
    mapfile -t content_files < <(find content -type f | sort)
fi
[ ${#content_files[@]} -gt 0 ] || fail "no content files in $root/content"

mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

program_of() { [[ $1 == win-* ]] && echo rider-rumble.exe || echo rider-rumble; }
window_library_of() {
    case $1 in win-*) echo raylib.dll ;; osx-*) echo libraylib.dylib ;; *) echo libraylib.so ;; esac
}

# The self-contained build of one system, checked for everything a player's copy needs.
publish() {
    local rid=$1 dir=$2 missing=()
    echo "== $rid: building"
    if ! dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained -o "$dir" -nologo -v quiet >"$stage/publish-$rid.log" 2>&1; then
        cat "$stage/publish-$rid.log" >&2
        fail "the $rid build failed"
    fi
    for f in "${content_files[@]}"; do [ -f "$dir/$f" ] || missing+=("$f"); done
    if [ ${#missing[@]} -gt 0 ]; then
        for f in "${missing[@]}"; do echo "package: content file $f is missing from the $rid build" >&2; done
        fail "the $rid build lacks ${#missing[@]} content file(s); the packages were not made"
    fi
    [ -f "$dir/$(program_of "$rid")" ] || fail "the $rid build has no program $(program_of "$rid")"
    for s in 16 32 48 64 128 256; do
        [ -f "$dir/icons/rider-rumble-$s.png" ] || fail "the $rid build lacks its window icon icons/rider-rumble-$s.png"
    done
    if [ ! -f "$dir/$(window_library_of "$rid")" ]; then
        # The window library's NuGet package has no build for this system: the player's own raylib 5.5 opens the window.
        [ "$rid" = linux-arm64 ] || fail "the $rid build lacks its window library $(window_library_of "$rid")"
        echo "package: warning: the $rid build has no $(window_library_of "$rid"); the system's raylib 5.5 library opens its window"
    fi
    # Debugging pieces a player's copy has no use for: symbol files, the crash-dump helper, and the
    # runtime's tracing provider (which needs an LTTng library that Debian 12 does not have).
    rm -f "$dir"/*.pdb "$dir/createdump" "$dir/libcoreclrtraceptprovider.so"
    licences "$rid" "$dir/licences"
    # The window library comes with its symbols; a player's copy has no use for them.
    if [[ $rid == linux-* && -f "$dir/libraylib.so" ]]; then
        strip --strip-unneeded "$dir/libraylib.so" 2>/dev/null || echo "package: warning: $rid libraylib.so keeps its symbols (no strip for it here)"
    fi
}

# The licence texts of what a package bundles: the .NET runtime (MIT, with its notices), the
# window library and its bindings (zlib).
licences() {
    local rid=$1 into=$2 pack
    pack="$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')/microsoft.netcore.app.runtime.$rid"
    pack="$pack/$(ls "$pack" | sort -V | tail -n 1)"
    [ -f "$pack/LICENSE.TXT" ] || fail "the .NET runtime's licence is not in $pack"
    mkdir -p "$into"
    cp "$pack/LICENSE.TXT" "$into/dotnet-runtime-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$into/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
    cp packaging/licences/raylib.txt packaging/licences/raylib-cs.txt "$into/"
}

# The game's font and its licence, for the packages of systems without it.
bundle_font() {
    mkdir -p "$1/fonts"
    cp "$font" "$1/fonts/DejaVuSans-Bold.ttf"
    cp "$font_licence" "$1/licences/DejaVu-fonts.txt"
}

# The program alone runs; nothing else does.
executables() {
    chmod 755 "$1/$2"
}

# Owner, permissions and times as a player's copy should have them.
normalise() {
    find "$1" -type d -exec chmod 755 {} +
    find "$1" -type f -exec chmod 644 {} +
    find "$1" -exec touch -h -d "@$epoch" {} +
}

# The unpacked folder's rider-rumble is a launcher that starts the program (rider-rumble-bin) with
# the runtime's diagnostics off, as the .deb's does: one start instead of the program's own relaunch.
tar_launcher() {
    mv "$1/rider-rumble" "$1/rider-rumble-bin"
    cp packaging/linux/tar-launcher.sh "$1/rider-rumble"
}

make_tarball() {
    local rid=$1 dir=$2 name="rider-rumble-$version-$1"
    mkdir -p "$stage/tar"
    cp -a "$dir" "$stage/tar/$name"
    bundle_font "$stage/tar/$name"
    tar_launcher "$stage/tar/$name"
    normalise "$stage/tar/$name"
    executables "$stage/tar/$name" rider-rumble
    executables "$stage/tar/$name" rider-rumble-bin
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$stage/tar" -czf "$out/$name.tar.gz" "$name"
    rm -rf "${stage:?}/tar"
    echo "   $out/$name.tar.gz"
}

make_deb() {
    local rid=$1 dir=$2 arch pkg
    case $rid in linux-x64) arch=amd64 ;; linux-arm64) arch=arm64 ;; esac
    pkg="$stage/deb-$arch"
    mkdir -p "$pkg/DEBIAN" "$pkg/usr/lib/games" "$pkg/usr/games" "$pkg/usr/share/metainfo" \
        "$pkg/usr/share/doc/rider-rumble" "$pkg/usr/share/man/man6"
    cp -a "$dir" "$pkg/usr/lib/games/rider-rumble"
    # Debian keeps licence texts in the package's copyright file alone
    rm -r "$pkg/usr/lib/games/rider-rumble/licences"
    # Without a window library of its own the arm64 game opens no window from a menu: no menu entry
    # (its first start in a terminal says in one line what to install)
    if [ "$arch" = amd64 ]; then install -D -m 644 packaging/linux/rider-rumble.desktop "$pkg/usr/share/applications/rider-rumble.desktop"; fi
    for s in "${icon_sizes[@]}"; do
        install -D -m 644 "packaging/icons/rider-rumble-$s.png" "$pkg/usr/share/icons/hicolor/${s}x${s}/apps/rider-rumble.png"
    done
    sed -e "s|@APP_ID@|$app_id|g" -e "s|@SITE@|$site|g" -e "s|@BUGS@|$bugs|g" -e "s|@VERSION@|$version|g" -e "s|@DATE@|$release_date|g" \
        -e "$([ "$arch" = amd64 ] || echo '/<launchable /d')" \
        packaging/linux/rider-rumble.metainfo.xml >"$pkg/usr/share/metainfo/$app_id.metainfo.xml"
    { cat packaging/linux/copyright
      printf '\nFiles: usr/lib/games/rider-rumble/libraylib.so\nCopyright: 2013-2025 Ramon Santamaria (@raysan5)\nLicense: Zlib\n'
      sed -n '3,$p' packaging/licences/raylib.txt | sed 's/^$/./; s/^/ /'
      printf '\nFiles: usr/lib/games/rider-rumble/Raylib-cs.dll\nCopyright: 2018-2025 raylib-cs team\nLicense: Zlib\n'
      sed -n '3,$p' packaging/licences/raylib-cs.txt | sed 's/^$/./; s/^/ /'
      printf '\nFiles: usr/lib/games/rider-rumble/*.so usr/lib/games/rider-rumble/System.* usr/lib/games/rider-rumble/Microsoft.*\nCopyright: .NET Foundation and Contributors\nLicense: Expat\n'
      sed 's/^[[:space:]]*$/./; s/^/ /' "$dir/licences/dotnet-runtime-LICENSE.txt"
      printf 'Comment: the notices of the components within the runtime follow.\n'
      sed 's/\r$//; s/^[[:space:]]*$/./; s/^/ /' "$dir/licences/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
    } >"$pkg/usr/share/doc/rider-rumble/copyright"
    gzip -9n <packaging/linux/rider-rumble.6 >"$pkg/usr/share/man/man6/rider-rumble.6.gz"
    printf 'rider-rumble (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' \
        "$version" "$version" "$maintainer" "$(date -u -R -d "@$epoch")" | gzip -9n >"$pkg/usr/share/doc/rider-rumble/changelog.gz"
    normalise "$pkg"
    executables "$pkg/usr/lib/games/rider-rumble" rider-rumble
    # The launcher starts the game with the runtime's debugging pipes and diagnostic socket off, so
    # the game needs no second start of its own to leave none in the temporary folder.
    printf '#!/bin/sh\nDOTNET_EnableDiagnostics="${DOTNET_EnableDiagnostics-0}" exec /usr/lib/games/rider-rumble/rider-rumble "$@"\n' >"$pkg/usr/games/rider-rumble"
    chmod 755 "$pkg/usr/games/rider-rumble"
    # The runtime's own libraries are linked against these; the window library loads the X and GL ones when it opens.
    cat >"$pkg/DEBIAN/control" <<CONTROL
Package: rider-rumble
Version: $version
Architecture: $arch
Maintainer: $maintainer
Installed-Size: $(du -sk "$pkg/usr" | cut -f1)
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2
Recommends: libasound2, fontconfig, fonts-dejavu-core, fonts-droid-fallback
Section: games
Priority: optional
Homepage: $site
Description: portrait arcade game against a line of eight opponents
 Your rider faces a line of eight opponents: attack the enemies, jump the
 boxes and keep your health up as it drains ever faster. Spend the coins you
 win on new riders, each with its own mount and weapon.
CONTROL
    [ -f "packaging/linux/lintian-overrides" ] && install -D -m 644 packaging/linux/lintian-overrides "$pkg/usr/share/lintian/overrides/rider-rumble"
    find "$pkg" -exec touch -h -d "@$epoch" {} +
    # the archive's members carry SOURCE_DATE_EPOCH (exported above) as their time
    dpkg-deb --root-owner-group -Zxz --build "$pkg" "$out/rider-rumble_${version}_$arch.deb" >/dev/null
    rm -rf "$pkg"
    echo "   $out/rider-rumble_${version}_$arch.deb"
}

make_windows_zip() {
    local rid=$1 dir=$2 name="rider-rumble-$version-$1"
    mkdir -p "$stage/zip"
    cp -a "$dir" "$stage/zip/$name"
    bundle_font "$stage/zip/$name"
    normalise "$stage/zip/$name"
    rm -f "$out/$name.zip"
    (cd "$stage/zip" && zip -qrX9 "$out/$name.zip" "$name")
    rm -rf "${stage:?}/zip"
    echo "   $out/$name.zip"
}

make_mac_app() {
    local rid=$1 dir=$2 name="rider-rumble-$version-$1" app="$stage/app/Rider Rumble.app"
    mkdir -p "$app/Contents/Resources"
    cp -a "$dir" "$app/Contents/MacOS"
    bundle_font "$app/Contents/MacOS"
    sed -e "s|@APP_ID@|$app_id|g" -e "s|@VERSION@|$version|g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
    cp packaging/icons/rider-rumble.icns "$app/Contents/Resources/"
    printf 'APPL????' >"$app/Contents/PkgInfo"
    normalise "$stage/app"
    executables "$app/Contents/MacOS" rider-rumble
    rm -f "$out/$name.zip"
    (cd "$stage/app" && zip -qrX9y "$out/$name.zip" "Rider Rumble.app")
    rm -rf "${stage:?}/app"
    echo "   $out/$name.zip"
}

for rid in "${rids[@]}"; do
    dir="$stage/build-$rid"
    publish "$rid" "$dir"
    case $rid in
        linux-*) make_tarball "$rid" "$dir"; make_deb "$rid" "$dir" ;;
        win-*) make_windows_zip "$rid" "$dir" ;;
        osx-*) make_mac_app "$rid" "$dir" ;;
    esac
    rm -rf "$dir"
done
# the sums of every package in the folder, for a player to check a download by
(cd "$out" && sha256sum -- *.deb *.tar.gz *.zip 2>/dev/null | sort -k 2 >SHA256SUMS) || true
echo "package: rider-rumble $version for ${rids[*]} in $out"
