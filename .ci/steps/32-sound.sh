#!/usr/bin/env bash
# Sound: the windowed client with a fresh data folder loads its banks, plays the login music, and the menu's
# switches turn the music and then all sound off. The mix is captured and read back with sox: the login music is
# heard, an interface click is heard once the music is off, and the end is silent. The script waits two seconds
# after the sound switch (120 frames at the 60 fps limit) so that the switch's own click has faded out before the
# last second, which must be silent.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/shots.sh
set +e
(cd "$dir" && timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Client" -- \
  --persistent-data "$dir/data" --show-panel UIMenuPanel --input-script "$repo/.ci/sound-session.json" \
  --sound-capture "$dir/sound.wav" > "$dir/client.log" 2>&1)
rc=$?
set -e
[ "$rc" -eq 0 ] || { tail -n 30 "$dir/client.log"; echo "sound: the input script failed (exit $rc)"; exit 1; }
for bank in chs/Dialog common/UI common/SFX common/Music common/MasterBank.strings common/MasterBank; do
  grep -q "sound: bank $bank loaded" "$dir/client.log" || { echo "sound: bank $bank was not loaded"; exit 1; }
done
[ "$(grep -n 'sound: bank common/MasterBank.strings' "$dir/client.log" | tail -1 | cut -d: -f1)" -lt \
  "$(grep -n 'sound: bank common/MasterBank loaded' "$dir/client.log" | cut -d: -f1)" ] || { echo "sound: the strings bank did not load before the master bank"; exit 1; }
grep -q "sound: music 85000001 (event:/Music/Login) started" "$dir/client.log" || { echo "sound: no login music"; exit 1; }
sox --i "$dir/sound.wav" | grep -q "Channels *: 2" || { echo "sound: the capture is not a stereo WAV"; exit 1; }
# 100 ms windows of the capture: RMS and peak of each, from sox's text dump.
sox "$dir/sound.wav" -t dat - | awk '
  /^;/ { next }
  { s = ($2 < 0 ? -$2 : $2); t = ($3 < 0 ? -$3 : $3); if (t > s) s = t; sum += $2 * $2 + $3 * $3; if (s > pk) pk = s; n++
    if (n == 4410) { printf "%.5f %.5f\n", sqrt(sum / (2 * n)), pk; sum = 0; pk = 0; n = 0 } }' > "$dir/windows.txt"
awk '
  { rms[NR] = $1; pk[NR] = $2 }
  END {
    run = 0; musicEnd = 0
    for (i = 1; i <= NR && !musicEnd; i++) { if (rms[i] > 0.02) run++; else { if (run >= 20) musicEnd = i; run = 0 } }
    if (!musicEnd) { print "sound: no two seconds of music in the capture"; exit 1 }
    # Once the music is off: a click stands out of the silence.
    click = 0
    for (i = musicEnd; i <= NR - 10; i++) if (pk[i] > 0.05) click = 1
    if (!click) { print "sound: no interface click after the music stopped"; exit 1 }
    for (i = NR - 9; i <= NR; i++) if (pk[i] > 0.001) { print "sound: not silent after the sound switch (window " i ", peak " pk[i] ")"; exit 1 }
    printf "sound: %d windows, music then a click, then silence\n", NR
  }' "$dir/windows.txt"
sox "$dir/sound.wav" -n stats 2>&1 | grep -E "RMS lev dB|Pk lev dB" | head -2
# The menu with its switches; after the switches only the music's and the sound's labels changed.
shot_check "$dir/sound-menu.png" "the menu" 454,160,372,400:detail=0.03 673,390,80,32:hue=y 673,443,80,32:hue=y
shot_check "$dir/sound-off.png" "the menu with the music and the sound off" 454,160,372,400:detail=0.03 673,390,80,32:hue=y \
  690,392,46,28:differs=sound-menu.png~4 690,445,46,28:differs=sound-menu.png~4 690,286,46,28:same=sound-menu.png~2
echo "sound ok: $dir/sound.wav $dir/sound-menu.png"
