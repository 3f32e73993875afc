# HUD: the windowed client logs in through the loopback peers into the world, clicks skill 1 and types a chat line;
# the world's broadcast reaches the marquee; hud.png shows the main-city HUD over the world with the plates.
set -e
dir="${STEP_DIR:-$(mktemp -d)}"
source .ci/tool.sh; start_peers "$dir/peers.out" --seconds 180 || { echo "HUD: the loopback peers did not start"; exit 1; }
peers=$peers_pid
repo="$PWD"
set +e
(cd "$dir" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  "${peers_client[@]}" --persistent-data "$dir/data" --input-script "$repo/.ci/hud.json" > "$dir/client.log" 2>&1)
rc=$?
set -e
kill "$peers" 2>/dev/null; wait "$peers" 2>/dev/null || true
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "HUD: the input script failed (exit $rc)"; exit 1; }
for want in 'hud: plate HUD/UIPlayerHud' 'hud: plate HUD/UIMonsterHud' 'hud: plate HUD/UINPCHud' 'event 145 ' 'event 146 ' 'event 147 ' 'event 411 ' 'marquee: pass'; do
  grep -qF "$want" "$dir/client.log" || { echo "HUD: the log lacks \"$want\""; exit 1; }
done
test "$(stat -c %s "$dir/hud.png" 2>/dev/null || echo 0)" -gt 1000 || { echo "HUD: hud.png is missing or empty"; exit 1; }
world=(varied "10,15,340,95:detail" "1040,480,220,220:detail" "1100,20,160,160:lit" "0.3,0.01,0.4,0.1:hue=b")
python3 .ci/shotcheck.py "$dir/hud.png" "the main-city HUD over the world: the chat line, the player's plate" "${world[@]}" \
  "30,222,100,24:detail=0.1" "590,258,100,22:detail=0.12"
echo "HUD ok: $dir/hud.png"
