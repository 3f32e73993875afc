#!/usr/bin/env bash
# Long trips by path finding, headless: over 1,000 units along the west bank to (2900, 4700), then from the same
# start across the river to (4600, 3800), which takes the east bank's teleporter the entry answers as the server would.
set -euo pipefail
trip="${STEP_DIR:-$(mktemp -d)}"
timeout 300 dotnet run --no-build --project src/Client -- --headless --enter-world 3700,3800 --nav-to 2900,4700 --frames 9000 \
  --persistent-data "$trip/data1" > "$trip/bank.log" 2>&1 || { tail -n 20 "$trip/bank.log"; echo "bank trip: the run failed"; exit 1; }
grep -Eq -- '--nav-to: finish true at \(290[0-4](\.[0-9]+)?, 4(69[6-9]|70[0-4])(\.[0-9]+)?\) after walking ([1-9][0-9]{3,}) units' "$trip/bank.log" \
  || { grep -E -- '--nav-to|path finding' "$trip/bank.log"; echo "bank trip: it did not finish true at the target after 1,000 units or more"; exit 1; }
grep -Eq 'path finding: a route of [0-9]+ fragments to .*, planned in [0-9.]+ ms' "$trip/bank.log" || { echo "bank trip: the planning time was not logged"; exit 1; }
timeout 300 dotnet run --no-build --project src/Client -- --headless --enter-world 3700,3800 --nav-to 4600,3800 --frames 9000 \
  --persistent-data "$trip/data2" > "$trip/river.log" 2>&1 || { tail -n 20 "$trip/river.log"; echo "river trip: the run failed"; exit 1; }
grep -q -- '--enter-world: the player is at teleporter' "$trip/river.log" || { grep -E -- '--nav-to|path finding' "$trip/river.log"; echo "river trip: no teleport was answered"; exit 1; }
grep -Eq -- '--nav-to: finish true at \(460[0-4](\.[0-9]+)?, 3(79[6-9]|80[0-4])(\.[0-9]+)?\)' "$trip/river.log" \
  || { grep -E -- '--nav-to|path finding' "$trip/river.log"; echo "river trip: it did not finish true across the river"; exit 1; }
echo "long trips ok: $trip/bank.log $trip/river.log"
