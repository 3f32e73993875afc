#!/usr/bin/env bash
# The story of the default session: a fresh data folder (an XDG_DATA_HOME of its own) and the README's first command
# with an input script for the hands. tester logs in (world.png); a little after entering, the peers drop a rune group
# where the player stands, the player meets it and the choice of three opens (runes.png); a tap on the second rune
# asks the server for it and the group goes (rune-taken.png). Each picture is checked for what it must show.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
source .ci/shots.sh
source .ci/fresh.sh
fresh_run "$dir" story 300 --input-script "$repo/.ci/story.json"
# The session's lines in their order: the entry, the main panel, the rune drop, the choice, the request, the removal.
log_in_order "$dir/client.log" story 'event 320 ' 'event 131 EVENT_UI_SHOW_UI "UIMainCityPanel"' 'peers: avatar: rune group 7 dropped at' \
  'event 131 EVENT_UI_SHOW_UI "UIDropRunePanel"' 'rune panel: GetRune(7, 502)' 'event 69 EVENT_NET_ON_REMOVE_RUNE_IDS'
grep -qF 'peers: avatar: GetRune(7, 502)' "$dir/client.log" || { echo "story: the peers saw no GetRune"; exit 1; }
shot_check "$dir/world.png" "the main panel over the world" "${main_panel[@]}"
# The choice of three over the world: its title, the three rune swatches (red, grey, green) and their names.
shot_check "$dir/runes.png" "the choice of three runes over the world" "${main_panel[@]:0:2}" "1146,586,96,96:hue=r" \
  "560,200,160,40:detail" "417,290,73,73:hue=r" "790,290,73,73:hue=g" "380,395,520,35:detail" "380,465,520,55:dark=60"
# The panel has gone: the lit ground shows where its dark foot stood.
shot_check "$dir/rune-taken.png" "the world again once the rune is taken" "${main_panel[@]}" "380,465,520,55:lit=90"
echo "story ok: $dir/world.png $dir/runes.png $dir/rune-taken.png"
