#!/usr/bin/env bash
# The session as a player plays it, in one run: the windowed client logs in through the loopback peers (views and
# combat casts), picks the second server from the list (server-list.png) and enters; the mini map
# (minimap.png), the menu opened by its button and by Escape and closed again (menu.png), a click on the villager
# that walks the player up to it and opens its dialog (npc-dialog.png), a chat line typed with letters and digits
# while the player stands still (chat.png: the keys go to the field only), the attack button on a wolf (the press
# 177 and the cool-down 169, cooldown.png), a walk on the stick; then the peers go down (every link and port closed)
# and come back six seconds later with the player's session: the mask, the retry dialog (lost.png), the relogin and
# the cast back around the player (back.png). The log must show every table the session reads present and no
# script failure.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
source .ci/tool.sh; start_peers "$dir/peers.out" --seconds 320 --casts views,combat --outage 40,6 --outage-after useTargetSkill_CS || { echo "session: the loopback peers did not start"; exit 1; }
peers=$peers_pid
trap 'kill "$peers" 2>/dev/null || true' EXIT
repo="$PWD"
set +e
(cd "$dir" && timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  "${peers_client[@]}" --persistent-data "$dir/data" --perf-level 103 --input-script "$repo/.ci/session.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "session: the input script failed (exit $rc)"; exit 1; }
for want in 'login: entering server ' 'event 131 EVENT_UI_SHOW_UI "UIMenuPanel"' 'event 132 EVENT_UI_HIDE_UI "UIMenuPanel"' \
    'event 131 EVENT_UI_SHOW_UI "UINPCDialogPanel"' 'npc dialog: Villager says dialog 9001' 'event 177 ' 'event 169 ' 'event 147 ' \
    'event 105 EVENT_NET_LOST_CONNECTION' 'event 131 EVENT_UI_SHOW_UI "UIMaskPanel"' 'event 131 EVENT_UI_SHOW_UI "UIMessagePanel"' \
    'event 110 EVENT_NET_RECONNECTED_SUCCESS' 'Client_onReloginBaseappSuccessfully'; do
  grep -qF "$want" "$dir/client.log" || { echo "session: the log lacks \"$want\""; exit 1; }
done
# The peers list servers 11 and 12: the second entry of the list was chosen.
first="$(grep -oE 'login: entering server [^ ]+' "$dir/client.log" | head -n 1 | awk '{print $4}')"
[ "$first" = "12" ] || { echo "session: entered server \"$first\", not the list's second (12)"; exit 1; }
grep -q "^outage: the peers are down" "$dir/peers.out" || { echo "session: the peers never went down"; exit 1; }
grep -q "^outage: the peers are back" "$dir/peers.out" || { echo "session: the peers never came back"; exit 1; }
if grep -q "EVENT_NET_RECONNECTED_FAILED" "$dir/client.log"; then echo "session: the relogin was refused"; exit 1; fi
# The keys typed into the chat field pressed no skill: no 177 between the typing and the attack button's click.
awk '/step [0-9]+: type 8 characters/ { typing = 1 } /step [0-9]+: click "UIMainCityPanel\/Attack"/ { typing = 0 }
     typing && /event 177 / { bad = 1 } END { exit bad }' "$dir/client.log" || { echo "session: keys typed into the chat pressed a skill"; exit 1; }
# Every entity of the views cast had its view again after the relogin.
for id in 7001 7002 7003 7004 7005 7006 7007; do
  [ "$(grep -c "event 314 EVENT_ON_CREATE_VIEW_ENTITY_FINISH $id\$" "$dir/client.log")" -ge 2 ] || { echo "session: entity $id did not come back"; exit 1; }
done
if grep -E 'config table ".*" is missing|failed in its|threw|CreateViewEntity classType' "$dir/client.log"; then echo "session: a table is missing, a view had no template or a script failed"; exit 1; fi
if grep -q "secret" "$dir/client.log"; then echo "session: the password reached the log"; exit 1; fi
for png in server-list.png minimap.png menu.png npc-dialog.png chat.png cooldown.png lost.png back.png; do
  test "$(stat -c %s "$dir/$png" 2>/dev/null || echo 0)" -gt 1000 || { echo "session: $png is missing or empty"; exit 1; }
done
echo "session ok: entered server $first; $dir/server-list.png $dir/menu.png $dir/npc-dialog.png $dir/chat.png $dir/lost.png $dir/back.png"
