#!/usr/bin/env bash
# CPU use of the desktop game playing, paused and minimised, each over 10 s, on an X display of your own:
#   bench/idle-cpu.sh DISPLAY [GAME] [WxH]   (GAME: the built Slimeherd program, default the Release build here;
#                                             WxH: the window's size, default 1280x720; a small one draws cheaply)
# The arena runs in real time (the pointer left still, a monster hunting the group); P pauses it; minimising is done as a window
# manager does it (the window's WM_STATE set to iconic, then the window unmapped), since a bare Xvfb has none.
# Prints one line a state: state=... cpu_percent=... (100 = one core busy), then the game's own frame rate lines.
set -euo pipefail
display="${1:?usage: bench/idle-cpu.sh DISPLAY [GAME]}"
game="${2:-$(dirname "$0")/../src/Slimeherd/bin/Release/net10.0/Slimeherd}"
size="${3:-1280x720}"
export DISPLAY="$display"
data="$(mktemp -d)"
"$game" --scene Main --seed 5 --windowed --data-dir "$data" >"$data/out.txt" 2>&1 &
pid=$!
trap 'kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; rm -rf "$data"' EXIT
wid="$(timeout 30 xdotool search --sync --onlyvisible --pid "$pid" | head -1)"
xdotool windowsize "$wid" ${size/x/ }
xdotool windowfocus "$wid"
sleep 6

ticks_of() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
measure() {
  local before after
  before="$(ticks_of)"
  sleep 10
  after="$(ticks_of)"
  awk -v s="$1" -v a="$before" -v b="$after" -v hz="$(getconf CLK_TCK)" 'BEGIN{printf "state=%s cpu_percent=%.1f\n", s, (b - a) / hz / 10 * 100}'
}

measure playing
xdotool windowfocus "$wid" key p
sleep 1
measure paused
# With a window manager running, it minimises the window itself; without one, the lines below do it as one would.
xdotool windowminimize "$wid" || true
sleep 1
python3 - "$wid" <<'PY'
import ctypes, sys, time
x = ctypes.CDLL("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XInternAtom.restype = ctypes.c_ulong
x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x.XChangeProperty.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_void_p, ctypes.c_int]
x.XUnmapWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
x.XFlush.argtypes = [ctypes.c_void_p]
x.XCloseDisplay.argtypes = [ctypes.c_void_p]
d = x.XOpenDisplay(None)
w = int(sys.argv[1])
state = x.XInternAtom(d, b"WM_STATE", 0)
iconic = (ctypes.c_long * 2)(3, 0)
x.XChangeProperty(d, w, state, state, 32, 0, ctypes.cast(iconic, ctypes.c_void_p), 2)
x.XFlush(d)
# The game hears of it first, as from a window manager; a window that is still drawing when it is unmapped
# can wait in the buffer swap for as long as it stays unmapped.
time.sleep(1)
x.XUnmapWindow(d, w)
x.XFlush(d)
x.XCloseDisplay(d)
PY
sleep 1
measure minimised
# Closed as a window manager's close button closes it; its log then says how fast it drew in each state.
python3 "$(dirname "$0")/../tests/close-window.py" "$wid" || true
timeout 20 tail --pid="$pid" -f /dev/null || true
grep -o "frame rate: .*" "$data/out.txt" || true
grep -E "error|failed" "$data/out.txt" | grep -v ALSA | head -5 || true
