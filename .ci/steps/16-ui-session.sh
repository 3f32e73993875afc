#!/usr/bin/env bash
# UI session: the windowed client with a fresh data folder logs in through its login panel against the loopback
# login service and game server, driven by the input script, which writes its screenshots into the run's folder.
set -euo pipefail
ui="${STEP_DIR:-$(mktemp -d)}"
source .ci/tool.sh; source .ci/shots.sh; start_peers --fixed-ports "$ui/peers.out" --seconds 180 || { echo "UI session: the loopback peers did not start"; exit 1; }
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
shot_check "$ui/login.png" "the login panel" "${login_panel[@]}"
# The chosen server in the dropdown and the status line under the button.
shot_check "$ui/servers.png" "the login panel with the server list filled" "${login_panel[@]}" 414,369,452,35:detail 520,500,240,60:detail
shot_check "$ui/entered.png" "the login panel entering the server" "${login_panel[@]}" 520,500,240,60:detail
# The loading panel's bar: its frame, its grey track and the orange part loaded.
shot_check "$ui/loading.png" "the loading bar" 200,425,880,30:detail=0.03 640,431,400,18:near=383a4f~25 240,431,100,18:hue=y
shot_check "$ui/main.png" "the main panel over the world" "${main_panel[@]}"
echo "UI session ok: $ui/login.png $ui/servers.png $ui/entered.png $ui/loading.png $ui/main.png"
