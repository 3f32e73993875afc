#!/usr/bin/env bash
# Combat: the windowed client logs in through the loopback peers (the combat cast alone, so the monster ahead is
# the only one in sight) as the UI session does, then Tab picks the
# monster the world's combat cast puts ten units ahead and key 1 uses the melee skill on it (a walk into range,
# then the use). The log shows the selection (151), the skill's events, the server's answer (78) and the struck
# monster's damage number (185); the peers saw the use; combat.png is the picture to look at.
set -euo pipefail
run="${STEP_DIR:-$(mktemp -d)}"
dotnet build -v q -o "$run/peers" tools/LoopbackPeers >/dev/null
"$run/peers/LoopbackPeers" --seconds 90 --casts combat > "$run/peers.out" 2>&1 &
peers=$!
for _ in $(seq 50); do grep -q serving "$run/peers.out" 2>/dev/null && break; sleep 0.1; done
grep -q serving "$run/peers.out" || { echo "combat: the loopback peers did not start"; cat "$run/peers.out"; exit 1; }
repo="$PWD"
set +e
(cd "$run" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$run/data" --input-script "$repo/.ci/combat.json" > "$run/client.log" 2>&1)
rc=$?
set -e
kill "$peers" 2>/dev/null; wait "$peers" 2>/dev/null || true
[ "$rc" -eq 0 ] || { tail -n 20 "$run/peers.out"; tail -n 30 "$run/client.log"; echo "combat: the input script failed (exit $rc)"; exit 1; }
for want in 'event 151 ' 'event 172 ' 'event 169 ' 'event 78 ' 'event 185 '; do
  grep -qF "$want" "$run/client.log" || { echo "combat: the log lacks \"$want\""; exit 1; }
done
grep -qF useTargetSkill_CS "$run/peers.out" || { echo "combat: the peers saw no useTargetSkill_CS"; tail -n 20 "$run/peers.out"; exit 1; }
test "$(stat -c %s "$run/combat.png" 2>/dev/null || echo 0)" -gt 1000 || { echo "combat: combat.png is missing or empty"; exit 1; }
echo "combat ok: $run/combat.png"
