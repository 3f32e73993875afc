#!/usr/bin/env bash
# The HUD's spirit-energy and template features from the README's first command on a fresh data folder (an
# XDG_DATA_HOME of its own): tester logs in, hawk-eye vision comes on by its button (hawk-on.png: the road mark
# over the real point ahead), the stick walks the player until the point announces itself, when the explore button
# shows (at-point.png); the button explores it, the peers confirm and the reveal's message shows (explored.png);
# once the message has gone the button switches the vision off (hawk-off.png) and the H key on and off again (hawk-key-on.png,
# hawk-key-off.png); the menu opens the lists sample, whose icon grid is made of recycled template cells
# (lists.png), and its close button goes back to the world (back.png). Each step's log line and picture are checked.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
source .ci/shots.sh
mkdir -p "$dir/xdg"
set +e
(cd "$dir" && XDG_DATA_HOME="$dir/xdg" timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --project "$repo/src/Client" -- --with-peers --input-script "$repo/.ci/hudf.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "hud features: the run failed (exit $rc)"; exit 1; }
# The steps' lines in their order.
last=0
for want in 'event 131 EVENT_UI_SHOW_UI "UIMainCityPanel"' 'hawk-eye: vision on by the button' 'event 310 EVENT_FIGHT_ENTERREIKIPOINT' \
    'spirit point: the player explores the point of index 4 (point id -1, real True)' 'spirit point: exploreReiki(4) sent' \
    'event 441 EVENT_REIKI_ON_EXPLORED' 'event 131 EVENT_UI_SHOW_UI "UIMessagePanel"' 'event 132 EVENT_UI_HIDE_UI "UIMessagePanel"' \
    'hawk-eye: vision off by the button' 'hawk-eye: vision on by the key' 'hawk-eye: vision off by the key' \
    'event 131 EVENT_UI_SHOW_UI "UIMenuPanel"' 'event 131 EVENT_UI_SHOW_UI "UIListSample"' 'lists: the chat column holds 10000 rows' \
    'event 132 EVENT_UI_HIDE_UI "UIListSample"'; do
  at="$(grep -nF -- "$want" "$dir/client.log" | awk -F: -v l="$last" '$1 > l { print $1; exit }')"
  [ -n "$at" ] || { tail -n 30 "$dir/client.log"; echo "hud features: the log lacks \"$want\" after its line $last"; exit 1; }
  last="$at"
done
# The peers' own line comes through their output, in no fixed order with the client's.
grep -qF 'peers: reiki: exploreReiki(4) holds until' "$dir/client.log" || { echo "hud features: the peers never answered the exploration"; exit 1; }
if grep -q "UIMessagePanel: no message" "$dir/client.log"; then echo "hud features: a message had no text"; exit 1; fi
# The world right of the player, the explore button's place and the hawk-eye button.
world=700,330,360,130
explore=905,612,110,42
hawk=1125,195,110,36
shot_check "$dir/hawk-on.png" "hawk-eye vision on, the road mark's yellow pillar ahead, no explore button yet" "${main_panel[@]}" \
  "$world:near=9f9071~35" "$hawk:detail" "430,0,40,200:hue=y"
shot_check "$dir/at-point.png" "the player at the point under its road mark, the explore button up" "${main_panel[@]}" \
  "$explore:near=3e9283~35" "$explore:differs=hawk-on.png~20" "$explore:detail" "$(road_mark_box "$dir/client.log"):hue=y"
shot_check "$dir/explored.png" "the reveal's message over the world" "${main_panel[@]}" "400,290,480,70:detail=0.03" "390,250,500,220:dark=90"
shot_check "$dir/hawk-off.png" "hawk-eye vision off by the button: the grass green again" "${main_panel[@]}" \
  "$world:hue=g" "$world:near=70d030~40" "$world:differs=at-point.png~15" "$hawk:differs=at-point.png~4"
shot_check "$dir/hawk-key-on.png" "hawk-eye vision on by the key" "${main_panel[@]}" "$world:near=80b070~35" "$world:differs=hawk-off.png~15"
shot_check "$dir/hawk-key-off.png" "hawk-eye vision off by the key" "${main_panel[@]}" "$world:hue=g" "$world:near=70d030~40" \
  "$world:differs=hawk-key-on.png~15" "$hawk:differs=hawk-key-on.png~4"
shot_check "$dir/lists.png" "the lists sample with its icon grid of template cells and its close button" \
  "33,53,467,587:detail=0.05" "660,47,293,293:detail=0.03" "660,47,272,293:hue=b" "660,407,293,253:detail=0.03" "522,13,116,34:hue=y"
shot_check "$dir/back.png" "the main panel over the world again" "${main_panel[@]}" "$world:differs=lists.png~15"
echo "hud features ok: $dir/hawk-on.png $dir/at-point.png $dir/explored.png $dir/hawk-off.png $dir/hawk-key-on.png $dir/hawk-key-off.png $dir/lists.png $dir/back.png"
