#!/usr/bin/env bash
# The session as a player plays it, in one run: the windowed client logs in through the loopback peers (views and
# combat casts), picks the second server from the list (server-list.png) and enters; the mini map
# (minimap.png), the menu opened by its button and by Escape and closed again (menu.png), a click on the villager
# that walks the player up to it and opens its dialog (npc-dialog.png), a chat line typed with letters and digits
# while the player stands still (chat.png: the keys go to the field only), the attack button on a wolf (the press
# 177 and the cool-down 169, cooldown.png), a walk on the stick; then the peers go down (every link and port closed)
# and come back six seconds later with the player's session: the mask and the retry dialog (lost.png), whose Back
# returns to the login panel (relogin-panel.png); a new login enters the world again (relogin-world.png), where a
# walk must move the world's picture (relogin-world-moved.png: a world frozen under a live HUD fails). The peers'
# next outage brings the dialog again (lost-again.png), whose Retry logs in again with the session, and the cast
# comes back around the player (back.png). The log must show every table the session reads present and no script
# failure; every picture is checked for what it must show.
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
    'event 131 EVENT_UI_SHOW_UI "UINPCDialogPanel"' 'npc dialog: 村民 says dialog 9001' 'event 177 ' 'event 169 ' 'event 147 ' \
    'event 105 EVENT_NET_LOST_CONNECTION' 'event 131 EVENT_UI_SHOW_UI "UIMaskPanel"' 'event 131 EVENT_UI_SHOW_UI "UIMessagePanel"' \
    'event 110 EVENT_NET_RECONNECTED_SUCCESS' 'Client_onReloginBaseappSuccessfully'; do
  grep -qF "$want" "$dir/client.log" || { echo "session: the log lacks \"$want\""; exit 1; }
done
# The peers list servers 11 and 12: the second entry of the list was chosen.
first="$(grep -oE 'login: entering server [^ ]+' "$dir/client.log" | head -n 1 | awk '{print $4}')"
[ "$first" = "12" ] || { echo "session: entered server \"$first\", not the list's second (12)"; exit 1; }
grep -q "^outage: the peers are down" "$dir/peers.out" || { echo "session: the peers never went down"; exit 1; }
grep -q "^outage: the peers are back" "$dir/peers.out" || { echo "session: the peers never came back"; exit 1; }
[ "$(grep -c 'login panel shown' "$dir/client.log")" -ge 2 ] || { echo "session: Back on the retry dialog did not return to the login panel"; exit 1; }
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
check() { python3 "$repo/.ci/shotcheck.py" "$dir/$1" "$2" "${@:3}" || exit 1; }
# The login panel: its rectangle holds the fields and their text over the blue backdrop.
login="0.35,0.3,0.3,0.45:detail=0.03 0,0.3,0.2,0.6:hue=b varied"
check server-list.png "the login panel with the server list open" $login
check relogin-panel.png "the login panel again after Back" $login
# The world: many colours, a lit ground, the mini map's green; the sky band where no tree stands in front of it.
world="varied 0,0.8,0.35,0.15:lit=60 1100,20,160,160:hue=g"
sky="0.45,0.0,0.3,0.1:hue=b"
for png in minimap chat cooldown back relogin-world; do check "$png.png" "the world with its HUD" $world $sky; done
check npc-dialog.png "the villager's dialog over the world" $world $sky 0.3,0.72,0.4,0.18:dark=80 0.3,0.72,0.4,0.18:detail=0.03
# A panel over the world: its dark rectangle holds text and buttons.
check menu.png "the menu over the world" $world 470,170,340,380:dark=80 470,170,340,380:detail=0.03
# The mask dims the world, and where the walk ended a trunk may stand in the lower-left band: lit, but less so.
masked="varied 0,0.8,0.35,0.15:lit=40 1100,20,160,160:hue=g"
for png in lost lost-again; do check "$png.png" "the retry dialog over the masked world" $masked 0.33,0.37,0.34,0.28:dark=80 0.33,0.37,0.34,0.28:detail=0.03; done
# After Back, a new login and the world's entry, the world still moves: a walk changes its picture.
check relogin-world-moved.png "the world moved on after the new login" $world 0.3,0.3,0.45,0.4:differs="$dir/relogin-world.png"~20
echo "session ok: entered server $first; $dir/server-list.png $dir/menu.png $dir/npc-dialog.png $dir/chat.png $dir/lost.png $dir/back.png"
