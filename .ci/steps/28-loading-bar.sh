#!/usr/bin/env bash
# The loading bar: the client enters the open world at (3900, 3800) without a server; an input script takes two
# screenshots while the scene switch's loading panel is up, 30 frames apart; the bar must be longer in the second.
# The run ends with --frame-report's line.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
cat > "$dir/loading.json" <<'JSON'
{"format": "input-script/1", "timeout": 100, "steps": [{"waitPanel": "UILoadingPanel", "timeout": 80}, {"waitFrames": 3},
 {"screenshot": "loading1.png"}, {"waitFrames": 30}, {"screenshot": "loading2.png"}]}
JSON
set +e
(cd "$dir" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- --enter-world 3900,3800 \
  --input-script "$dir/loading.json" --frame-report --persistent-data "$dir/data" > "$dir/loading.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/loading.log"; echo "loading bar: the input script failed (exit $rc)"; exit 1; }
for shot in loading1.png loading2.png; do
  test "$(stat -c %s "$dir/$shot" 2>/dev/null || echo 0)" -gt 1000 || { echo "loading bar: $shot is missing or empty"; exit 1; }
done
# The bar's row (y = 440 of 720): how many pixels show the fill colour in each shot.
cat > "$dir/bar-fill.py" <<'PY'
import struct, sys, zlib
# The share of the loading bar's row that shows the fill colour, from a PNG screenshot (8-bit RGB or RGBA).
def rows(path):
    data = open(path, 'rb').read()
    assert data[:8] == b'\x89PNG\r\n\x1a\n'
    pos, idat, w, h, ch = 8, b'', 0, 0, 0
    while pos < len(data):
        n, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b'IHDR':
            w, h, depth, color = struct.unpack('>IIBB', body[:10])
            ch = {2: 3, 6: 4}[color]
        elif kind == b'IDAT':
            idat += body
        pos += 12 + n
    raw, stride, prev, out = zlib.decompress(idat), w * ch, bytearray(w * ch), []
    for y in range(h):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - ch] if i >= ch else 0
            b, c = prev[i], prev[i - ch] if i >= ch else 0
            p = {0: 0, 1: a, 2: b, 3: (a + b) // 2}.get(f)
            if p is None:
                pa, pb, pc = abs(b - c), abs(a - c), abs(a + b - 2 * c)
                p = a if pa <= pb and pa <= pc else b if pb <= pc else c
            line[i] = (line[i] + p) & 255
        out.append(line)
        prev = line
    return w, h, ch, out
w, h, ch, img = rows(sys.argv[1])
y = int(h * float(sys.argv[2]))
line = img[y]
fill = sum(1 for x in range(w) if abs(line[x * ch] - 217) < 24 and abs(line[x * ch + 1] - 168) < 24 and abs(line[x * ch + 2] - 77) < 24)
print(fill)
PY
first=$(python3 "$dir/bar-fill.py" "$dir/loading1.png" 0.611)
second=$(python3 "$dir/bar-fill.py" "$dir/loading2.png" 0.611)
test "$second" -gt "$first" || { echo "loading bar: the bar did not move on between the shots ($first then $second filled pixels)"; exit 1; }
# The panel: a dark, empty backdrop above the bar, which is drawn and lit; the second bar differs from the first.
bar="238,432,800,16"
python3 "$repo/.ci/shotcheck.py" "$dir/loading1.png" "the loading bar on its backdrop" 0,0,1,0.55:dark=20 0,0,1,0.55:flat $bar:lit=30 || exit 1
python3 "$repo/.ci/shotcheck.py" "$dir/loading2.png" "the loading bar further on" 0,0,1,0.55:dark=20 $bar:lit=30 $bar:differs="$dir/loading1.png"~10 || exit 1
grep -Eq '^\[Info\] frame report: [0-9]+ frames, work time mean [0-9.]+ ms, p50 [0-9.]+ ms, p99 [0-9.]+ ms, worst [0-9.]+ ms' "$dir/loading.log" \
  || { echo "loading bar: the run did not end with its frame report"; exit 1; }
echo "loading bar ok: $first then $second filled pixels; $dir/loading1.png $dir/loading2.png"
