# Sourced by the CI steps that play the README's first command on a fresh data folder.

# fresh_run DIR STEP SECONDS CLIENT-OPTION...: runs the client with --with-peers from DIR under its own
# XDG_DATA_HOME (DIR/xdg) in a virtual screen, its log in DIR/client.log; fails the step when the run fails.
fresh_run() {
  local dir="$1" step="$2" seconds="$3" repo="$PWD" rc
  shift 3
  mkdir -p "$dir/xdg"
  set +e
  (cd "$dir" && XDG_DATA_HOME="$dir/xdg" timeout "$seconds" xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run --project "$repo/src/Client" -- --with-peers "$@" > "$dir/client.log" 2>&1)
  rc=$?
  set -e
  [ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "$step: the run failed (exit $rc)"; exit 1; }
}

# log_in_order LOG STEP WANT...: fails the step unless each WANT (a fixed text) shows in LOG on a line after the
# one before it, and names the first that does not.
log_in_order() {
  local log="$1" step="$2" last=0 at want
  shift 2
  for want in "$@"; do
    at="$(grep -nF -- "$want" "$log" | head -n 1 | cut -d: -f1)"
    [ -n "$at" ] && [ "$at" -gt "$last" ] || { tail -n 30 "$log"; echo "$step: the log lacks \"$want\" after its line $last"; exit 1; }
    last="$at"
  done
}
