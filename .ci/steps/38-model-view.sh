#!/usr/bin/env bash
# The model view: at the login screen the model-view panel puts the humanoid on its stage and hands the stage's
# camera to the dynamic resolution as its request's 3D camera; the panel shows that camera's scaled target. The
# shot, taken once the panel is open and its camera draws (.ci/model-view.json), must hold the stage's backdrop
# round the edges and the model's dark body in the middle.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/shots.sh
(cd "$dir" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --show-panel UIModelViewPanel --input-script "$repo/.ci/model-view.json" --persistent-data "$dir/data" > "$dir/client.log" 2>&1) \
  || { tail -n 20 "$dir/client.log"; echo "model view: the run failed"; exit 1; }
grep -qF 'model view: ModelCamera draws into DynamicResolution.renderTexture3D of 1280×720 as the request'"'"'s 3D camera' "$dir/client.log" \
  || { grep "model view" "$dir/client.log"; echo "model view: the model camera did not draw into the dynamic resolution's 3D target"; exit 1; }
python3 - "$dir/model-view.png" <<'PY' || { echo "model view: model-view.png does not show the model on its stage"; exit 1; }
import sys
sys.path.insert(0, ".ci")
from png import pixels
w, h, bpp, p = pixels(sys.argv[1])
def at(x, y): return p[y][x * bpp:x * bpp + 3]
backdrop = (0x8F, 0xA6, 0xC2)
# The stage's backdrop (within a little) left and right of the model; the body (torso, then the left leg) darker
# than it just left of the middle.
edge = [at(x, y) for x in (w // 8, w * 7 // 8) for y in (h // 3, h // 2)]
near = all(max(abs(c[k] - backdrop[k]) for k in range(3)) <= 12 for c in edge)
body = [at(w * 48 // 100, y) for y in range(h // 4, h * 3 // 5, 8)]
dark = sum(1 for c in body if sum(c) < sum(backdrop) // 2)
print(f"model view: backdrop at the edges {near}, {dark} of {len(body)} samples down the middle on the body")
sys.exit(0 if near and dark >= len(body) // 2 else 1)
PY
# The panel's name label under the stage.
shot_check "$dir/model-view.png" "the model view's label" 600,650,80,40:detail=0.03
echo "model view ok: $dir/model-view.png"
