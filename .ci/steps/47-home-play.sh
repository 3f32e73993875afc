#!/usr/bin/env bash
# The own home from the README's first command on a fresh data folder (an XDG_DATA_HOME of its own), with
# .ci/home-play.json for the hands: tester logs in (world.png), the main screen's home button asks to go home and
# the peers take the player into its own home with its stock and blueprint (home.png, the button now reads
# "build"); the button opens the building screen in build mode (build.png); the table from the stock stands as a
# preview, outlined as placeable (preview-legal.png), moved past the field's east edge it may not be placed and the
# place button refuses it (preview-illegal.png); moved back it is placed, the peers build it and the stock counts
# one table less (built.png); the pre-build mode lists the blueprint (prebuild.png), the edit mode a placed wall,
# which may be taken away (edit.png); the defence button opens the monster filter (defence.png); the leave button
# takes the player back into the open world (back.png). Each step's log line and picture are checked.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
source .ci/shots.sh
mkdir -p "$dir/xdg"
set +e
(cd "$dir" && XDG_DATA_HOME="$dir/xdg" timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --project "$repo/src/Client" -- --with-peers --input-script "$repo/.ci/home-play.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "home play: the run failed (exit $rc)"; exit 1; }
last=0
for want in 'event 131 EVENT_UI_SHOW_UI "UIMainCityPanel"' 'home: the player asks to go home' \
    'home: 4 kinds of piece in stock, 1 blueprints' 'home: 2 buildings on screen (own home True); event 381' \
    'event 131 EVENT_UI_SHOW_UI "UIHomeBuildPanel"' 'home build: Build mode (build True, pre-build False, edit False)' \
    'home build: piece 201 at (4, 4) turned 0: legal' 'home build: piece 201 at (16, 4) turned 0: not legal' \
    'home build: piece 201 is not placed at (16, 4)' 'home build: asks the server to build piece 201 at (10, 0, 4) turned 0' \
    'home: the server built 201 (piece 201) at (80, 0, 32)' 'home build: PreBuild mode (build True, pre-build True, edit False)' \
    'home build: Edit mode (build True, pre-build False, edit True)' 'home build: piece #102 chosen to edit; removable True' \
    'event 131 EVENT_UI_SHOW_UI "UIMonsterFilter"' 'monster filter: 6 of 6 monsters listed' 'home: the player leaves the home' \
    'EVENT_FIGHT_INIT_SCENE_FINISH for space 1'; do
  at="$(grep -nF -- "$want" "$dir/client.log" | awk -F: -v l="$last" '$1 > l { print $1; exit }')"
  [ -n "$at" ] || { tail -n 30 "$dir/client.log"; echo "home play: the log lacks \"$want\" after its line $last"; exit 1; }
  last="$at"
done
# The peers' side comes through their output: the request, the build and the way back out.
for want in 'applyEnterMyHome(1)' 'peers: home: the player enters its own home (space 3)' 'homeCompConstruct_CS(201, [80, 0, 32], 0, [5], []) built as 201' \
    'peers: home: the player leaves the home for the open world'; do
  grep -qF -- "$want" "$dir/client.log" || { echo "home play: the peers' output lacks \"$want\""; exit 1; }
done
# The building screen's column, its status line and the main screen's home button.
box=22,108,344,556
status=100,494,190,24
home=1125,244,110,38
stock=40,236,306,160
# The HUD's frame, mini map and attack button; the frame's own colour is left out, as trees show through it.
hud=("7,13,346,100:detail" "1040,480,210,210:detail" "1146,586,96,96:hue=r")
shot_check "$dir/world.png" "the open world with the home button under the hawk-eye button" "${main_panel[@]}" "$home:detail" "$home:hue=g"
shot_check "$dir/home.png" "the own home's field, the home button now the build button" "${hud[@]}" "$home:detail" "$home:differs=world.png~6" \
  "420,200,700,180:detail"
shot_check "$dir/build.png" "the building screen in build mode with the stock listed" varied "$box:detail=0.04" "$box:near=2a3040~40" \
  "$stock:detail=0.05" "38,168,98,36:hue=y"
shot_check "$dir/preview-legal.png" "the table's preview on the field, placeable: the status line green" "$box:detail=0.04" "$status:detail" "$status:hue=g"
shot_check "$dir/preview-illegal.png" "the preview past the field's edge, refused: the status line red" "$box:detail=0.04" "$status:detail" "$status:hue=r" \
  "$status:differs=preview-legal.png~10"
shot_check "$dir/built.png" "the placed table on the field, the stock one table less" "$box:detail=0.04" "86,370,30,22:differs=preview-legal.png~6" \
  "900,250,200,70:differs=preview-legal.png~8"
shot_check "$dir/prebuild.png" "pre-build mode with the blueprint's pieces" "$box:detail=0.04" "145,168,98,36:hue=y" "$stock:differs=built.png~3"
shot_check "$dir/edit.png" "edit mode with a placed piece chosen, removable: the status line green" "$box:detail=0.04" "251,168,98,36:hue=y" \
  "$status:hue=g" "$stock:differs=prebuild.png~3"
shot_check "$dir/defence.png" "the home-defence monster filter over the home" varied "400,100,800,520:detail=0.04" "400,100,800,520:differs=edit.png~8"
shot_check "$dir/back.png" "the main panel over the open world again, the home button back" "${hud[@]}" "$home:detail" "$home:differs=home.png~4"
echo "home play ok: $dir/world.png $dir/home.png $dir/build.png $dir/preview-legal.png $dir/preview-illegal.png $dir/built.png $dir/prebuild.png $dir/edit.png $dir/defence.png $dir/back.png"
