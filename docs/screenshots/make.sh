#!/usr/bin/env bash
# Makes the README's screenshots with the game itself: a release build under a virtual X server (software
# OpenGL is enough), fresh saves, the screen scripts of tests/scripts/screens to reach each window.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build game -c Release -v quiet -nologo
OUT=docs/screenshots
GAME=game/bin/Release/net10.0/Morvane.Game.dll
SCRIPTS=tests/scripts/screens

# shot NAME WIDTH HEIGHT [game options...]: the virtual screen is at least the window.
shot() {
  local name=$1 w=$2 h=$3
  shift 3
  local sw=$(( w > 1280 ? w : 1280 )) sh=$(( h > 720 ? h : 720 ))
  local save
  save=$(mktemp -d)
  xvfb-run -a -s "-screen 0 ${sw}x${sh}x24" dotnet "$GAME" --save-dir "$save" --width "$w" --height "$h" "$@" \
    --screenshot "$OUT/$name.png" < /dev/null > "$save/run.log" 2>&1 || { cat "$save/run.log"; exit 1; }
  rm -rf "$save"
  echo "$OUT/$name.png"
}

shot main-menu-1280x720 1280 720 --frames 120
shot play-1280x720 1280 720 --level 1 --frames 260
shot pause-800x600 800 600 --input "$SCRIPTS/pause-menu.txt"
shot pause-1280x720 1280 720 --input "$SCRIPTS/pause-menu.txt"
shot pause-2560x1440 2560 1440 --input "$SCRIPTS/pause-menu.txt"
shot settings-1280x720 1280 720 --input "$SCRIPTS/settings-window.txt"
shot controls-1280x720 1280 720 --input "$SCRIPTS/controls-window.txt"
shot phone-pause-720x1280 720 1280 --phone --input "$SCRIPTS/pause-menu-phone.txt"
shot phone-play-720x1280 720 1280 --phone --level 1 --frames 260
shot phone-main-1280x720 1280 720 --phone --frames 120

# The level gallery (docs/gallery.md): one view and one map for every level of levels.txt.
# A line is "stem | frames | view | caption": the stem names the level file (menu, level-NN, challenge-NN), frames
# is how long to play before the shot ("-" when the view's input script ends the run with quit), the view is
# the game options that frame it (--camera X,Y,Z,YAW,PITCH, or --input SCRIPT and a --seed).
LEVELS=$OUT/levels
mkdir -p "$LEVELS"
# The list is read on its own descriptor, so the game and xvfb-run never eat its lines from standard input.
while IFS='|' read -r -u 3 stem frames view _caption; do
  read -r stem <<< "$stem"
  [[ -z "$stem" || "$stem" == \#* ]] && continue
  read -r frames <<< "$frames"
  read -r -a opts <<< "$view"
  case "$stem" in
    level-*) start=(--level "$((10#${stem#level-}))") ;;
    challenge-*) start=(--challenge "$((10#${stem#challenge-}))") ;;
    *) start=() ;;
  esac
  [[ "$frames" != "-" ]] && opts+=(--frames "$frames")
  shot "levels/$stem" 1280 720 "${start[@]}" "${opts[@]}"
  # The map needs no window: it is painted from the level file.
  if (( ${#start[@]} )); then
    save=$(mktemp -d)
    dotnet "$GAME" --headless --frames 1 --save-dir "$save" "${start[@]}" --map "$LEVELS/$stem-map.png" \
      < /dev/null > "$save/run.log" 2>&1 || { cat "$save/run.log"; exit 1; }
    rm -rf "$save"
    echo "$LEVELS/$stem-map.png"
  fi
done 3< "$OUT/levels.txt"
