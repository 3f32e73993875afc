#!/usr/bin/env bash
# The relive panel: the windowed client opens it over the login screen; the log must show it shown, and the
# screenshot (relive.png), taken once the panel is open (.ci/relive.json), must show the panel.
set -euo pipefail
repo="$PWD"
out="${STEP_DIR:?}"
source .ci/shots.sh
set +e
(cd "$out" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$out/data" --show-panel UIRelivePanel --input-script "$repo/.ci/relive.json" > "$out/client.log" 2>&1)
rc=$?
set -e
if [ $rc -ne 0 ]; then echo "relive: the client run failed ($rc)"; tail -40 "$out/client.log"; exit 1; fi
grep -q 'UIRelivePanel' "$out/client.log" || { echo "relive: the panel was never asked for"; tail -20 "$out/client.log"; exit 1; }
if grep -Eq 'UIRelivePanel.*(failed|missing|not found)' "$out/client.log"; then grep -E 'UIRelivePanel' "$out/client.log" | tail -5; echo "relive: the panel did not open"; exit 1; fi
# The panel with its red title and its two orange buttons.
shot_check "$out/relive.png" "the relive panel" 388,220,504,280:detail=0.03 560,250,160,45:hue=r 560,250,160,45:detail=0.05 \
  427,399,200,55:hue=y 653,399,200,55:hue=y
echo "relive: ok ($out/relive.png)"
