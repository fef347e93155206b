#!/usr/bin/env bash
# Makes the README's pictures in docs/: the front panel, the garage, the arena, a race and the free-style
# park, each saved by the game itself from a real window on a virtual screen. The front panel and the levels
# (which play themselves with --autoplay) are plain `--frames N --screenshot FILE` starts. The garage needs
# the menu walked (clicks through xdotool), so it is taken at the moment it is on screen with the game's
# screenshot key, F12, which saves the same picture as --screenshot into the data folder: a virtual screen
# draws in software, and how many frames the walk takes changes from one machine to the next.
#
#   build/screenshots.sh        needs Xvfb, xdotool and ImageMagick (apt-get install xvfb xdotool imagemagick)
set -euo pipefail
cd "$(dirname "$0")/.."
for tool in Xvfb xdotool import dotnet; do
  command -v "$tool" >/dev/null || { echo "screenshots: $tool is needed (apt-get install xvfb xdotool imagemagick)" >&2; exit 1; }
done

dotnet build -c Release -nologo -v q -clp:ErrorsOnly src/Wreckyard
game=$PWD/src/Wreckyard/bin/Release/net10.0/wreckyard
work=$(mktemp -d)
screen_pid=
game_pid=
finish() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null
  [ -n "$screen_pid" ] && kill "$screen_pid" 2>/dev/null
  rm -rf "$work"
}
trap finish EXIT

# A display number nobody holds, so the game never draws on another program's screen.
for _ in $(seq 1 50); do
  n=$(( 500 + RANDOM % 300 ))
  [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || break
done
Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
screen_pid=$!
export DISPLAY=:$n
for _ in $(seq 1 100); do [ -S "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done

window=
# start DATA-FOLDER ARGS...: starts the game and waits for its window (a fresh data folder opens at 1280 x 720,
# the size the places clicked below are measured in).
start() {
  local data=$1; shift
  "$game" --data-dir "$data" --seed 7 --no-ads "$@" >>"$work/game.log" 2>&1 &
  game_pid=$!
  window=
  for _ in $(seq 1 240); do
    window=$(xdotool search --name '^Wreckyard$' 2>/dev/null | head -n 1) && [ -n "$window" ] && break
    kill -0 "$game_pid" 2>/dev/null || { cat "$work/game.log" >&2; echo "screenshots: the game stopped before its window opened" >&2; exit 1; }
    sleep 0.25
  done
  [ -n "$window" ] || { echo "screenshots: no window after 60 s" >&2; exit 1; }
}
stop() { kill "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true; game_pid=; }
click() { xdotool mousemove --window "$window" "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep "${3:-1.5}"; }
key() { xdotool windowfocus --sync "$window" 2>/dev/null || true; xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep "${2:-1}"; }

# The orange of the game's main buttons, read off the window at a place: how the script knows a button is up.
orange() {
  local hex
  hex=$(import -window "$window" -crop "1x1+$1+$2" -depth 8 txt:- 2>/dev/null | sed -n 's/.*#\([0-9A-Fa-f]\{6\}\).*/\1/p')
  [ -n "$hex" ] && [ $((16#${hex:0:2})) -gt 200 ] && [ $((16#${hex:2:2})) -gt 100 ] && [ $((16#${hex:2:2})) -lt 190 ] && [ $((16#${hex:4:2})) -lt 90 ]
}
wait_for_orange() {
  for _ in $(seq 1 240); do orange "$1" "$2" && return 0; sleep 0.25; done
  import -window "$window" "${TMPDIR:-/tmp}/screenshots-failed.png" 2>/dev/null || true
  echo "screenshots: the button at $1,$2 never showed (the window as it was: ${TMPDIR:-/tmp}/screenshots-failed.png)" >&2; exit 1
}

# press X Y: waits for the orange button there, then clicks it until it goes (a click while a dialog still
# pops in does not count).
press() {
  wait_for_orange "$1" "$2"
  for _ in $(seq 1 10); do
    click "$1" "$2" 1
    orange "$1" "$2" || return 0
  done
  echo "screenshots: the button at $1,$2 does not go when pressed" >&2; exit 1
}

# shoot DATA-FOLDER FILE: F12, then the picture it saved goes to FILE.
shoot() {
  local shots=$1/screenshots before after
  before=$(ls "$shots" 2>/dev/null | wc -l)
  key F12 0
  for _ in $(seq 1 120); do
    after=$(ls "$shots" 2>/dev/null | wc -l)
    [ "$after" -gt "$before" ] && break
    sleep 0.25
  done
  sleep 1 # written whole
  local newest
  newest=$(ls -t "$shots"/*.png 2>/dev/null | head -n 1)
  [ -n "$newest" ] && [ "$after" -gt "$before" ] || { echo "screenshots: F12 saved nothing for $2" >&2; exit 1; }
  cp "$newest" "$2"
  echo "screenshots: $2"
}

# A player who said yes to the ads question and took today's daily bonus, so no dialog covers the pictures.
# (Places in the window: YES, the daily bonus's first day, the reward's OK.)
start "$work/player" --frames 1000000
press 700 500
sleep 1
click 190 360
press 555 470
stop
copy() { rm -rf "$work/$1"; cp -a "$work/player" "$work/$1"; rm -f "$work/$1/prefs.lock"; }

mkdir -p docs

copy menu
start "$work/menu" --frames 300 --screenshot docs/menu.png
code=0; wait "$game_pid" || code=$?; game_pid=
[ "$code" = 0 ] && [ -s docs/menu.png ] || { cat "$work/game.log" >&2; echo "screenshots: no front panel picture (exit $code)" >&2; exit 1; }
echo "screenshots: docs/menu.png"

# PLAY, the arena's card, level 1's card: the garage; Right shows the next car.
copy garage
start "$work/garage" --frames 1000000
press 100 300
sleep 1
click 283 290 3
click 234 370 3
key Right 3
shoot "$work/garage" docs/garage.png
stop

# The levels play themselves (--autoplay: the scripted player starts the level and drives), so each is a plain
# --frames N --screenshot start.
level() {
  local name=$1 mode=$2 frames=$3 code=0
  copy "$name"
  "$game" --data-dir "$work/$name" --seed 7 --no-ads --autoplay --mode "$mode" --level 1 --frames "$frames" --screenshot "docs/$name.png" >>"$work/game.log" 2>&1 || code=$?
  [ "$code" = 0 ] && [ -s "docs/$name.png" ] || { cat "$work/game.log" >&2; echo "screenshots: no picture of $name (exit $code)" >&2; exit 1; }
  echo "screenshots: docs/$name.png"
}
level arena 0 420
level race 2 600
level freestyle 5 500
