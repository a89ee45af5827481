#!/usr/bin/env bash
# Kill at any moment: the preferences writer and the real game (playing itself, posting scores) are killed
# with SIGKILL at random moments; after each kill the game starts again and must find whole files with
# everything that was committed. A malformed zintrel.json must stop the game with one line.
# Troubled disks: another program holding the services file's write lock for 10 s across a start and a run, a
# read-only services file, and a start and a run on a full disk whose space comes back while it plays: nothing is
# moved, every score played is stored (or, on a file that never takes a write, counted at exit), nothing is written
# outside the data folder. The full disk is a 24 MiB tmpfs (room, once freed, for the rolled log files of a --debug run) and the read-only file uses chattr +i: both need root.
# Then RELY_CHAOS_ROUNDS (100) random kills across those troubles, counted against the game's trace.
# RELY_ARTIFACTS=DIR builds into DIR (as --artifacts-path) instead of the default output folders.
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${RELY_ROUNDS:-20}
chaos_rounds=${RELY_CHAOS_ROUNDS:-100}
seed=${RELY_SEED:-$RANDOM}
art=${RELY_ARTIFACTS:-}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

build() {
  if [ -n "$art" ]; then dotnet build "$1" -v quiet -nologo --artifacts-path "$art" >/dev/null
  else dotnet build "$1" -v quiet -nologo >/dev/null; fi
}
build src/Zintrel.Desktop
build tests/Zintrel.KillHarness
if [ -n "$art" ]; then
  game="$art/bin/Zintrel.Desktop/debug/zintrel.dll"
  harness="$art/bin/Zintrel.KillHarness/debug/Zintrel.KillHarness.dll"
else
  game=src/Zintrel.Desktop/bin/Debug/net10.0/zintrel.dll
  harness=tests/Zintrel.KillHarness/bin/Debug/net10.0/Zintrel.KillHarness.dll
fi

work=$(mktemp -d)
trap 'chattr -i "$work/readonly/data/services.db" 2>/dev/null || true; umount "$work/full/mnt" 2>/dev/null || true; umount "$work/chaos/mnt" 2>/dev/null || true; rm -rf "$work"' EXIT
failed=0

# a broken deployment file: one line on stderr naming the file, exit 2, the file left as it was
mkdir -p "$work/config"
for body in '' '{ "ads": { "banner": ' 'not json at all' '[1, 2]' '{"ads": {"banner": 42}}' '{"ads": {"banner": NaN}}'; do
  printf '%s' "$body" >"$work/config/zintrel.json"
  cp "$work/config/zintrel.json" "$work/config/before"
  set +e
  dotnet "$game" --headless --seconds 1 --data-dir "$work/config/data" --config "$work/config/zintrel.json" >"$work/config/out" 2>"$work/config/err"
  code=$?
  set -e
  if [ "$code" -eq 2 ] && [ "$(wc -l <"$work/config/err")" -eq 1 ] && grep -q "zintrel.json" "$work/config/err" \
     && cmp -s "$work/config/zintrel.json" "$work/config/before" && [ ! -e "$work/config/data" ]; then
    echo "config: ok   '$body' -> $(cat "$work/config/err")"
  else
    echo "config: FAIL '$body' exited $code:"; cat "$work/config/err"; failed=1
  fi
done

# identifiers not of the forms the consoles issue: the same one line, naming the key
shipped=src/Zintrel.Desktop/zintrel.json
for swap in 's#CgkIzintrelLB00001#CgkIzintrel\\u001b[2JLB#' 's#CgkIzintrelLB00001#CgkIz#' \
            's#7351046928113520/2684910537#7351046928113521/2684910537#' 's#CgkIzintrelAF00002#CgkIzintrelAF00001#'; do
  sed "$swap" "$shipped" >"$work/config/zintrel.json"
  set +e
  dotnet "$game" --headless --seconds 1 --data-dir "$work/config/data" --config "$work/config/zintrel.json" >"$work/config/out" 2>"$work/config/err"
  code=$?
  set -e
  if [ "$code" -eq 2 ] && [ "$(wc -l <"$work/config/err")" -eq 1 ] && grep -q "zintrel.json" "$work/config/err" \
     && ! grep -q $'\e' "$work/config/err" && [ ! -e "$work/config/data" ]; then
    echo "config: ok   $swap -> $(cat "$work/config/err")"
  else
    echo "config: FAIL $swap exited $code:"; cat -v "$work/config/err"; failed=1
  fi
done

# a folder or a named pipe where the file should be: one line, exit 2, and no wait for a writer that never comes
mkdir -p "$work/config/folder.json"
mkfifo "$work/config/pipe.json"
for name in folder.json pipe.json; do
  set +e
  timeout 60 dotnet "$game" --headless --seconds 1 --data-dir "$work/config/data" --config "$work/config/$name" >"$work/config/out" 2>"$work/config/err"
  code=$?
  set -e
  if [ "$code" -eq 2 ] && [ "$(wc -l <"$work/config/err")" -eq 1 ] && grep -q "$name\": is a .*, not a file" "$work/config/err" \
     && [ ! -e "$work/config/data" ]; then
    echo "config: ok   $name -> $(cat "$work/config/err")"
  else
    echo "config: FAIL $name exited $code:"; cat -v "$work/config/err"; failed=1
  fi
done

# what a case folder holds besides its data folder and the check's own files: the game must add nothing there
outside() { (cd "$1" && find . -mindepth 1 \( -path ./data -o -path ./mnt/data \) -prune -o -print | grep -v -e '^./err$' -e '^./holder$' -e '^./before.db$' -e '^./mnt$' | sort || true); }
verdict() { # NAME DATA ERR kept|unkept MET CODE
  local out
  if out=$(dotnet "$harness" verify "$2" "$3" "$4" "$5") && [ "$6" -eq 0 ]; then echo "$1: ok   $out"
  else echo "$1: FAIL (game exit $6) $out"; tail -5 "$3"; failed=1; fi
}
run_game() { # DATA GAME_SECONDS ERR TIME_LIMIT
  timeout "$4" dotnet "$game" --headless --autoplay --debug --seed 7 --seconds "$2" --data-dir "$1" >/dev/null 2>"$3"
}

# another program holds the write lock for 10 s from before the start: the game reads the player, plays on, stores once it lets go
c="$work/lock"; mkdir -p "$c/data"
timeout 120 dotnet "$harness" signin "$game" "$c/data" >/dev/null
before=$(outside "$c")
timeout 60 dotnet "$harness" lock "$c/data/services.db" 10 >"$c/holder" 2>&1 &
holder=$!
for _ in $(seq 200); do grep -q locked "$c/holder" && break; sleep 0.05; done
started=$SECONDS
set +e; run_game "$c/data" 240 "$c/err" 180; code=$?; set -e
wait "$holder" || code=9
grep -q "takes writes again" "$c/err" || { echo "lock: FAIL the writes were never stored after the lock went"; failed=1; }
[ "$before" = "$(outside "$c")" ] || { echo "lock: FAIL files appeared outside the data folder"; failed=1; }
verdict "lock ($((SECONDS - started))s)" "$c/data" "$c/err" kept "database is locked" "$code"

# a read-only services file: read, never moved or changed; what is played is counted at exit
c="$work/readonly"; mkdir -p "$c/data"
timeout 120 dotnet "$harness" signin "$game" "$c/data" >/dev/null
cp "$c/data/services.db" "$c/before.db"
before=$(outside "$c")
if chattr +i "$c/data/services.db" 2>/dev/null; then
  set +e; run_game "$c/data" 120 "$c/err" 120; code=$?; set -e
  chattr -i "$c/data/services.db"
  cmp -s "$c/data/services.db" "$c/before.db" || { echo "readonly: FAIL the read-only file changed"; failed=1; }
  [ "$before" = "$(outside "$c")" ] || { echo "readonly: FAIL files appeared outside the data folder"; failed=1; }
  verdict readonly "$c/data" "$c/err" unkept "readonly database" "$code"
else
  echo "readonly: FAIL chattr +i is not available (run as root on a file system that has it)"; failed=1
fi

# a start and a run on a full disk; the space comes back while the game plays
c="$work/full"; mkdir -p "$c/mnt"
if mount -t tmpfs -o size=24m tmpfs "$c/mnt" 2>/dev/null; then
  timeout 120 dotnet "$harness" signin "$game" "$c/mnt/data" >/dev/null
  before=$(outside "$c")
  dd if=/dev/zero of="$c/mnt/fill" bs=4k 2>/dev/null || true
  set +e
  run_game "$c/mnt/data" 1500 "$c/err" 180 &
  player=$!
  sleep 4
  grep -q "score .*: queued" "$c/err" || echo "full: (no score played yet when the space came back)"
  rm -f "$c/mnt/fill"
  wait "$player"; code=$?
  set -e
  [ "$before" = "$(outside "$c")" ] || { echo "full: FAIL files appeared outside the data folder"; failed=1; }
  verdict full "$c/mnt/data" "$c/err" kept "wait in memory" "$code"
  umount "$c/mnt"
else
  echo "full: FAIL could not mount a small tmpfs (run as root)"; failed=1
fi

# odd files from outside: a pipe, a link to /dev/zero, a 20 MB sender and an escape sequence in inbox/, and links out of
# the data folder in the place of the log, the analytics and the token: no hang, nothing written outside, a clean log
c="$work/odd"; mkdir -p "$c/data/inbox" "$c/elsewhere"
mkfifo "$c/data/inbox/a-pipe.json"
ln -s /dev/zero "$c/data/inbox/b-zero.json"
head -c 20000000 /dev/zero | tr '\0' 'f' | { printf '{"from": "'; cat; printf '"}'; } >"$c/data/inbox/c-big.json"
printf '{"from": "news\\n[error] forged\\u001b[2J"}' >"$c/data/inbox/d-escape.json"
printf '{"from": "/topics/fine"}' >"$c/data/inbox/e-good.json"
for f in zintrel.log analytics.jsonl push_token.txt; do echo "theirs" >"$c/elsewhere/$f"; ln -s "$c/elsewhere/$f" "$c/data/$f"; done
set +e
timeout 120 dotnet "$game" --headless --seconds 5 --debug --data-dir "$c/data" >/dev/null 2>"$c/err"
code=$?
set -e
odd_ok=1
[ "$code" -eq 0 ] || { echo "odd files: FAIL the game exited $code (124: it hung)"; odd_ok=0; }
for f in zintrel.log analytics.jsonl push_token.txt; do
  [ "$(cat "$c/elsewhere/$f")" = "theirs" ] || { echo "odd files: FAIL $f was written through its link"; odd_ok=0; }
  [ -L "$c/data/$f" ] && { echo "odd files: FAIL $f is still a link"; odd_ok=0; }
done
[ -p "$c/data/inbox/a-pipe.json" ] || { echo "odd files: FAIL the pipe was not left alone"; odd_ok=0; }
[ -e "$c/data/inbox/read/e-good.json" ] || { echo "odd files: FAIL the good message was not delivered"; odd_ok=0; }
longest=$(cat "$c/data"/zintrel*.log "$c/err" | awk '{ if (length($0) > m) m = length($0) } END { print m + 0 }')
[ "$longest" -le 1000 ] || { echo "odd files: FAIL a log line of $longest characters"; odd_ok=0; }
if grep -q $'\e' "$c/err" "$c/data"/zintrel*.log; then echo "odd files: FAIL an escape sequence reached the log"; odd_ok=0; fi
if [ "$odd_ok" -eq 1 ]; then echo "odd files: ok   no hang, nothing written outside, longest log line $longest"; else failed=1; fi

dotnet "$harness" run "$game" "$work" "$rounds" "$seed" || failed=1

# random kills across the troubles above, each round's kind and moments drawn from the seed; what was played is counted
# from the game's trace (on another disk), not from its log of what it stored
c="$work/chaos"; mkdir -p "$c/mnt" "$c/traces"
if mount -t tmpfs -o size=64m tmpfs "$c/mnt" 2>/dev/null; then
  dotnet "$harness" chaos "$game" "$c/mnt/data" "$c/traces" "$chaos_rounds" "$seed" || failed=1
  chattr -i "$c/mnt/data/services.db" 2>/dev/null || true
  umount "$c/mnt"
else
  echo "chaos: FAIL could not mount a small tmpfs (run as root)"; failed=1
fi
exit "$failed"
