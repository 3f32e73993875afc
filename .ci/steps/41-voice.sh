#!/usr/bin/env bash
# Voice chat as the scripts drive it, headless, against the loopback voice service on a free port: the message
# key, a team room join announced as event 528, and a recorded message uploaded and transcribed through the
# upload-then-transcribe queue. The probe prints one line a step and exits with the failures' count.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
dotnet build -v q -o "$dir/peers" tools/LoopbackPeers >/dev/null
set +e
timeout 30 "$dir/peers/LoopbackPeers" --voice-probe > "$dir/probe.out" 2>&1
rc=$?
set -e
grep "voice probe:" "$dir/probe.out"
[ "$rc" -eq 0 ] || { tail -n 20 "$dir/probe.out"; echo "voice: the probe failed (exit $rc)"; exit 1; }
grep -qF "voice probe: team room joined ok (event 528)" "$dir/probe.out" || { echo "voice: no event 528 for the team room"; exit 1; }
id="$(grep -oE 'voice probe: uploaded file id ok \(tv[0-9a-f]{16}\)' "$dir/probe.out" | grep -oE 'tv[0-9a-f]{16}')" \
  || { echo "voice: the log names no uploaded file id"; exit 1; }
grep -qE "voice probe: transcription ok \(a voice message of [0-9.]+ s, probe-message, 2\)" "$dir/probe.out" \
  || { echo "voice: the transcription did not reach the script"; exit 1; }
grep -qF "voice probe: application key kept out of the log ok" "$dir/probe.out" || { echo "voice: the log shows the application key"; exit 1; }
echo "voice: ok ($id)"
