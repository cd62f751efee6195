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

# ---- panels: the how-to-play pages and the F1 overlay ----
.ci/panels-shot src/Mirvo/bin/Release/net10.0/Mirvo ":$display" "$work/panels-data" "$work/panels-shots"
for shot in help-1 help-5 debug-overlay; do cp "$work/panels-shots/$shot.png" "docs/$shot.png"; done
echo "screenshots: docs/help-1.png docs/help-5.png docs/debug-overlay.png"
# ---- end panels ----
