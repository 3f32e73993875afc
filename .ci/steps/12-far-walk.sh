#!/usr/bin/env bash
# Far walk: 1,000 units west along z = 3800 from (3900, 3800); the player's view moves the streaming with it, so
# the ground is under the player all the way. An input script takes far-walk.png once the walk has ended.
set -euo pipefail
source .ci/frames.sh
far="$STEP_DIR"
repo="$PWD"
cat > "$far/far-walk.json" <<'JSON'
{"format": "input-script/1", "timeout": 280, "steps": [{"waitLog": "--walk: the walk ended"}, {"waitFrames": 10}, {"screenshot": "far-walk.png"}]}
JSON
(cd "$far" && timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- --enter-world 3900,3800 \
  --walk -1000,0 --input-script "$far/far-walk.json" --persistent-data "$far/data" > "$far/far.log" 2>&1) || { tail -n 20 "$far/far.log"; echo "far walk: the run failed"; exit 1; }
grep -Eq -- '--walk: the walk ended at \(2900(\.[0-9])?, 3800\) after 1000 units, on the ground at height [0-9.-]+ with nav ground' "$far/far.log" || { grep -- '--walk:' "$far/far.log"; echo "far walk: the walk stopped short, left the ground or had no nav ground"; exit 1; }
grep -Eq -- '--walk: .*, [1-9][0-9]* terrain tiles.*blocks loaded True' "$far/far.log" || { echo "far walk: the world did not stream in at the walk's end"; exit 1; }
test "$(stat -c %s "$far/far-walk.png" 2>/dev/null || echo 0)" -gt 1000 || { echo "far walk wrote no far-walk.png"; exit 1; }
# At the walk's end the ground is streamed in: the sky band blue, a lit road, green hills on both sides.
python3 .ci/shotcheck.py "$far/far-walk.png" "the road and the hills at the far walk's end" varied 0.3,0.0,0.4,0.1:hue=b \
  0,0.8,0.35,0.15:lit=50 0,0.46,0.28,0.04:hue=g 0.72,0.42,0.25,0.06:hue=g || exit 1
worst_within_median "far walk" "$far/far.log"
echo "far walk ok: $far/far-walk.png"
