#!/bin/sh
# Makes the README's pictures of the companions and the story (docs/companions-*.png, docs/intro-typing.png,
# docs/level17-cabin.png, docs/credits.png) again, from the game in its window: the companions' hall is played by the
# drive scripts in tools/story-screenshots/, the intro, the captain's cabin and the credits are taken a few seconds
# after they start.
#
#   tools/story-screenshots.sh
#
# Needs a display; without one it starts its own virtual screen (Xvfb). The drive scripts count drawn frames, so a
# slow machine may catch a moment a little later; look at the pictures before committing them.
set -eu
cd "$(dirname "$0")/.."
. tools/picture-display.sh
mkdir -p docs
dotnet build -c Release -v q src/Quarrow.Desktop >/dev/null
game() {
    name=$1
    shift
    # A fresh data folder each: no stored difficulty, language or controls may change what is shown.
    dotnet run -c Release --no-build --project src/Quarrow.Desktop -- --data "$work/data-$name" --seed 5 \
        --window 640x360 "$@" >/dev/null 2>&1
}
# The games run side by side; only they are waited for, not the virtual screen, which also runs in the background.
games=""
for moment in companions-fight companions-answer; do
    cp "tools/story-screenshots/$moment.drive" "$work/"
    game "$moment" --scene Companions --drive "$work/$moment.drive" &
    games="$games $!"
done
game intro --scene Level0 --frames 900 --screenshot docs/intro-typing.png &
games="$games $!"
game cabin --scene Level17 --frames 500 --screenshot docs/level17-cabin.png &
games="$games $!"
game credits --scene Credits --frames 240 --screenshot docs/credits.png &
games="$games $!"
wait $games
mv "$work"/companions-*.png docs/
ls docs/companions-fight.png docs/companions-answer.png docs/intro-typing.png docs/level17-cabin.png docs/credits.png
