#!/usr/bin/env bash
# The area environment: a walk east from the west plains over the river's bridge into the village crosses three
# areas; each new area is announced (532) and blended to (509), and the shots of the three areas show different
# skies and no dialog (the walk keeps to land: on the bridge's deck, never in the deep water under it). The walk's
# shots are taken at places on the walk (the river's at the bridge's middle), however fast the frames come. The
# first area is known behind the loading panel, so its shot waits for the switch's end as well. The walk's
# 37 seconds are captured with the music switched off, so what is heard is the player's own footsteps: each second
# of the walk holds a step, though the walk is some 4,000 units from the world's origin.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
cat > "$dir/environment.json" <<'JSON'
{"format": "input-script/1", "timeout": 80, "trace": [532, 509, 196],
 "steps": [{"waitLog": "environment: area 1", "anyOrder": true}, {"waitLog": "the scene switch ended"}, {"waitFrames": 30}, {"screenshot": "area-1.png"},
           {"waitLog": "environment: area 2"}, {"waitLog": "--walk: 180 units walked"}, {"screenshot": "area-2.png"}, {"screenshot": "rain.png"},
           {"waitLog": "environment: area 3"}, {"waitLog": "--walk: 270 units walked"}, {"screenshot": "area-3.png"},
           {"waitLog": "--walk: the walk ended", "timeout": 60}]}
JSON
mkdir -p "$dir/data"
echo '{"format": "settings/1", "ints": {"EnableMusic": 0}}' > "$dir/data/settings.json"
set +e
(cd "$dir" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --enter-world 3880,3842 --walk 370,0 --input-script "$dir/environment.json" --persistent-data "$dir/data" \
  --sound-capture "$dir/walk.wav" > "$dir/environment.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/environment.log"; echo "environment: the walk failed (exit $rc)"; exit 1; }
for area in 1 2 3; do
  grep -q "event 532 EVENT_ENVIRONMENT_AREA_CHANGED $area\$" "$dir/environment.log" || { echo "environment: no 532 for area $area"; exit 1; }
done
[ "$(grep -c "event 509 EVENT_ON_WEATHER_CHANGE" "$dir/environment.log")" -ge 3 ] || { echo "environment: fewer than three blends (509)"; exit 1; }
python3 - "$dir/area-1.png" "$dir/area-2.png" "$dir/area-3.png" <<'PY' || { echo "environment: the areas' skies do not differ"; exit 1; }
import sys
sys.path.insert(0, ".ci")
from png import pixels
def sky(path):
    # The sky above the horizon, between the status panel (left) and the mini-map (right).
    w, h, bpp, rows = pixels(path)
    total, n = [0, 0, 0], 0
    for y in range(4, h // 8):
        for x in range(w * 3 // 10, w * 8 // 10, 4):
            for k in range(3): total[k] += rows[y][x * bpp + k]
            n += 1
    return [t / n for t in total]
skies = [sky(p) for p in sys.argv[1:]]
for i in range(len(skies)):
    for j in range(i + 1, len(skies)):
        d = sum(abs(a - b) for a, b in zip(skies[i], skies[j]))
        print(f"environment: sky {i + 1} {[round(v) for v in skies[i]]} against sky {j + 1} {[round(v) for v in skies[j]]}: {d:.0f}")
        if d < 40: sys.exit(1)
PY
# No message over the world: the deep-water offer (196) never came, and each shot shows its area round the HUD.
if grep -q "event 196 " "$dir/environment.log"; then grep "event 196 " "$dir/environment.log" | head -3; echo "environment: a message (the deep-water offer?) covered the walk"; exit 1; fi
hud=("10,15,340,95:detail" "1040,480,220,220:detail" "1100,20,160,160:lit")
python3 .ci/shotcheck.py "$dir/area-1.png" "the plains: green ground under the HUD" varied "0.02,0.5,0.3,0.25:hue=g" "0.3,0.6,0.4,0.15:hue=g" "${hud[@]}"
for shot in area-2 rain; do
  python3 .ci/shotcheck.py "$dir/$shot.png" "the river under rain: a grey sky with rain over the blue water" varied "0.3,0.01,0.4,0.12:near=627487~35" \
    "0.3,0.01,0.4,0.12:detail=0.004" "0.38,0.33,0.12,0.06:hue=b" "${hud[@]}"
done
python3 .ci/shotcheck.py "$dir/area-3.png" "the village: an orange evening sky over the ground" varied "0.3,0.01,0.4,0.12:hue=r" "0.3,0.01,0.4,0.12:lit=100" \
  "0.2,0.6,0.3,0.2:lit=60" "${hud[@]}"
# The walk's sound: each second of its last 28 holds a footstep (the music is off; nothing else sounds there).
sox "$dir/walk.wav" -t dat - | awk '
  /^;/ { next }
  { s = ($2 < 0 ? -$2 : $2); t = ($3 < 0 ? -$3 : $3); if (t > s) s = t; if (s > pk) pk = s; n++
    if (n == 44100) { print pk; pk = 0; n = 0 } }' > "$dir/walk-seconds.txt"
awk '{ pk[NR] = $1 } END {
  if (NR < 30) { print "environment: the walk capture is only " NR " seconds long"; exit 1 }
  quiet = 0
  for (i = NR - 28; i < NR; i++) if (pk[i] < 0.05) { quiet++; print "environment: second " i " of the capture is silent (peak " pk[i] ")" }
  if (quiet) { print "environment: the walk has no footsteps in " quiet " of its seconds"; exit 1 }
  printf "environment: footsteps in each of the walk'"'"'s last 28 seconds (of %d captured)\n", NR }' "$dir/walk-seconds.txt"
echo "environment ok: $dir/area-1.png $dir/area-2.png $dir/area-3.png $dir/rain.png $dir/walk.wav"
