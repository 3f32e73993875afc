#!/usr/bin/env bash
# The newcomer's start: a fresh data folder (an XDG_DATA_HOME of its own) and the README's first command, with an
# input script for the hands and --privacy-consent for the consent panel a plain start shows (a scripted run leaves
# it out otherwise). The consent panel is seen and agreed (consent.png), the login panel seen (login.png), tester
# logs in and the world is entered (world.png); each picture is checked for what it must show.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
source .ci/shots.sh
source .ci/fresh.sh
fresh_run "$dir" newcomer 240 --privacy-consent --input-script "$repo/.ci/newcomer.json"
# The start's lines in their order: the wait for the agreement, the agreement, the login panel, the entry, the main panel.
log_in_order "$dir/client.log" newcomer 'privacy: waiting for the player to agree' 'privacy: the player agreed to the privacy terms' \
  'event 143 EVENT_UI_ON_UI_AWAKE "UILoginPanel"' 'event 320 ' 'event 131 EVENT_UI_SHOW_UI "UIMainCityPanel"'
grep -rqs "agreedUserPrivacy20220328" "$dir/xdg/GameClient" || { echo "newcomer: the agreement was not stored in \$XDG_DATA_HOME/GameClient"; exit 1; }
# The peers' own hint names the sample account; nothing else may show the password.
# The second grep reads to the end: a quiet one could stop the pipe early and fail it, and the leak would pass.
if grep -vF 'log in as tester / secret' "$dir/client.log" | grep -F secret > /dev/null; then echo "newcomer: the password reached the log"; exit 1; fi
shot_check "$dir/consent.png" "the consent panel" "${consent_panel[@]}"
shot_check "$dir/login.png" "the login panel" "${login_panel[@]}"
shot_check "$dir/world.png" "the main panel over the world" "${main_panel[@]}"
echo "newcomer ok: $dir/consent.png $dir/login.png $dir/world.png"
