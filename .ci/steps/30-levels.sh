#!/usr/bin/env bash
# Performance levels: the windowed client enters the open world at the combat cast's spot twice side by side,
# forced to the lowest play level (100) and the desktop's top level (103). Each log names the applied level and
# the quality refresh (459) sent for it; level 100 draws the scene at 0.75 render scale without shadows, 103 at
# full scale with the soft shadow map (its last frame counts shadow casters, and the player's shadow darkens the
# ground by its feet). levels-100.png and levels-103.png are the pictures to compare. (The effect spawns and their
# removals are checked in the combat step, where a strike spawns one.) Each picture is taken once the scene switch
# has ended and its loading panel has gone, however fast the frames come.
set -euo pipefail
run="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
cat > "$run/levels.json" <<'JSON'
{"format": "input-script/1", "timeout": 90, "steps": [{"waitLog": "the scene switch ended"}, {"waitFrames": 40}, {"screenshot": "levels.png"}]}
JSON
pids=()
for level in 100 103; do
  mkdir -p "$run/$level"
  (cd "$run/$level" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
    --persistent-data "$run/$level/data" --enter-world 3800,3790 --input-script "$run/levels.json" \
    --perf-level "$level" > "$run/$level/client.log" 2>&1 && mv "$run/$level/levels.png" "$run/levels-$level.png") &
  pids+=($!)
done
fail=0
for p in "${pids[@]}"; do wait "$p" || fail=1; done
for level in 100 103; do
  log="$run/$level/client.log"
  [ "$fail" -eq 0 ] || { tail -n 20 "$log"; echo "levels: the client at $level failed"; exit 1; }
  grep -qF "render: performance level $level (row $level" "$log" || { echo "levels: the log at $level does not name the level"; tail -n 20 "$log"; exit 1; }
  grep -qF "render: quality refresh 459 sent for level $level" "$log" || { echo "levels: the log at $level lacks the quality refresh (459)"; exit 1; }
  test "$(stat -c %s "$run/levels-$level.png" 2>/dev/null || echo 0)" -gt 1000 || { echo "levels: the picture at $level is missing"; exit 1; }
done
# Both pictures show the world: the sky band blue, a lit ground, many colours, edges in the middle of the view.
for level in 100 103; do
  python3 "$repo/.ci/shotcheck.py" "$run/levels-$level.png" "the world at level $level" varied 0.3,0.0,0.4,0.1:hue=b 0,0.8,0.35,0.15:lit=60 \
    0.3,0.2,0.4,0.5:detail=0.03 || exit 1
done
grep -qF 'render scale 0.75, shadows NO_SHADOW' "$run/100/client.log" || { echo "levels: level 100 is not at 0.75 without shadows"; exit 1; }
grep -qF ', 0 shadow casters' "$run/100/client.log" || { echo "levels: level 100 drew a shadow map"; exit 1; }
grep -qF 'render scale 1, shadows HIGH_SOFT' "$run/103/client.log" || { echo "levels: level 103 is not at full scale with soft shadows"; exit 1; }
grep -qE 'instances, [1-9][0-9]* shadow casters' "$run/103/client.log" || { echo "levels: level 103 drew no shadow casters"; exit 1; }
# The shadows are seen, not only drawn: at 103 the ground around the player's feet (its body left out by colour)
# holds the dark patch of the player's shadow, which level 100 does not have.
python3 - "$run/levels-100.png" "$run/levels-103.png" <<'PY' || { echo "levels: no shadow on the ground at level 103"; exit 1; }
import sys
sys.path.insert(0, ".ci")
from png import pixels
def dark(path):
    # Ground pixels (green at least as strong as blue) around the feet, darker than three quarters of their median.
    w, h, bpp, p = pixels(path)
    lum = []
    for y in range(h * 400 // 720, h * 470 // 720):
        row = p[y]
        for x in range(w * 480 // 1280, w * 760 // 1280):
            r, g, b = row[x * bpp], row[x * bpp + 1], row[x * bpp + 2]
            if g >= b: lum.append(0.3 * r + 0.59 * g + 0.11 * b)
    median = sorted(lum)[len(lum) // 2]
    return sum(1 for l in lum if l < 0.75 * median)
low, high = dark(sys.argv[1]), dark(sys.argv[2])
print(f"levels: {low} shadowed ground pixels by the player at 100, {high} at 103")
sys.exit(0 if high >= 200 and high > low + 150 else 1)
PY
echo "levels ok: $run/levels-100.png $run/levels-103.png"
