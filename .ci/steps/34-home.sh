#!/usr/bin/env bash
# Runes and loot: the windowed client logs in through the loopback peers (the combat and avatar casts); the peers
# drop a rune group where the player stands, the choice of three opens (runes.png) and a tap on the second rune
# (named by its rune id, 502) asks the server for it (GetRune) and removes the group (69). Then Tab and key 1 strike
# the wolf ahead, whose reward drops: the heaps fly onto the ground with their drop effects (loot.png), and once
# that picture is taken the player walks by its controller onto the nearest collectable heap (--home), which asks the
# server for it (pickUpItems; walked.png). A second after the pick-up the server takes the player into its own home
# (--home): the heaps of the open world go with its space, the home data streams in and stands (381), the player
# builds a floor and a table past the field's edge, clamped, and another player's roof appears, moves (home-served.png,
# taken once the move is in) and goes. The home without a server is 34-home-build.
set -euo pipefail
run="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; start_peers "$run/peers.out" --seconds 420 --casts combat,avatar,home --runes 4 --home 30 || { echo "home: the loopback peers did not start"; exit 1; }
peers=$peers_pid
set +e
(cd "$run" && timeout 420 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  "${peers_client[@]}" --persistent-data "$run/data" --perf-level 103 --home --input-script "$repo/.ci/home.json" > "$run/client.log" 2>&1)
rc=$?
set -e
kill "$peers" 2>/dev/null; wait "$peers" 2>/dev/null || true
[ "$rc" -eq 0 ] || { tail -n 20 "$run/peers.out"; tail -n 30 "$run/client.log"; echo "home: the input script failed (exit $rc)"; exit 1; }
for want in 'heaps of monster' 'rune panel: GetRune(' 'event 69 ' 'home: 2 buildings on screen (own home True); event 381' \
  '--home: GetLegalPos(30, 0, 4) at 90 for piece 201 clamps to (15.5, 0, 4)' 'home: the server built 201 (piece 201) at (124, 0, 32)'; do
  grep -qF -- "$want" "$run/client.log" || { tail -n 30 "$run/client.log"; echo "home: the log lacks \"$want\""; exit 1; }
done
grep -qF 'avatar: GetRune(7, 502)' "$run/peers.out" || { echo "home: the peers saw no GetRune"; tail -n 20 "$run/peers.out"; exit 1; }
grep -qF 'drop: pickUpItems(' "$run/client.log" || { grep -F -e '--home: walking' -e 'drop:' "$run/client.log" | tail -n 20; echo "home: the walk picked up no loot (no pickUpItems in the log)"; exit 1; }
grep -qF 'goes with space 1 (the switch is to space 3)' "$run/client.log" || { grep -F 'drop:' "$run/client.log" | tail -n 20; echo "home: the open world's heaps stayed in the home"; exit 1; }
grep -qF 'avatar: pickUpItems(' "$run/peers.out" || { tail -n 20 "$run/peers.out"; echo "home: the peers saw no pickUpItems"; exit 1; }
[ "$(grep -cF 'event 381' "$run/client.log")" -eq 2 ] || { echo "home: event 381 was not sent exactly once"; exit 1; }
for want in 'home: another player built 103' 'home: another player removed 103'; do
  grep -qF "$want" "$run/peers.out" || { tail -n 20 "$run/peers.out"; echo "home: the peers' log lacks \"$want\""; exit 1; }
done
for png in loot.png runes.png home-served.png; do
  test "$(stat -c %s "$run/$png" 2>/dev/null || echo 0)" -gt 1000 || { echo "home: $png is missing or empty"; exit 1; }
done
# The pictures: the rune choice over the world; the selected wolf and its landed loot, each heap's plate where the
# client says it showed (screen pixels from the top left); the player after the pick-up; the home with its field,
# the built floor and table and the HUD naming the home.
hud=(varied "10,15,340,95:detail" "1040,480,220,220:detail" "1100,20,160,160:lit")
python3 .ci/shotcheck.py "$run/runes.png" "the choice of three runes over the world" "${hud[@]}" "560,200,160,40:detail" \
  "417,290,73,73:hue=r" "790,290,73,73:hue=g" "380,395,520,35:detail"
heaps=()
while read -r x y; do
  if [ "$x" -gt 60 ] && [ "$x" -lt 1220 ] && [ "$y" -gt 20 ] && [ "$y" -lt 700 ]; then heaps+=("$((x - 50)),$((y - 14)),100,28:detail=0.12"); fi
done < <(grep -o 'drop: the name plate of item [0-9]* shows at ([0-9-]*, [0-9-]*)' "$run/client.log" | sed 's/.*(\(.*\), \(.*\))/\1 \2/')
[ "${#heaps[@]}" -ge 1 ] || { echo "home: no heap's plate showed on the screen"; exit 1; }
python3 .ci/shotcheck.py "$run/loot.png" "the selected wolf's plate and each heap's plate over its heap" "${hud[@]}" "0.3,0.01,0.4,0.1:hue=b" \
  "640,272,110,28:detail=0.12" "${heaps[@]}"
python3 .ci/shotcheck.py "$run/walked.png" "the player after the pick-up under the HUD" "${hud[@]}"
python3 .ci/shotcheck.py "$run/home-served.png" "the home's field with the built floor and table, another player's roof moved on it" "${hud[@]}" "400,255,500,130:detail" \
  "672,325,56,30:hue=y" "548,282,60,20:hue=r" "740,265,90,45:lit=100" "440,300,70,40:lit=100"
echo "home ok: $run/loot.png $run/runes.png $run/home-served.png"
