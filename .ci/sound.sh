#!/usr/bin/env bash
# Sound, heard: a PulseAudio server of our own with a null sink, the windowed game (under Xvfb) playing into it,
# the sink's monitor recorded and measured. Checked: the music sounds at the stored volume (0.7 against 0.4 shows
# in the level), a meal's effect sounds at the moment the trace gives for it, and volume 0 is silence.
# SOUND_OUT=DIR keeps the recordings, traces and logs there.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
say() { echo "sound: $*"; }

need=()
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
command -v parec >/dev/null 2>&1 && command -v pactl >/dev/null 2>&1 || need+=(pulseaudio-utils)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -x /usr/bin/python3 ] || need+=(python3-minimal)
if [ ${#need[@]} -gt 0 ]; then
  say "installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  if ! apt-get install -y -qq "${need[@]}" >/dev/null 2>&1; then
    apt-get update -qq >/dev/null
    apt-get install -y -qq "${need[@]}" >/dev/null
  fi
fi

game=src/Zintrel.Desktop/bin/Debug/net10.0/zintrel.dll
dotnet build src/Zintrel.Desktop -v quiet -nologo >/dev/null
[ -f "$game" ] || { say "FAIL no build at $game"; exit 1; }

work=$(mktemp -d)
pa_pid=""
ok=0
cleanup() {
  if [ -n "$pa_pid" ]; then kill "$pa_pid" 2>/dev/null || true; wait "$pa_pid" 2>/dev/null || true; fi
  if [ -n "${SOUND_OUT:-}" ]; then mkdir -p "$SOUND_OUT"; cp -r "$work"/* "$SOUND_OUT"/ 2>/dev/null || true; fi
  if [ "$ok" -eq 1 ] || [ -n "${SOUND_OUT:-}" ]; then rm -rf "$work"; else echo "sound: recordings and logs kept in $work"; fi
}
trap cleanup EXIT
fail() { say "FAIL $*"; exit 1; }

# --- the server: its own home and runtime folders, so nothing of the machine's user is touched; no cookie needed
mkdir -p "$work/pulse/home" "$work/pulse/run"
sock="$work/pulse/native"
HOME="$work/pulse/home" PULSE_RUNTIME_PATH="$work/pulse/run" PULSE_STATE_PATH="$work/pulse/home" \
  pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no --disable-shm=yes --log-target=stderr \
  -L "module-null-sink sink_name=zintrel_sink rate=44100 channels=2" \
  -L "module-native-protocol-unix socket=$sock auth-anonymous=1" >"$work/pulse.log" 2>&1 &
pa_pid=$!
export PULSE_SERVER="unix:$sock"
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; kill -0 "$pa_pid" 2>/dev/null || break; sleep 0.1; done
pactl info >/dev/null 2>&1 || { cat "$work/pulse.log"; fail "the PulseAudio server did not start"; }
say "PulseAudio with a null sink on $sock"

# one windowed run at the given volumes, the sink's monitor recorded as 16-bit mono at 44.1 kHz
# (name, music, sound, seconds, extra options...)
run() {
  local name=$1 music=$2 sound=$3 seconds=$4; shift 4
  local data="$work/$name"
  mkdir -p "$data"
  printf '{"TutorialFinished":1,"Settings":"{\\"music\\":%s,\\"sound\\":%s,\\"controls\\":1,\\"vibration\\":true}"}' \
    "$music" "$sound" >"$data/prefs.json"
  parec -d zintrel_sink.monitor --format=s16le --rate=44100 --channels=1 --raw >"$work/$name.raw" &
  local rec=$!
  # the game reaches the server: a playback stream shows on it while it runs
  ( for _ in $(seq 200); do
      if pactl list short sink-inputs 2>/dev/null | grep -q .; then : >"$work/$name.connected"; break; fi
      sleep 0.1
    done ) &
  local watch=$!
  local code=0
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$data" --seconds "$seconds" --seed 7 \
    --trace "$work/$name.jsonl" "$@" >"$work/$name.out" 2>&1 || code=$?
  kill "$rec" 2>/dev/null || true; wait "$rec" 2>/dev/null || true
  kill "$watch" 2>/dev/null || true; wait "$watch" 2>/dev/null || true
  [ "$code" -eq 0 ] || { cat "$work/$name.out"; fail "$name: the game exited $code"; }
  [ -e "$work/$name.connected" ] || { cat "$work/$name.out"; tail -20 "$data/zintrel.log"; fail "$name: no playback stream reached the server"; }
  ! grep -q 'no playback device' "$data/zintrel.log" || fail "$name: the game found no playback device"
}

run music04 0.4 0 6
run music07 0.7 0 6
run silent 0 0 6 --autoplay
run meals 0 1 40 --autoplay

# --- the measurements (python's standard library only)
if /usr/bin/python3 - "$work" <<'PY'
import array, json, math, sys
work = sys.argv[1]
RATE = 44100
WIN = RATE // 100  # 10 ms

def samples(name):
    a = array.array('h')
    with open(f"{work}/{name}.raw", "rb") as f:
        a.frombytes(f.read())
    return a

def rms(a, start, end):
    s = a[start:end]
    return math.sqrt(sum(x * x for x in s) / max(1, len(s)))

def windows(a):
    return [rms(a, i, i + WIN) for i in range(0, len(a) - WIN, WIN)]

def onset(a, level=50):
    for i, v in enumerate(windows(a)):
        if v > level:
            return i * WIN
    return None

failed = []
def check(ok, text):
    print(("sound: ok   " if ok else "sound: FAIL ") + text)
    if not ok:
        failed.append(text)

# the music: the same stretch after it starts, at both volumes
levels = {}
for name in ("music04", "music07"):
    a = samples(name)
    start = onset(a)
    if start is None or len(a) - start < 4 * RATE:
        check(False, f"{name}: no music in the recording ({len(a) / RATE:.1f} s recorded)")
        continue
    levels[name] = rms(a, start + RATE // 2, start + 3 * RATE + RATE // 2)
    check(levels[name] > 200, f"{name}: music heard, level {levels[name]:.0f} (16-bit RMS)")
if len(levels) == 2:
    ratio = levels["music07"] / levels["music04"]
    check(1.55 <= ratio <= 1.95, f"music at 0.7 against 0.4: level ratio {ratio:.2f} (1.75 expected)")

# volume 0: nothing at all, a whole autoplay run long
a = samples("silent")
peak = max((abs(x) for x in a), default=0)
check(len(a) > 4 * RATE and peak <= 2, f"volume 0: peak {peak} over {len(a) / RATE:.1f} s")

# the meals: music off, effects on. Within a stretch of play (between pauses, game overs and scene loads) game time
# keeps in step with the recording, so the meals' times, shifted by one offset, must each fall on a sound's start.
# (Where the recording begins against game time 0 is unknown: parec's first second or so never reaches the file.)
a = samples("meals")
env = windows(a)
starts, sounding, quiet = [], False, 0
for i, v in enumerate(env):
    if not sounding and v > 300:
        starts.append(i * WIN / RATE)
        sounding = True
    elif sounding and v > 1500 and v > 2.5 * env[i - 1]:
        starts.append(i * WIN / RATE)  # a new effect cutting the last one short
    quiet = quiet + 1 if v < 60 else 0
    if quiet >= 3:
        sounding = False
events = [json.loads(l) for l in open(f"{work}/meals.jsonl") if l.strip()]
stretches, current = [], []
for e in events:
    if e["event"] == "onEatFood":
        current.append(e["time"])
    elif e["event"] in ("onPause", "onGameOver", "onSceneLoaded", "onRevive"):
        if current:
            stretches.append(current)
        current = []
if current:
    stretches.append(current)
meals = sum(len(s) for s in stretches)
print(f"sound:      {meals} meals in the trace, {len(starts)} sound starts in {len(a) / RATE:.1f} s")

def heard(times, first):
    """The meals lined up from the first one's sound: each next one must start within 80 ms of where it falls after
    the last one heard (a frame stall on a busy machine puts game time behind the recording's, so drift is not carried)."""
    got, last_t, last_s = [first], times[0], first
    for t in times[1:]:
        want = last_s + (t - last_t)
        near = [s for s in starts if abs(s - want) <= 0.08]
        if near:
            last_s, last_t = min(near, key=lambda s: abs(s - want)), t
            got.append(last_s)
    return got

matched = 0
for s in stretches:
    if len(s) < 2:
        continue
    best = max((heard(s, first) for first in starts), key=len)
    # a stall can hide one moment in five; a meal effect missing or late everywhere cannot pass
    check(len(best) >= max(2, math.ceil(0.8 * len(s))), f"a stretch of {len(s)} meals: {len(best)} heard at their moments")
    matched += 1
check(matched >= 1, f"{matched} stretches of two or more meals to line up")
# every meal made a sound: as many sound starts as meals at least
check(len(starts) >= meals > 0, f"{meals} meals, {len(starts)} sounds")
sys.exit(1 if failed else 0)
PY
then ok=1; echo "music at its volume, meals heard at their moments, volume 0 silent"
else fail "the recordings"; fi
