#!/usr/bin/env bash
# Replays the farming run by real input on the fixture scene FarmPlay (tests/fixtures/farm-play: the hand-made
# island with carrot seeds, a watering can and wood lying by the hero; the game clock runs thirty times faster).
# usage: tests/scripts/farm-real-input.sh DISPLAY_NUMBER OUT_DIR
# It starts its own Xvfb on :DISPLAY_NUMBER (pick a free one), drives the game with xdotool and writes PNGs to OUT_DIR.
# The screen points are those of a 1280x720 window with the fixture's start pose; the hero walks between steps,
# so later points depend on where the camera follows him.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
num="$1"; out="$2"; mkdir -p "$out"
data="$(mktemp -d)"
dotnet build "$root/src/Quenmoor.Desktop/Quenmoor.Desktop.csproj" -c Release --nologo -v quiet >/dev/null
Xvfb ":$num" -screen 0 1280x720x24 >/dev/null 2>&1 & xvfb=$!
trap 'kill $game 2>/dev/null; kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 2
export DISPLAY=":$num"
dotnet "$root/src/Quenmoor.Desktop/bin/Release/net10.0/Quenmoor.dll" --data "$data" \
  --scenes "$root/tests/fixtures/farm-play" --scene FarmPlay --new >/dev/null 2>&1 & game=$!
sleep 12
shot() { import -window root "$out/$1"; }
# pick up the seeds, the watering can and one pile of wood (a click walks up and takes)
xdotool mousemove 572 410 click 1; sleep 3
xdotool mousemove 748 375 click 1; sleep 3
# equip the can: select its bar slot (the second), then click the hand slot of the equipment panel
xdotool mousemove 365 688 click 1; sleep 0.5
xdotool mousemove 1108 637 click 1; sleep 0.8
# zoom in
xdotool mousemove 640 360; for i in 1 2 3 4; do xdotool click 4; sleep 0.1; done; sleep 1
# sow: C, the Farming category (last), Carrot, Craft, then a click on open ground right of the hero
xdotool key c; sleep 0.7
xdotool mousemove 56 470 click 1; sleep 0.6
xdotool mousemove 170 140 click 1; sleep 0.6
xdotool mousemove 484 507 click 1; sleep 0.6
xdotool mousemove 800 430; sleep 0.3; xdotool mousemove 805 430; sleep 0.4
shot farm-0-sowing-build-menu.png
xdotool click 1; sleep 3.5
xdotool key c; sleep 0.5
shot farm-1-sown.png
# water: a click on the seedling walks up and waters it (the can wears one use)
xdotool mousemove 805 426 click 1; sleep 3
shot farm-2-watered.png
# let game time pass (6 game hours a stage, about 15 s watered); water each new stage again
sleep 6; shot farm-3-second-stage.png
xdotool mousemove 731 392 click 1; sleep 2.5
sleep 25; shot farm-4-last-stage.png
# the last stage lists harvest first: a click harvests (a carrot in the bar; the carrot plant goes)
xdotool mousemove 731 392 click 1; sleep 6
shot farm-5-harvested.png
