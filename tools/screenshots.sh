#!/usr/bin/env bash
# Retakes the play-through's screenshots in docs/ (title, level map, tutorial, the won
# panel of a perfect 0-01, the next level): the Release game on its own Xvfb display
# with a fresh data folder, driven by the CI's scripted play-through.
# Needs Xvfb, xdotool, xdpyinfo and ImageMagick's import. Usage: tools/screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    if [[ -n "$xvfb_pid" ]]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

dotnet build src/Mirvo -c Release -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }

display=99
while [[ -e "/tmp/.X${display}-lock" || -e "/tmp/.X11-unix/X${display}" ]]; do display=$((display + 1)); done
Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do xdpyinfo -display ":$display" >/dev/null 2>&1 && break; sleep 0.2; done

.ci/playthrough src/Mirvo/bin/Release/net10.0/Mirvo ":$display" "$work/data" "$work/shots"
for shot in title level-map level-won level; do cp "$work/shots/$shot.png" "docs/$shot.png"; done
echo "screenshots: docs/title.png docs/level-map.png docs/level-won.png docs/level.png"

# ---- level map by keys: the play-through's save, the map opened on the current level,
# the focus stepped to the next (locked) node and chosen, which shakes it and says why.
(
    export DISPLAY=":$display"
    MIRVO_DATA_DIR="$work/data" src/Mirvo/bin/Release/net10.0/Mirvo >"$work/map.out" 2>&1 </dev/null &
    pid=$!
    trap 'kill -KILL "$pid" 2>/dev/null || true' EXIT
    wid=""
    for _ in $(seq 60); do
        wid=$(xdotool search --name '^Mirvo$' 2>/dev/null | head -1 || true)
        [[ -n "$wid" ]] && break
        sleep 0.5
    done
    [[ -n "$wid" ]] || { echo "screenshots: no window for the level map" >&2; exit 1; }
    sleep 2
    key() { xdotool keydown --window "$wid" "$1"; sleep 0.1; xdotool keyup --window "$wid" "$1"; sleep "${2:-0.6}"; }
    xdotool mousemove --window "$wid" 813 333; sleep 0.15; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 1.5
    xdotool mousemove --window "$wid" 1270 10; sleep 0.3
    key Up 1.2
    key Return 0.15
    import -window root docs/level-map-locked.png
    kill -TERM "$pid"; wait "$pid" 2>/dev/null || true
)
echo "screenshots: docs/level-map-locked.png"

# ---- aiming: the landing ghost and the refused cross (docs/aim-ghost.png, docs/aim-refused.png) ----
# The first level in a fresh data folder, entered the way .ci/hint-shot does, then aimed
# with the keys: three cells right (the ghost), then left into the wall (the cross). The
# first level teaches walking only, so a copy of the content lets its slime throw.
aim_shots() {
    local wid="" game_pid
    cp -r content "$work/aim-content"
    sed -i 's/name="hasThrowSpawnPointAbility" type="bool" value="false"/name="hasThrowSpawnPointAbility" type="bool" value="true"/' "$work/aim-content/levels/0-01.tmx"
    MIRVO_CONTENT_DIR="$work/aim-content" MIRVO_DATA_DIR="$work/aim-data" DISPLAY=":$display" src/Mirvo/bin/Release/net10.0/Mirvo >"$work/aim.out" 2>"$work/aim.err" </dev/null &
    game_pid=$!

# ---- the title's quit question and the intro film (own block; a fresh data folder per run) ----
# Run the game on a fresh data folder in the background; sets game_pid and wid.
title_game() {
    mkdir -p "$1"
    DISPLAY=":$display" MIRVO_DATA_DIR="$1" src/Mirvo/bin/Release/net10.0/Mirvo >"$1/game.out" 2>"$1/game.err" </dev/null &
    game_pid=$!
    wid=""
    for _ in $(seq 60); do
        wid=$(DISPLAY=":$display" xdotool search --name '^Mirvo$' 2>/dev/null | head -1 || true)
        [[ -n "$wid" ]] && break
        sleep 0.5
    done
    [[ -n "$wid" ]] || { echo "aim shots: no window" >&2; cat "$work/aim.err" >&2; kill -KILL "$game_pid" 2>/dev/null; return 1; }
    sleep 2
    export DISPLAY=":$display"
    click() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep "${3:-1}"; }
    key() { xdotool keydown --window "$wid" "$1"; sleep 0.1; xdotool keyup --window "$wid" "$1"; sleep "${2:-0.6}"; }
    click 800 466 1.5          # "Play them" on the first-run question
    click 813 333 1.5          # Level map
    click 640 481 2.5          # the 0-01 node
    key space 1.5              # skip the intro
    click 1045 665 1.2         # OK on the first tutorial popup
    xdotool keydown --window "$wid" space; sleep 0.4
    key Right 0.3; key 3 1.0
    import -window root docs/aim-ghost.png
    key Left 0.3; key 1 1.0
    import -window root docs/aim-refused.png
    key Escape 0.3
    xdotool keyup --window "$wid" space
    kill "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true
    echo "screenshots: docs/aim-ghost.png docs/aim-refused.png"
}
aim_shots
# ---- end of aiming ----

# ---- panels: the how-to-play pages and the F1 overlay ----
.ci/panels-shot src/Mirvo/bin/Release/net10.0/Mirvo ":$display" "$work/panels-data" "$work/panels-shots"
for shot in help-1 help-5 debug-overlay; do cp "$work/panels-shots/$shot.png" "docs/$shot.png"; done
echo "screenshots: docs/help-1.png docs/help-5.png docs/debug-overlay.png"
# ---- end panels ----

    [[ -n "$wid" ]] || { echo "screenshots: no window" >&2; exit 1; }
    sleep 2
}
title_click() { DISPLAY=":$display" xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.15; DISPLAY=":$display" xdotool mousedown 1; sleep 0.15; DISPLAY=":$display" xdotool mouseup 1; sleep "${3:-1}"; }
title_key() { DISPLAY=":$display" xdotool keydown --window "$wid" "$1"; sleep 0.1; DISPLAY=":$display" xdotool keyup --window "$wid" "$1"; sleep "${2:-0.8}"; }
title_shot() { DISPLAY=":$display" import -window root "docs/$1.png"; }

title_game "$work/quit"
title_click 800 466 1.5        # "Play them" on the first-run question
title_key Escape 1
title_shot title-quit
# Quit: the game must close by itself and write its save; it may be gone before the key is let go.
DISPLAY=":$display" xdotool keydown --window "$wid" Return; sleep 0.1
DISPLAY=":$display" xdotool keyup Return 2>/dev/null || true
for _ in $(seq 50); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$game_pid" 2>/dev/null; then kill -KILL "$game_pid"; echo "screenshots: Quit did not close the game" >&2; exit 1; fi
[[ -s "$work/quit/mirvosavegame.bin" ]] || { echo "screenshots: no save after Quit" >&2; exit 1; }

title_game "$work/intro"
title_click 800 466 1.5        # "Play them"
title_click 813 247 0.2        # Play: the intro comes before the first level
sleep 1.6; title_shot film-intro-born
sleep 4.5; title_shot film-intro-lava
kill -TERM "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true
echo "screenshots: docs/title-quit.png docs/film-intro-born.png docs/film-intro-lava.png"
# ---- end of the title's block ----
