#!/usr/bin/env bash
# The desktop figures of bench/README.md: start-up, memory and CPU of the game in a window, each against the
# bare MonoGame window of bench/BareWindow in the same run, both built the same way and timed by the presents
# bench/present-shim.c sees (built here with gcc, never kept):
#   (default)   Release, ReadyToRun, framework-dependent, as `dotnet publish` gives them;
#   --package   the installed Linux package (build/package linux-x64: self-contained, ReadyToRun, .NET
#               trimmed), against the bare window published with the very same options.
# Usage: bench/desktop-figures.sh [startup|cpu|memory|all] [runs] [--package]
set -euo pipefail
cd "$(dirname "$0")/.."
what=${1:-all}
runs=${2:-5}
package=${3:-}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)
if [ "$package" = --package ]; then
  build/package linux-x64 >/dev/null
  archive=$(ls artifacts/campusplay-*-linux-x64.tar.gz)
  tar -C "$out" -xzf "$archive"
  game=$(echo "$out"/campusplay-*-linux-x64/campusplay/CampusPlay)
  dotnet publish bench/BareWindow -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
    -p:DebugType=none -o "$out/BareWindow" -v q -nologo >/dev/null
  bare="$out/BareWindow/BareWindow"
  echo "Package: $(basename "$archive"), $(du -m "$archive" | cut -f1) MiB packed, $(du -sm "$(dirname "$game")" | cut -f1) MiB installed;" \
       "bare window published the same way: $(du -sm "$out/BareWindow" | cut -f1) MiB"
else
  for project in src/CampusPlay bench/BareWindow; do
    dotnet publish "$project" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
      -o "$out/$(basename "$project")" -v q -nologo >/dev/null
  done
  game="$out/CampusPlay/CampusPlay.dll" bare="$out/BareWindow/BareWindow.dll"
fi
dotnet build -c Release bench/CampusPlay.Bench -v q -nologo >/dev/null
# Both programs are timed by one signal: their presents, seen by a shim preloaded into each.
gcc -shared -fPIC -O2 -o "$out/present-shim.so" bench/present-shim.c -ldl
display=()
# Larger than 1920x1080, so that a window of a full-screen 1920x1080 fits with its frame.
[ -n "${DISPLAY:-}" ] || display=(xvfb-run -a -s "-screen 0 2560x1440x24")
PRESENT_SHIM="$out/present-shim.so" CAMPUSPLAY_EXE="$game" BARE_EXE="$bare" \
  "${display[@]}" dotnet bench/CampusPlay.Bench/bin/Release/net10.0/CampusPlay.Bench.dll --desktop "$what" "$runs"
