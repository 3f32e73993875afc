# Sourced by the CI steps: shot_check SHOT.png "what it must show" CHECK... checks a screenshot with
# .ci/shotcheck.py (its docstring lists the checks) and fails the step when the picture does not show it.
shots_checker="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)/shotcheck.py"
shot_check() {
  python3 "$shots_checker" "$@" || exit 1
}

# What the screens seen in several steps must show in a 1280x720 window (see the README's CI section).
# The login panel: its frame, labels and fields, the orange login button, the title above it.
login_panel=("388,188,504,398:detail=0.03" "534,433,212,55:hue=y" "540,70,200,45:detail=0.03")
# The first start's consent panel: the panel with its title and text, its two orange buttons.
consent_panel=("260,160,760,400:detail" "300,195,680,150:detail=0.05" "418,480,140,40:hue=y" "722,480,140,40:hue=y")
# The main panel over the world: the player's card, the attack button, the health and mana bars, the skill buttons.
main_panel=("7,13,346,100:detail" "7,13,346,100:near=3a4250~30" "1146,586,96,96:hue=r" "500,611,280,16:hue=r"
  "500,636,280,14:hue=b" "1040,480,210,210:detail")

# A box placed by a point the client logs (pixels from the top left): logged_box LOG TEXT DX DY W H takes the first
# line holding TEXT followed by "(X, Y)" and prints the W x H box whose top left is (X + DX, Y + DY), kept on the
# screen, so a check finds what stands there however the player stopped or turned.
logged_box() {
  local at x y
  at="$(grep -oE -- "$2 \([0-9-]+, [0-9-]+\)" "$1" | head -n 1 | grep -oE '\([0-9-]+, [0-9-]+\)' | tr -d '() ')"
  [ -n "$at" ] || { echo "the log $1 has no line \"$2 (X, Y)\"" >&2; exit 1; }
  x=$(( ${at%,*} + $3 )); y=$(( ${at#*,} + $4 ))
  [ "$x" -ge 0 ] || x=0
  [ "$y" -ge 0 ] || y=0
  [ "$x" -le $((1280 - $5)) ] || x=$((1280 - $5))
  [ "$y" -le $((720 - $6)) ] || y=$((720 - $6))
  echo "$x,$y,$5,$6"
}

# The 40x40 box round the player's rod head, from the line the client logs once the cast has settled.
rod_head_box() { logged_box "$1" "fishing: the line runs on the screen from the rod's head at" -20 -20 40 40; }

# The 40x50 box of a spirit point's road mark just above the ground, from the line the client logs once the player
# stands still inside the point.
road_mark_box() { logged_box "$1" "spirit point: point [0-9-]+ stands on the screen at" -20 -60 40 50; }
