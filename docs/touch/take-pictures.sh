#!/bin/bash
# Takes the pictures of "Everything answers a tap" in docs/scenes.md: each place in one wide window with every
# thing that used to be painted on its walls tapped at once (caught mid-wobble, the clocks' hands and the bus's
# wheels turning, a ball dropping through the hoop), and the emoji puzzle's first moments, its hint hand drawing,
# in a 1920x1080, a 1280x720 and an 800x600 window. Run from the top of the tree; needs a display as large as
# the widest window, or xvfb-run: xvfb-run -a -s "-screen 0 2400x1200x24" docs/touch/take-pictures.sh
set -euo pipefail
out=docs/touch
dotnet build -c Release src/CampusPlay >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot() { # width height scene picture script-lines...
  local width=$1 height=$2 scene=$3 picture=$4
  shift 4
  mkdir -p "$work/settings-$picture"
  printf '{"width": %d, "height": %d}\n' "$width" "$height" > "$work/settings-$picture/window.json"
  printf '%s\n' "$@" > "$work/$picture.txt"
  dotnet src/CampusPlay/bin/Release/net10.0/CampusPlay.dll --scene "$scene" --seed 1 --mute --offline \
    --settings-dir "$work/settings-$picture" --script "$work/$picture.txt" --screenshot "$out/$picture.png"
  echo "$out/$picture.png"
}
# A hub is 44 units wide and 10 tall: a 2200x500 window shows all of it.
shot 1280 720 StartMenu tapped-start-menu "wait 1.5" "tap-object Title/Bus" "tap-object Sun" "tap-object School" "wait 0.25" &
shot 2200 500 OutdoorScene tapped-outdoor "wait 2" "tap-object Scenery/AppleTreeLeft" "tap-object Scenery/RoundTree" \
  "tap-object Scenery/AppleTreeRight" "tap-object Scenery/Sun" "tap 30.25 -1.2" "tap-object Scenery/Shed" "wait 0.3" &
shot 2200 500 ReceptionScene tapped-reception "wait 2" "tap-object Wall/GlassFront" "tap-object Wall/PlantTall" \
  "tap-object Wall/Banner" "tap-object Wall/Clock" "tap-object Wall/NoticeBoard" "tap 25.4 -1.3" "tap-object Wall/PlantRound" \
  "tap-object Wall/NurseSign" "wait 0.12" &
wait
shot 2200 500 Classroom tapped-classroom "wait 2" "tap-object Decor/Clock" "tap-object Decor/ShapesPoster" \
  "tap-object Decor/BookShelf" "tap-object Decor/Paintings" "tap-object Decor/GlobeStand" "wait 0.15" &
shot 2200 500 Canteen tapped-canteen "wait 2" "tap-object Decor/Clock" "tap-object Decor/PotRail" \
  "tap-object Decor/Lamp[1]" "tap-object Decor/Lamp[2]" "wait 0.2" &
# The yellow ball let go in the hoop drops through its net with a cheer while the scoreboard's lights run.
shot 2200 500 PlayingArea tapped-playing-area "wait 2" "tap-object SportsWall/Scoreboard" "tap-object SportsWall/Goal" \
  "drag-object Balls/BallYellow 24.71 1.25 0.2" "wait 0.15" &
wait
for size in "1920 1080" "1280 720" "800 600"; do
  set -- $size
  shot "$1" "$2" EmojiPuzzle "emoji-hint-$1x$2" "wait 1" "click PopupCanvas/Target/Card/OkBtn" "wait 1.3" &
done
wait
