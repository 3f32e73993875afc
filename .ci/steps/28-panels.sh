#!/usr/bin/env bash
# The main screen's panels: the windowed client logs in through the loopback peers with the views and combat casts (the combat cast gives the player its speed and skills), as the UI
# session does, and then: minimap.png (the map picture with the markers of the NPCs and wolves around), the menu
# button opens the menu (menu.png), a row's switch changes, Escape closes the menu and opens it again, its close
# button closes it; a click on the villager walks the player up to it and opens its dialog (npc-dialog.png), the
# leave button closes it, and the attack button uses the first skill (the press 177 and the cool-down 169,
# cooldown.png). The log must show every table the session reads present and no script failure.
set -euo pipefail
run="${STEP_DIR:-$(mktemp -d)}"
dotnet build -v q -o "$run/peers" tools/LoopbackPeers >/dev/null
"$run/peers/LoopbackPeers" --seconds 100 --casts views,combat > "$run/peers.out" 2>&1 &
peers=$!
for _ in $(seq 50); do grep -q serving "$run/peers.out" 2>/dev/null && break; sleep 0.1; done
grep -q serving "$run/peers.out" || { echo "panels: the loopback peers did not start"; cat "$run/peers.out"; exit 1; }
repo="$PWD"
set +e
(cd "$run" && timeout 130 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$run/data" --input-script "$repo/.ci/panels.json" > "$run/client.log" 2>&1)
rc=$?
set -e
kill "$peers" 2>/dev/null; wait "$peers" 2>/dev/null || true
[ "$rc" -eq 0 ] || { tail -n 30 "$run/client.log"; echo "panels: the input script failed (exit $rc)"; exit 1; }
for want in 'event 131 EVENT_UI_SHOW_UI "UIMenuPanel"' 'event 132 EVENT_UI_HIDE_UI "UIMenuPanel"' \
    'event 131 EVENT_UI_SHOW_UI "UINPCDialogPanel"' 'npc dialog: Villager says dialog 9001' 'event 177 ' 'event 169 '; do
  grep -qF "$want" "$run/client.log" || { echo "panels: the log lacks \"$want\""; exit 1; }
done
if grep -E 'config table ".*" is missing|failed in its|threw' "$run/client.log"; then echo "panels: a table is missing or a script failed"; exit 1; fi
for png in minimap.png menu.png npc-dialog.png cooldown.png; do
  test "$(stat -c %s "$run/$png" 2>/dev/null || echo 0)" -gt 1000 || { echo "panels: $png is missing or empty"; exit 1; }
done
echo "panels ok: $run/minimap.png $run/menu.png $run/npc-dialog.png $run/cooldown.png"
