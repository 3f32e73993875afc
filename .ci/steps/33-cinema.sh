#!/usr/bin/env bash
# The opening cut-scene: with a fresh data folder the windowed client plays it before the login panel (curtains,
# the dialog and its 432, cinema.png), the skip button ends it, and the login panel follows.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/shots.sh
set +e
(cd "$dir" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$dir/data" --input-script "$repo/.ci/cinema.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "cinema: the input script failed (exit $rc)"; exit 1; }
line() { grep -nF -- "$1" "$dir/client.log" | head -n 1 | cut -d: -f1; }
start="$(line 'start-up: playing the opening cut-scene 10001')"
dialog="$(line 'event 432 EVENT_STORY_DIALOG')"
skip="$(line 'cut-scene: the skip button jumps')"
ended="$(line 'start-up: the opening cut-scene 10001 ended')"
login="$(line 'event 131 EVENT_UI_SHOW_UI "UILoginPanel"')"
for pair in "start:$start" "432:$dialog" "skip:$skip" "end:$ended" "login panel:$login"; do
  [ -n "${pair#*:}" ] || { grep -E 'cut-scene|story dialog|event 4' "$dir/client.log" | head -n 20; echo "cinema: the log lacks the ${pair%%:*} line"; exit 1; }
done
[ "$start" -lt "$dialog" ] && [ "$dialog" -lt "$skip" ] && [ "$skip" -lt "$ended" ] && [ "$ended" -lt "$login" ] \
  || { echo "cinema: the cut-scene's lines are out of order (start $start, 432 $dialog, skip $skip, end $ended, login $login)"; exit 1; }
if grep -E 'timeline ".*" is not played|threw|failed in its' "$dir/client.log"; then echo "cinema: a timeline or script failed"; exit 1; fi
# The banks load before the opening plays, so its dialog's sound event is found.
banks="$(line 'sound banks loaded')"
[ -n "$banks" ] && [ "$banks" -lt "$start" ] || { echo "cinema: the opening played before the sound banks loaded"; exit 1; }
if grep -F 'the banks have no sound event' "$dir/client.log"; then echo "cinema: a cut-scene sound event is missing"; exit 1; fi
# The black curtains, the dialog box with its speaker and line, the skip button; then the login panel.
shot_check "$dir/cinema.png" "the cut-scene's curtains, dialog and skip button" 0,0,1280,80:dark=10 0,640,1280,80:dark=20 \
  173,470,934,160:detail 173,470,934,160:near=161b2e~25 1133,20,120,43:detail=0.03
shot_check "$dir/after-cinema.png" "the login panel" "${login_panel[@]}"
echo "cinema ok: $dir/cinema.png"
