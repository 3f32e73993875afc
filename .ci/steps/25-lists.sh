#!/usr/bin/env bash
# The lists and rich texts: the windowed client opens the sample panel over the login screen, clicks the link of
# the row in the middle of its chat column while the rows stand where the fill laid them, then flings the column; the
# screenshots must show the lists and the log must show the fill and live-object
# counts and the click.
set -euo pipefail
repo="$PWD"
out="${STEP_DIR:?}"
source .ci/shots.sh
set +e
(cd "$out" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$out/data" --show-panel UIListSample --input-script "$repo/.ci/lists.json" > "$out/client.log" 2>&1)
rc=$?
set -e
if [ $rc -ne 0 ]; then echo "lists: the client run failed ($rc)"; tail -40 "$out/client.log"; exit 1; fi
grep -q "lists: the chat column holds 10000 rows" "$out/client.log" || { echo "lists: the chat column was not filled"; exit 1; }
grep -q "lists: filled" "$out/client.log" || { echo "lists: no fill count in the log"; exit 1; }
grep -q "live objects" "$out/client.log" || { echo "lists: no live-object count in the log"; exit 1; }
grep -q "lists: link clicked" "$out/client.log" || { echo "lists: the link click is not in the log"; exit 1; }
grep -h "lists:" "$out/client.log" | tail -5
# The chat column's rows, the blue icon grid, the paragraph, the carousel; the fling moved the chat column's rows.
lists=(33,53,467,587:detail=0.05 660,47,293,293:detail=0.03 660,407,293,253:detail=0.03)
shot_check "$out/lists-top.png" "the lists" "${lists[@]}" 660,47,272,293:hue=b 987,340,266,120:detail=0.03
shot_check "$out/lists-flung.png" "the flung lists" "${lists[@]}" 33,53,467,587:differs=lists-top.png~8
shot_check "$out/lists-end.png" "the lists at rest" "${lists[@]}"
echo "lists: ok"
