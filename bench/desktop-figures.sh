#!/usr/bin/env bash
# The desktop figures of bench/README.md: start-up, memory and CPU of the game in a window, each against the
# bare MonoGame window of bench/BareWindow in the same run. Both are published the same way (Release,
# ReadyToRun, framework-dependent), as a player would get them.
# Usage: bench/desktop-figures.sh [startup|cpu|memory|all] [runs]
set -euo pipefail
cd "$(dirname "$0")/.."
what=${1:-all}
runs=${2:-5}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)
for project in src/CampusPlay bench/BareWindow; do
  dotnet publish "$project" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    -o "$out/$(basename "$project")" -v q -nologo >/dev/null
done
dotnet build -c Release bench/CampusPlay.Bench -v q -nologo >/dev/null
display=()
[ -n "${DISPLAY:-}" ] || display=(xvfb-run -a -s "-screen 0 1920x1080x24")
CAMPUSPLAY_EXE="$out/CampusPlay/CampusPlay.dll" BARE_EXE="$out/BareWindow/BareWindow.dll" \
  "${display[@]}" dotnet bench/CampusPlay.Bench/bin/Release/net10.0/CampusPlay.Bench.dll --desktop "$what" "$runs"
