#!/usr/bin/env bash
# Skills, looks, mounts and loot: the windowed client logs in through the loopback peers, the server dresses the
# player (wing, mount, rod) and puts it on its flying mount, then Tab picks the monster ahead and key 1 strikes
# it: the server reports the damage (the hit effect and the number) and drops the monster's reward (the heaps).
# The log shows the state words (49), the added state (89), the number (185), the drop (400) and its heaps; the
# peers saw the outfit, the ride and the hit; acts.png is the picture to look at.
set -euo pipefail
run="${STEP_DIR:-$(mktemp -d)}"
source .ci/tool.sh; start_peers "$run/peers.out" --seconds 180 --casts avatar,combat --ride 1 --aside 6 || { echo "acts: the loopback peers did not start"; exit 1; }
peers=$peers_pid
repo="$PWD"
set +e
(cd "$run" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  "${peers_client[@]}" --persistent-data "$run/data" --input-script "$repo/.ci/acts.json" > "$run/client.log" 2>&1)
rc=$?
set -e
kill "$peers" 2>/dev/null; wait "$peers" 2>/dev/null || true
[ "$rc" -eq 0 ] || { tail -n 20 "$run/peers.out"; tail -n 30 "$run/client.log"; echo "acts: the input script failed (exit $rc)"; exit 1; }
for want in 'event 49 ' 'event 89 ' 'event 185 ' 'event 400 ' 'heaps of monster'; do
  grep -qF "$want" "$run/client.log" || { echo "acts: the log lacks \"$want\""; exit 1; }
done
for want in 'avatar: outfit wing 1, mount 1' 'riding=True' 'struck' 'dropped'; do
  grep -qF "$want" "$run/peers.out" || { echo "acts: the peers' log lacks \"$want\""; tail -n 20 "$run/peers.out"; exit 1; }
done
bad='view [0-9]+: the [A-Za-z_]+ ".*" did not load|the (part|body) has no model|no "onRide" point'
if grep -qE "$bad" "$run/client.log"; then
  grep -E "$bad" "$run/client.log" | head -5; echo "acts: a part or the mount did not load"; exit 1
fi
test "$(stat -c %s "$run/acts.png" 2>/dev/null || echo 0)" -gt 1000 || { echo "acts: acts.png is missing or empty"; exit 1; }
world=(varied "10,15,340,95:detail" "1040,480,220,220:detail" "1100,20,160,160:lit" "0.3,0.01,0.4,0.1:hue=b")
python3 .ci/shotcheck.py "$run/acts.png" "the dressed, mounted player and its plate in the world under the HUD" "${world[@]}" "590,240,100,22:detail=0.12"
echo "acts ok: $run/acts.png"
