#!/usr/bin/env bash
# Spirit-energy points in the window: the client logs in through loopback peers on free ports (--with-peers), the
# point manager asks for the chunks round the player (getReikisPos, answered as event 440), the decoys near the
# player show and, with hawk-eye vision on, the road marks stand over the real points (spirit.png).
set -euo pipefail
repo="$PWD"
out="${STEP_DIR:?}"
set +e
(cd "$out" && timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --with-peers --persistent-data "$out/data" --hawk-eye --input-script "$repo/.ci/spirit.json" > "$out/client.log" 2>&1)
rc=$?
set -e
if [ $rc -ne 0 ]; then echo "spirit: the client run failed ($rc)"; tail -40 "$out/client.log"; exit 1; fi
for want in 'reiki: getReikisPos of 25 chunks answered' 'event 440 EVENT_REIKI_REAL_POS_UPDATE' '--hawk-eye: hawk-eye vision on'; do
  grep -qF -- "$want" "$out/client.log" || { echo "spirit: the log lacks \"$want\""; exit 1; }
done
grep -qE -- '--hawk-eye: [1-9][0-9]* decoys, [1-9][0-9]* road marks' "$out/client.log" || { grep -- '--hawk-eye' "$out/client.log"; echo "spirit: no decoys or no road marks"; exit 1; }
if grep -q "road mark of point .* did not load" "$out/client.log"; then echo "spirit: a road mark did not load"; exit 1; fi
[ "$(stat -c %s "$out/spirit.png" 2>/dev/null || echo 0)" -gt 1000 ] || { echo "spirit: spirit.png is missing"; exit 1; }
echo "spirit: ok ($out/spirit.png)"
