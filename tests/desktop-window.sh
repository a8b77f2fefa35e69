#!/usr/bin/env bash
# The desktop window treated roughly, under a bare Xvfb (no window manager): resized, hidden and
# shown, fullscreen toggled many times, focus taken away, and closed (as a window manager's close
# button does) in the middle of scene changes. After each session the game must have been running
# throughout, exit 0 when closed, leave a settings file that is valid JSON and log no error.
# Needs xvfb, xdotool, python3 and libX11. Every wait is bounded; the whole script stops by itself.
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build src/Slimeherd -c Release -v quiet -nologo >/dev/null
game="src/Slimeherd/bin/Release/net10.0/Slimeherd.dll"
out="$(mktemp -d)"
data="$out/data"
game_pid=""

exec 9>"$out/display"
Xvfb -displayfd 9 -screen 0 1280x720x24 -nolisten tcp >"$out/xvfb.txt" 2>&1 &
xvfb_pid=$!
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  kill "$xvfb_pid" 2>/dev/null || true
}
trap cleanup EXIT
for _ in $(seq 50); do [ -s "$out/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -1 "$out/display")"

fail() { echo "desktop window: $*"; tail -20 "$out/game.txt" 2>/dev/null; exit 1; }
alive() { kill -0 "$game_pid" 2>/dev/null || fail "the game stopped during: $1"; }

start_game() {
  dotnet "$game" --data-dir "$data" --windowed >"$out/game.txt" 2>&1 &
  game_pid=$!
  wid="$(timeout 30 xdotool search --sync --name '^Slimeherd$' | head -1)" || fail "no window appeared"
  # The loading scene moves on to the start menu; its buttons take a moment to appear. A loaded machine
  # can take several seconds for this, so wait for the menu itself rather than a fixed time.
  for _ in $(seq 300); do grep -q "scene 'additive' loaded" "$out/game.txt" && break; sleep 0.1; done
  grep -q "scene 'additive' loaded" "$out/game.txt" || fail "the start menu did not load within 30 s"
  sleep 1.5
  alive "the start"
}

# Clicks a point of the window given as fractions of its size.
click_at() {
  local w h
  eval "$(xdotool getwindowgeometry --shell "$wid")"
  w=$WIDTH; h=$HEIGHT
  # Held for a moment: the window does not see a press and release that fall inside one frame.
  xdotool mousemove --window "$wid" "$(awk "BEGIN{print int($1*$w)}")" "$(awk "BEGIN{print int($2*$h)}")" mousedown 1 sleep 0.1 mouseup 1
}

close_and_check() {
  python3 tests/close-window.py "$wid"
  for _ in $(seq 100); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
  kill -0 "$game_pid" 2>/dev/null && fail "the game did not close within 10 s of the close request ($1)"
  local code=0
  wait "$game_pid" || code=$?
  game_pid=""
  [ "$code" -eq 0 ] || fail "the game exited with $code when closed ($1)"
  python3 -c 'import json,sys; json.load(open(sys.argv[1]))' "$data/settings.json" || fail "settings.json is not valid JSON after $1"
  grep -q '"MONSTER0": 1' "$data/settings.json" || fail "settings.json lost the first look after $1"
  if grep -q "error: " "$data/slimeherd.log"; then grep "error: " "$data/slimeherd.log" | head -5; fail "the game logged an error ($1)"; fi
  echo "closed cleanly: $1"
}

echo "== session 1: resize, hide, fullscreen, focus"
start_game
for size in "800 600" "320 180" "1920 1080" "1000 300" "300 1000" "1280 720"; do
  xdotool windowsize "$wid" $size
  sleep 0.3
  alive "a resize to $size"
done
click_at 0.5 0.442 # Play: into the arena, where losing focus pauses
sleep 1
for _ in 1 2 3; do
  xdotool windowminimize "$wid" || true # a no-op without a window manager; unmapping hides the window for real
  xdotool windowunmap "$wid"
  sleep 0.5
  alive "hiding the window"
  xdotool windowmap "$wid"
  sleep 0.5
  alive "showing the window again"
done
root="$(xwininfo -root | awk '/Window id:/{print $4}')"
for _ in 1 2 3; do
  xdotool windowfocus "$root"
  sleep 0.5
  alive "losing focus"
  xdotool windowfocus "$wid"
  sleep 0.5
  alive "getting focus back"
done
xdotool mousemove --window "$wid" 200 200
for i in $(seq 24); do
  xdotool key F11
  sleep 0.2
  alive "fullscreen toggle $i"
done
sleep 1
close_and_check "resizes, hiding, focus changes and 24 fullscreen toggles"
grep -q "scene 'Main' loaded" "$out/game.txt" || fail "the click on Play did not reach the arena"
[ "$(grep -c 'first frame drawn after' "$out/game.txt")" -eq 1 ] || fail "the first frame was not reported exactly once"
grep -q "^ALSA lib" "$out/game.txt" && fail "the sound library's own errors reached the console"
[ "$(grep -ci 'audio' "$out/game.txt")" -le 1 ] || fail "more than one line about the audio device"

for delay in 0.05 0.3 0.7; do
  echo "== session: close ${delay}s into a scene change"
  start_game
  click_at 0.625 0.589 # Cave: a change behind the shutters
  sleep "$delay"
  alive "the scene change"
  close_and_check "a close ${delay}s into a scene change"
  grep -q "scene 'Cave' loaded" "$out/game.txt" && echo "  (the cave had loaded)" || echo "  (closed before the cave loaded)"
done
grep -q "scene 'Loading' loaded" "$data/slimeherd.log.1" || fail "the log of the session before was not kept as slimeherd.log.1"
echo "desktop window checks passed"
