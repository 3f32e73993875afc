#!/usr/bin/env bash
# The publisher game-services layer and the cloud translation, headless against loopback peers: the login queue
# to its token (events 11 then 16), the directory's tree (event 23), a connector's stream and datagram data, ping
# and reconnection after the peer hangs up, a message connection's login and answer, a signed translation and
# the error text with the cloud peer down. The probe prints one line a step and exits with the failures' count.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
source .ci/tool.sh; peers="$(tool LoopbackPeers)"
set +e
timeout 40 "$peers" --sdk-probe > "$dir/probe.out" 2>&1
rc=$?
set -e
cat "$dir/probe.out"
[ "$rc" -eq 0 ] || { echo "sdk: the probe failed (exit $rc)"; exit 1; }
for line in "queue position ok (event 11, position 3)" "queue token ok (event 16)" "directory tree ok (event 23, Loopback, Loopback 1, Loopback 2)" \
    "connector stream data ok" "connector datagram ok" "connector ping ok" "connector reconnected ok" \
    "message answered ok (re:chat)" "translation ok ([en] hello)" "translation with the peer down ok" "done, 0 failed"; do
  grep -qF "sdk probe: $line" "$dir/probe.out" || { echo "sdk: the probe's log lacks \"$line\""; exit 1; }
done
if grep -qi "secret\|AKID" "$dir/probe.out"; then echo "sdk: the log shows a credential"; exit 1; fi
echo "sdk: ok"
