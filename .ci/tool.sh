# Sourced by the CI steps: the path of a tool under tools/ as built in its own bin folder, which .ci/run does once
# before the further runs. A step run by itself builds it first. Steps never build into folders of their own: such a
# build compiles the game library again while runs beside it start programs from it.
tool() {
  local exe="$PWD/tools/$1/bin/Debug/net10.0/$1"
  [ -x "$exe" ] || dotnet build -v q "tools/$1" >/dev/null
  echo "$exe"
}

# A loopback port free at this moment, for a server that cannot take port 0 and name what it took.
free_port() {
  python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'
}

# start_peers [--fixed-ports] LOG [OPTION...]: starts tools/LoopbackPeers in the background with the given options on
# free loopback ports (login, game and voice), its output in LOG, and waits until it serves. Then peers_pid is its
# process, peers_client the client's options that point it at these peers (--center-server and --game-server), and
# peers_voice the voice service's HOST:PORT. Returns non-zero, with LOG printed, when the peers did not start.
# --fixed-ports serves on the peers' own ports, which the packaged configuration names, for the one step that checks
# them: the step then holds /tmp/peers.lock until it ends, so that two runs on one machine take those ports in turn,
# and peers_client is empty.
start_peers() {
  local fixed="" out line
  if [ "$1" = "--fixed-ports" ]; then fixed=1; shift; fi
  out="$1"
  shift
  if [ -n "$fixed" ]; then
    exec {peers_lock}> /tmp/peers.lock
    flock -w 600 "$peers_lock" || { echo "the loopback peers' own ports stayed taken by another run for 10 minutes"; return 1; }
    "$(tool LoopbackPeers)" "$@" > "$out" 2>&1 {peers_lock}>&- &
  else
    "$(tool LoopbackPeers)" --login-port 0 --game-port 0 --voice-port 0 "$@" > "$out" 2>&1 &
  fi
  peers_pid=$!
  for _ in $(seq 300); do
    line="$(grep -m 1 '^serving: login service ' "$out" 2>/dev/null || true)"
    [ -n "$line" ] && break
    kill -0 "$peers_pid" 2>/dev/null || break
    sleep 0.1
  done
  if [[ ! "$line" =~ ^serving:\ login\ service\ (127\.0\.0\.1:[0-9]+),\ game\ server\ (127\.0\.0\.1:[0-9]+), ]]; then
    echo "the loopback peers did not start:"
    cat "$out"
    kill "$peers_pid" 2>/dev/null || true
    return 1
  fi
  peers_client=(--center-server "${BASH_REMATCH[1]}" --game-server "${BASH_REMATCH[2]}")
  [ -z "$fixed" ] || peers_client=()
  peers_voice="$(grep -m 1 -oE '^serving: voice service 127\.0\.0\.1:[0-9]+' "$out" | grep -oE '127\.0\.0\.1:[0-9]+' || true)"
}
