#!/usr/bin/env bash
# Privacy consent: the windowed client on a fresh data folder shows the consent panel on the patch screen before
# the login panel (privacy.png); declining shows the second page, back and agree store the agreement and the start
# goes on to the login panel. A second start over the same data folder goes straight on without waiting.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/shots.sh
run() {
  (cd "$dir" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
    --privacy-consent --persistent-data "$dir/data" --input-script "$1" > "$2" 2>&1)
}
set +e
run "$repo/.ci/privacy-session.json" "$dir/first.log"
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/first.log"; echo "privacy: the first start's input script failed (exit $rc)"; exit 1; }
wait_line="$(grep -n "privacy: waiting for the player to agree" "$dir/first.log" | head -1 | cut -d: -f1)"
agreed="$(grep -n "privacy: the player agreed to the privacy terms" "$dir/first.log" | head -1 | cut -d: -f1)"
start="$(grep -n "start-up: game start" "$dir/first.log" | head -1 | cut -d: -f1)"
login="$(grep -n 'EVENT_UI_SHOW_UI "UILoginPanel"' "$dir/first.log" | head -1 | cut -d: -f1)"
[ -n "$wait_line" ] || { echo "privacy: the first start did not wait for the agreement"; exit 1; }
[ -n "$agreed" ] && [ -n "$start" ] && [ -n "$login" ] || { echo "privacy: the agreement did not lead on to the login panel"; exit 1; }
[ "$wait_line" -lt "$agreed" ] && [ "$agreed" -lt "$start" ] && [ "$start" -lt "$login" ] \
  || { echo "privacy: the start did not wait for the agreement before the login panel"; exit 1; }
shot_check "$dir/privacy.png" "the consent panel" "${consent_panel[@]}"
# The second page's text in place of the first's.
shot_check "$dir/privacy-declined.png" "the consent panel's second page" "${consent_panel[@]}" 300,225,680,120:differs=privacy.png~6
shot_check "$dir/privacy-login.png" "the login panel" "${login_panel[@]}"
cat > "$dir/later.json" <<'JSON'
{"format": "input-script/1", "timeout": 50, "steps": [{"waitPanel": "UILoginPanel"}, {"waitFrames": 2}]}
JSON
set +e
run "$dir/later.json" "$dir/later.log"
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/later.log"; echo "privacy: the later start did not reach the login panel (exit $rc)"; exit 1; }
if grep -q "privacy: waiting" "$dir/later.log"; then echo "privacy: the later start waited for an agreement already given"; exit 1; fi
echo "privacy ok: $dir/privacy.png"
