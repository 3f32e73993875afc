#!/usr/bin/env bash
# Post-processing: one run in the open world logs the main camera's recorded "Post Process Stack" (bloom down and
# up through its levels, then combined and graded into "_PostRT") and shoots the view with it on; the GM switch then
# turns post-processing off (event 415) and the same view is shot again. The two shots must differ beyond noise
# (bloom round the bright sky, graded colours), and the stack's temporary textures must balance over its first
# 100 frames. Then the wheel pinches in to the close-up (event 507), whose own
# preset ends the stack with depth of field, and backs out a little within it for dof.png: the player sharp, the
# far hills and trees behind softened well below the sharp near.png shot just before.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
set +e
(cd "$dir" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --enter-world 3800,3800 --walk 0,1 --gm SetPostProcessingActive --input-script "$repo/.ci/post.json" \
  --persistent-data "$dir/data" > "$dir/post.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/post.log"; echo "post: the client run failed (exit $rc)"; exit 1; }
grep -qE 'records "Post Process Stack" \(Bloom last, passes 3,(1,)+(15,)+6\) into "_PostRT"' "$dir/post.log" \
  || { grep "post-processing:" "$dir/post.log"; echo "post: the stack was not recorded as bloom down, up, combined into _PostRT"; exit 1; }
grep -q "event 415 EVENT_POSTPROCESS_ENABLE" "$dir/post.log" || { echo "post: the GM switch sent no 415"; exit 1; }
# The stack's temporaries balance: every one returned within its frame, the pool no fuller 100 frames on.
grep -qE '\[Info\] command buffers: 100 camera runs after the first with temporary textures, 0 left allocated at a run.s end; ([0-9]+) render textures rented from the pool after the last, \1 after the first' "$dir/post.log" \
  || { grep "command buffers:" "$dir/post.log"; echo "post: the stack's temporary textures did not balance over 100 frames"; exit 1; }
grep -q "event 507 EVENT_CLOSEUPMODE_ENTER" "$dir/post.log" || { echo "post: the wheel did not bring the camera into close-up"; exit 1; }
grep -qE 'render mode RenderMode03; post-processing: Main Camera records "Post Process Stack" \(DepthOfField last, passes [0-9,]*,10,11,12,13,14\) into "_PostRT"' "$dir/post.log" \
  || { grep "post-processing:" "$dir/post.log"; echo "post: the close-up did not record the stack ending with depth of field"; exit 1; }
if grep -E "\[Error\].*(post-process|scene image|render target)" "$dir/post.log"; then echo "post: the passes logged errors"; exit 1; fi
# Every shot shows the world: the sky band blue, a lit ground, many colours; the close-up has the blue player
# large in the middle of the view.
world="varied 0.6,0.0,0.3,0.1:hue=b 0,0.8,0.35,0.15:lit=60"
for shot in post-off post-on near; do
  python3 "$repo/.ci/shotcheck.py" "$dir/$shot.png" "the world behind the player" $world 0.3,0.2,0.4,0.5:detail=0.02 || exit 1
done
python3 "$repo/.ci/shotcheck.py" "$dir/dof.png" "the player close up before the softened world" $world 0.45,0.2,0.15,0.5:hue=b || exit 1
python3 - "$dir/post-off.png" "$dir/post-on.png" <<'PY' || { echo "post: the shots with post-processing off and on do not differ"; exit 1; }
import sys
sys.path.insert(0, ".ci")
from png import pixels
(w, h, bpp, off), (_, _, _, on) = pixels(sys.argv[1]), pixels(sys.argv[2])
# The world between the status panel and the mini-map, above the action buttons: the mean change per channel.
total, n = 0, 0
for y in range(h // 40, h * 2 // 3, 3):
    for x in range(w * 35 // 100, w * 8 // 10, 3):
        for k in range(3): total += abs(off[y][x * bpp + k] - on[y][x * bpp + k])
        n += 3
mean = total / n
print(f"post: mean change per channel {mean:.1f}")
sys.exit(0 if mean >= 6 else 1)
PY
python3 - "$dir/near.png" "$dir/dof.png" <<'PY' || { echo "post: dof.png is not softer behind the player than near.png"; exit 1; }
import sys
sys.path.insert(0, ".ci")
from png import pixels
def edges(path):
    # The mean step between neighbouring pixels in the far ground and trees right of the player, below the mini-map
    # and the buttons under it, above the skill buttons, and clear of the close-up player's swinging arm.
    w, h, bpp, p = pixels(path)
    total, n = 0, 0
    for y in range(h * 42 // 100, h * 65 // 100, 2):
        row = p[y]
        for x in range(w * 80 // 100, w * 98 // 100 - 1):
            for k in range(3): total += abs(row[x * bpp + k] - row[(x + 1) * bpp + k])
            n += 3
    return total / n
near, dof = edges(sys.argv[1]), edges(sys.argv[2])
print(f"post: edge strength behind the player {near:.2f} sharp, {dof:.2f} in close-up")
sys.exit(0 if near > 0.5 and dof < near * 0.7 else 1)
PY
echo "post ok: $dir/post-off.png $dir/post-on.png $dir/dof.png"
