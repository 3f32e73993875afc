#!/usr/bin/env bash
# Gathering and fishing from the README's first command on a fresh data folder (an XDG_DATA_HOME of its own):
# tester logs in and walks east to the eight-trigram lock, whose gather button shows (at-lock.png); the button starts
# the gathering on the peers and the unlock panel opens (unlock.png); the stick rolls both balls onto their words
# (unlock-solved.png), the solved lock goes to the peers as the gathering's finish and their success closes the
# panel (gathered.png). West of it the spirit gathering offers its button (at-spirit.png), which opens the
# spirit-gather puzzle high above it in hawk-eye vision (spirit-gather.png) until the peers call the gathering off
# and the button offers it again (spirit-off.png). North at the lake the fish button shows (at-lake.png); the first cast puts the rod, the float
# and the line out (fishing.png) and the fish gets away (got-away.png), the second is a catch (catch.png). Each
# step's log line and picture are checked. The level is fixed (--perf-level), so no offer of a lower one covers the world.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
source .ci/shots.sh
mkdir -p "$dir/xdg"
set +e
(cd "$dir" && XDG_DATA_HOME="$dir/xdg" timeout 400 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --project "$repo/src/Client" -- --with-peers --perf-level 103 --input-script "$repo/.ci/fishgather.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "fish and gather: the run failed (exit $rc)"; exit 1; }
# The steps' lines in their order.
last=0
for want in 'event 131 EVENT_UI_SHOW_UI "UIMainCityPanel"' 'gather: the player stands at 31000 (pick row 9101)' \
    'gather: the player gathers 31000 (pick row 9101) with skill 1902' 'event 131 EVENT_UI_SHOW_UI "UICollectUnlockPanel"' \
    'unlock: new target' 'unlock: both words caught, the lock opens' 'unlock: the gathering of 31000 is finished' \
    'gather: 31000 is gathered' 'event 132 EVENT_UI_HIDE_UI "UICollectUnlockPanel"' \
    'gather: the player stands at 31001 (pick row 9103)' 'gather: the player gathers 31001 (pick row 9103) with skill 1902' \
    'event 131 EVENT_UI_SHOW_UI "UISpiritGatherPanel"' 'event 132 EVENT_UI_HIDE_UI "UISpiritGatherPanel"' \
    'gather: the gathering was cancelled' 'fishing: fishable True' 'fishing: the player casts with rod 1' \
    'fishing: the line is out for 8 s' 'fishing: the fish got away' 'fishing: the player casts with rod 1' \
    'fishing: the line is out for 8 s' 'fishing: a catch'; do
  at="$(grep -nF -- "$want" "$dir/client.log" | awk -F: -v l="$last" '$1 > l { print $1; exit }')"
  [ -n "$at" ] || { tail -n 30 "$dir/client.log"; echo "fish and gather: the log lacks \"$want\" after its line $last"; exit 1; }
  last="$at"
done
# The peers' own lines come through their output, in no fixed order with the client's.
for want in 'peers: gather: the player gathers 31000 (pick row 9101)' 'peers: gather: the unlock puzzle of 31000 is solved; gathered' \
    'peers: gather: the player gathers 31001 (pick row 9103)' 'peers: gather: the time for 31001 is up' \
    'peers: fishing: cast 1 has a bite' 'peers: fishing: cast 1 reeled in: the fish got away' \
    'peers: fishing: cast 2 has a bite' 'peers: fishing: cast 2 reeled in: a catch'; do
  grep -qF -- "$want" "$dir/client.log" || { grep 'peers: \(gather\|fishing\)' "$dir/client.log"; echo "fish and gather: the peers never said \"$want\""; exit 1; }
done
if grep -q "UIMessagePanel: no message\|script handler of .* failed" "$dir/client.log"; then echo "fish and gather: a message or a button failed"; exit 1; fi
# The gather and fish buttons' places, the world round the player, the unlock plate, the message box.
gather=903,497,113,47
fish=903,553,113,47
world=560,300,360,260
plate=0.42,0.45,0.16,0.1
shot_check "$dir/at-lock.png" "the player at the lock's pedestal, the gather button up" "${main_panel[@]}" \
  "$gather:near=8c7333~40" "$gather:detail" "$gather:differs=start.png~15" "$world:differs=start.png~10"
shot_check "$dir/unlock.png" "the unlock panel: the plate with its tiles and the two target words" "${main_panel[@]}" \
  "$plate:near=8a6a40~40" "373,160,534,400:detail=0.01"
shot_check "$dir/unlock-solved.png" "both balls on their words and the solved line" "$plate:near=8a6a40~40" "580,665,120,30:detail" \
  "580,665,120,30:differs=unlock.png~8"
shot_check "$dir/gathered.png" "the panel closed over the world, no gather button" "${main_panel[@]}" "$plate:differs=unlock-solved.png~15" \
  "$gather:differs=at-lock.png~15"
shot_check "$dir/at-spirit.png" "the player at the spirit gathering, the gather button up" "${main_panel[@]}" \
  "$gather:near=8c7333~40" "$gather:detail"
shot_check "$dir/spirit-gather.png" "the spirit-gather puzzle: the world from high above in hawk-eye grey, its two sticks" \
  "$world:differs=at-spirit.png~15" "47,473,200,200:detail=0.005" "807,473,200,200:detail=0.005" \
  "107,533,80,80:lit=120" "867,533,80,80:lit=120" "420,20,440,40:detail=0.02"
shot_check "$dir/spirit-off.png" "the world again after the peers called the gathering off, the gathering offered again" \
  "${main_panel[@]}" "$world:differs=spirit-gather.png~15" "$gather:near=8c7333~40" "$gather:detail"
shot_check "$dir/at-lake.png" "the lake ahead, the fish button up" "${main_panel[@]}" "$fish:near=33669a~40" "$fish:detail" \
  "420,180,600,60:covers=78b8bc~35/0.25"
shot_check "$dir/fishing.png" "the rod in the player's hand and the line out over the lake, no fish button" "${main_panel[@]}" \
  "$fish:differs=at-lake.png~15" "$(rod_head_box "$dir/client.log"):differs=at-lake.png~5"
shot_check "$dir/got-away.png" "the fish got away: its message over the world" "540,305,200,45:detail=0.03" "390,250,500,220:dark=120"
shot_check "$dir/catch.png" "a catch: its message over the world, the fish button back" "540,305,200,45:detail=0.03" \
  "540,305,200,45:differs=got-away.png~3" "390,250,500,220:dark=120" "$fish:near=33669a~40"
echo "fish and gather ok: $dir/at-lock.png $dir/unlock.png $dir/unlock-solved.png $dir/gathered.png $dir/at-spirit.png $dir/spirit-gather.png $dir/spirit-off.png $dir/at-lake.png $dir/fishing.png $dir/got-away.png $dir/catch.png"
