#!/usr/bin/env bash
# UI session: the windowed client with a fresh data folder logs in through its login panel against the loopback
# login service and game server, driven by the input script, which writes its screenshots into the run's folder.
set -euo pipefail
ui="${STEP_DIR:-$(mktemp -d)}"
source .ci/tool.sh; start_peers --fixed-ports "$ui/peers.out" --seconds 180 || { echo "UI session: the loopback peers did not start"; exit 1; }
peers=$peers_pid
repo="$PWD"
set +e
(cd "$ui" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$ui/data" --input-script "$repo/.ci/ui-session.json" > "$ui/client.log" 2>&1)
rc=$?
set -e
kill "$peers" 2>/dev/null; wait "$peers" 2>/dev/null || true
[ "$rc" -eq 0 ] || { tail -n 30 "$ui/client.log"; echo "UI session: the input script failed (exit $rc)"; exit 1; }
for want in 'event 143 EVENT_UI_ON_UI_AWAKE "UILoginPanel"' 'event 466 ' 'event 0 ' 'event 320 ' \
    'event 131 EVENT_UI_SHOW_UI "UILoadingPanel"' 'event 131 EVENT_UI_SHOW_UI "UIMainCityPanel"' 'event 132 EVENT_UI_HIDE_UI "UILoadingPanel"'; do
  grep -qF "$want" "$ui/client.log" || { echo "UI session: the log lacks \"$want\""; exit 1; }
done
if grep -qiE 'no face has a glyph|no face covers' "$ui/client.log"; then echo "UI session: a code point had no glyph"; exit 1; fi
if grep -qF secret "$ui/client.log" "$ui/peers.out"; then echo "UI session: the password reached a log"; exit 1; fi
for shot in login.png servers.png entered.png loading.png main.png; do
  test "$(stat -c %s "$ui/$shot" 2>/dev/null || echo 0)" -gt 1000 || { echo "UI session: $shot is missing or empty"; exit 1; }
done
echo "UI session ok: $ui/login.png $ui/servers.png $ui/entered.png $ui/loading.png $ui/main.png"
