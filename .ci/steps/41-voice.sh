#!/usr/bin/env bash
# Voice chat, against the loopback voice, login and game peers on free ports. Headless, the probe drives the
# manager from a Lua script: the message key, a team room join announced as event 528, and a recorded message
# uploaded and transcribed through the upload-then-transcribe queue. In the window, beside it, a fresh data folder
# agrees to the privacy terms, logs in, and the main panel's voice button records, sends and plays a message:
# voice.png holds its chat row and the sound capture its playback.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; peers="$(tool LoopbackPeers)"
source .ci/shots.sh
start_peers "$dir/peers.out" --seconds 90 || { echo "voice: the peers did not start"; exit 1; }
trap 'kill "$peers_pid" 2>/dev/null || true' EXIT
[ -n "$peers_voice" ] || { cat "$dir/peers.out"; echo "voice: the peers serve no voice service"; exit 1; }
timeout 30 "$peers" --voice-probe > "$dir/probe.out" 2>&1 &
probe_pid=$!
set +e
(cd "$dir" && TOLMAR_APP_ID=ci-voice-app TOLMAR_APP_KEY=ci-voice-key TOLMAR_SERVER="$peers_voice" timeout 240 \
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- --privacy-consent \
  "${peers_client[@]}" --persistent-data "$dir/data" \
  --width 960 --height 540 --input-script "$repo/.ci/voice-session.json" --sound-capture "$dir/voice.wav" > "$dir/client.log" 2>&1)
rc=$?
wait "$probe_pid"
probe_rc=$?
set -e

grep "voice probe:" "$dir/probe.out"
[ "$probe_rc" -eq 0 ] || { tail -n 20 "$dir/probe.out"; echo "voice: the probe failed (exit $probe_rc)"; exit 1; }
grep -qF "voice probe: team room joined ok (event 528)" "$dir/probe.out" || { echo "voice: no event 528 for the team room"; exit 1; }
grep -qE 'voice probe: uploaded file id ok \(tv[0-9a-f]{16}\)' "$dir/probe.out" || { echo "voice: the probe names no uploaded file id"; exit 1; }
grep -qE "voice probe: transcription ok \(a voice message of [0-9.]+ s, probe-message, 2\)" "$dir/probe.out" \
  || { echo "voice: the transcription did not reach the script"; exit 1; }
grep -qF "voice probe: application key kept out of the log ok" "$dir/probe.out" || { echo "voice: the log shows the application key"; exit 1; }

[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "voice: the windowed session's input script failed (exit $rc)"; exit 1; }
grep -q "privacy: the player agreed to the privacy terms" "$dir/client.log" || { echo "voice: no consent record in the session"; exit 1; }
grep -rqs "agreedUserPrivacy20220328" "$dir/data" || { echo "voice: the agreement was not stored in the data folder"; exit 1; }
id="$(grep -oE 'voice stand-in: uploaded main-voice-1.data as tv[0-9a-f]{16}' "$dir/client.log" | grep -oE 'tv[0-9a-f]{16}')" \
  || { echo "voice: the session's log names no uploaded file id"; exit 1; }
grep -qE "voice: speech to text of $id answered 16385 \([1-9][0-9]* characters\)" "$dir/client.log" \
  || { echo "voice: the session's message $id was not transcribed"; exit 1; }
grep -q "voice: playback of DownloadFile.data ended" "$dir/client.log" || { echo "voice: the message was not played back"; exit 1; }
if grep -q "ci-voice-key" "$dir/client.log" "$dir/peers.out"; then echo "voice: the log shows the application key"; exit 1; fi
# A 960x540 window: the chat's voice row, the player's card and the skill buttons.
shot_check "$dir/voice.png" "the chat's voice row over the main panel" 20,150,290,35:detail=0.03 5,10,260,75:detail=0.03 780,360,180,180:detail
# The playback is the recorded tone around 440 Hz at a steady level, as long as the button was held (the stand-in
# records for the time it was held, so a faster machine records less): all its 100 ms windows but the faded ends
# are loud in that band, which the music under it never is.
secs="$(grep -oE 'recorded a [0-9.]+ s tone' "$dir/client.log" | head -n 1 | grep -oE '[0-9.]+')" \
  || { echo "voice: the session's log does not say how long the recording was"; exit 1; }
need="$(awk -v s="$secs" 'BEGIN { n = int(s * 10) - 4; print (n < 5 ? 5 : n) }')"
sox "$dir/voice.wav" -t dat - sinc 330-550 | awk -v need="$need" '
  /^;/ { next }
  { sum += $2 * $2 + $3 * $3; n++
    if (n == 4410) { rms = sqrt(sum / (2 * n)); run = rms > 0.09 ? run + 1 : 0; if (run > best) best = run; sum = 0; n = 0 } }
  END { if (best < need) { printf "voice: the capture holds no played message (%d loud windows in a row, %d wanted)\n", best, need; exit 1 }
        printf "voice: the capture holds the played message (%d loud windows in a row)\n", best }'
echo "voice: ok ($id)"
