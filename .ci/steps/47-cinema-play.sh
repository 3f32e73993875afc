#!/usr/bin/env bash
# The story cut-scene in play, from the README's first command on a fresh data folder (an XDG_DATA_HOME of its own):
# tester logs in (world.png), the stick walks the player west to the cave mouth where the guide stands; the scripts
# ask for the cave, the cave's intro camera hands story 10002 to the scripts' PlayCinema and it plays up to its
# question with two answers (question.png); a click on the second answer jumps to its line (answered.png); at the
# story's end the player is back in the open world (back.png). Each step's log line and picture are checked.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
source .ci/shots.sh
source .ci/fresh.sh
fresh_run "$dir" "cinema play" 300 --input-script "$repo/.ci/cinema-play.json"
# The client's own lines (the input script names the texts it waits for, so each is matched as the client logs it).
log_in_order "$dir/client.log" "cinema play" '[Info] event 131 EVENT_UI_SHOW_UI "UIMainCityPanel"' '[Info] story: the player is at the cave mouth' \
  '[Info] scene switch to space 2 (map 2' '[Info] story: PlayCinema(10002)' '[Info] scene switch: EVENT_FIGHT_INIT_SCENE_FINISH for space 2' \
  '[Info] story: cut-scene 10002 plays' \
  '[Info] story dialog: node 2001 shows' '[Info] story dialog: node 2001 answered with 2003' '[Info] story dialog: node 2003 shows' \
  '[Info] story: cut-scene 10002 ended' '[Info] story: back to the open world'
# The open world's scene is switched to again after the story (its first switch came with the login).
back="$(grep -nF '[Info] story: back to the open world' "$dir/client.log" | head -n 1 | cut -d: -f1)"
again="$(grep -nF '[Info] scene switch: EVENT_FIGHT_INIT_SCENE_FINISH for space 1' "$dir/client.log" | tail -n 1 | cut -d: -f1)"
[ -n "$again" ] && [ "$again" -gt "$back" ] || { tail -n 30 "$dir/client.log"; echo "cinema play: the open world was not switched to after the story"; exit 1; }
# The peers' own lines come through their output, in no fixed order with the client's.
grep -qF 'peers: story: the guide stands at the cave mouth' "$dir/client.log" || { echo "cinema play: the peers placed no guide"; exit 1; }
grep -qF 'peers: game server: the player moves into space 2' "$dir/client.log" || { echo "cinema play: the peers never moved the player into the cave"; exit 1; }
if grep -F 'story dialog: node 2002 shows' "$dir/client.log"; then echo "cinema play: the answer not chosen was played"; exit 1; fi
if grep -E 'GameMain Update failed|timeline ".*" is not played' "$dir/client.log"; then echo "cinema play: a script or timeline failed"; exit 1; fi
# The cut-scene's curtains, the dialog box with the speaker and the line, the two answers in their button colour.
curtains=("0,0,1280,60:dark=12" "0,660,1280,60:dark=20" "1133,20,120,43:detail=0.03")
dialog="173,470,934,160"
answers="393,596,487,38"
shot_check "$dir/world.png" "the main panel over the world" "${main_panel[@]}"
shot_check "$dir/question.png" "the story's curtains, its question and its two answers" "${curtains[@]}" "$dialog:detail" \
  "$dialog:near=161b2e~30" "$answers:near=384d7a~40" "$answers:detail=0.03" "173,480,400,40:detail=0.03"
shot_check "$dir/answered.png" "the chosen answer's line, the answers gone" "${curtains[@]}" "$dialog:detail" \
  "$answers:differs=question.png~10" "$answers:near=161b2e~30"
shot_check "$dir/back.png" "the main panel over the open world again" "${main_panel[@]}" "0,0,1280,60:lit=40"
echo "cinema play ok: $dir/world.png $dir/question.png $dir/answered.png $dir/back.png"
