#!/usr/bin/env bash
# Patch run: the sample patch 1.0.0.1 served on loopback, the bundle throttled, and the client against a copy of
# content/ pointing at it. Run 1 stops mid-download; run 2 fetches only the rest and reaches login patched.
set -euo pipefail
work="${STEP_DIR:-$(mktemp -d)}"
source .ci/tool.sh; tool="$(tool BundleTool)"
source .ci/shots.sh
port="$(free_port)"
cp -r content "$work/to"
cp -r tools/BundleTool/sample-patch/1.0.0.1/. "$work/to/"
"$tool" patch content "$work/to" 1.0.0.1 "$work/tree"
cp -r content "$work/client"
sed -i -e 's|"EnableUpdate": false|"EnableUpdate": true|' -e "s|\"HeadCodeUrl\": \"\"|\"HeadCodeUrl\": \"http://127.0.0.1:$port/\"|" "$work/client/LoadingConfig.json"
grep -q "127.0.0.1:$port" "$work/client/LoadingConfig.json" || { echo "patch run: the boot configuration could not be pointed at the patch server"; exit 1; }

serve() {
  "$tool" serve "$work/tree" --port "$port" --seconds 480 --log "$1" "${@:2}" > "$1.out" 2>&1 &
  server=$!
  for _ in $(seq 50); do grep -q serving "$1.out" 2>/dev/null && return 0; sleep 0.1; done
  echo "patch server did not start"; cat "$1.out"; exit 1
}
client() {
  timeout 600 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project src/Client -- \
    --content "$work/client" --persistent-data "$work/data" --frames "$1" --screenshot "$2" 2>&1 | tee "$3"
}

serve "$work/serve1.log" --throttle 20 --throttle-match AssetBundles/
client 150 "$work/patch1.png" "$work/patch1.log"
kill "$server"; wait "$server" 2>/dev/null || true
grep -q 'installed "Lua/GameMain.lua"' "$work/patch1.log" || { echo "patch run 1 did not install the main script"; exit 1; }
if grep -q 'patch version "1.0.0.1" recorded' "$work/patch1.log"; then echo "patch run 1 was meant to stop mid-download"; exit 1; fi
# The patch screen: the status line and the progress bar with its orange part, the notice button, the sky.
shot_check "$work/patch1.png" "the patch screen" 128,596,440,24:detail=0.05 120,622,1040,24:detail=0.03 128,626,80,16:hue=y \
  1116,24,140,40:hue=y 0,0,1280,400:lit=100

serve "$work/serve2.log"
client 120 "$work/patch2.png" "$work/patch2.log"
kill "$server"; wait "$server" 2>/dev/null || true
grep -q 'installed "AssetBundles/' "$work/patch2.log" || { echo "patch run 2 did not install the bundle"; exit 1; }
if grep -q 'Lua/GameMain.lua' "$work/serve2.log"; then echo "patch run 2 fetched the main script again"; exit 1; fi
grep -q 'patch version "1.0.0.1" recorded' "$work/patch2.log" || { echo "patch run 2 did not record the version"; exit 1; }
grep -q 'GameMain started (patch 1.0.0.1)' "$work/patch2.log" || { echo "patch run 2 did not run the patched main script"; exit 1; }
grep -q 'EVENT_UI_SHOW_UI "UILoginPanel"' "$work/patch2.log" || { echo "patch run 2 did not reach the login screen request"; exit 1; }
# The login panel under the patched title, which is wider than the plain one.
shot_check "$work/patch2.png" "the login panel with the patched title" "${login_panel[@]}" 500,70,280,45:detail=0.04
echo "patch runs ok: $work/patch1.png $work/patch2.png"
