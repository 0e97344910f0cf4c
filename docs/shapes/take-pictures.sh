#!/bin/bash
# Takes the pictures of "Any window shape" in docs/scenes.md: the garden at work, the open school door
# after panning both ways and a ball dropped from high, each in a 1920x1080, a 1280x720 and an 800x600
# window. Run from the top of the tree; needs a display, or xvfb-run:
# xvfb-run -a -s "-screen 0 1920x1080x24" docs/shapes/take-pictures.sh
set -euo pipefail
out=docs/shapes
dotnet build -c Release src/CampusPlay >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot() { # width height scene picture script-lines...
  local width=$1 height=$2 scene=$3 picture=$4-$1x$2
  shift 4
  mkdir -p "$work/settings-$picture"
  printf '{"width": %d, "height": %d}\n' "$width" "$height" > "$work/settings-$picture/window.json"
  printf '%s\n' "$@" > "$work/$picture.txt"
  dotnet src/CampusPlay/bin/Release/net10.0/CampusPlay.dll --scene "$scene" --seed 1 --mute --offline \
    --settings-dir "$work/settings-$picture" --script "$work/$picture.txt"
  echo "$picture"
}
for size in "1920 1080" "1280 720" "800 600"; do
  set -- $size
  w=$1 h=$2
  shot "$w" "$h" OutdoorScene garden "$(cat $out/garden.txt)" "screenshot $out/garden-${w}x$h.png" &
  # The door opened, the view panned on until the door is near its left edge, then back to the start.
  shot "$w" "$h" OutdoorScene door "wait 2" "tap 3.1 -1.5" "wait 0.5" "drag 6 3 -3 3 0.5" "wait 0.5" \
    "screenshot $out/door-panned-on-${w}x$h.png" "drag 3 3 12 3 0.5" "wait 0.5" "screenshot $out/door-panned-back-${w}x$h.png" &
  # The blue ball lifted to the top of the view, past the stage, and let go by the drum: it lands at full size.
  shot "$w" "$h" PlayingArea ball "wait 2" "drag 4 3 -4 3 0.4" "wait 0.5" "drag-object Balls/BallBlue 8.5 3.6 0.6" "wait 1.5" \
    "screenshot $out/ball-dropped-${w}x$h.png" &
  wait
done
