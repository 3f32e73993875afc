#!/usr/bin/env bash
# Every feature in one session, from the README's first command on a fresh data folder (an XDG_DATA_HOME of its own),
# with .ci/play-all.json for the hands: tester logs in (world.png); once the peers drop the rune group ahead, the stick
# walks into it and the choice of three opens (runes.png), the second rune is taken (rune-taken.png); Tab, once the
# first choice is made, walks from the nearest enemy (the watcher where the runes lay) to the next, the wolf, which the
# attack button strikes: its loot lands round it, each heap's plate over its heap (loot.png); a click on the ground
# where the client says the first heap a tap reaches lies (not one that landed where the player stands, which is asked
# for as its delay runs out) walks the player to it, and the wolf's loot is picked up (picked.png). The stick walks to
# the eight-trigram lock, whose gather button shows (at-lock.png), the unlock puzzle opens (unlock.png), is solved
# (unlock-solved.png) and the gathering ends (gathered.png); hawk-eye vision comes on by its button (hawk-on.png), the
# stick walks to the spirit point (at-point.png), the explore button explores it (explored.png), the button and the H
# key switch the vision off, on and off (hawk-off.png, hawk-key-on.png, hawk-key-off.png). North at the lake the fish
# button shows (at-lake.png), the first cast goes out (fishing.png) and the fish gets away (got-away.png), the second
# is a catch (catch.png). The home button takes the player home (home.png) and opens the building screen (build.png),
# the stock's table stands placeable (preview-legal.png) and is built (built.png), and the leave button goes back to
# the open world's start (home-left.png). Last the stick walks west-north-west to the cave mouth, where the cave's
# story plays up to its question (question.png), the second answer is chosen (answered.png) and the player is back in
# the open world (back.png). Each step's log line and picture are checked. The level is fixed (--perf-level), so no
# offer of a lower one covers the world on a busy machine.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
source .ci/shots.sh
source .ci/fresh.sh
fresh_run "$dir" "play all" 900 --perf-level 103 --input-script "$repo/.ci/play-all.json"
log="$dir/client.log"
# The client's own lines, leg by leg, in their order: each the first after the one before it (the fishing lines
# come twice), the input script's own lines (which name the lines they wait for) left out.
in_order() {
  local last=0 at want
  for want in "$@"; do
    at="$(grep -nF -- "$want" "$log" | grep -vF 'input script: ' | awk -F: -v l="$last" '$1 > l { print $1; exit }')"
    [ -n "$at" ] || { tail -n 30 "$log"; echo "play all: the log lacks \"$want\" after its line $last"; exit 1; }
    last="$at"
  done
}
in_order 'event 320 ' 'event 131 EVENT_UI_SHOW_UI "UIMainCityPanel"' \
  'event 68 EVENT_NET_ON_DROP_RUNE_IDS' 'event 131 EVENT_UI_SHOW_UI "UIDropRunePanel"' 'rune panel: GetRune(7, 502)' \
  'event 69 EVENT_NET_ON_REMOVE_RUNE_IDS' \
  'event 151 ' 'event 151 ' 'event 78 ' 'heaps of monster' 'on the screen, where a tap reaches its ground' 'drop: the name plate of item' \
  'path finding: a route of 1 fragments' 'event 307 EVENT_PATHFIND_STARTPATHFIND' 'event 308 EVENT_PATHFIND_ENDPATHFIND' \
  'gather: the player stands at 31000 (pick row 9101)' 'gather: the player gathers 31000 (pick row 9101) with skill 1902' \
  'event 131 EVENT_UI_SHOW_UI "UICollectUnlockPanel"' 'unlock: new target' 'unlock: both words caught, the lock opens' \
  'unlock: the gathering of 31000 is finished' 'gather: 31000 is gathered' 'event 132 EVENT_UI_HIDE_UI "UICollectUnlockPanel"' \
  'hawk-eye: vision on by the button' 'event 310 EVENT_FIGHT_ENTERREIKIPOINT' \
  'spirit point: the player explores the point of index 4 (point id -1, real True)' 'spirit point: exploreReiki(4) sent' \
  'event 441 EVENT_REIKI_ON_EXPLORED' 'event 131 EVENT_UI_SHOW_UI "UIMessagePanel"' 'event 132 EVENT_UI_HIDE_UI "UIMessagePanel"' \
  'hawk-eye: vision off by the button' 'hawk-eye: vision on by the key' 'hawk-eye: vision off by the key' \
  'fishing: fishable True' 'fishing: the player casts with rod 1' 'fishing: the line is out for 8 s' 'fishing: the fish got away' \
  'fishing: the player casts with rod 1' 'fishing: the line is out for 8 s' 'fishing: a catch' \
  'home: the player asks to go home' 'home: 4 kinds of piece in stock, 1 blueprints' 'event 131 EVENT_UI_SHOW_UI "UIHomeBuildPanel"' \
  'home build: Build mode (build True, pre-build False, edit False)' 'home build: piece 201 at (4, 4) turned 0: legal' \
  'home build: asks the server to build piece 201 at (4, 0, 4) turned 0' 'home: the server built 201 (piece 201) at (32, 0, 32)' \
  'home: the player leaves the home' 'EVENT_FIGHT_INIT_SCENE_FINISH for space 1' \
  'story: the player is at the cave mouth' 'scene switch to space 2 (map 2' 'story: PlayCinema(10002)' \
  'scene switch: EVENT_FIGHT_INIT_SCENE_FINISH for space 2' 'story: cut-scene 10002 plays' 'story dialog: node 2001 shows' \
  'story dialog: node 2001 answered with 2003' 'story dialog: node 2003 shows' 'story: cut-scene 10002 ended' \
  'story: back to the open world' 'scene switch: EVENT_FIGHT_INIT_SCENE_FINISH for space 1'
grep -qF 'home: 2 buildings on screen (own home True); event 381' "$log" || { echo "play all: the own home's buildings never stood"; exit 1; }
# The wolf is the target: the peers name the combat cast's wolf, and the selection and the strike name its id.
wolf="$(grep -o 'peers: game server: the combat monster [0-9]* stands at' "$log" | head -n 1 | grep -o '[0-9][0-9]*')"
[ -n "$wolf" ] || { echo "play all: the peers placed no wolf"; exit 1; }
for want in "setSelectedTarget($wolf)" "useTargetSkill_CS(1001, $wolf," "avatar: skill 1001 struck $wolf " "avatar: reward 1 of $wolf dropped"; do
  grep -qF -- "$want" "$log" || { grep -F -e setSelectedTarget -e useTargetSkill_CS "$log"; echo "play all: the wolf $wolf was not the target (\"$want\")"; exit 1; }
done
grep -qF "heaps of monster $wolf on the ground" "$log" || { echo "play all: the wolf's loot did not drop"; exit 1; }
# The heap clicked is the wolf's, and a heap of the wolf's is asked for, taken by the peers and picked up once the
# heaps lie on the ground (the heaps lie close, so the one beside the clicked one, or one that landed by the player's
# feet, may come first).
clicked="$(grep -F 'input script: ' "$log" -v | grep -F 'on the screen, where a tap reaches its ground' | head -n 1)"
grep -qF "of monster $wolf lies at" <<< "$clicked" || { echo "play all: the first heap a tap reaches is not the wolf's ($clicked)"; exit 1; }
landed="$(grep -nF "heaps of monster $wolf on the ground" "$log" | head -n 1 | cut -d: -f1)"
# (The lines after the landing go to a file first: a quiet grep ending a pipe early would fail the pipe.)
tail -n +"${landed:-1}" "$log" > "$dir/after-landing.log"
for want in "drop: pickUpItems($wolf, " "of monster $wolf picked up" "peers: avatar: pickUpItems($wolf, "; do
  grep -qF -- "$want" "$dir/after-landing.log" || { echo "play all: no heap of the wolf was picked up (\"$want\")"; exit 1; }
done
# The peers' own lines come through their output, in no fixed order with the client's.
for want in 'peers: avatar: GetRune(7, 502)' 'peers: gather: the player gathers 31000 (pick row 9101)' \
    'peers: gather: the unlock puzzle of 31000 is solved; gathered' 'peers: reiki: exploreReiki(4) holds until' \
    'peers: fishing: cast 1 has a bite' 'peers: fishing: cast 1 reeled in: the fish got away' 'peers: fishing: cast 2 reeled in: a catch' \
    'peers: story: the guide stands at the cave mouth' 'peers: game server: the player moves into space 2' \
    'peers: home: the player enters its own home (space 3)' 'peers: home: the player leaves the home for the open world'; do
  grep -qF -- "$want" "$log" || { echo "play all: the peers never said \"$want\""; exit 1; }
done
if grep -E 'UIMessagePanel: no message|script handler of .* failed|GameMain Update failed|timeline ".*" is not played' "$log"; then
  echo "play all: a message, a button, a script or a timeline failed"; exit 1
fi
if grep -F 'story dialog: node 2002 shows' "$log"; then echo "play all: the answer not chosen was played"; exit 1; fi

# The pictures. The HUD's regions are shared with the other steps (.ci/shots.sh); the rest are each leg's own.
shot_check "$dir/world.png" "the main panel over the world" "${main_panel[@]}"
shot_check "$dir/runes.png" "the choice of three runes over the world" "${main_panel[@]:0:2}" "1146,586,96,96:hue=r" \
  "560,200,160,40:detail" "417,290,73,73:hue=r" "790,290,73,73:hue=g" "380,395,520,35:detail" "380,465,520,55:dark=60"
shot_check "$dir/rune-taken.png" "the world again once the rune is taken" "${main_panel[@]}" "380,465,520,55:lit=90"
# Each heap's plate where the client says it first showed (screen pixels from the top left) holds its text.
heaps=()
while read -r x y; do
  if [ "$x" -gt 60 ] && [ "$x" -lt 1220 ] && [ "$y" -gt 20 ] && [ "$y" -lt 700 ]; then heaps+=("$((x - 50)),$((y - 14)),100,28:detail=0.12"); fi
done < <(grep -o 'drop: the name plate of item [0-9]* shows at ([0-9-]*, [0-9-]*)' "$log" | sed 's/.*(\(.*\), \(.*\))/\1 \2/')
[ "${#heaps[@]}" -ge 1 ] || { echo "play all: no heap's plate showed on the screen"; exit 1; }
# A heap that lands at the player's feet is picked up at once, its plate gone before the picture: most plates hold.
shot_check "$dir/loot.png" "the wolf's loot on the ground under the main panel" "${main_panel[@]}"
plates=0
for heap in "${heaps[@]}"; do
  if python3 "$shots_checker" "$dir/loot.png" "a heap's plate over its heap" "$heap"; then plates=$((plates + 1)); fi
done
[ $((plates * 2)) -ge "${#heaps[@]}" ] || { echo "play all: only $plates of ${#heaps[@]} heaps' plates show in loot.png"; exit 1; }
# The player walked onto the heap: the view followed it, and the player stands at its middle, named. The player's
# card is see-through, and here a tree may stand behind it: its colour is not asked, only its text.
shot_check "$dir/picked.png" "the player where the heap lay, the view moved with the walk" "${main_panel[0]}" "${main_panel[@]:2}" \
  "320,120,640,360:detail" "320,120,640,360:differs=loot.png~10" "540,250,200,40:detail=0.03"
gather=903,497,113,47
fish=903,553,113,47
plate=0.42,0.45,0.16,0.1
shot_check "$dir/at-lock.png" "the player at the lock's pedestal, the gather button up" "${main_panel[@]}" \
  "$gather:near=8c7333~40" "$gather:detail" "$gather:differs=world.png~15"
shot_check "$dir/unlock.png" "the unlock panel: the plate with its tiles and the two target words" "${main_panel[@]}" \
  "$plate:near=8a6a40~40" "373,160,534,400:detail=0.01"
shot_check "$dir/unlock-solved.png" "both balls on their words and the solved line" "$plate:near=8a6a40~40" "580,665,120,30:detail" \
  "580,665,120,30:differs=unlock.png~8"
shot_check "$dir/gathered.png" "the panel closed over the world, no gather button" "${main_panel[@]}" "$plate:differs=unlock-solved.png~15" \
  "$gather:differs=at-lock.png~15"
view=700,330,360,130
explore=905,612,110,42
hawk=1125,195,110,36
# The world below the horizon round the player at the lock: washed out under the vision, whichever side of the
# lock the player stands (the lock's stone and the figures are grey either way, the grass and the road are not).
ground=0.05,0.3,0.75,0.6
shot_check "$dir/hawk-on.png" "hawk-eye vision on: the ground grey, no explore button yet" "${main_panel[@]}" \
  "$ground:muted=80" "$ground:differs=gathered.png~10" "$hawk:detail"
shot_check "$dir/at-point.png" "the player at the point, the explore button up" "${main_panel[@]}" \
  "$explore:near=3e9283~35" "$explore:differs=hawk-on.png~20" "$explore:detail"
shot_check "$dir/explored.png" "the reveal's message over the world" "${main_panel[@]}" "400,290,480,70:detail=0.03" "390,250,500,220:dark=90"
shot_check "$dir/hawk-off.png" "hawk-eye vision off by the button: the grass green again" "${main_panel[@]}" \
  "$view:hue=g" "$view:differs=at-point.png~15" "$hawk:differs=at-point.png~4"
shot_check "$dir/hawk-key-on.png" "hawk-eye vision on by the key" "${main_panel[@]}" "$view:near=80b070~35" "$view:differs=hawk-off.png~15"
shot_check "$dir/hawk-key-off.png" "hawk-eye vision off by the key" "${main_panel[@]}" "$view:hue=g" \
  "$view:differs=hawk-key-on.png~15" "$hawk:differs=hawk-key-on.png~4"
shot_check "$dir/at-lake.png" "the lake ahead, the fish button up" "${main_panel[@]}" "$fish:near=33669a~40" "$fish:detail" \
  "420,180,600,60:covers=78b8bc~35/0.25"
shot_check "$dir/fishing.png" "the rod in the player's hand and the line out over the lake, no fish button" "${main_panel[@]}" \
  "$fish:differs=at-lake.png~15" "$(rod_head_box "$log"):differs=at-lake.png~5"
shot_check "$dir/got-away.png" "the fish got away: its message over the world" "540,305,200,45:detail=0.03" "390,250,500,220:dark=120"
shot_check "$dir/catch.png" "a catch: its message over the world, the fish button back" "540,305,200,45:detail=0.03" \
  "540,305,200,45:differs=got-away.png~3" "390,250,500,220:dark=120" "$fish:near=33669a~40"
curtains=("0,0,1280,60:dark=12" "0,660,1280,60:dark=20" "1133,20,120,43:detail=0.03")
dialog="173,470,934,160"
answers="393,596,487,38"
shot_check "$dir/question.png" "the story's curtains, its question and its two answers" "${curtains[@]}" "$dialog:detail" \
  "$dialog:near=161b2e~30" "$answers:near=384d7a~40" "$answers:detail=0.03" "173,480,400,40:detail=0.03"
shot_check "$dir/answered.png" "the chosen answer's line, the answers gone" "${curtains[@]}" "$dialog:detail" \
  "$answers:differs=question.png~10" "$answers:near=161b2e~30"
shot_check "$dir/back.png" "the main panel over the open world again" "${main_panel[@]}" "0,0,1280,60:lit=40"
home=1125,244,110,38
box=22,108,344,556
status=100,494,190,24
hud=("7,13,346,100:detail" "1040,480,210,210:detail" "1146,586,96,96:hue=r")
shot_check "$dir/home.png" "the own home's field, the home button now the build button" "${hud[@]}" "$home:detail" "$home:differs=world.png~6" \
  "420,200,700,180:detail"
shot_check "$dir/build.png" "the building screen in build mode with the stock listed" varied "$box:detail=0.04" "$box:near=2a3040~40" \
  "40,236,306,160:detail=0.05" "38,168,98,36:hue=y"
shot_check "$dir/preview-legal.png" "the table's preview on the field, placeable: the status line green" "$box:detail=0.04" "$status:detail" "$status:hue=g"
shot_check "$dir/built.png" "the placed table on the field, the stock one table less" "$box:detail=0.04" "86,370,30,22:differs=preview-legal.png~6"
shot_check "$dir/home-left.png" "the main panel over the open world again, the home button back" "${hud[@]}" "$home:detail" "$home:differs=home.png~4"
echo "play all ok: $dir/*.png"
