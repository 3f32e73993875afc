#!/usr/bin/env bash
# The GM console in play: the README's first command with an input script (.ci/gm.json) that logs in as tester,
# opens the console with the ` key on the main screen (gm-open.png) and runs each of its switches once: every
# switch's answer is in the log, and its picture (gm-NAME.png) shows the console with its answer and what the
# switch did to the world beside it. The toggles are run a second time to put the scene back.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
source .ci/shots.sh
set +e
(cd "$dir" && timeout 280 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --project "$repo/src/Client" -- --with-peers --persistent-data "$dir/data" --input-script "$repo/.ci/gm.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "gm: the run failed (exit $rc)"; exit 1; }
log="$dir/client.log"
need() { grep -qE -- "$1" "$log" || { tail -n 30 "$log"; echo "gm: the log lacks \"$1\""; exit 1; }; }
need 'GM console: open'
# Each toggle hides (or switches off) first and restores on its second run.
need 'GM console: SetGrassVisible answered false'
need 'GM console: SetGrassVisible answered true'
for name in SetTerrainVisible SetParticleVisible SetReflectWatersVisible; do
  need "GM console: $name answered true"
  need "GM console: $name answered false"
done
need 'GM console: SetPostProcessingActive answered false'
need 'GM console: SetPostProcessingActive answered true'
# The render scale's cycle from its start: a quarter, a half, three quarters and the full scale again.
for scale in 0.25 0.5 0.75 1; do need "GM console: SetResolution answered $scale\$"; done
# The keyed switches hide something of the sample world: the wolves, the village's houses, the lake's cut-out water.
for name in SetScriptObjectVisible SetSceneObjectVisible SetMaterialVisible; do
  need "GM console: $name answered true \\([1-9][0-9]* renderers hidden\\)"
  need "GM console: $name answered false"
done
need 'GM console: GMAutoMove answered started'
need 'GM auto move: stop at \(3072, 3072\)'
need 'GM auto move: the check is done'
need 'GM console: PlayAllEffect answered started'
need 'effect showcase: effect 1 of 2'
need 'effect showcase: the end'

# The console's column (title, eleven rows, the answer line) on the left; the world to its right.
console=("20,30,400,660:detail")
answer="40,605,360,30:detail=0.03"
shot_check "$dir/gm-world.png" "the main panel over the world" "${main_panel[@]}"
shot_check "$dir/gm-open.png" "the GM console over the world" "${console[@]}" "480,150,760,400:detail"
for name in SetGrassVisible SetTerrainVisible SetParticleVisible SetReflectWatersVisible SetPostProcessingActive \
    SetScriptObjectVisible SetSceneObjectVisible SetMaterialVisible; do
  shot_check "$dir/gm-$name.png" "the console with the answer of $name" "${console[@]}" "$answer"
done
# Hiding the terrain changes the ground's part of the picture; the quarter render scale blurs the world.
shot_check "$dir/gm-SetTerrainVisible.png" "the world without its terrain" "480,420,500,200:differs=$dir/gm-open.png"
shot_check "$dir/gm-SetResolution.png" "the world at a quarter of the render scale" "${console[@]}" "$answer" "480,150,760,400:differs=$dir/gm-open.png~3"
shot_check "$dir/gm-GMAutoMove.png" "the console at the walk's stop" "${console[@]}" "$answer" "480,150,760,400:differs=$dir/gm-open.png"
# The showcase hides the scene and the panels and shows the effect's number in large red digits.
shot_check "$dir/gm-PlayAllEffect.png" "the effect showcase's red number" "540,200,200,320:hue=r" "540,200,200,320:detail"
echo "gm ok: $dir/gm-*.png"
