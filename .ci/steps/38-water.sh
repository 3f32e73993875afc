#!/usr/bin/env bash
# Water and the render scale: one windowed run enters the open world at the lake north of the road and writes
# water.png (the lake showing the trees and the sky through its reflection camera), then the GM's resolution
# switch, stepped twice, brings the scene to half scale for scale.png (the world blurred, the interface sharp); the
# view then turns 20 degrees for lake-walk.png, where the lake, drawn again by cameras that moved, must still mirror
# the scene rather than go dark.
# The log names the lake's two auxiliary cameras and each size the scene target was made at.
set -euo pipefail
run="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
cat > "$run/water.json" <<'JSON'
{"format": "input-script/1", "timeout": 50, "steps": [{"waitLog": "the scene switch ended"}, {"waitFrames": 12}, {"screenshot": "water.png"},
 {"waitLog": "--gm: SetResolution answered 0.5"}, {"waitFrames": 5}, {"screenshot": "scale.png"},
 {"drag": [640, 360, 740, 360, 10]}, {"waitFrames": 20}, {"screenshot": "lake-walk.png"}]}
JSON
(cd "$run" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$run/data" --enter-world 3800,3838 --walk 0,2 --gm SetResolution --gm SetResolution \
  --input-script "$run/water.json" > "$run/client.log" 2>&1) || { tail -n 20 "$run/client.log"; echo "water: the run failed"; exit 1; }
# Grass: a plain run stands the player just south of the lake, where three grass clumps stand round it once its
# short walk has ended (grass.png, taken 100 frames after the walk's end, however slowly the switch before it went):
# the one right of the player must show its blades, lit green with their edges, not a dark box.
cat > "$run/grass.json" <<'JSON'
{"format": "input-script/1", "timeout": 120, "steps": [{"waitLog": "--walk: the walk ended"}, {"waitFrames": 100}, {"screenshot": "grass.png"}]}
JSON
(cd "$run" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$run/data-grass" --enter-world 3800,3838 --walk 0,2 --input-script "$run/grass.json" \
  > "$run/grass.log" 2>&1) || { tail -n 20 "$run/grass.log"; echo "water: the grass run failed"; exit 1; }
log="$run/client.log"
grep -qF 'render: Main Camera draws into DynamicResolution.renderTexture2D of 1280×720 (scale 1), shown full screen' "$log" \
  || { echo "water: the scene was not drawn into the full-size scene target"; exit 1; }
grep -qF 'render: the water lake made its refraction camera for Main Camera (256×256)' "$log" || { echo "water: the lake made no refraction camera"; exit 1; }
grep -qF 'render: the water lake made its reflection camera for Main Camera (256×256)' "$log" || { echo "water: the lake made no reflection camera"; exit 1; }
grep -qF 'DynamicResolution.renderTexture2D of 640×360 (scale 0.5), shown full screen' "$log" || { echo "water: half scale did not make a 640×360 scene target"; exit 1; }
check() { python3 "$repo/.ci/shotcheck.py" "$@" || exit 1; }
# Every shot: the sky band blue, the ground green, many colours. The lake's rectangle is bright and holds the
# mirrored trees' edges; a lake whose textures are never cleared goes dark green (luma under 95) and nearly flat.
# The turned view's world differs from the one before the turn.
world="0.3,0,0.4,0.1:hue=b 0,0.45,1,0.3:hue=g varied"
check "$run/water.png" "the lake under the trees and the sky" $world 720,192,400,25:lit=115 720,192,400,25:detail=0.06
check "$run/scale.png" "the same view at half scale" $world 720,192,400,25:lit=115
check "$run/lake-walk.png" "the lake mirroring the scene after the view turned" $world 720,192,170,16:lit=130 \
  720,192,170,16:detail=0.08 0,0.3,1,0.7:differs="$run/scale.png"
check "$run/grass.png" "grass clumps with their blades round the player" $world 800,340,150,110:lit=125 800,340,150,110:hue=g \
  800,340,150,110:detail=0.04
echo "water ok: $run/water.png $run/scale.png $run/lake-walk.png $run/grass.png"
