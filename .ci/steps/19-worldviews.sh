#!/usr/bin/env bash
# The open world's patrol NPCs: the client enters the world at (3800, 3800) without a server, the patrol-NPC
# set-up completes during the scene switch and the NPCs near the start are spawned; views.png shows them.
set -euo pipefail
log="$STEP_DIR/views.log"
shot="$STEP_DIR/views.png"
timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project src/Client -- --enter-world 3800,3800 --walk 0,1 \
  --frames 400 --screenshot "$shot" --persistent-data "$STEP_DIR/data" 2>&1 | tee "$log"
grep -q "patrol NPCs: map 1 has [1-9][0-9]* placements" "$log" || { echo "worldviews: the patrol NPCs of map 1 were not set up"; exit 1; }
spawned=$(grep -c "patrol NPC [0-9]* spawned" "$log" || true)
test "$spawned" -ge 3 || { echo "worldviews: only $spawned patrol NPCs spawned near the start"; exit 1; }
test -s "$shot" && test "$(stat -c %s "$shot")" -gt 1000 || { echo "worldviews: no screenshot"; exit 1; }
echo "worldviews: $spawned patrol NPCs spawned; screenshot $shot"
