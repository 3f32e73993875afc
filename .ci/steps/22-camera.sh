#!/usr/bin/env bash
# Cameras: the client enters the generated open world without a server and walks east through the first camera
# box under the scene's orbit camera while the input script drags the view 300 px round (60 degrees, a house in
# view) and turns the wheel four notches. The box announces its target (511) and takes it back when the player
# leaves it (512), and the sample scripts log both. A second short run stands the player just north of a house,
# facing away from it: the camera pulls in before the house wall with the player in the shot (pulled.png). The
# shots are checked for what they must show; each is taken once the scene switch has ended. Then marker cubes drawn by a full-screen camera, a half-width viewport and a render texture read back must lie
# within 2 px of where the camera maths puts them.
set -euo pipefail
out="$STEP_DIR"
repo="$(pwd)"
(cd "$out" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --enter-world 3800,3800 --walk 200,0 --frames 3000 --persistent-data "$out/data" \
  --input-script "$repo/.ci/camera.json" > "$out/camera.log" 2>&1) || true
grep -q 'event 511 EVENT_ON_ENTER_CAMERABOX' "$out/camera.log" || { echo "camera: entering the first camera box sent no 511"; tail -20 "$out/camera.log"; exit 1; }
grep -q 'event 512 EVENT_ON_EXIT_CAMERABOX' "$out/camera.log" || { echo "camera: leaving the camera box sent no 512"; tail -20 "$out/camera.log"; exit 1; }
grep -q 'camera: box 9101 entered' "$out/camera.log" && grep -q 'camera: box 9101 left' "$out/camera.log" \
  || { echo "camera: the sample scripts did not log the box's 511 and 512"; exit 1; }
# The house shot is taken a set number of frames after the short walk has ended (the switch over, its panel
# gone), however fast the frames come.
cat > "$out/house.json" <<'JSON'
{"format": "input-script/1", "timeout": 100, "steps": [{"waitLog": "--walk: the walk ended"}, {"waitFrames": 50}, {"screenshot": "pulled.png"}]}
JSON
(cd "$out" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --enter-world 3819,3779 --walk 0,1 --input-script "$out/house.json" --persistent-data "$out/data-house" \
  > "$out/house.log" 2>&1) || true
for shot in behind turned camera pulled; do
  test "$(stat -c %s "$out/$shot.png" 2>/dev/null || echo 0)" -gt 1000 || { echo "camera: no $shot.png was written"; exit 1; }
done
# Every shot: the sky band blue, a lit ground, many colours, edges in the middle of the view. The drag turned the
# view (turned.png differs from behind.png there); pulled.png has the blue player large in the middle of the view.
check() { python3 "$repo/.ci/shotcheck.py" "$out/$1" "$2" varied 0.3,0.0,0.4,0.1:hue=b 0,0.8,0.35,0.15:lit=60 0.3,0.2,0.4,0.5:detail=0.02 "${@:3}" || exit 1; }
check behind.png "the player from behind on the road"
check turned.png "the view turned 60 degrees" 0.3,0.15,0.4,0.5:differs="$out/behind.png"~20
check camera.png "the view after the camera box"
check pulled.png "the camera pulled in before the house wall" 0.45,0.35,0.1,0.3:hue=b
dotnet build -v q "$repo/tools/CameraMarkers" >/dev/null
timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/tools/CameraMarkers" -- "$out/markers" \
  > "$out/markers.log" 2>&1 || { echo "camera: the marker cubes are off"; grep -v '^\[' "$out/markers.log" | tail -20; exit 1; }
echo "camera ok: $out/camera.png, $out/markers"
