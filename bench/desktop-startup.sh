#!/usr/bin/env bash
# Start-up of the desktop window to its first drawn frame of the gallery, with a cold art cache (every
# SVG rasterised) and with a warm one. Each run is a fresh process; the game logs "First frame after N ms"
# (measured from the process start) with --verbose. Usage: bench/desktop-startup.sh [runs]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build -c Release src/CampusPlay -v q -nologo >/dev/null
exe=src/CampusPlay/bin/Release/net10.0/CampusPlay.dll
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

display=()
[ -n "${DISPLAY:-}" ] || display=(xvfb-run -a -s "-screen 0 1920x1080x24")

first_frame() {
  XDG_CACHE_HOME="$1" XDG_CONFIG_HOME="$tmp/config" XDG_STATE_HOME="$tmp/state" \
    "${display[@]}" dotnet "$exe" --scene Gallery --mute --verbose --screenshot "$tmp/shot.png" 2>&1 |
    sed -n 's/.*First frame after \([0-9]*\) ms.*/\1/p'
}

summary() {
  sort -n | awk '{ a[NR] = $1 } END { printf "median %d ms, best %d ms, worst %d ms (%d runs)\n", a[int((NR + 1) / 2)], a[1], a[NR], NR }'
}

for i in $(seq "$runs"); do first_frame "$tmp/cold$i"; done | { printf 'cold cache: '; summary; }
first_frame "$tmp/warm" >/dev/null
for i in $(seq "$runs"); do first_frame "$tmp/warm"; done | { printf 'warm cache: '; summary; }
