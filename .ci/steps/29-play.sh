#!/usr/bin/env bash
# One command plays: --with-peers starts the loopback peers on free ports as the client's child and points the
# client at them; the UI session's script logs in and enters the world, and the peers stop with the client. The run
# has an English desktop locale, so the panels speak English (login-en.png).
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
source .ci/shots.sh
set +e
(cd "$dir" && LC_ALL= LC_MESSAGES= LANG=en_US.UTF-8 timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --with-peers --persistent-data "$dir/data" --input-script "$repo/.ci/ui-session.json" > "$dir/play.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/play.log"; echo "play: the run with its peers failed (exit $rc)"; exit 1; }
grep -q "^peers: serving: login service 127.0.0.1:" "$dir/play.log" || { echo "play: the peers never served"; exit 1; }
grep -q -- "--center-server: logging in to 127.0.0.1:" "$dir/play.log" || { echo "play: the client was not pointed at the peers"; exit 1; }
grep -q "event 320" "$dir/play.log" || { echo "play: the client never entered the game server"; exit 1; }
shot_check "$dir/main.png" "the main panel over the world" "${main_panel[@]}"
grep -q 'language: "en" (locale' "$dir/play.log" || { grep 'language:' "$dir/play.log"; echo "play: the English locale did not choose English"; exit 1; }
cp "$dir/login.png" "$dir/login-en.png"
# "Password" runs on where "密码" has ended.
shot_check "$dir/login-en.png" "the English login panel" "${login_panel[@]}" 462,305,40,28:detail=0.05
login_port="$(grep -m 1 -oE '^peers: serving: login service 127\.0\.0\.1:[0-9]+' "$dir/play.log" | grep -oE '[0-9]+$')"
if (exec 3<> "/dev/tcp/127.0.0.1/$login_port") 2>/dev/null; then echo "play: the peers outlived the client (port $login_port still serves)"; exit 1; fi
echo "play ok: $dir/login-en.png $dir/main.png"
