#!/bin/sh
# The unpacked game's launcher: the program beside it started with the runtime's debugging pipes
# and diagnostic socket off, as the installed packages' launchers start it, so the program need not
# start a second time to turn them off itself. A value already set is obeyed. The folder is found
# without starting other programs, unless this launcher was reached through a link.
me=$0
[ -L "$me" ] && me=$(readlink -f "$me")
case $me in */*) here=${me%/*} ;; *) here=. ;; esac
DOTNET_EnableDiagnostics="${DOTNET_EnableDiagnostics-0}" exec "$here/rider-rumble-bin" "$@"
