#!/bin/bash
# Takes the pictures of docs/scenes.md again with the game's own --screenshot, each from a fresh settings
# folder (so the window has its first size, 1280x720). Run from the top of the tree; needs a display, or
# xvfb-run: xvfb-run -a -s "-screen 0 1920x1080x24" docs/scenes/take-pictures.sh
set -euo pipefail
out=docs/scenes
dotnet build -c Release src/CampusPlay >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot() { # scene picture script-lines...
  local scene=$1 picture=$2
  shift 2
  printf '%s\n' "$@" > "$work/$picture.txt"
  mkdir -p "$work/settings-$picture"
  dotnet src/CampusPlay/bin/Release/net10.0/CampusPlay.dll --scene "$scene" --seed 1 --mute --offline \
    --settings-dir "$work/settings-$picture" --script "$work/$picture.txt" --screenshot "$out/$picture.png"
  echo "$out/$picture.png"
}
shot StartMenu start-menu "wait 1.5"
shot MainMenu main-menu "wait 1.5"
shot Loading loading "wait 1"
shot OutdoorScene outdoor "wait 2"
shot ReceptionScene reception "wait 2"
shot Classroom classroom "wait 2"
shot Classroom number-puzzle "wait 2" "click HubCanvas/MathPuzzleButton" "wait 1"
shot Canteen canteen "wait 2"
shot PlayingArea playing-area "wait 2"
shot CardsMatch cards-match "wait 1" "click PopupCanvas/Target/Card/OkBtn" "wait 0.5"
shot EmojiPuzzle emoji-puzzle "wait 1" "click PopupCanvas/Target/Card/OkBtn" "wait 0.5"
shot PicturePuzzles picture-puzzle "wait 1" "click PopupCanvas/Target/Card/OkBtn" "wait 0.5"
