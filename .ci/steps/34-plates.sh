#!/usr/bin/env bash
# Name plates: the windowed client logs in through the loopback peers (the combat and avatar casts), Tab selects the
# wolf ahead and key 1 strikes it; the wolf lives on and its reward drops beside it. plates.png must show both kinds
# of plate over their owners: the selected wolf's name over the wolf, and each landed heap's item name over the heap.
set -euo pipefail
run="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; start_peers "$run/peers.out" --seconds 180 --casts combat,avatar || { echo "plates: the loopback peers did not start"; exit 1; }
peers=$peers_pid
set +e
(cd "$run" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  "${peers_client[@]}" --persistent-data "$run/data" --input-script "$repo/.ci/plates.json" > "$run/client.log" 2>&1)
rc=$?
set -e
kill "$peers" 2>/dev/null; wait "$peers" 2>/dev/null || true
[ "$rc" -eq 0 ] || { tail -n 20 "$run/peers.out"; tail -n 30 "$run/client.log"; echo "plates: the input script failed (exit $rc)"; exit 1; }
grep -qF 'heaps of monster' "$run/client.log" || { echo "plates: no loot dropped"; exit 1; }
# Each heap's plate is where the client says it showed (its first showing, in screen pixels from the top left):
# a region round that point holds the text. The wolf stands where the combat cast puts it, ten units ahead.
mapfile -t heaps < <(grep -o 'drop: the name plate of item [0-9]* shows at ([0-9-]*, [0-9-]*)' "$run/client.log" | sed 's/.*(\(.*\), \(.*\))/\1 \2/')
[ "${#heaps[@]}" -ge 1 ] || { grep -F 'drop:' "$run/client.log" | tail; echo "plates: no heap's plate showed"; exit 1; }
checks=()
for h in "${heaps[@]}"; do
  read -r x y <<< "$h"
  if [ "$x" -gt 60 ] && [ "$x" -lt 1220 ] && [ "$y" -gt 20 ] && [ "$y" -lt 700 ]; then checks+=("$((x - 50)),$((y - 14)),100,28:detail=0.12"); fi
done
[ "${#checks[@]}" -ge 1 ] || { echo "plates: no heap's plate lies inside the picture (${heaps[*]})"; exit 1; }
python3 .ci/shotcheck.py "$run/plates.png" "the selected wolf's name over it and each heap's name over the heap" varied \
  "640,272,110,28:detail=0.12" "${checks[@]}" "10,15,340,95:detail" "1040,480,220,220:detail"
echo "plates ok: $run/plates.png"
