#!/usr/bin/env bash
# Combat: the windowed client logs in through the loopback peers (the combat cast alone, so the monster ahead is
# the only one in sight) as the UI session does, then Tab picks the
# monster the world's combat cast puts ten units ahead and key 1 uses the melee skill on it (a walk into range,
# then the use). The log shows the selection (151), the skill's events, the server's answer (78) and the struck
# monster's damage number (185); then key 3 starts the cast skill: the peers see castingSkill_CS, the log the
# cast bar's announcement (228). combat.png (the strike) and cast.png (the cast bar) are the pictures to look at.
set -euo pipefail
run="${STEP_DIR:-$(mktemp -d)}"
source .ci/tool.sh; start_peers "$run/peers.out" --seconds 180 --casts combat || { echo "combat: the loopback peers did not start"; exit 1; }
peers=$peers_pid
repo="$PWD"
set +e
(cd "$run" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  "${peers_client[@]}" --persistent-data "$run/data" --input-script "$repo/.ci/combat.json" > "$run/client.log" 2>&1)
rc=$?
set -e
kill "$peers" 2>/dev/null; wait "$peers" 2>/dev/null || true
[ "$rc" -eq 0 ] || { tail -n 20 "$run/peers.out"; tail -n 30 "$run/client.log"; echo "combat: the input script failed (exit $rc)"; exit 1; }
# The strike's hit effect comes by its table id through the effect manager and goes back after its life.
for want in 'event 151 ' 'event 172 ' 'event 169 ' 'event 78 ' 'event 185 ' 'event 228 ' 'effect: spawned 31700001 ' 'effect: despawned 31700001 '; do
  grep -qF "$want" "$run/client.log" || { echo "combat: the log lacks \"$want\""; exit 1; }
done
for call in useTargetSkill_CS castingSkill_CS; do
  grep -qF "$call" "$run/peers.out" || { echo "combat: the peers saw no $call"; tail -n 20 "$run/peers.out"; exit 1; }
done
for png in combat.png cast.png; do
  test "$(stat -c %s "$run/$png" 2>/dev/null || echo 0)" -gt 1000 || { echo "combat: $png is missing or empty"; exit 1; }
done
# The wolf ahead is selected and struck: its name plate shows over it (the cast puts it in the same place every run),
# and during the cast the cast bar stands under the player.
world=(varied "10,15,340,95:detail" "1040,480,220,220:detail" "1100,20,160,160:lit" "0.3,0.01,0.4,0.1:hue=b")
python3 .ci/shotcheck.py "$run/combat.png" "the struck wolf with its plate under the HUD" "${world[@]}" "640,272,110,28:detail=0.12"
python3 .ci/shotcheck.py "$run/cast.png" "the cast bar under the player and the wolf's plate" "${world[@]}" "640,272,110,28:detail=0.12" \
  "605,495,60,70:lit=150" "605,495,60,70:hue=y"
echo "combat ok: $run/combat.png $run/cast.png"
