#!/usr/bin/env bash
# Mini-games: two windowed clients side by side. One opens the drawing panel and traces a square over the circle
# (four drags make one stroke); the grade of the finished stroke must reach the log and the figure must count.
# The second opens the unlock panel, whose target words and obstacle posts come from "2;0;3" (the same every run:
# the deal follows the seed), shows the tiles with their words (unlock.png) and rolls both balls onto their target
# words with the stick (unlock-solved.png).
# The third enters the world on the lake's south bank: the fishing agent's check must find the water (event 487
# true), then --fish casts there and the rod, the float and the line must all be there (fishing.png).
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
run() { # name panel script
  mkdir -p "$dir/$1"
  (cd "$dir/$1" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
    --persistent-data "$dir/$1/data" --show-panel "$2" --input-script "$repo/.ci/$3" > "$dir/$1/client.log" 2>&1)
}
set +e
run drawing UIDrawingPanel drawing.json & p1=$!
run unlock UICollectUnlockPanel unlock.json & p2=$!
mkdir -p "$dir/fishing"
(cd "$dir/fishing" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$dir/fishing/data" --enter-world 3800,3858 --fish --input-script "$repo/.ci/fishing.json" > "$dir/fishing/client.log" 2>&1) & p3=$!
wait $p1; rc1=$?
wait $p2; rc2=$?
wait $p3; rc3=$?
set -e
[ "$rc1" -eq 0 ] || { tail -n 30 "$dir/drawing/client.log"; echo "games: the drawing script failed (exit $rc1)"; exit 1; }
[ "$rc2" -eq 0 ] || { tail -n 30 "$dir/unlock/client.log"; echo "games: the unlock script failed (exit $rc2)"; exit 1; }
[ "$rc3" -eq 0 ] || { tail -n 30 "$dir/fishing/client.log"; echo "games: the fishing script failed (exit $rc3)"; exit 1; }
grep -q "fishing: fishable True" "$dir/fishing/client.log" || { echo "games: the lake's bank gave no fishing (487)"; exit 1; }
grep -q -- "--fish: rod True, float True, line True" "$dir/fishing/client.log" || { grep -- "--fish" "$dir/fishing/client.log"; echo "games: rod, float and line are not all there"; exit 1; }
grade=$(grep -o "drawing: graded inside [0-9]*, outside [0-9]*, figure [0-9]*" "$dir/drawing/client.log" | head -1)
[ -n "$grade" ] || { echo "games: no grade of the drawing"; exit 1; }
read -r inside outside total < <(echo "$grade" | sed 's/[^0-9 ]//g' | awk '{print $1, $2, $3}')
[ "$total" -gt 0 ] && [ "$inside" -gt 0 ] && [ "$outside" -gt 0 ] || { echo "games: the grade ($grade) misses the figure or the stroke"; exit 1; }
grep -q 'unlock: new target .* posts from "2;0;3"' "$dir/unlock/client.log" || { echo "games: the unlock panel laid out no target"; exit 1; }
grep -q "unlock: both words caught, the lock opens" "$dir/unlock/client.log" || { grep "unlock:" "$dir/unlock/client.log"; echo "games: the stick did not roll both balls onto their words"; exit 1; }
[ -s "$dir/drawing/drawing.png" ] && [ -s "$dir/unlock/unlock.png" ] && [ -s "$dir/unlock/unlock-solved.png" ] && [ -s "$dir/fishing/fishing.png" ] || { echo "games: a screenshot is missing"; exit 1; }
# The pictures: the traced square over the figure; the plate whose tiles carry their words (each tile's face holds
# its character, so the target words can be found), then both balls resting on the two targets; the rod's float on
# the lake under the world's HUD.
check() { python3 .ci/shotcheck.py "$@" || exit 1; }
check "$dir/drawing/drawing.png" "the green stroke round the blue figure, the title and the grade" "440,162,390,10:hue=g" \
  "0.45,0.4,0.1,0.1:hue=b" "560,15,160,35:detail" "540,665,200,30:detail"
check "$dir/unlock/unlock.png" "the plate with a character on each tile and the two target words" varied "0.42,0.45,0.16,0.1:near=8a6a40~40" \
  "631,445,18,16:detail=0.3" "528,349,16,10:detail=0.3" "737,349,16,10:detail=0.3" "545,412,16,13:detail=0.3" "720,412,16,13:detail=0.3" \
  "1080,20,80,90:detail" "520,665,240,30:detail"
check "$dir/unlock/unlock-solved.png" "both balls resting on the target tiles and the solved line" "545,408,20,18:differs=unlock.png~15" \
  "718,408,20,18:differs=unlock.png~15" "580,665,120,30:detail" "0.42,0.45,0.16,0.1:near=8a6a40~40"
check "$dir/fishing/fishing.png" "the float by the lake under a blue sky and the HUD" varied "615,505,50,48:lit=200" "0.3,0.01,0.4,0.1:hue=b" \
  "10,15,340,95:detail" "1040,480,220,220:detail" "1100,20,160,160:lit"
grep -h "drawing: graded\|unlock: new target\|unlock: both words\|fishing: fishable" "$dir/drawing/client.log" "$dir/unlock/client.log" "$dir/fishing/client.log"
