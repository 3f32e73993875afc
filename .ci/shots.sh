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
