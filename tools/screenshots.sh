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
