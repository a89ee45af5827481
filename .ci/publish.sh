#!/usr/bin/env bash
# The published folders: linux-x64 (run here, headless), win-x64 and osx-arm64 (they cannot run here: each folder is
# checked for its executable, the game's assemblies and raylib's native library). Each publish builds in a folder of
# its own, so the ordinary build's outputs stay as they were.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
bad=0
for rid in linux-x64 win-x64 osx-arm64; do
  out="$work/$rid"
  if ! dotnet publish src/Zintrel.Desktop -c Release -r "$rid" --self-contained -o "$out" --artifacts-path "$work/build-$rid" \
       -v quiet -nologo >"$work/$rid.log" 2>&1; then
    cat "$work/$rid.log"; echo "publish: FAIL $rid: dotnet publish"; bad=1; continue
  fi
  case $rid in
    linux-*) want=(zintrel libraylib.so zintrel.desktop zintrel.png) ;;
    win-*) want=(zintrel.exe raylib.dll) ;;
    osx-*) want=(zintrel libraylib.dylib) ;;
  esac
  want+=(zintrel.dll Zintrel.Game.dll Zintrel.Platform.dll Raylib-cs.dll zintrel.json)
  missing=()
  for f in "${want[@]}"; do [ -s "$out/$f" ] || missing+=("$f"); done
  if [ ${#missing[@]} -gt 0 ]; then echo "publish: FAIL $rid lacks ${missing[*]}"; bad=1; continue; fi
  echo "publish: ok   $rid holds ${want[*]}"
done
# the Linux folder runs as it stands
if [ -x "$work/linux-x64/zintrel" ]; then
  if "$work/linux-x64/zintrel" --headless --seconds 2 >"$work/run.log" 2>&1; then echo "publish: ok   linux-x64 runs headless"
  else cat "$work/run.log"; echo "publish: FAIL linux-x64 does not run"; bad=1; fi
  grep -q '^Icon=zintrel$' "$work/linux-x64/zintrel.desktop" || { echo "publish: FAIL the desktop entry names no icon"; bad=1; }
fi
[ "$bad" -eq 0 ] && echo "linux-x64, win-x64 and osx-arm64 published with their executables and native libraries"
exit "$bad"
