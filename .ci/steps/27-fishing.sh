#!/usr/bin/env bash
# Fishing at the river's west bank of the generated world without a server: rod, float and line must all be there,
# and the screenshot (fishing.png), taken once they are (.ci/fish-bank.json), must show the river and its bank.
set -euo pipefail
repo="$PWD"
out="${STEP_DIR:?}"
set +e
(cd "$out" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$out/data" --enter-world 4010,3776 --fish --input-script "$repo/.ci/fish-bank.json" > "$out/client.log" 2>&1)
rc=$?
set -e
if [ $rc -ne 0 ]; then echo "fishing: the client run failed ($rc)"; tail -40 "$out/client.log"; exit 1; fi
grep -q -- '--fish: rod True, float True, line True' "$out/client.log" || { grep -- '--fish' "$out/client.log"; echo "fishing: rod, float and line are not all there"; exit 1; }
[ "$(stat -c %s "$out/fishing.png" 2>/dev/null || echo 0)" -gt 1000 ] || { echo "fishing: fishing.png is missing"; exit 1; }
# The river on the left is blue, the bank on the right green, and the view is no flat fill.
python3 "$repo/.ci/shotcheck.py" "$out/fishing.png" "the river and its bank" varied 0.02,0.5,0.2,0.2:hue=b 0.6,0.2,0.35,0.4:hue=g \
  0.3,0.3,0.4,0.4:detail=0.02 || exit 1
echo "fishing: ok ($out/fishing.png)"
