#!/usr/bin/env bash
# Runs the content generators (ModelGen, SoundGen, IconGen) into a temporary folder and compares
# every file they write with the committed one, byte for byte: a change to a generator must come
# with the content it writes, and the content must be what the generators make.
# Run from anywhere; exits 1 naming each file that differs or is missing.
set -euo pipefail
cd "$(dirname "$0")/../.."

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

generate() { # project, then its arguments
  local project=$1; shift
  if ! dotnet run --project "tools/$project" -v quiet -- "$@" >"$out/$project.log" 2>&1; then
    cat "$out/$project.log" >&2
    echo "check-generated: $project failed" >&2
    exit 1
  fi
}

generate ModelGen "$out/content"
generate SoundGen "$out/content/Sound"
generate IconGen "$out/content"
generate IconGen app "$out/packaging/icons"

written=0 differ=0
while IFS= read -r -d '' file; do
  rel=${file#"$out/"}
  written=$((written + 1))
  if [ ! -f "$rel" ]; then
    echo "check-generated: $rel is written by the generators but not committed" >&2
    differ=$((differ + 1))
  elif ! cmp -s "$file" "$rel"; then
    echo "check-generated: $rel differs from what the generators write (run the tool, see its README, and commit the result)" >&2
    differ=$((differ + 1))
  fi
done < <(find "$out/content" "$out/packaging" -type f -print0)

if [ "$written" -eq 0 ]; then echo "check-generated: the generators wrote nothing" >&2; exit 1; fi
if [ "$differ" -gt 0 ]; then echo "check-generated: $differ of $written generated files differ" >&2; exit 1; fi
echo "check-generated: all $written generated files match the committed ones"
