#!/usr/bin/env bash
# Both languages, as a player meets them: the README's command with its peers (free ports) under an English and under
# a Chinese desktop locale, each from a fresh data folder; the script logs in, shows the HUD (hud.png), opens the menu
# (menu.png), chooses English there (menu-chosen.png: the note that it applies at the next start) and talks to the
# villager (npc-dialog.png). Each picture must hold its panel's texts, and the label regions of the HUD buttons, the
# menu and the dialog must differ between the two languages. A next start of the Chinese run's data folder then takes
# the stored choice.
set -euo pipefail
dir="${STEP_DIR:-$(mktemp -d)}"
repo="$PWD"
source .ci/tool.sh; tool LoopbackPeers >/dev/null
play() { # folder, locale
  mkdir -p "$dir/$1"
  (cd "$dir/$1" && LC_ALL= LC_MESSAGES= LANG="$2" timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build \
    --project "$repo/src/Client" -- --with-peers --persistent-data "$dir/$1/data" --input-script "$repo/.ci/language.json" \
    > "$dir/$1/play.log" 2>&1)
}
set +e
play en en_US.UTF-8 & en=$!
play zh zh_CN.UTF-8 & zh=$!
wait "$en"; rc_en=$?
wait "$zh"; rc_zh=$?
set -e
for run in en zh; do
  rc="rc_$run"
  [ "${!rc}" -eq 0 ] || { tail -n 30 "$dir/$run/play.log"; echo "language: the $run run failed (exit ${!rc})"; exit 1; }
done
grep -q 'language: "en" (locale' "$dir/en/play.log" || { grep 'language:' "$dir/en/play.log"; echo "language: the English locale did not choose English"; exit 1; }
grep -q 'language: "chs" (locale' "$dir/zh/play.log" || { grep 'language:' "$dir/zh/play.log"; echo "language: the Chinese locale did not choose Chinese"; exit 1; }
for run in en zh; do
  for want in 'event 131 EVENT_UI_SHOW_UI "UIMainCityPanel"' 'event 131 EVENT_UI_SHOW_UI "UIMenuPanel"' \
      'language: "en" chosen by the player; shown from the next start' 'event 542' 'menu: language "en" kept for the next start' \
      'event 131 EVENT_UI_SHOW_UI "UINPCDialogPanel"' 'npc dialog: '; do
    grep -qF "$want" "$dir/$run/play.log" || { echo "language: the $run run's log lacks \"$want\""; exit 1; }
  done
  if grep -E 'failed in its|threw' "$dir/$run/play.log"; then echo "language: a script failed in the $run run"; exit 1; fi
done

check() { python3 "$repo/.ci/shotcheck.py" "$@" >/dev/null || { python3 "$repo/.ci/shotcheck.py" "$@"; exit 1; }; }
# The HUD's button labels: Menu, Voice, Skill 1-3, Attack.
hud=(30,487,60,24 422,262,64,20 1050,633,60,26 1070,526,60,26 1176,506,60,26 1160,618,68,28)
menu=(590,172,100,34 462,226,100,26 462,290,170,40 684,512,48,20)
dialog=(362,528,120,24 362,556,540,44 836,634,74,26)
note=470,256,340,26
for run in en zh; do
  other=$([ "$run" = en ] && echo zh || echo en)
  d="$dir/$run"
  args=(varied); for r in "${hud[@]}"; do args+=("$r:detail=0.05" "$r:differs=$dir/$other/hud.png~12"); done
  check "$d/hud.png" "the HUD with its button labels in the run's language" "${args[@]}"
  args=(varied "$note:flat"); for r in "${menu[@]}"; do args+=("$r:detail=0.05" "$r:differs=$dir/$other/menu.png~12"); done
  check "$d/menu.png" "the menu with its labels in the run's language, no note yet" "${args[@]}"
  check "$d/menu-chosen.png" "the menu with the note that the choice applies at the next start" varied "$note:detail=0.05" \
    "$note:differs=$dir/$other/menu-chosen.png~8" "${menu[0]}:same=$d/menu.png"
  args=(varied); for r in "${dialog[@]}"; do args+=("$r:detail=0.04" "$r:differs=$dir/$other/npc-dialog.png~12"); done
  check "$d/npc-dialog.png" "the villager's dialog, its name, line and Leave button in the run's language" "${args[@]}"
done

# The next start of the Chinese run's data folder takes the choice the menu stored.
(cd "$dir/zh" && LC_ALL= LC_MESSAGES= LANG=zh_CN.UTF-8 timeout 120 dotnet run --no-build --project "$repo/src/Client" -- \
  --headless --frames 30 --persistent-data "$dir/zh/data" > "$dir/zh/next.log" 2>&1) || { tail -n 20 "$dir/zh/next.log"; echo "language: the next start failed"; exit 1; }
grep -q 'language: "en" (stored' "$dir/zh/next.log" || { grep 'language:' "$dir/zh/next.log"; echo "language: the next start did not take the stored choice"; exit 1; }
echo "language ok: $dir/en/hud.png $dir/zh/hud.png $dir/en/menu-chosen.png $dir/zh/npc-dialog.png"
