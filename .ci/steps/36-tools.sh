#!/usr/bin/env bash
# Developer tools: a 60-second path-finding soak test in the generated open world (the client plays the server's part,
# and answers the test's GM teleports as the server would), then the test scenes. The soak's result file in the data
# folder must hold the start, several real walks (from one place to another, each arriving), a stuck point with the
# teleport past it, a skipped unreachable target and the capped end, each with a time stamp.
set -euo pipefail
source .ci/shots.sh
data="$STEP_DIR/data"
log="$STEP_DIR/soak.log"
timeout 240 dotnet run --no-build --project src/Client -- --headless --enter-world 3700,3800 --path-finding-test 60 \
  --frames 4000 --persistent-data "$data" > "$log" 2>&1 || { tail -20 "$log"; echo "tools: the soak run failed"; exit 1; }
result="$data/PathFindingResult.txt"
test -s "$result" || { echo "tools: no $result"; exit 1; }
stamp='^[0-9]{2}/[0-9]{2}/[0-9]{4} [0-9]{2}:[0-9]{2}:[0-9]{2} : '
grep -Eq "${stamp}Start$" "$result" || { echo "tools: the result file has no stamped Start"; exit 1; }
walks=$(grep -E "${stamp}Navigate from \(.*\) to \(.*\), index [0-9]+$" "$result" | sed -E 's/.*Navigate from (\(.*\)) to (\(.*\)), index.*/\1 \2/' \
  | awk '{ if ($1 $2 $3 != $4 $5 $6) n++ } END { print n + 0 }')
test "$walks" -ge 3 || { echo "tools: $walks real walks in the result file (3 or more wanted)"; exit 1; }
arrived=$(grep -Ec "${stamp}Arrived at \(.*\), index [0-9]+$" "$result" || true)
test "$arrived" -ge 3 || { echo "tools: $arrived walks arrived (3 or more wanted)"; exit 1; }
grep -Eq "${stamp}Warning : blocked at \(.*\) from \(.*\) to \(.*\)$" "$result" || { echo "tools: the soak met no stuck point"; exit 1; }
grep -Eq "${stamp}teleport to \(.*\)$" "$result" || { echo "tools: the soak never teleported past a stuck point"; exit 1; }
grep -Eq "${stamp}Warning : [0-9]+ at \(.*\) is unreachable" "$result" || { echo "tools: no unreachable target was skipped"; exit 1; }
grep -Eq "${stamp}End : the capped run ended after 60 s" "$result" || { echo "tools: the capped run did not end (or its last lines were not flushed)"; exit 1; }
test "$(grep -Evc "$stamp" "$result")" = 0 || { echo "tools: a result line has no time stamp"; exit 1; }
grep -q 'path-finding test: Start' "$log" || { echo "tools: the log does not show the test"; exit 1; }
test -s "$data/ArgConfig.json" || { echo "tools: the artist configuration was not written"; exit 1; }

for scene in loadtest lookdev nav-test; do
  timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project src/Client -- --scene "$scene" --frames 60 \
    --screenshot "$STEP_DIR/tools-$scene.png" --persistent-data "$data" > "$STEP_DIR/$scene.log" 2>&1 || { tail -20 "$STEP_DIR/$scene.log"; echo "tools: scene $scene failed"; exit 1; }
done
# The load test's column of buttons and its counts; the tone-curve plot, its Fit button and sliders; the overview
# map's green grid and the position line under it.
shot_check "$STEP_DIR/tools-loadtest.png" "the load test's buttons" 0,0,100,200:detail=0.05 200,5,300,35:detail=0.04
shot_check "$STEP_DIR/tools-lookdev.png" "the tone-curve plot and its Fit button" 660,40,580,400:detail 1039,452,151,41:detail=0.03 \
  660,450,350,90:detail=0.03
# The map picture: its dark green cells and the lighter grid lines between them, and the position line below it.
shot_check "$STEP_DIR/tools-nav-test.png" "the overview map" 700,60,560,560:near=2c4c2e~15 740,200,10,10:near=314f31~20 770,200,4,100:near=496f49~20 700,625,400,30:detail=0.04
grep -q 'tone curve fit: a ' "$STEP_DIR/lookdev.log" || { echo "tools: the look-development scene did not fit its curve"; exit 1; }
grep -Eq 'nav test: a route of [0-9]+ points' "$STEP_DIR/nav-test.log" || { echo "tools: the navigation test scene has no route"; exit 1; }
echo "tools ok: $walks real walks, $arrived arrived, $result, $STEP_DIR/tools-{loadtest,lookdev,nav-test}.png"
