#!/bin/sh
# Makes the README's pictures of the levels (docs/level*.png) again, from the game itself: LevelBot plays each
# level along its route and records the input, then the game replays the recording in its window and saves the frame
# of each marked moment of the route (a room reached, a door opening).
#
#   tools/level-screenshots.sh [LEVEL...]        default: Level1 Level2
#
# Needs a display; without one it starts its own virtual screen (Xvfb). Takes a few minutes: every picture is one
# replay in real time up to its moment.
set -eu
cd "$(dirname "$0")/.."
levels=${*:-"Level1 Level2"}
. tools/picture-display.sh
mkdir -p docs
dotnet build -c Release -v q src/Quarrow.Desktop >/dev/null
dotnet build -c Release -v q tools/LevelBot >/dev/null
for level in $levels; do
    rec="$work/$level.rec"
    dotnet run -c Release --no-build --project tools/LevelBot -- "$level" --record "$rec" | tee "$work/$level.marks"
    # The moments of one level are replayed side by side, each in a window of its own and a fresh data folder (no
    # stored difficulty or controls may change what the recording plays); a picture is taken a second after its mark.
    grep '^mark ' "$work/$level.marks" | {
    while read -r _ mark frame; do
        name=$(echo "$level" | tr 'A-Z' 'a-z')-$mark
        mkdir -p "$work/data-$name"
        dotnet run -c Release --no-build --project src/Quarrow.Desktop -- --replay "$rec" --data "$work/data-$name" \
            --window 640x360 --frames $((frame + 30)) --screenshot "docs/$name.png" >/dev/null 2>&1 &
    done
    wait
    }
    ls docs/"$(echo "$level" | tr 'A-Z' 'a-z')"-*.png
done
