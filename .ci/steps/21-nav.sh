#!/usr/bin/env bash
# Navigation run: the client enters the generated open world at (3800, 3800) without a server and asks the cross-map
# navigator for a trip to a point behind the village's houses; the player walks the route the local nav build gives
# round the house and the trip finishes true. The screenshot shows the route line and the player at the target.
set -euo pipefail
log="$STEP_DIR/nav.log"
repo="$PWD"
# The picture is taken once the trip has finished, however fast the frames come (.ci/nav.json).
(cd "$STEP_DIR" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --enter-world 3800,3800 --nav-to 3832,3745 --input-script "$repo/.ci/nav.json" --persistent-data "$STEP_DIR/data" 2>&1) | tee "$log"
grep -q -- '--nav-to: asking a trip to (3832, 3745) on map 1' "$log" || { echo "nav: no trip was asked for"; exit 1; }
grep -Eq 'path finding: fragment Final with [3-9][0-9]* points' "$log" || { echo "nav: the route has no bending Final fragment"; exit 1; }
grep -Eq -- '--nav-to: finish true at \(383[0-3](\.[0-9]+)?, 374[4-6](\.[0-9]+)?\)' "$log" || { echo "nav: the trip did not finish true at the target"; exit 1; }
test "$(stat -c %s "$STEP_DIR/nav.png")" -gt 1000 || { echo "nav wrote no screenshot"; exit 1; }
# The camera looks down on the village's ground: green on both sides, many colours.
python3 .ci/shotcheck.py "$STEP_DIR/nav.png" "the village's ground round the player" varied 0,0.4,0.3,0.5:hue=g 0.6,0.6,0.2,0.3:hue=g \
  0.3,0.2,0.4,0.5:detail=0.012 || exit 1
echo "nav ok: $STEP_DIR/nav.png"
