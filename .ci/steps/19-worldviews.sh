#!/usr/bin/env bash
# World views, two runs. First the open world's patrol NPCs: the client enters the world at (3800, 3800) without a
# server, the patrol-NPC set-up completes during the scene switch and the NPCs near the start are spawned and walk
# (patrol.png). Then the windowed client logs in against the loopback peers with the world-views cast only: every
# creature and object gets its view (314); views.png shows monsters scaling in, one in stone, a boss sinking and
# NPCs with their name plates.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
log="$dir/patrol.log"
# The picture is taken a second after the third NPC has spawned, however fast the frames come (.ci/patrol.json).
(cd "$dir" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- --enter-world 3800,3800 \
  --walk 0,1 --input-script "$repo/.ci/patrol.json" --persistent-data "$dir/patrol-data" > "$log" 2>&1) || { tail -n 30 "$log"; exit 1; }
grep -q "patrol NPCs: map 1 has [1-9][0-9]* placements" "$log" || { echo "worldviews: the patrol NPCs of map 1 were not set up"; exit 1; }
spawned=$(grep -c "patrol NPC [0-9]* spawned" "$log" || true)
test "$spawned" -ge 3 || { echo "worldviews: only $spawned patrol NPCs spawned near the start"; exit 1; }
test "$(stat -c %s "$dir/patrol.png" 2>/dev/null || echo 0)" -gt 1000 || { echo "worldviews: no patrol screenshot"; exit 1; }

source .ci/tool.sh; start_peers "$dir/peers.out" --seconds 160 --casts worldviews || { echo "worldviews: the loopback peers did not start"; exit 1; }
peers=$peers_pid
trap 'kill "$peers" 2>/dev/null || true' EXIT
set +e
(cd "$dir" && timeout 150 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  "${peers_client[@]}" --persistent-data "$dir/data" --input-script "$repo/.ci/worldviews.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "worldviews: the input script failed (exit $rc)"; exit 1; }
count=$(sed -n 's/.*worldviews cast: \([0-9]*\) entities around the player.*/\1/p' "$dir/peers.out" | head -1)
test -n "$count" || { echo "worldviews: the world did not spawn the cast"; exit 1; }
views=$(grep -c "event 314 EVENT_ON_CREATE_VIEW_ENTITY_FINISH" "$dir/client.log" || true)
test "$views" -ge "$count" || { echo "worldviews: $views views (314) for $count entities"; exit 1; }
if grep -q "setViewProps" "$dir/client.log"; then grep "setViewProps" "$dir/client.log" | head -3; echo "worldviews: a field did not reach its entity"; exit 1; fi
test "$(stat -c %s "$dir/views.png" 2>/dev/null || echo 0)" -gt 1000 || { echo "worldviews: views.png is missing or empty"; exit 1; }
# Both pictures: the sky band blue, a lit ground, many colours, and the figures' edges in the middle of the view.
for shot in patrol views; do
  python3 "$repo/.ci/shotcheck.py" "$dir/$shot.png" "the world with its figures" varied 0.3,0.0,0.4,0.1:hue=b 0,0.8,0.35,0.15:lit=60 \
    0.3,0.2,0.4,0.5:detail=0.04 || exit 1
done
echo "worldviews ok: $spawned patrol NPCs; $views views for $count entities; $dir/views.png $dir/patrol.png"
