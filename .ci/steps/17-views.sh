#!/usr/bin/env bash
# Views: the windowed client logs in against the loopback peers with the views cast only and stands among its
# wolves, NPC, pet and second player; every one of them gets its view (314) and the window shows them.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
source .ci/tool.sh; start_peers "$dir/peers.out" --seconds 160 --casts views || { echo "views: the loopback peers did not start"; exit 1; }
peers=$peers_pid
trap 'kill "$peers" 2>/dev/null || true' EXIT
repo="$PWD"
set +e
(cd "$dir" && timeout 150 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  "${peers_client[@]}" --persistent-data "$dir/data" --input-script "$repo/.ci/views.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "views: the input script failed (exit $rc)"; exit 1; }
grep -q "views cast: 7 entities" "$dir/peers.out" || { echo "views: the world did not spawn the cast"; exit 1; }
for id in 7001 7002 7003 7004 7005 7006 7007; do
  grep -q "event 314 EVENT_ON_CREATE_VIEW_ENTITY_FINISH $id\$" "$dir/client.log" || { echo "views: entity $id got no view (314)"; exit 1; }
done
if grep -q "has no body" "$dir/client.log"; then grep "has no body" "$dir/client.log" | head -3; echo "views: a view was made without its template"; exit 1; fi
for shot in views.png views-later.png; do
  test "$(stat -c %s "$dir/$shot" 2>/dev/null || echo 0)" -gt 1000 || { echo "views: $shot is missing or empty"; exit 1; }
done
# The world with its cast round the player under the HUD (status, skills, mini map), the player's plate over it.
world=(varied "10,15,340,95:detail" "1040,480,220,220:detail" "1100,20,160,160:lit" "0.3,0.01,0.4,0.1:hue=b")
python3 .ci/shotcheck.py "$dir/views.png" "the cast in the world under the HUD, the player's plate" "${world[@]}" "590,258,100,22:detail=0.12"
python3 .ci/shotcheck.py "$dir/views-later.png" "the world a while later under the HUD" "${world[@]}"
echo "views ok: $dir/views.png $dir/views-later.png"
