#!/usr/bin/env bash
# The small widgets: the windowed client opens their sample panel over the login screen, drags a skill icon onto
# the second slot of the equip panel and taps outside the date picker; the log must show the drop and the picked
# date, and the screenshot must show the widgets.
set -euo pipefail
repo="$PWD"
out="${STEP_DIR:?}"
source .ci/shots.sh
set +e
(cd "$out" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$out/data" --show-panel UIWidgetSample --input-script "$repo/.ci/widgets.json" > "$out/client.log" 2>&1)
rc=$?
set -e
if [ $rc -ne 0 ]; then echo "widgets: the client run failed ($rc)"; tail -40 "$out/client.log"; exit 1; fi
grep -q "widgets: radar filled" "$out/client.log" || { echo "widgets: the radar was not filled"; exit 1; }
grep -q "widgets: preview shown" "$out/client.log" || { echo "widgets: the model preview is not shown"; exit 1; }
grep -q "widgets: Skill_1 dropped on Slot2" "$out/client.log" || { echo "widgets: the skill drop is not in the log"; exit 1; }
grep -q "widgets: date picked" "$out/client.log" || { echo "widgets: the picked date is not in the log"; exit 1; }
grep -h "widgets:" "$out/client.log" | tail -5
[ -s "$out/widgets.png" ] || { echo "widgets: widgets.png is missing"; exit 1; }
# The calendar's columns, the skill slots, the yellow floating tip, the slide-in row.
shot_check "$out/widgets.png" "the widget sample panel" varied 487,170,253,193:detail=0.05 813,173,214,67:detail=0.03 \
  607,440,146,40:hue=y 20,620,174,38:detail=0.03
echo "widgets: ok"
