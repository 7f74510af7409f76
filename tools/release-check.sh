#!/usr/bin/env bash
# Checks the Windows, macOS and Debian packages as players get them, on this Linux machine:
#   - Windows: the win-x64 folder build played under Wine (version, a repeatable run whose screenshot matches
#     the Linux build's, a save that comes back, a second start on the same data folder refused, the saves
#     under %LOCALAPPDATA%, a pipe at the log and a device as the screenshot refused, a data folder past SQLite's
#     path limit), and its installer installed, started, run again and uninstalled silently;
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
  rids=(win-x64 osx-arm64 osx-x64)
  [ -x "$linux/Twirlix" ] || rids+=(linux-x64)
  check "making the packages (${rids[*]})" tools/release.sh "${rids[@]}"
  if [[ " ${rids[*]} " != *" linux-x64 "* ]]; then
    check "making the .deb" tools/release-deb.sh "$linux" "$version"
  fi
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

# ---- macOS: each app bundle's structure ----------------------------------------------------------------------
for rid in osx-arm64 osx-x64; do
  bundle=$root/artifacts/Twirlix-$version-$rid.app.zip
  if [ ! -e "$bundle" ]; then
    check "the $rid app bundle is made" false
    continue
  fi
  python3 tools/macos-bundle-check.py "$bundle" "$version" "$rid" >"$work/$rid.check" 2>&1
  check "$rid: the bundle check ran ($(du -h "$bundle" | cut -f1) zipped)" grep -q '^ok ' "$work/$rid.check"
  while read -r verdict line; do
    if [ "$verdict" = ok ]; then check "$rid: $line" true; else check "$rid: $verdict $line" false; fi
  done <"$work/$rid.check"
done

# ---- Linux: the .deb ------------------------------------------------------------------------------------------
deb=$(ls "$root"/artifacts/twirlix_*_amd64.deb 2>/dev/null | head -1)
if [ -z "$deb" ]; then
  check "a .deb is made" false
else
  check "the .deb is $(du -h "$deb" | cut -f1)" test -s "$deb"
  dpkg -r twirlix >/dev/null 2>&1
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$deb" >"$work/deb-install.log" 2>&1
  check "the .deb installs with apt-get" bash -c "dpkg-query -W -f='\${Status}' twirlix | grep -q 'install ok installed'"
  installed=$(dpkg -L twirlix 2>/dev/null)
  for f in /usr/bin/twirlix /usr/lib/twirlix/Twirlix /usr/share/applications/twirlix.desktop \
    /usr/share/icons/hicolor/48x48/apps/twirlix.png /usr/share/icons/hicolor/256x256/apps/twirlix.png; do
    check "the .deb installs $f" test -e "$f"
  done
  # The desktop menu's command, as a menu would run it.
  menu=$(sed -n 's/^Exec=//p' /usr/share/applications/twirlix.desktop)
  (cd "$work" && $menu --autoplay --frames 60 --screenshot "$work/deb.png" --data-dir "$work/deb-data" >"$work/deb.log" 2>&1)
  code=$?
  read -r _ _ colours < <(python3 tools/png.py colours "$work/deb.png" 2>/dev/null) || colours=0
  check "'$menu' from the menu plays 60 frames (exit $code, $colours colours on screen)" test "$code" -eq 0 -a "$colours" -gt 200
  DEBIAN_FRONTEND=noninteractive apt-get remove --purge -y -qq twirlix >"$work/deb-remove.log" 2>&1
  left=$(while read -r f; do [ -f "$f" ] || [ -L "$f" ] && echo "$f"; done <<<"$installed"; [ -d /usr/lib/twirlix ] && echo /usr/lib/twirlix)
  check "removing the .deb leaves no file behind${left:+ (left: $left)}" test -z "$left"
fi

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

# The same repeatable run on both systems draws the same picture. Both draw with the game's own rasterizer: left
# to choose, Linux under Xvfb takes it (its OpenGL is itself a software rasterizer) and Wine takes Direct3D,
# which scales the canvas to the window with another filter.
(cd "$work" && "$linux/Twirlix" --renderer software --autoplay --seed 1 --frames 300 --screenshot "$work/linux.png" --data-dir "$work/linux-data" >"$work/linux.log" 2>&1)
win "$work/play.log" --renderer software --autoplay --seed 1 --frames 300 --screenshot "$(windows_path "$work/windows.png")" --data-dir "$(windows_path "$work/play-data")"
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
win "$work/fresh.log" --renderer software --seed 1 --frames 30 --screenshot "$(windows_path "$work/fresh.png")" --data-dir "$(windows_path "$work/fresh-data")"
win "$work/again.log" --renderer software --seed 1 --frames 30 --screenshot "$(windows_path "$work/again.png")" --data-dir "$(windows_path "$saves")"
cp -r "$saves" "$work/saves-copy"
(cd "$work" && "$linux/Twirlix" --renderer software --seed 1 --frames 30 --screenshot "$work/again-linux.png" --data-dir "$work/saves-copy" >/dev/null 2>&1)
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

# Only regular files are opened (tools/windows-file-kinds.sh tries every kind at every path): a pipe at the log
# (Wine shows a Unix FIFO to Windows code as a pipe) is named and left; a device name as the screenshot is
# refused and the run exits 1; a data folder past SQLite's Windows path limit saves its values.
cp -r "$saves" "$work/odd"
rm -f "$work/odd/twirlix.log" && mkfifo "$work/odd/twirlix.log"
timeout 120 "$wine" "$windows/Twirlix.exe" --frames 30 --data-dir "$(windows_path "$work/odd")" --screenshot 'NUL.png' >"$work/odd.log" 2>&1
code=$?
tr -d '\r' <"$work/odd.log" >"$work/odd-lines.log"
check "Windows: a pipe at the log and NUL as the screenshot: one line each, exit 1 (got $code)" test "$code" -eq 1 -a \
  "$(grep -c 'twirlix.log is a named pipe' "$work/odd-lines.log")" -eq 1 -a "$(grep -c 'NUL is a device' "$work/odd-lines.log")" -eq 1
deep=$work
for p in 1 2 3 4 5 6; do deep=$deep/$(printf "$p%.0s" $(seq 200)); done
mkdir -p "$deep"
win "$work/deep.log" --frames 30 --data-dir "$(windows_path "$deep")"
code=$?
mkdir "$work/deep-copy" && (cd "$deep" && cp prefs.db* "$work/deep-copy/") 2>/dev/null
exit_time=$(python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute("select value from prefs where key = ?", ("EXITDATETIME",)).fetchone()[0])' "$work/deep-copy/prefs.db" 2>/dev/null)
check "Windows: a data folder of $(windows_path "$deep" | wc -c) characters saves (exit $code, exit time ${exit_time:-none}, $(tr -d '\r' <"$work/deep.log" | grep -c ERROR) error lines)" \
  test "$code" -eq 0 -a -n "$exit_time" -a "$(tr -d '\r' <"$work/deep.log" | grep -c ERROR)" -eq 0

# The installer: silent install, start, a second install and one over an older version, silent uninstalls.
setup=$(ls "$root"/artifacts/Twirlix-*-win-x64-setup.exe 2>/dev/null | head -1)
if [ -z "$setup" ]; then
  check "a Windows installer is made" false
else
  check "the installer is $(du -h "$setup" | cut -f1)" test -s "$setup"
  export WINEPREFIX=$work/wine-setup
  "$wine" wineboot -i >/dev/null 2>&1
  user_dir=$(echo "$WINEPREFIX"/drive_c/users/*/AppData)
  program=$user_dir/Local/Programs/Twirlix
  saves=$user_dir/Local/Twirlix
  shortcut="$user_dir/Roaming/Microsoft/Windows/Start Menu/Programs/Twirlix.lnk"
  uninstall_key='HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\Twirlix'
  installs() { "$wine" reg query 'HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall' 2>/dev/null | tr -d '\r' | grep -c 'Uninstall\\Twirlix$'; }
  registered_version() { "$wine" reg query "$uninstall_key" /v DisplayVersion 2>/dev/null | tr -d '\r' | awk '/DisplayVersion/ {print $3}'; }
  saved_coins() { python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute("select value from prefs where key = ?", ("COINS",)).fetchone()[0])' "$saves/prefs.db" 2>/dev/null; }

  # An older version first, with a file the new one no longer has.
  older=$work/older
  mkdir -p "$older"
  cp "$windows/Twirlix.exe" "$windows/twirlix.ico" "$older/"
  echo "left by 0.0.1" >"$older/old-only.txt"
  makensis -V1 -DVERSION=0.0.1 -DSTAGE="$older" -DOUTFILE="$work/older-setup.exe" tools/windows/twirlix.nsi >/dev/null
  "$wine" "$work/older-setup.exe" /S
  check "the older installer installs 0.0.1 without administrator rights" test "$(registered_version)" = 0.0.1 -a -e "$program/old-only.txt"
  mkdir -p "$saves"
  cp "$work/saves/prefs.db" "$saves/prefs.db"

  "$wine" "$setup" /S
  code=$?
  check "the installer installs silently over 0.0.1 (exit $code; version $(registered_version))" test "$code" -eq 0 -a "$(registered_version)" = "${version%%-*}"
  check "the older version's files are gone and the saves kept (COINS = $(saved_coins))" test ! -e "$program/old-only.txt" -a "$(saved_coins)" = "$coins"
  check "the Start menu holds Twirlix, pointing at the game and its icon" python3 -c '
import sys
data = open(sys.argv[1], "rb").read()
text = data.decode("utf-16-le", "ignore") + data[1:].decode("utf-16-le", "ignore")
sys.exit(0 if "Twirlix.exe" in text and "Programs\\Twirlix" in text and "Twirlix\\twirlix.ico" in text else 1)' "$shortcut"
  "$wine" "$program/Twirlix.exe" --autoplay --frames 60 --screenshot "$(windows_path "$work/installed.png")" >"$work/installed.log" 2>&1
  code=$?
  read -r _ _ colours < <(python3 tools/png.py colours "$work/installed.png" 2>/dev/null) || colours=0
  check "the installed game starts and plays 60 frames on the saves in %LOCALAPPDATA% (exit $code, $colours colours)" \
    test "$code" -eq 0 -a "$colours" -gt 200 -a "$(saved_coins)" = "$coins"
  "$wine" "$setup" /S
  check "installing again keeps one install and the saves ($(installs) registered; COINS = $(saved_coins))" \
    test "$(installs)" = 1 -a -e "$program/Twirlix.exe" -a "$(saved_coins)" = "$coins"

  # The uninstaller copies itself aside and returns at once; the wine server says when everything ended.
  "$wine" "$program/Uninstall.exe" /S
  /usr/lib/wine/wineserver -w
  check "uninstalling removes the program, its menu entry and its registration, and keeps the saves" \
    test ! -e "$program" -a ! -e "$shortcut" -a "$(installs)" = 0 -a "$(saved_coins)" = "$coins"
  "$wine" "$setup" /S
  "$wine" "$program/Uninstall.exe" /S /REMOVESAVES
  /usr/lib/wine/wineserver -w
  check "uninstalling with /REMOVESAVES removes the saves too" test ! -e "$program" -a ! -e "$saves"
fi

if [ "$failed" -gt 0 ]; then
  for log in linux play save again second default installed; do echo "--- $log.log"; grep -v '^ALSA' "$work/$log.log" | tail -8; done
fi
finish
