#!/usr/bin/env bash
# Builds a project or the solution in Release, unless it was built already from the very files the tree holds now.
# usage: scripts/build.sh TARGET [COVERING]
#   TARGET    a .csproj or .slnx, from the repository root
#   COVERING  a target whose build builds TARGET too (the solution): its build from these files counts as well
# A build that changes nothing still costs seconds (restore and the up-to-date checks of every project), and the
# test run and the start script ask for it again and again with nothing changed in between.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$here"
target="$1"
covering="${2:-}"
stamps="$here/obj/built"
framework=$(sed -n 's:.*<TargetFramework>\(.*\)</TargetFramework>.*:\1:p' Directory.Build.props)

# What a build reads: every file outside the outputs, caches and results, by name, time and size (an edit, a new,
# a deleted or a renamed file changes it), and the SDKs at hand. Taken before the build starts, so a file edited
# while it runs makes the next one build again.
fingerprint() {
  local sdk
  sdk="$(dirname "$(readlink -f "$(command -v dotnet)")")/sdk"
  {
    echo "$1 Release"
    ls "$sdk" 2>/dev/null || true
    find . \( -name bin -o -name obj -o -name .git -o -name .deps -o -name .test-results -o -name TestResults \
      -o -name BenchmarkDotNet.Artifacts \) -prune -o -type f ! -name '*.trx' ! -name 'out*.png' -printf '%P %T@ %s\n' | LC_ALL=C sort
  } | md5sum | cut -d' ' -f1
}

# The projects a target builds; their assemblies must still be there (a clean removes them, the files stay).
projects() {
  case "$1" in
    *.slnx) sed -n 's:.*Project Path="\([^"]*\.csproj\)".*:\1:p' "$1" ;;
    *) echo "$1" ;;
  esac
}
outputs_there() {
  local p
  while IFS= read -r p; do
    [ -f "$(dirname "$p")/bin/Release/$framework/$(basename "$p" .csproj).dll" ] || return 1
  done < <(projects "$target")
}

up_to_date() {
  local t print
  outputs_there || return 1
  for t in "$target" $covering; do
    print="$(fingerprint "$t")"
    [ -f "$stamps/${t//\//_}" ] && [ "$(cat "$stamps/${t//\//_}")" = "$print" ] && return 0
  done
  return 1
}

if up_to_date; then
  exit 0
fi
print="$(fingerprint "$target")"
stamp="$stamps/${target//\//_}"
rm -f "$stamp"
dotnet build "$target" -c Release -nologo -v quiet -clp:ErrorsOnly
mkdir -p "$stamps"
echo "$print" > "$stamp"
