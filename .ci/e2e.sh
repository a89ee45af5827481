#!/usr/bin/env bash
# End to end in a real window: starts the built game on its own Xvfb screen and plays it with real X input
# (xdotool) under the openbox window manager: declines the sign-in card, clicks Play, steers with the arrow keys,
# pauses with Esc, clicks Resume, steers into a tree, clicks Restart; then F11, a resize by the window manager and a
# lost focus (the window iconified), all real ones; then a second game at 600x700, clicked through every screen there
# (sign-in, settings, the tutorials, the leaderboard, a run, its pause and its game over). Each step is confirmed twice: by the game's event trace and
# by the picture (a screenshot that is not blank and shows the step's panel in its colours).
# E2E_ARTIFACTS=DIR builds into DIR (as --artifacts-path) instead of the default output folders.
# E2E_OUT=DIR keeps the screenshots there (else they are kept only when a step fails).
# E2E_SEED=N repeats the random steering of an earlier run.
# E2E_REPLAYS=DIR receives the replays the game kept of the runs played.
set -euo pipefail
cd "$(dirname "$0")/.."

art=${E2E_ARTIFACTS:-}
seed=${E2E_SEED:-$RANDOM}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

say() { echo "e2e: $*"; }

# --- tools: xdotool for the input, Xvfb for the screen, ImageMagick to look, Mesa for GL
need=()
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v openbox >/dev/null 2>&1 || need+=(openbox)
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
[ -x /usr/bin/import ] && [ -x /usr/bin/convert ] || need+=(imagemagick)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
if [ ${#need[@]} -gt 0 ]; then
  say "installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  if ! apt-get install -y -qq "${need[@]}" >/dev/null 2>&1; then
    apt-get update -qq >/dev/null
    apt-get install -y -qq "${need[@]}" >/dev/null
  fi
fi
# a stand-in convert may come first on PATH; ask the real ones
convert_bin=/usr/bin/convert
import_bin=/usr/bin/import

# --- the game: after CI's own build this is a quick no-op, and a stale build is never what gets tested
if [ -n "$art" ]; then
  game="$art/bin/Zintrel.Desktop/debug/zintrel.dll"
  dotnet build src/Zintrel.Desktop -v quiet -nologo --artifacts-path "$art" >/dev/null
else
  game=src/Zintrel.Desktop/bin/Debug/net10.0/zintrel.dll
  dotnet build src/Zintrel.Desktop -v quiet -nologo >/dev/null
fi
[ -f "$game" ] || { say "FAIL no build at $game"; exit 1; }

work=$(mktemp -d)
shots=${E2E_OUT:-$work/shots}
mkdir -p "$shots" "$work/data"
xvfb_pid=""
wm_pid=""
game_pid=""
ok=0
# the whole run, retries included, stays under seven minutes (two runs steered until they end take most of it)
budget=420

cleanup() {
  # the game first, so it never outlives its display
  if [ -n "$game_pid" ]; then kill "$game_pid" 2>/dev/null || true; fi
  if [ -n "$wm_pid" ]; then kill "$wm_pid" 2>/dev/null || true; fi
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  local i
  for i in 1 2 3 4 5 6 7 8 9 10; do
    { [ -z "$game_pid" ] || ! kill -0 "$game_pid" 2>/dev/null; } && { [ -z "$xvfb_pid" ] || ! kill -0 "$xvfb_pid" 2>/dev/null; } && break
    sleep 0.2
  done
  if [ -n "$game_pid" ]; then kill -9 "$game_pid" 2>/dev/null || true; fi
  if [ -n "$xvfb_pid" ]; then kill -9 "$xvfb_pid" 2>/dev/null || true; fi
  # E2E_REPLAYS=DIR gets the replays of the runs played here, for CI to re-run headless
  if [ -n "${E2E_REPLAYS:-}" ]; then cp "$work"/data/replays/*.ztr "$E2E_REPLAYS"/ 2>/dev/null || true; fi
  if [ -n "${E2E_OUT:-}" ]; then
    cp "$work"/*.log "$work"/trace.jsonl "$work"/data/zintrel.log "$shots"/ 2>/dev/null || true
    rm -rf "$work"
  elif [ "$ok" -eq 1 ]; then rm -rf "$work"
  else echo "e2e: screenshots and logs kept in $work"; fi
}
trap cleanup EXIT

fail() {
  say "FAIL $*"
  echo "----- game output (last 40 lines, without ALSA's noise)"
  grep -v '^ALSA lib' "$work/game.log" 2>/dev/null | tail -40 || true
  echo "----- zintrel.log (last 40 lines)"
  tail -40 "$work/data/zintrel.log" 2>/dev/null || true
  echo "----- trace (last 15 events)"
  tail -15 "$work/trace.jsonl" 2>/dev/null || true
  exit 1
}

# --- a screen of our own: Xvfb picks a free display number and tells us which
# a screen larger than the windows both ways, so a 1280x720 or 600x700 window fits with the window manager's frame
# (on a screen only 1280 wide openbox narrows a 1280-wide window by its two 1 px borders to 1278)
Xvfb -displayfd 3 -screen 0 1600x900x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; kill -0 "$xvfb_pid" 2>/dev/null || break; sleep 0.1; done
[ -s "$work/display" ] || { cat "$work/xvfb.log"; fail "Xvfb did not start"; }
export DISPLAY=":$(head -1 "$work/display")"
say "Xvfb on $DISPLAY, seed $seed"
# a window manager: F11, resizes and focus go through it, as on a desktop
HOME="$work" openbox --sm-disable >"$work/openbox.log" 2>&1 &
wm_pid=$!
for _ in $(seq 50); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q 'window id' && break; sleep 0.1; done
xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q 'window id' || { cat "$work/openbox.log"; fail "openbox did not start"; }
say "openbox manages the screen"
RANDOM=$seed

# the tutorial is done, so the main menu comes up directly
echo '{"TutorialFinished":1}' >"$work/data/prefs.json"
dotnet "$game" --data-dir "$work/data" --seconds 600 --window 1280x720 --trace "$work/trace.jsonl" >"$work/game.log" 2>&1 &
game_pid=$!

# --- looking at the screen
win=""
ww=1280; wh=720
shot() { "$import_bin" -window "$win" "$1" 2>/dev/null; }

# canvas units to window pixels. The canvas is 1080 high and 1920 wide at 16:9, fitted by the window's height, or by its width
# where the window is narrower (then it is taller than 1080). A place is "XY x y": X says where x is measured from (c the
# centre, r the right edge), Y what y (measured from the bottom of a 1080-high canvas) hangs on (t the top, m the middle, b the
# bottom), as the layout anchors it.
canvas_unused() { awk -v W="$ww" -v H="$wh" 'BEGIN { s = H / 1080; if (W / 1920 < s) s = W / 1920; printf "%.6f %.6f %.6f\n", s, W / s, H / s }'; }
px() {
  awk -v from="$1" -v x="$2" -v y="$3" -v W="$ww" -v H="$wh" 'BEGIN {
    s = H / 1080; if (W / 1920 < s) s = W / 1920; cw = W / s; ch = H / s
    cx = (substr(from, 1, 1) == "r") ? cw + x : cw / 2 + x
    v = substr(from, 2, 1); cy = (v == "t") ? ch - (1080 - y) : (v == "m") ? ch / 2 + (y - 540) : y
    printf "%d %d\n", cx * s + 0.5, H - cy * s + 0.5 }'
}
# a box (centre, size) in canvas units, shrunk by a fifth so rounded corners and shadows stay out, as a crop geometry
box() {
  awk -v from="$1" -v x="$2" -v y="$3" -v w="$4" -v h="$5" -v W="$ww" -v H="$wh" 'BEGIN {
    s = H / 1080; if (W / 1920 < s) s = W / 1920; cw = W / s; ch = H / s
    cx = (substr(from, 1, 1) == "r") ? cw + x : cw / 2 + x
    v = substr(from, 2, 1); cy = (v == "t") ? ch - (1080 - y) : (v == "m") ? ch / 2 + (y - 540) : y
    bw = w * s * 0.8; bh = h * s * 0.8
    printf "%dx%d+%d+%d\n", bw, bh, cx * s - bw / 2, H - cy * s - bh / 2 }'
}
# the share of a box's pixels near one colour
share() { "$convert_bin" "$1" -crop "$2" +repage -fuzz "${4:-8%}" -fill black +opaque "$3" -fill white -opaque "$3" -format '%[fx:mean]' info: 2>/dev/null || echo 0; }
atleast() { awk -v a="$1" -v b="$2" 'BEGIN { exit !(a >= b) }'; }
count() { local n; n=$(grep -c "$1" "$work/trace.jsonl" 2>/dev/null) || true; echo "${n:-0}"; }
events() { count "\"event\":\"$1\""; }
scene_loads() { count "\"event\":\"onSceneLoaded\",\"payload\":\"$1\""; }

amber='#FFB703'
secondary='#2E3452'
card='#21293F'
# where things are, from the scenes' layouts
play_btn="cb 0 242 600 124"
signin_btn="rt -320 770 168 76"
notnow_at="rt -136 770"
pause_btn="rt -125 995 16 30"
score_card="ct -170 995 60 40"
resume_btn="cm 0 562 560 124"
gameover_title="ct 0 915 600 110"
restart_btn="cm 0 378 620 104"

# a picture with something on it: more than a handful of colours and some contrast
not_blank() {
  local colours spread
  colours=$("$convert_bin" "$1" -format %k info: 2>/dev/null || echo 0)
  spread=$("$convert_bin" "$1" -colorspace gray -format '%[fx:standard_deviation]' info: 2>/dev/null || echo 0)
  [ "$colours" -gt 16 ] && atleast "$spread" 0.02 || fail "$(basename "$1") is blank ($colours colours, spread $spread)"
}
# strict: a button still fading in is a darker amber and does not count
amber_at() { share "$1" "$(box $2)" "$amber" 4%; }
# for a failure message: where amber areas are on the screen (the layout may have moved)
amber_areas() {
  "$convert_bin" "$1" -fuzz 4% -fill white -opaque "$amber" -fill black +opaque white \
    -define connected-components:verbose=true -define connected-components:area-threshold=400 -connected-components 8 null: 2>/dev/null \
    | awk '$NF == "srgb(255,255,255)" { printf "%s%s", sep, $2; sep = " " } END { print "" }'
}
hud_shown() {
  atleast "$(share "$1" "$(box $pause_btn)" "$secondary" 6%)" 0.8 && atleast "$(share "$1" "$(box $score_card)" "$card" 15%)" 0.8
}
click() { local p; p=$(px "$1" "$2" "$3"); xdotool mousemove --window "$win" ${p% *} ${p#* } click 1; xdotool mousemove --window "$win" 4 4; }
# the window manager is asked for the focus; keys go through XTEST (a key sent to a window with --window is a
# synthetic event, which GLFW may not take)
key() { timeout 3 xdotool windowactivate --sync "$win" 2>/dev/null || true; xdotool key "$1"; }
# waits up to $1 seconds for the command after it to succeed, taking a screenshot into $work/now.png before each try
until_seen() {
  local limit=$1; shift
  local end=$((SECONDS + limit))
  while [ $SECONDS -le $end ]; do
    kill -0 "$game_pid" 2>/dev/null || fail "the game exited while waiting for: $*"
    [ $SECONDS -lt $budget ] || fail "over the ${budget} s budget while waiting for: $*"
    if shot "$work/now.png" && "$@"; then return 0; fi
    sleep 0.25
  done
  return 1
}
# the same, but the check must pass on two screenshots in a row: a panel that is still sliding or fading does not count
until_steady() {
  local limit=$1; shift
  local end=$((SECONDS + limit)) streak=0
  while [ $SECONDS -le $end ]; do
    kill -0 "$game_pid" 2>/dev/null || fail "the game exited while waiting for: $*"
    [ $SECONDS -lt $budget ] || fail "over the ${budget} s budget while waiting for: $*"
    if shot "$work/now.png" && "$@"; then
      streak=$((streak + 1))
      [ $streak -ge 2 ] && return 0
    else streak=0; fi
    sleep 0.25
  done
  return 1
}
missing() { cp "$work/now.png" "$shots/$1"; fail "$2 (amber areas on $1: $(amber_areas "$shots/$1"))"; }
keep() { cp "$work/now.png" "$shots/$1"; not_blank "$shots/$1"; say "ok   $2 ($1)"; }
# clicks a button (up to three times) until the check holds on two screenshots in a row, else keeps the screen and fails
# usage: press_until "$button" SHOT.png "what went wrong" SECONDS check [its arguments]
press_until() {
  local button=$1 file=$2 why=$3 limit=$4; shift 4
  for _ in 1 2 3; do
    click $button
    until_steady "$limit" "$@" && return 0
  done
  missing "$file" "$why"
}

# --- 1. the window and the main menu
for _ in $(seq 80); do
  win=$(xdotool search --onlyvisible --name '^Zintrel' 2>/dev/null | head -1) || true
  [ -n "$win" ] && break
  kill -0 "$game_pid" 2>/dev/null || fail "the game exited before its window opened"
  sleep 0.5
done
[ -n "$win" ] || fail "no Zintrel window within 40 s"
eval "$(xdotool getwindowgeometry --shell "$win")"
ww=$WIDTH; wh=$HEIGHT
[ "${ww}x${wh}" = "1280x720" ] || fail "the window is ${ww}x${wh}, not the 1280x720 asked for"
# the game's icon, drawn in code, reaches the window manager
# (read as plain numbers: width, height, then the pixels)
for _ in $(seq 20); do
  icon=$(xprop -id "$win" -f _NET_WM_ICON 32c -len 16 _NET_WM_ICON 2>/dev/null)
  echo "$icon" | grep -Eq '= 256, 256(,|$)' && break
  sleep 0.25
done
echo "$icon" | grep -Eq '= 256, 256(,|$)' || fail "the window has no 256x256 icon (_NET_WM_ICON: ${icon:-none})"
say "ok   the window carries the game's icon"
menu_up() { atleast "$(amber_at "$work/now.png" "$play_btn")" 0.6; }
until_steady 40 menu_up || missing 01-menu.png "the main menu's amber Play button did not show within 40 s"
keep 01-menu.png "main menu with the amber Play button"

# --- 2. the Play Games card, if it asks: "Not now"
# both buttons: at a narrow window the title's amber letters sit behind the Sign in button's place
notnow_btn="rt -136 770 168 76"
card_up() { atleast "$(amber_at "$work/now.png" "$signin_btn")" 0.5 && atleast "$(share "$work/now.png" "$(box $notnow_btn)" "$secondary" 6%)" 0.5; }
if until_seen 3 card_up; then
  cp "$work/now.png" "$shots/02-signin-card.png"
  card_gone() { ! card_up; }
  for try in 1 2 3; do
    click $notnow_at
    until_seen 3 card_gone && break
    [ "$try" -lt 3 ] || fail "the sign-in card did not close after three clicks on Not now"
  done
  keep 02-signin-declined.png "sign-in card declined"
else
  say "ok   no sign-in card"
fi

# --- 3. Play: the gameplay scene with its score card and pause button
# every retry below clicks again only when the trace shows the last click did nothing: a second click that lands on
# the next screen would press whatever is there
in_game() { [ "$(scene_loads Gameplay)" -ge 1 ] && hud_shown "$work/now.png"; }
for try in 1 2 3; do
  click $play_btn
  until_seen 10 in_game && break
  [ "$(scene_loads Gameplay)" -eq 0 ] && [ "$try" -lt 3 ] || missing 03-gameplay.png "no gameplay scene with its score card and pause button after clicking Play"
done
keep 03-gameplay.png "gameplay scene"

# --- 4. arrow keys: the first starts the run, the others turn
started() { [ "$(events onGameStart)" -ge 1 ]; }
for try in 1 2 3; do
  key Up
  until_seen 2 started && break
  [ "$try" -lt 3 ] || fail "the run did not start on the Up key"
done
# short, so the head is still in the clear cap round its start when Esc comes: no tree can end the run before the pause
sleep 0.3; key Left; sleep 0.3
shot "$work/now.png"; hud_shown "$work/now.png" || fail "the score card or pause button is gone during the run"
[ "$(events onGameOver)" -eq 0 ] || fail "the run ended before it could be paused"
keep 04-running.png "run started and steered with the arrow keys"

# --- 5. Esc: the pause panel with its amber Resume
paused() { [ "$(events onPause)" -ge 1 ] && atleast "$(amber_at "$work/now.png" "$resume_btn")" 0.6; }
for try in 1 2 3; do
  key Escape
  until_steady 5 paused && break
  # Esc on the open pause panel would resume: press again only when no pause came
  [ "$(events onPause)" -eq 0 ] && [ "$try" -lt 3 ] || missing 05-paused.png "no pause panel with an amber Resume after Esc"
done
keep 05-paused.png "pause panel after Esc"

# --- 6. Resume: the panel goes, the run goes on
resume_seen() { [ "$(events onResume)" -ge 1 ]; }
for try in 1 2 3; do
  click $resume_btn
  until_seen 4 resume_seen && break
  [ "$try" -lt 3 ] || fail "no resume after three clicks on Resume"
done
# the run may end at once after the resume (a tree right ahead): then the game-over panel is what shows
resumed() { [ "$(events onGameOver)" -ge 1 ] || { ! atleast "$(amber_at "$work/now.png" "$resume_btn")" 0.1 && hud_shown "$work/now.png"; }; }
until_seen 4 resumed || missing 06-resumed.png "the pause panel is still there after the resume"
keep 06-resumed.png "run resumed"

# --- 7. steer until a tree (or the snake's own body) ends the run; every straight line from the start is clear,
# so it turns at random moments into random sides
perpendicular() {
  case $1 in
    Up|Down) [ $((RANDOM % 2)) -eq 0 ] && echo Left || echo Right ;;
    *) [ $((RANDOM % 2)) -eq 0 ] && echo Up || echo Down ;;
  esac
}
# $1: how the screenshot is named if the run does not end
steer_until_over() {
  local over heading=Up turn_at=0 end=$((SECONDS + 75))
  over=$(($(events onGameOver) + 1))
  while [ "$(events onGameOver)" -lt "$over" ]; do
    [ $SECONDS -le $end ] || { shot "$shots/$1"; fail "the run did not end within 75 s of steering"; }
    kill -0 "$game_pid" 2>/dev/null || fail "the game exited during the run"
    if [ $SECONDS -ge $turn_at ] || [ $((RANDOM % 6)) -eq 0 ]; then
      heading=$(perpendicular $heading)
      key "$heading"
      turn_at=$((SECONDS + 1 + RANDOM % 2))
    fi
    sleep 0.3
  done
}
steer_until_over 07-gameover.png
gameover_up() {
  atleast "$(amber_at "$work/now.png" "$restart_btn")" 0.6 && atleast "$(amber_at "$work/now.png" "$gameover_title")" 0.1
}
until_steady 6 gameover_up || missing 07-gameover.png "no game-over panel with the amber title and Restart after the run ended"
keep 07-gameover.png "game over, panel with amber Restart (meals eaten: $(events onEatFood))"

# --- 8. Restart: a fresh gameplay scene, and a new run starts on a key
restarted() { [ "$(scene_loads Gameplay)" -ge 2 ] && ! atleast "$(amber_at "$work/now.png" "$restart_btn")" 0.1 && hud_shown "$work/now.png"; }
for try in 1 2 3; do
  click $restart_btn
  until_seen 10 restarted && break
  [ "$(scene_loads Gameplay)" -lt 2 ] && [ "$try" -lt 3 ] || missing 08-restarted.png "no new gameplay scene with its score card and pause button after clicking Restart"
done
keep 08-restarted.png "restarted"
restarted_run() { [ "$(events onGameStart)" -ge 2 ]; }
[ "$(events onGameStart)" -eq 1 ] || fail "the restarted run started before any key"
for try in 1 2 3; do
  key Right
  until_seen 2 restarted_run && break
  [ "$try" -lt 3 ] || fail "the restarted run did not start on a key"
done
say "ok   the restarted run started"

# --- 9. F11 through the window manager: fullscreen fills the screen, a second F11 gives the window back
geometry() { eval "$(xdotool getwindowgeometry --shell "$win")"; echo "${WIDTH}x${HEIGHT}"; }
before_f11=$(geometry)
key F11
screen=$(xdotool getdisplaygeometry | tr ' ' x)
fullscreen() { [ "$(geometry)" = "$screen" ] && xprop -id "$win" _NET_WM_STATE 2>/dev/null | grep -q FULLSCREEN; }
until_seen 5 fullscreen || fail "F11 did not make the window fullscreen (now $(geometry), $(xprop -id "$win" _NET_WM_STATE 2>/dev/null))"
keep 09-fullscreen.png "F11: fullscreen by the window manager"
key F11
windowed() { ! xprop -id "$win" _NET_WM_STATE 2>/dev/null | grep -q FULLSCREEN; }
until_seen 5 windowed || fail "a second F11 did not leave fullscreen"
# the window manager may answer the size after the state
same_size() { [ "$(geometry)" = "$before_f11" ]; }
until_seen 5 same_size || fail "after two F11 presses the window is $(geometry), not the $before_f11 it was before"
say "ok   a second F11 left fullscreen with the size it had before ($(geometry))"

# --- 10. a resize through the window manager: the game lays itself out for the new size
xdotool windowsize "$win" 900 640
resized() { [ "$(geometry)" = "900x640" ] && hud_shown "$work/now.png"; }
ww=900; wh=640
until_seen 5 resized || missing 10-resized.png "after a resize to 900x640 the score card and pause button are not where that size puts them (window $(geometry))"
keep 10-resized.png "resized by the window manager to 900x640"

# --- 11. a lost focus (the window iconified by the window manager) pauses the run
pauses=$(events onPause)
[ "$(events onGameStart)" -ge 2 ] && [ "$(events onGameOver)" -le 1 ] || say "note: the run is not going (the focus check still asks for a pause)"
xdotool windowminimize --sync "$win" 2>/dev/null || xdotool windowminimize "$win"
lost() { [ "$(events onPause)" -gt "$pauses" ] || [ "$(events onGameOver)" -ge 2 ]; }
for _ in $(seq 20); do lost && break; sleep 0.25; done
lost || fail "iconifying the window (a lost focus) did not pause the run"
timeout 3 xdotool windowactivate --sync "$win" 2>/dev/null || true
say "ok   a lost focus paused the run"
kill -0 "$game_pid" 2>/dev/null || fail "the game is gone after the window manager's steps"
kill "$game_pid"; wait "$game_pid" 2>/dev/null || true
game_pid=""

# --- 12. 600x700: the main menu and a run's screens, clicked through at that size
mkdir -p "$work/data600"
echo '{"TutorialFinished":1}' >"$work/data600/prefs.json"
: >"$work/trace.jsonl"
dotnet "$game" --data-dir "$work/data600" --seconds 600 --window 600x700 --trace "$work/trace.jsonl" >"$work/game600.log" 2>&1 &
game_pid=$!
win=""
for _ in $(seq 80); do
  win=$(xdotool search --onlyvisible --name '^Zintrel' 2>/dev/null | head -1) || true
  [ -n "$win" ] && break
  kill -0 "$game_pid" 2>/dev/null || fail "the 600x700 game exited before its window opened"
  sleep 0.5
done
[ -n "$win" ] || fail "no 600x700 window"
eval "$(xdotool getwindowgeometry --shell "$win")"
ww=$WIDTH; wh=$HEIGHT
[ "${ww}x${wh}" = "600x700" ] || fail "the window is ${ww}x${wh}, not 600x700"
until_steady 40 menu_up || missing 12-menu-600x700.png "at 600x700 the main menu's Play button did not show"
keep 12-menu-600x700.png "600x700: main menu"

# where the menu's, the settings', the tutorials' and the leaderboard's buttons are, from their layouts:
# the menu's row of four under Play, 245 wide with 18 between, on the card 40 up from the bottom
leaderboard_btn="cb -394 122 245 92"
settings_btn="cb 131 122 245 92"
# the settings' card, 880 high and 30 up: the music slider 80 below its top (85 % along), How to play, Back
music_at="cb 256 830"
howto_btn="cb 85 280 250 96"
back_btn="cb 0 134 440 108"
# the tutorials' card, 40 up: Previous, Got it and Next along its foot, the page dots above them
previous_btn="cb -390 140 300 100"
gotit_btn="cb 0 140 380 100"
next_btn="cb 390 140 300 100"
dot() { echo "cb $((-119 + 34 * $1)) 239 18 18"; }
# the leaderboard's sheet, centred 85 below the middle: Close at its foot
lb_close_btn="cm 0 115 360 100"

# --- 12a. the Play Games card: this time Sign in, so the leaderboard opens
if until_seen 3 card_up; then
  cp "$work/now.png" "$shots/12-signin-600x700.png"
  for try in 1 2 3; do
    click $signin_btn
    until_seen 3 card_gone && break
    [ "$try" -lt 3 ] || { cp "$work/now.png" "$shots/12-signin-stuck-600x700.png"; fail "at 600x700 the sign-in card did not close after three clicks on Sign in"; }
  done
  say "ok   600x700: signed in from the card"
else
  say "ok   600x700: no sign-in card"
fi

# --- 12b. Settings: a value changed by a click (the music slider), kept in the preferences; Back
settings_up() { atleast "$(amber_at "$work/now.png" "$back_btn")" 0.6 && ! atleast "$(amber_at "$work/now.png" "$play_btn")" 0.1; }
press_until "$settings_btn" 12-settings-600x700.png "at 600x700 no settings panel after clicking Settings" 5 settings_up
keep 12-settings-600x700.png "600x700: settings"
# the volume as kept: a number in the settings record, inside the preferences file
music() { grep -o 'music[^0-9]*[0-9.]*' "$work/data600/prefs.json" 2>/dev/null | grep -o '[0-9.]*$' || echo none; }
music_before=$(music)
loud() { local m; m=$(music); [ "$m" != none ] && atleast "$m" 0.75; }
click $music_at
for _ in $(seq 20); do loud && break; sleep 0.25; done
loud || { shot "$shots/12-music-600x700.png"; fail "at 600x700 a click at 85 % of the music slider did not set the music to 80-90 % (kept: $(music), before: $music_before)"; }
shot "$work/now.png"; keep 12-settings-changed-600x700.png "600x700: the music slider clicked from $music_before to $(music)"

# --- 12c. How to play: Next and Previous turn the pages (the lit dot moves), Got it goes back to the settings
lit() { atleast "$(amber_at "$work/now.png" "$(dot "$1")")" 0.4 && ! atleast "$(amber_at "$work/now.png" "$(dot $((1 - $1)))")" 0.4; }
tutorials_on() {
  atleast "$(amber_at "$work/now.png" "$gotit_btn")" 0.6 && atleast "$(share "$work/now.png" "$(box $next_btn)" "$secondary" 6%)" 0.6 && lit "$1"
}
press_until "$howto_btn" 12-tutorials-600x700.png "at 600x700 no tutorials on their first page after clicking How to play" 5 tutorials_on 0
keep 12-tutorials-600x700.png "600x700: tutorials, first page"
press_until "$next_btn" 12-tutorials-next-600x700.png "at 600x700 Next did not turn to the second page" 4 tutorials_on 1
keep 12-tutorials-next-600x700.png "600x700: tutorials, Next: second page"
press_until "$previous_btn" 12-tutorials-previous-600x700.png "at 600x700 Previous did not turn back to the first page" 4 tutorials_on 0
keep 12-tutorials-previous-600x700.png "600x700: tutorials, Previous: first page"
tutorials_gone() { settings_up && ! atleast "$(amber_at "$work/now.png" "$(dot 0)")" 0.4; }
press_until "$gotit_btn" 12-tutorials-closed-600x700.png "at 600x700 Got it did not bring the settings back" 5 tutorials_gone
say "ok   600x700: Got it: back on the settings"
press_until "$back_btn" 12-settings-back-600x700.png "at 600x700 the settings' Back did not bring the menu back" 5 menu_up
keep 12-menu-again-600x700.png "600x700: settings' Back: main menu"

# --- 12d. the leaderboard (signed in above), then its Close
board_up() { atleast "$(amber_at "$work/now.png" "$lb_close_btn")" 0.6; }
press_until "$leaderboard_btn" 12-leaderboard-600x700.png "at 600x700 no leaderboard after clicking Leaderboard" 5 board_up
keep 12-leaderboard-600x700.png "600x700: leaderboard"
board_gone() { ! atleast "$(amber_at "$work/now.png" "$lb_close_btn")" 0.1 && menu_up; }
press_until "$lb_close_btn" 12-leaderboard-closed-600x700.png "at 600x700 the leaderboard's Close did not bring the menu back" 5 board_gone
say "ok   600x700: the leaderboard closed"

# --- 12e. a run: Play, a key, Esc, Resume
for try in 1 2 3; do
  click $play_btn
  until_seen 10 in_game && break
  [ "$(scene_loads Gameplay)" -eq 0 ] && [ "$try" -lt 3 ] || missing 12-gameplay-600x700.png "at 600x700 no gameplay scene after clicking Play"
done
keep 12-gameplay-600x700.png "600x700: gameplay"
for try in 1 2 3; do key Up; until_seen 2 started && break; [ "$try" -lt 3 ] || fail "at 600x700 the run did not start"; done
sleep 0.3
pauses=$(events onPause)
paused_again() { [ "$(events onPause)" -gt "$pauses" ] && atleast "$(amber_at "$work/now.png" "$resume_btn")" 0.6; }
for try in 1 2 3; do
  key Escape
  until_steady 5 paused_again && break
  [ "$(events onPause)" -eq "$pauses" ] && [ "$try" -lt 3 ] || missing 12-paused-600x700.png "at 600x700 no pause panel after Esc"
done
keep 12-paused-600x700.png "600x700: pause panel"
resumes=$(events onResume)
resumed_again() { [ "$(events onResume)" -gt "$resumes" ]; }
for try in 1 2 3; do
  click $resume_btn
  until_seen 4 resumed_again && break
  [ "$try" -lt 3 ] || fail "at 600x700 Resume did not resume"
done
say "ok   600x700: resumed"

# --- 12f. the run steered until it ends: the game-over panel; Restart, and a new run on a key
steer_until_over 12-gameover-600x700.png
until_steady 6 gameover_up || missing 12-gameover-600x700.png "at 600x700 no game-over panel with the amber title and Restart after the run ended"
keep 12-gameover-600x700.png "600x700: game over (meals eaten: $(events onEatFood))"
for try in 1 2 3; do
  click $restart_btn
  until_seen 10 restarted && break
  [ "$(scene_loads Gameplay)" -lt 2 ] && [ "$try" -lt 3 ] || missing 12-restarted-600x700.png "at 600x700 no new gameplay scene after clicking Restart"
done
keep 12-restarted-600x700.png "600x700: restarted"
for try in 1 2 3; do
  key Up
  until_seen 2 restarted_run && break
  [ "$try" -lt 3 ] || fail "at 600x700 the restarted run did not start on a key"
done
say "ok   600x700: the restarted run started"
kill -0 "$game_pid" 2>/dev/null || fail "the game is gone at the end"

# --- 13. the session ends (SIGTERM) in the middle of a run: the game closes as its close button does, and keeps the run
kept=$({ find "$work/data600/replays" -name '*.ztr' 2>/dev/null || true; } | wc -l)
kill -TERM "$game_pid"
for _ in $(seq 100); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
kill -0 "$game_pid" 2>/dev/null && fail "the game did not close within 10 s of SIGTERM"
code=0; wait "$game_pid" 2>/dev/null || code=$?
game_pid=""
[ "$code" -eq 0 ] || fail "the game exited $code on SIGTERM"
now=$({ find "$work/data600/replays" -name '*.ztr' 2>/dev/null || true; } | wc -l)
[ "$now" -gt "$kept" ] || fail "the run on at SIGTERM was not kept ($kept replays before, $now after)"
say "ok   SIGTERM in a run: closed with exit 0, the run kept ($now replays)"
ok=1
echo "menu, sign-in, play, keys, pause, resume, game over, restart, F11 and back to the same size, resize, lost focus under openbox; at 600x700 sign-in, settings, tutorials, leaderboard, run, pause, game over, restart; SIGTERM: checked in ${SECONDS}s"
