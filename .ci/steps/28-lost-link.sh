#!/usr/bin/env bash
# The lost link: the windowed client stands in the open world among the views cast when the loopback peers go
# down (every link and port closed) and come back six seconds later with the player's session. The mask shows,
# then the retry dialog; its Retry logs the player back in and the cast enters again. The run writes
# lost.png (the dialog) and back.png (the world after the relogin).
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
dotnet build -v q -o "$dir/peers" tools/LoopbackPeers >/dev/null
"$dir/peers/LoopbackPeers" --seconds 80 --casts views --outage 12,6 > "$dir/peers.out" 2>&1 &
peers=$!
trap 'kill "$peers" 2>/dev/null || true' EXIT
for _ in $(seq 50); do grep -q "^serving:" "$dir/peers.out" 2>/dev/null && break; sleep 0.1; done
grep -q "^serving:" "$dir/peers.out" || { echo "lost-link: the loopback peers did not start"; cat "$dir/peers.out"; exit 1; }
repo="$PWD"
set +e
(cd "$dir" && timeout 75 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$dir/data" --input-script "$repo/.ci/lost-link.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "lost-link: the input script failed (exit $rc)"; exit 1; }
grep -q "^outage: the peers are down" "$dir/peers.out" || { echo "lost-link: the peers never went down"; exit 1; }
grep -q "^outage: the peers are back" "$dir/peers.out" || { echo "lost-link: the peers never came back"; exit 1; }
for line in "event 105 EVENT_NET_LOST_CONNECTION" "event 131 EVENT_UI_SHOW_UI \"UIMaskPanel\"" "event 131 EVENT_UI_SHOW_UI \"UIMessagePanel\"" \
    "event 110 EVENT_NET_RECONNECTED_SUCCESS" "Client_onReloginBaseappSuccessfully"; do
  grep -qF "$line" "$dir/client.log" || { echo "lost-link: the log lacks \"$line\""; exit 1; }
done
if grep -q "EVENT_NET_RECONNECTED_FAILED" "$dir/client.log"; then echo "lost-link: the relogin was refused"; exit 1; fi
# Every entity of the cast had its view again after the relogin.
for id in 7001 7002 7003 7004 7005 7006 7007; do
  [ "$(grep -c "event 314 EVENT_ON_CREATE_VIEW_ENTITY_FINISH $id\$" "$dir/client.log")" -ge 2 ] || { echo "lost-link: entity $id did not come back"; exit 1; }
done
if grep -q "secret" "$dir/client.log"; then echo "lost-link: the password reached the log"; exit 1; fi
for shot in lost.png back.png; do
  test "$(stat -c %s "$dir/$shot" 2>/dev/null || echo 0)" -gt 1000 || { echo "lost-link: $shot is missing or empty"; exit 1; }
done
echo "lost-link ok: $dir/lost.png $dir/back.png"
