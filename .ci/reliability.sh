#!/usr/bin/env bash
# Kill at any moment: the preferences writer and the real game (playing itself, posting scores) are killed
# with SIGKILL at random moments; after each kill the game starts again and must find whole files with
# everything that was committed. A malformed zintrel.json must stop the game with one line.
# RELY_ARTIFACTS=DIR builds into DIR (as --artifacts-path) instead of the default output folders.
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${RELY_ROUNDS:-20}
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
trap 'rm -rf "$work"' EXIT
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

dotnet "$harness" run "$game" "$work" "$rounds" "$seed" || failed=1
exit "$failed"
