#!/usr/bin/env bash
# Plays the first loop with real X input on the hand-made test island and takes a screenshot after each step:
# fell a tree, pick up the wood, open the crafting menu, craft an axe, place a campfire, wait a game hour.
#   tools/first-loop.sh [display number] [output folder]
# Needs Xvfb, xdotool and ImageMagick's import. Starts its own X server and stops only that one.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
disp="${1:-93}"
out="${2:-$root/docs/screenshots}"
mkdir -p "$out"

dotnet build "$root/src/Quenmoor.Desktop/Quenmoor.Desktop.csproj" -c Release --nologo -v quiet >/dev/null

Xvfb ":$disp" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
game=""
cleanup() {
  [ -n "$game" ] && kill "$game" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
}
trap cleanup EXIT
sleep 1
export DISPLAY=":$disp"

data="$(mktemp -d)"
dotnet "$root/src/Quenmoor.Desktop/bin/Release/net10.0/Quenmoor.dll" --data "$data" \
  --scenes "$root/tests/fixtures/handmade-island" --scene HandMadeIsland >"$out/first-loop.log" 2>&1 &
game=$!
sleep 9   # the loading cover lifts

shot() { import -window root "$out/loop-$1.png"; echo "loop-$1.png"; }
click() { xdotool mousemove "$1" "$2" click 1; sleep "${3:-1.2}"; }

shot 0-new-game
click 576 330 25                         # the tree beside the hero: he walks up and fells it by hand
shot 1-tree-felled
for _ in 1 2 3 4 5 6; do xdotool key space; sleep 3; done   # the action key takes the nearest item each time
shot 2-wood-picked-up
click 1170 420                           # the craft button opens the crafting menu
click 52 72                              # Tools
click 140 116                            # Axe: its recipe view
shot 3-crafting-menu-axe
click 470 400 4                          # Craft
shot 4-axe-crafted
click 52 258                             # Buildings
click 140 116                            # Campfire
click 470 400 1                          # Craft: build mode, the preview follows the pointer
xdotool mousemove 780 300; sleep 1
shot 5-campfire-build-mode
click 780 300 6                          # place it; the hero walks over and builds
shot 6-campfire-placed
click 1170 420 1.5                       # close the menu so the bars show
shot 7-hour-start
sleep 155                                # one game hour (24 game seconds a second)
shot 8-hour-later
