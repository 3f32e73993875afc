#!/usr/bin/env bash
# Spirit-energy points in the window: the client logs in through loopback peers on free ports (--with-peers), the
# point manager asks for the chunks round the player (getReikisPos, answered as event 440), the decoys near the
# player show and, with hawk-eye vision on, the road marks stand over the real points (spirit.png). Beside it, a
# second client without peers plays the spirit-gather puzzle: it enters the world, a gatherable beside the player
# starts the puzzle (hawk-eye.png, from the top of the camera's rise), and the panel's sticks turn the copy back by
# whole stick moves (spiritgather.png) and the moving stick, held past its rim until the match, pushes it
# along the camera's heading, the same on both axes, until it is back in place: the match ends the gathering, which
# the log must show. The first client's server clock is set to a Wednesday at 19:59:57 once it is in the world, so
# the world boss's reminder (20:00 on Wednesdays) must reach the scripts and the server. A third client, on peers of
# its own (--newbie), enters the newbie map: its one point shows (newbie.png), the run walks up to it and explores
# it, and the server's answer must set the player's variable that marks it explored.
set -euo pipefail
repo="$PWD"
out="${STEP_DIR:?}"
set +e
mkdir -p "$out/gather" "$out/newbie"
(cd "$out/gather" && timeout 150 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$out/gather/data" --enter-world 3800,3800 --perf-level 103 --spirit-gather \
  --input-script "$repo/.ci/spiritgather.json" > "$out/gather/client.log" 2>&1) & gather=$!
(cd "$out" && timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --with-peers --persistent-data "$out/data" --hawk-eye --server-clock 2025-01-01T19:59:57 --input-script "$repo/.ci/spirit.json" > "$out/client.log" 2>&1) & main=$!
(cd "$out/newbie" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --with-peers --newbie --persistent-data "$out/newbie/data" --input-script "$repo/.ci/newbie.json" > "$out/newbie/client.log" 2>&1) & newbie=$!
wait $main; rc=$?
wait $gather; grc=$?
wait $newbie; nrc=$?
set -e
if [ $rc -ne 0 ]; then echo "spirit: the client run failed ($rc)"; tail -40 "$out/client.log"; exit 1; fi
if [ $grc -ne 0 ]; then echo "spirit: the spirit-gather run failed ($grc)"; tail -40 "$out/gather/client.log"; exit 1; fi
if [ $nrc -ne 0 ]; then echo "spirit: the newbie-map run failed ($nrc)"; tail -40 "$out/newbie/client.log"; exit 1; fi
for want in '--newbie: the newbie point 9301 stands at (64, 0, 64), explored False' '--newbie: the player stands at the newbie point and explores it' \
  "peers: reiki: newbieReikiExplored; the player's variable 50001 is 1" '--newbie: variable 50001 reads 1; the newbie point is explored (True)'; do
  grep -qF -- "$want" "$out/newbie/client.log" || { grep -- "--newbie\|reiki" "$out/newbie/client.log" | tail -5; echo "spirit: the newbie run's log lacks \"$want\""; exit 1; }
done
[ "$(stat -c %s "$out/newbie/newbie.png" 2>/dev/null || echo 0)" -gt 1000 ] || { echo "spirit: newbie.png is missing"; exit 1; }
grep -q -- "--spirit-gather: dealt x 30, z 30, turn 30" "$out/gather/client.log" || { echo "spirit: the spirit-gather puzzle never started"; exit 1; }
grep -qE -- "--spirit-gather: left x [0-9.]+, z [0-9.]+, turn ([0-9]|1[0-9]|2[0-9])(\.[0-9])?, match" "$out/gather/client.log" \
  || { grep -- "--spirit-gather" "$out/gather/client.log"; echo "spirit: the sticks never turned the copy"; exit 1; }
grep -q "spirit gather: the copy is back in place; the gathering of 990001 is finished" "$out/gather/client.log" \
  || { grep -- "--spirit-gather" "$out/gather/client.log" | tail -5; echo "spirit: the spirit-gather puzzle was not solved"; exit 1; }
[ "$(stat -c %s "$out/gather/spiritgather.png" 2>/dev/null || echo 0)" -gt 1000 ] || { echo "spirit: spiritgather.png is missing"; exit 1; }
# The puzzle under hawk-eye vision from the top of the camera's rise: the world shows in the look's grey, neither
# black nor merged into one colour, the turning stick stands clear above the skill buttons, and the hint is up.
for shot in hawk-eye spiritgather; do
  python3 .ci/shotcheck.py "$out/gather/$shot.png" "the world in hawk-eye grey round the copy, the sticks clear of the skill buttons" varied \
    "0.35,0.3,0.3,0.4:lit=110" "0.35,0.3,0.3,0.4:detail=0.005" "812,478,190,190:lit=110" "1045,500,200,180:detail" "1165,605,56,56:near=e25a4e~25" "400,20,480,40:detail"
done
for want in '--server-clock: the server clock reads 2025-01-01 19:59:5' 'reminders: push 2 "世界首领苏醒了。"' 'peers: reminder: EventPush("世界首领苏醒了。", "1", 2)' \
  'reiki: getReikisPos of 25 chunks answered' 'event 440 EVENT_REIKI_REAL_POS_UPDATE' '--hawk-eye: hawk-eye vision on'; do
  grep -qF -- "$want" "$out/client.log" || { echo "spirit: the log lacks \"$want\""; exit 1; }
done
grep -qE -- '--hawk-eye: [1-9][0-9]* decoys, [1-9][0-9]* road marks' "$out/client.log" || { grep -- '--hawk-eye' "$out/client.log"; echo "spirit: no decoys or no road marks"; exit 1; }
if grep -q "road mark of point .* did not load" "$out/client.log"; then echo "spirit: a road mark did not load"; exit 1; fi
[ "$(stat -c %s "$out/spirit.png" 2>/dev/null || echo 0)" -gt 1000 ] || { echo "spirit: spirit.png is missing"; exit 1; }
# Hawk-eye vision in the open world: the grey look, light where it merges into the distance, with the road marks
# standing as yellow pillars over the two real points ahead; the newbie map with its point's cyan crystal.
hud=(varied "10,15,340,95:detail" "1040,480,220,220:detail")
python3 .ci/shotcheck.py "$out/spirit.png" "hawk-eye grey with the road marks' yellow pillars" "${hud[@]}" "1100,20,160,160:lit" \
  "0.3,0.15,0.4,0.1:lit=150" "587,180,14,160:hue=y" "624,170,5,90:hue=y"
python3 .ci/shotcheck.py "$out/newbie/newbie.png" "the newbie map's point before the player" "${hud[@]}" "625,315,30,35:near=2ab0a0~50" \
  "0.2,0.1,0.6,0.3:hue=g"
grep -h -- "--spirit-gather: left" "$out/gather/client.log" | tail -1
grep -h "reminders: push\|spirit gather: the copy" "$out/client.log" "$out/gather/client.log"
grep -h -- "--newbie: variable" "$out/newbie/client.log"
echo "spirit: ok ($out/spirit.png, $out/gather/spiritgather.png, $out/newbie/newbie.png)"
