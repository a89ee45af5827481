#!/usr/bin/env bash
# Half an hour of the real game in a window, playing itself, with resident memory read every 30 s.
# Not part of CI (it takes the half hour): run it by hand after a change that could make memory grow.
#   bench/soak-window.sh [SECONDS]          (default 1800)
# SOAK_INTERVAL=S samples every S seconds; SOAK_OUT=DIR keeps the samples, the log and the data folder there.
# Prints one line per sample: wall seconds, VmRSS KiB, VmHWM KiB, threads, open files, and VmRSS's three parts
# (RssAnon: the heaps; RssFile: code and files mapped in; RssShmem: shared memory with the X server); then the growth
# from the first sample after five minutes (start-up and the first runs' caches settled) to the last.
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=${1:-1800}
interval=${SOAK_INTERVAL:-30}
out=${SOAK_OUT:-$(mktemp -d)}
mkdir -p "$out"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
if [ ${#need[@]} -gt 0 ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq "${need[@]}" >/dev/null
fi

# its own build folder: a build elsewhere during the half hour must not swap files under the running game
build="$out/build"
dotnet build -c Release src/Zintrel.Desktop -v quiet -nologo --artifacts-path "$build" >"$out/build.log" 2>&1 \
  || { cat "$out/build.log"; exit 1; }
game=$(find "$build/bin/Zintrel.Desktop" -name zintrel.dll | head -n 1)
[ -n "$game" ] || { echo "soak-window: no zintrel.dll under $build"; exit 1; }

mkdir -p "$out/data"
printf '{"TutorialFinished":1}' >"$out/data/prefs.json"
pidfile="$out/game.pid"
rm -f "$pidfile"
# the shell writes its pid, then becomes the game: that pid is the game's
xvfb-run -a -s "-screen 0 1280x720x24" sh -c 'echo $$ >"$0"; exec dotnet "$1" --autoplay --ads fill --seconds "$2" --data-dir "$3"' \
  "$pidfile" "$game" "$seconds" "$out/data" >"$out/game.log" 2>&1 &
runner=$!
trap 'kill "$runner" 2>/dev/null || true' EXIT

for _ in $(seq 100); do [ -s "$pidfile" ] && break; sleep 0.1; done
pid=$(cat "$pidfile")
status() { awk -v k="$1:" '$1 == k { print $2 }' "/proc/$pid/status" 2>/dev/null; }

echo "wall_s rss_kib hwm_kib threads fds anon_kib file_kib shmem_kib" | tee "$out/samples.txt"
start=$(date +%s)
while kill -0 "$pid" 2>/dev/null; do
  rss=$(status VmRSS)
  [ -n "$rss" ] || break
  fds=$(ls "/proc/$pid/fd" 2>/dev/null | wc -l)
  echo "$(( $(date +%s) - start )) $rss $(status VmHWM) $(status Threads) $fds $(status RssAnon) $(status RssFile) $(status RssShmem)" \
    | tee -a "$out/samples.txt"
  sleep "$interval"
done
rc=0
wait "$runner" || rc=$?
trap - EXIT

runs=$(grep -c '"event":"game_over"' "$out/data/analytics.jsonl" 2>/dev/null || true)
awk -v runs="${runs:-?}" 'NR > 1 { t[NR] = $1; r[NR] = $2; a[NR] = $6; n = NR }
  END {
    for (i = 2; i <= n; i++) if (t[i] >= 300) { f = i; break }
    if (!f || f == n) { print "soak-window: too short to compare"; exit }
    printf "rss_kib_after_5_min %d\nrss_kib_at_end %d\ngrowth_kib_per_10_min %.0f\nanon_growth_kib_per_10_min %.0f\nruns %s\n",
      r[f], r[n], (r[n] - r[f]) * 600 / (t[n] - t[f]), (a[n] - a[f]) * 600 / (t[n] - t[f]), runs
  }' "$out/samples.txt"
echo "soak-window: game exited $rc; samples, log and data in $out"
exit "$rc"
