# Sourced by the scripts that make pictures of the game (level-screenshots.sh, story-screenshots.sh, screen-shots.sh):
# a work folder in $work, removed at exit, and a screen for the game's window: the one in $DISPLAY, or else a virtual
# screen (Xvfb) of its own, stopped at exit.
work=$(mktemp -d)
xvfb=""
cleanup() {
    [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
    display=:$(( 150 + $$ % 50 ))
    Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    export DISPLAY="$display"
    sleep 1
fi
export LIBGL_ALWAYS_SOFTWARE=${LIBGL_ALWAYS_SOFTWARE:-1}
