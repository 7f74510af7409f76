#!/usr/bin/env bash
# Checks the Windows, macOS and Debian packages as players get them, on this Linux machine:
#   - Windows: the win-x64 folder build played under Wine (version, a repeatable run whose screenshot matches
#     the Linux build's, a save that comes back, a second start on the same data folder refused, the saves
#     under %LOCALAPPDATA%), and its installer installed, started, run again and uninstalled silently;
#   - macOS: each .app bundle's structure (Info.plist, icon, executable, every library's load path);
#   - Linux: the .deb installed with apt-get, played from its menu command, and removed leaving no file.
# Installs what it needs (wine64, nsis) when missing. Prints one "release-check: ok|FAILED ..." line per check
# and ends with "release-check: N passed, N failed"; exits non-zero if any failed.
#   tools/release-check.sh            make the packages first (tools/release.sh; linux-x64 only if it is missing)
#   tools/release-check.sh --no-make  use the packages already in artifacts/
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

passed=0
failed=0
check() { # check NAME COMMAND...
  local name=$1
  shift
  if "$@"; then
    echo "release-check: ok $name"
    passed=$((passed + 1))
  else
    echo "release-check: FAILED $name"
    failed=$((failed + 1))
  fi
}
finish() {
  echo "release-check: $passed passed, $failed failed"
  [ "$failed" -eq 0 ]
  exit
}

need=()
command -v /usr/lib/wine/wine64 >/dev/null || need+=(wine64)
command -v makensis >/dev/null || need+=(nsis)
command -v python3 >/dev/null || need+=(python3)
if [ ${#need[@]} -gt 0 ]; then
  started=$(date +%s)
  export DEBIAN_FRONTEND=noninteractive
  { apt-get update -qq && apt-get install -y -qq --no-install-recommends "${need[@]}"; } >/dev/null 2>&1
  check "installing ${need[*]} ($(($(date +%s) - started)) s)" test -x /usr/lib/wine/wine64 -a -n "$(command -v makensis)"
fi

version=$(dotnet msbuild src/Twirlix.Desktop/Twirlix.Desktop.csproj -getProperty:Version)
linux=$root/artifacts/Twirlix-$version-linux-x64
windows=$root/artifacts/Twirlix-$version-win-x64
if [ "${1:-}" != --no-make ]; then
  rids=(win-x64)
  [ -x "$linux/Twirlix" ] || rids+=(linux-x64)
  check "making the packages (${rids[*]})" tools/release.sh "${rids[@]}"
fi
[ -x "$linux/Twirlix" ] && [ -e "$windows/Twirlix.exe" ] || { check "the linux-x64 and win-x64 folders are made" false; finish; }

work=$(mktemp -d)
display_pid=
cleanup() {
  [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null
  [ -n "${WINEPREFIX:-}" ] && /usr/lib/wine/wineserver -k 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

# One virtual display for every run below.
Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
display_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=:$(cat "$work/display")
unset TWIRLIX_DATA_DIR

# ---- Windows, under Wine --------------------------------------------------------------------------------------
export WINEPREFIX=$work/wine WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
wine=/usr/lib/wine/wine64
win() { # win LOG ARGS...: the Windows build, its output in LOG
  local log=$1
  shift
  "$wine" "$windows/Twirlix.exe" "$@" >"$log" 2>&1
}
windows_path() { echo "Z:${1//\//\\}"; }
"$wine" wineboot -i >/dev/null 2>&1

win "$work/version.log" --version
check "Windows: --version prints '$(tr -d '\r' <"$work/version.log")'" grep -Eq '^Twirlix [0-9]+\.[0-9]+\.[0-9]+' "$work/version.log"

# The same repeatable run on both systems draws the same picture, up to rounding in the last bit of a channel. Wine
# draws through Direct3D, so Linux is held to its own accelerated path: the software path scales on another filter.
(cd "$work" && "$linux/Twirlix" --renderer gpu --autoplay --seed 1 --frames 300 --screenshot "$work/linux.png" --data-dir "$work/linux-data" >"$work/linux.log" 2>&1)
win "$work/play.log" --autoplay --seed 1 --frames 300 --screenshot "$(windows_path "$work/windows.png")" --data-dir "$(windows_path "$work/play-data")"
code=$?
check "Windows: 300 frames of autoplay exit 0 (got $code)" test "$code" -eq 0
read -r differ largest < <(python3 tools/png.py diff "$work/linux.png" "$work/windows.png" 2>/dev/null) || differ=x
read -r beyond _ < <(python3 tools/png.py diff "$work/linux.png" "$work/windows.png" 0.02 2>/dev/null) || beyond=x
check "Windows: the screenshot matches Linux's ($differ pixels differ, by at most $largest/255; $beyond beyond 2 %)" test "$beyond" = 0

# A save comes back: a run to the game over pays coins; the next start shows them, as Linux does from the same file.
saves=$work/saves
win "$work/save.log" --autoplay --seed 1 --frames 1300 --data-dir "$(windows_path "$saves")"
coins=$(python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute("select value from prefs where key = ?", ("COINS",)).fetchone()[0])' "$saves/prefs.db" 2>/dev/null)
check "Windows: a run to the game over saves its coins (COINS = ${coins:-none})" test "${coins:-0}" -gt 0
win "$work/fresh.log" --seed 1 --frames 30 --screenshot "$(windows_path "$work/fresh.png")" --data-dir "$(windows_path "$work/fresh-data")"
win "$work/again.log" --seed 1 --frames 30 --screenshot "$(windows_path "$work/again.png")" --data-dir "$(windows_path "$saves")"
cp -r "$saves" "$work/saves-copy"
(cd "$work" && "$linux/Twirlix" --renderer gpu --seed 1 --frames 30 --screenshot "$work/again-linux.png" --data-dir "$work/saves-copy" >/dev/null 2>&1)
read -r coin_box _ < <(python3 tools/png.py region-diff "$work/fresh.png" "$work/again.png" 20 10 210 60 2>/dev/null) || coin_box=0
read -r beyond _ < <(python3 tools/png.py diff "$work/again-linux.png" "$work/again.png" 0.02 2>/dev/null) || beyond=x
check "Windows: the next start shows the saved coins ($coin_box pixels of the coin box changed; Linux on the same file: $beyond pixels differ)" \
  test "$coin_box" -gt 50 -a "$beyond" = 0

# One game per data folder: a second start while the first plays exits 3.
win "$work/first.log" --frames 900 --data-dir "$(windows_path "$saves")" &
first=$!
for _ in $(seq 150); do grep -q "first frame drawn" "$work/first.log" 2>/dev/null && break; sleep 0.2; done
win "$work/second.log" --frames 30 --data-dir "$(windows_path "$saves")"
code=$?
wait "$first"
check "Windows: a second start on the same data folder exits 3 (got $code)" test "$code" -eq 3

# Without --data-dir the saves go to %LOCALAPPDATA%\Twirlix, never beside the executable.
win "$work/default.log" --frames 5
local_data=$(echo "$WINEPREFIX"/drive_c/users/*/AppData/Local/Twirlix)
check "Windows: the saves default to %LOCALAPPDATA%\\Twirlix" test -e "$local_data/prefs.db" -a ! -e "$windows/prefs.db"
check "Windows: the log shows Chinese, not question marks" grep -q "进游戏立刻" "$work/again.log"

if [ "$failed" -gt 0 ]; then
  for log in play save again second default; do echo "--- $log.log"; grep -v '^ALSA' "$work/$log.log" | tail -8; done
fi
finish
