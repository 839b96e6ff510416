#!/bin/sh
# Makes the pictures of every screen again (the menu's bars, the new-game question, the options and their pages, the
# shop, donate, pause, heal, back-to-menu, rate-us, game-over, gun-shop and top-up panels, the tutorial), from the game
# in its window, as NAME-LANGUAGE.png: tools/ScreenShots plays the drive scripts of tools/ScreenShots/routes/.
#
#   tools/screen-shots.sh OUT [--languages English,Russian,...] [--routes NAME,...]
#
# Needs a display; without one it starts its own virtual screen (Xvfb). Look at the pictures: a slow machine may catch
# a panel still sliding.
set -eu
cd "$(dirname "$0")/.."
out=${1:?usage: tools/screen-shots.sh OUT [--languages English,Russian,...] [--routes NAME,...]}
shift
. tools/picture-display.sh
dotnet run -c Release --project tools/ScreenShots -- --out "$out" "$@"
