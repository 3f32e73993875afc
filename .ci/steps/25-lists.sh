#!/usr/bin/env bash
# The lists and rich texts: the windowed client opens the sample panel over the login screen, clicks the link of
# the row in the middle of its chat column while the rows stand where the fill laid them, then flings the column; the
# screenshots must not be blank and the log must show the fill and live-object
# counts and the click.
set -euo pipefail
repo="$PWD"
out="${STEP_DIR:?}"
set +e
(cd "$out" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$out/data" --show-panel UIListSample --input-script "$repo/.ci/lists.json" > "$out/client.log" 2>&1)
rc=$?
set -e
if [ $rc -ne 0 ]; then echo "lists: the client run failed ($rc)"; tail -40 "$out/client.log"; exit 1; fi
grep -q "lists: the chat column holds 10000 rows" "$out/client.log" || { echo "lists: the chat column was not filled"; exit 1; }
grep -q "lists: filled" "$out/client.log" || { echo "lists: no fill count in the log"; exit 1; }
grep -q "live objects" "$out/client.log" || { echo "lists: no live-object count in the log"; exit 1; }
grep -q "lists: link clicked" "$out/client.log" || { echo "lists: the link click is not in the log"; exit 1; }
grep -h "lists:" "$out/client.log" | tail -5
for shot in lists-top.png lists-flung.png lists-end.png; do
  [ -s "$out/$shot" ] || { echo "lists: $shot is missing"; exit 1; }
  python3 - "$out/$shot" <<'PY' || { echo "lists: $shot is blank"; exit 1; }
import sys, zlib, struct
data = open(sys.argv[1], "rb").read()
pos, idat = 8, b""
while pos + 8 <= len(data):
    n, kind = struct.unpack(">I4s", data[pos:pos + 8])
    if kind == b"IDAT": idat += data[pos + 8:pos + 8 + n]
    pos += 12 + n
raw = zlib.decompress(idat)
# A blank shot has a handful of byte values; a drawn panel has many.
sys.exit(0 if len(set(raw[::97])) > 8 else 1)
PY
done
echo "lists: ok"
