#!/usr/bin/env bash
# The own home: the windowed client enters the world without a server and plays the own home where the player
# stands (--home): the home's objects are built and announced once (381), a table is clamped to the field's edge,
# and build mode shows the grid (home.png).
set -euo pipefail
run="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
mkdir -p "$run/home"
set +e
# The picture is taken a set number of frames after the switch has ended and the grid shows, however fast the
# frames come.
cat > "$run/home.json" <<'JSON'
{"format": "input-script/1", "timeout": 100, "steps": [{"waitLog": "the scene switch ended"},
  {"waitLog": "--home: the field grid shows under the base floor", "anyOrder": true}, {"waitFrames": 40}, {"screenshot": "home.png"}]}
JSON
(cd "$run/home" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$run/home/data" --enter-world 3800,3800 --home --input-script "$run/home.json" > "$run/home/client.log" 2>&1)
hrc=$?
set -e
[ "$hrc" -eq 0 ] || { tail -n 30 "$run/home/client.log"; echo "home: the home run failed (exit $hrc)"; exit 1; }
for want in 'home: 2 buildings on screen (own home True); event 381' '--home: GetLegalPos(30, 0, 4) at 90 for piece 201 clamps to (15.5, 0, 4); rests on the floor: True' '--home: the field grid shows under the base floor'; do
  grep -qF -- "$want" "$run/home/client.log" || { tail -n 30 "$run/home/client.log"; echo "home: the home run's log lacks \"$want\""; exit 1; }
done
[ "$(grep -cF 'event 381' "$run/home/client.log")" -eq 2 ] || { echo "home: event 381 was not sent exactly once"; exit 1; }
test "$(stat -c %s "$run/home/home.png" 2>/dev/null || echo 0)" -gt 1000 || { echo "home: home.png is missing or empty"; exit 1; }
# The home's field with its grid lines in the middle, green grass round it, and the lake behind it bright and
# water-coloured (a lake whose textures are never cleared goes dark).
python3 "$repo/.ci/shotcheck.py" "$run/home/home.png" "the home's grid, its grass and the lake behind" varied 400,260,500,130:detail=0.05 \
  0,0.55,1,0.2:hue=g 470,85,160,40:lit=120 470,85,160,40:near=50B0B0~60 || exit 1
echo "home build ok: $run/home/home.png"
