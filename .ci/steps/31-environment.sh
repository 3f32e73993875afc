#!/usr/bin/env bash
# The area environment: a walk east from the west plains over the river into the village crosses three areas; each
# new area is announced (532) and blended to (509), and the shots of the three areas show different skies.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
cat > "$dir/environment.json" <<'JSON'
{"format": "input-script/1", "timeout": 80, "trace": [532, 509],
 "steps": [{"waitLog": "environment: area 1"}, {"waitFrames": 50}, {"screenshot": "area-1.png"},
           {"waitLog": "environment: area 2"}, {"waitFrames": 80}, {"screenshot": "area-2.png"}, {"screenshot": "rain.png"},
           {"waitLog": "environment: area 3"}, {"waitFrames": 80}, {"screenshot": "area-3.png"}]}
JSON
set +e
(cd "$dir" && timeout 88 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --enter-world 3950,3800 --walk 250,0 --input-script "$dir/environment.json" --persistent-data "$dir/data" > "$dir/environment.log" 2>&1)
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
echo "environment ok: $dir/area-1.png $dir/area-2.png $dir/area-3.png $dir/rain.png"
