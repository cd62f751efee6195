#!/usr/bin/env bash
# Retakes the screenshots in docs/ from the Release game on an Xvfb display of its own,
# each scene from a fresh data folder, driven by the mouse and keys as a player would:
# the CI's play-through (title, level map, the won panel of a perfect 0-01, the next
# level), the level map's locked node, aiming, the pause menu, a tutorial popup with and
# one without a picture, the slime at rest, stepping and in lava, a hint, the fireworks,
# the enemies, the last level's board with every kind of object, the how-to-play pages and the F1
# overlay, the title's quit question (checking that Quit closes the game and saves), the
# intro and the outro films, and the title and the first level in a narrow and a 4:3 window.
# Needs Xvfb, xdotool, xdpyinfo and ImageMagick (import, convert).
# Usage: tools/screenshots.sh   (MIRVO_SHOT_DISPLAY=N picks the display number)
set -euo pipefail
cd "$(dirname "$0")/.."

work="$(mktemp -d)"
xvfb_pid=""
game_pid=""
cleanup() {
    if [[ -n "$game_pid" ]]; then kill -KILL "$game_pid" 2>/dev/null || true; fi
    if [[ -n "$xvfb_pid" ]]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

dotnet build src/Mirvo -c Release -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
bin=src/Mirvo/bin/Release/net10.0/Mirvo

display="${MIRVO_SHOT_DISPLAY:-99}"
if [[ -z "${MIRVO_SHOT_DISPLAY:-}" ]]; then
    while [[ -e "/tmp/.X${display}-lock" || -e "/tmp/.X11-unix/X${display}" ]]; do display=$((display + 1)); done
fi
export DISPLAY=":$display"

# The screen is the window's size: the game opens at 1280×720 and is resized to fit it.
start_screen() {
    if [[ -n "$xvfb_pid" ]]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    Xvfb ":$display" -screen 0 "$1x24" -nolisten tcp >"$work/xvfb.log" 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.2; done
}

# Starts the game on a fresh data folder ($1), with a content folder ($2) if given; sets game_pid and wid.
start_game() {
    mkdir -p "$1"
    if [[ -n "${2:-}" ]]; then
        MIRVO_CONTENT_DIR="$2" MIRVO_DATA_DIR="$1" "$bin" >"$1/game.out" 2>"$1/game.err" </dev/null &
    else
        MIRVO_DATA_DIR="$1" "$bin" >"$1/game.out" 2>"$1/game.err" </dev/null &
    fi
    game_pid=$!
    wid=""
    for _ in $(seq 60); do
        wid=$(xdotool search --name '^Mirvo$' 2>/dev/null | head -1 || true)
        [[ -n "$wid" ]] && break
        sleep 0.5
    done
    [[ -n "$wid" ]] || { echo "screenshots: no window" >&2; cat "$1/game.err" >&2; exit 1; }
    sleep 2
}

stop_game() {
    kill -TERM "$game_pid" 2>/dev/null || true
    for _ in $(seq 100); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
    kill -KILL "$game_pid" 2>/dev/null || true
    wait "$game_pid" 2>/dev/null || true
    game_pid=""
}

# Raylib reads the mouse once a frame, so a press and its release need a frame between them.
click() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep "${3:-1}"; }
key() { xdotool keydown --window "$wid" "$1"; sleep 0.1; xdotool keyup --window "$wid" "$1"; sleep "${2:-0.6}"; }
shot() { import -window root "docs/$1.png"; echo "screenshots: docs/$1.png"; }
# Into the first level from the title of a fresh data folder, past the intro.
first_level() {
    click 800 466 1.5          # "Play them" on the first-run question
    click 813 333 1.5          # Level map
    click 640 481 2.5          # the 0-01 node
    key space 1.5              # skip the intro
}

start_screen 1280x720

# ---- the CI's play-through ----
.ci/playthrough "$bin" ":$display" "$work/data" "$work/shots"
for s in title level-map level-won level; do cp "$work/shots/$s.png" "docs/$s.png"; echo "screenshots: docs/$s.png"; done

# ---- the level map by keys: the play-through's save, the focus stepped to the next
# (locked) node and chosen, which shakes it and says why ----
start_game "$work/data"
click 813 333 1.5              # Level map
xdotool mousemove --window "$wid" 1270 10; sleep 0.3
key Up 1.2
key Return 0.15
shot level-map-locked
stop_game

# ---- aiming, the tutorial's first popup and the pause menu, in the first level. It
# teaches walking only, so a copy of the content lets its slime throw ----
cp -r content "$work/aim-content"
sed -i 's/name="hasThrowSpawnPointAbility" type="bool" value="false"/name="hasThrowSpawnPointAbility" type="bool" value="true"/' "$work/aim-content/levels/0-01.tmx"
start_game "$work/aim-data" "$work/aim-content"
first_level
shot tutorial-popup
key Return 1.2                 # OK on the first tutorial popup, from the keys
xdotool keydown --window "$wid" space; sleep 0.4
key Right 0.3; key 3 1.0
shot aim-ghost
convert docs/aim-ghost.png -crop 320x240+215+238 +repage docs/slime-aim.png; echo "screenshots: docs/slime-aim.png"
key Left 0.3; key 1 1.0
shot aim-refused
key Escape 0.3
xdotool keyup --window "$wid" space; sleep 0.8
key Escape 1.2                 # pause: the panel opens on Continue, focused
shot pause-menu
key Escape 0.8
stop_game

# ---- a tutorial popup without a picture: the lava's words, shown at the first level's start
# in a copy of the content (its own steps taken out, so the lava's comes first) ----
cp -r content "$work/words-content"
rm "$work/words-content/data/tutorials/0-01_"*.json
sed -i 's/"triggerMessages": \["CorpseSpawned"\]/"triggerMessages": ["PlayerObjectLoaded"]/; s/"triggerScenes": \["0-03"\]/"triggerScenes": ["0-01"]/; s/"LastPlacedBridge"/"Player"/g' "$work/words-content/data/tutorials/0-03_1_lava.json"
start_game "$work/words-data" "$work/words-content"
first_level
xdotool mousemove --window "$wid" 1270 10; sleep 0.5
shot tutorial-popup-words
stop_game

# ---- the slime at rest and stepping, a hint, and the won panel's fireworks, in the first level ----
start_game "$work/plain-data"
first_level
key Return 1.5                 # OK on the first tutorial popup
xdotool mousemove --window "$wid" 1270 10; sleep 1
import -window root -crop 400x250+155+233 +repage docs/slime-idle.png; echo "screenshots: docs/slime-idle.png"
key h 1.5                      # a hint
shot hint
xdotool keydown --window "$wid" Right; sleep 0.12
import -window root -crop 400x250+235+233 +repage docs/slime-step.png; echo "screenshots: docs/slime-step.png"
xdotool keyup --window "$wid" Right; sleep 1.2
key Return 1.2                 # OK on the second popup
for _ in 1 2 3 4 5 6; do key Right 0.7; done
sleep 2.6
shot fireworks
stop_game

# A copy of the content whose first level is another level's map (its own popups taken out):
# the level's name says 0-01, the board is the other's. Sets scene_content.
level_as_first() {
    scene_content="$work/as-$1"
    cp -r content "$scene_content"
    cp "$scene_content/levels/$1.tmx" "$scene_content/levels/0-01.tmx"
    rm "$scene_content/data/tutorials/0-01_"*.json
}

# ---- enemies (2-01's board): a step with the enemy moving beside it, then the bite ----
level_as_first 2-01
start_game "$work/enemy-data" "$scene_content"
first_level
xdotool mousemove --window "$wid" 1270 10
key Right 1.0
key Right 0.25
shot enemy-step
sleep 0.8
key Right 0.1
shot enemy-bite
stop_game

# ---- lava (0-03's board): the slime sinks into the first lava ----
level_as_first 0-03
start_game "$work/lava-data" "$scene_content"
first_level
xdotool mousemove --window "$wid" 1270 10
key Right 0.8; key Right 0.8; key Right 0.2
import -window root -crop 320x240+396+240 +repage docs/slime-lava.png; echo "screenshots: docs/slime-lava.png"
stop_game

# ---- the last level, 5-10, played by a replay of the solver's shortest win: every kind
# of level object on its board at the start, then the won panel's Next (focused, so
# Enter presses it) plays the outro film ----
solution=$(dotnet run -c Release --project tools/Mirvo.Solver -- content/levels/5-10.tmx 2>/dev/null | sed -n 's/^5-10: winnable in [0-9]* moves: \([^;]*\);.*/\1/p')
[[ -n "$solution" ]] || { echo "screenshots: the solver found no win for 5-10" >&2; exit 1; }
{
    echo "mirvo replay 1"
    echo "level: 5-10"
    echo "level-sha256: $(sha256sum content/levels/5-10.tmx | cut -d' ' -f1)"
    echo "game: 1.0.0.0"
    echo "recorded: 2026-01-01T00:00:00.000Z"
    echo
    echo "$solution"
    echo "outcome: won"
} >"$work/5-10.txt"
mkdir -p "$work/outro-data"
MIRVO_DATA_DIR="$work/outro-data" "$bin" --replay "$work/5-10.txt" >"$work/outro-data/game.out" 2>&1 </dev/null &
game_pid=$!
wid=""
for _ in $(seq 60); do
    wid=$(xdotool search --name '^Mirvo' 2>/dev/null | head -1 || true)
    [[ -n "$wid" ]] && break
    sleep 0.5
done
[[ -n "$wid" ]] || { echo "screenshots: no window for the replay" >&2; exit 1; }
sleep 3                        # past the loading screen
click 1063 79 0.3              # OK on the replay's notice
xdotool mousemove --window "$wid" 1270 10
shot level-objects
for _ in $(seq 120); do grep -q "replay: 5-10 won" "$work/outro-data/game.out" && break; sleep 0.5; done
sleep 4
click 1063 79 1                # OK on the replay's notice
xdotool mousemove --window "$wid" 1270 10
key Return 2.4                 # Next level: the outro
shot film-outro-jump
sleep 3; shot film-outro-sun
stop_game

# ---- the how-to-play pages and the F1 overlay ----
.ci/panels-shot "$bin" ":$display" "$work/panels-data" "$work/panels-shots"
for s in help-1 help-5 debug-overlay; do cp "$work/panels-shots/$s.png" "docs/$s.png"; echo "screenshots: docs/$s.png"; done

# ---- the title's quit question; Quit must close the game by itself and write its save ----
start_game "$work/quit"
click 800 466 1.5              # "Play them" on the first-run question
key Escape 1
shot title-quit
xdotool keydown --window "$wid" Return; sleep 0.1
xdotool keyup Return 2>/dev/null || true
for _ in $(seq 50); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$game_pid" 2>/dev/null; then echo "screenshots: Quit did not close the game" >&2; exit 1; fi
game_pid=""
[[ -s "$work/quit/mirvosavegame.bin" ]] || { echo "screenshots: no save after Quit" >&2; exit 1; }

# ---- the intro film ----
start_game "$work/intro"
click 800 466 1.5              # "Play them"
click 813 247 0.2              # Play: the intro comes before the first level
sleep 1.6; shot film-intro-born
sleep 4.5; shot film-intro-lava
stop_game

# ---- the title and the first level (its first popup up) in a narrow and a 4:3 window ----
for size in 480x720 800x600; do
    start_screen "$size"
    start_game "$work/title-$size"
    xdotool windowmove "$wid" 0 0 windowsize "$wid" "${size%x*}" "${size#*x}"; sleep 1.5
    key Escape 0.8             # the first-run question put off
    xdotool mousemove --window "$wid" 1 1; sleep 0.5
    shot "title-$size"
    # By the keys alone: Play has the focus, Enter plays, Space skips the intro.
    key Return 1.5
    key space 2.5
    shot "level-$size"
    stop_game
done
