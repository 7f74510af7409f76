#!/usr/bin/env bash
# The Windows build under Wine, with something other than a regular file where it expects one: a named pipe
# (a FIFO, which Wine shows to Windows code as a pipe), a device (a link to /dev/null or /dev/zero) and a folder
# at the log, the newest backup and the art cache; Windows device names (NUL, CON, COM1, \\.\pipe\...) as the
# screenshot and the recording; a data folder path past Windows' old 260-character limit.
# Each row prints: the case, the exit code (124 when it hung until the timeout), the coins saved (4321 before the
# run), and the game's line about the path.
#   tools/windows-file-kinds.sh [WINDOWS-BUILD-FOLDER]   (default: a win-x64 build made from this tree)
# Needs wine64 (apt-get install wine64), Xvfb, python3.
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
wine=/usr/lib/wine/wine64
work=$(mktemp -d /tmp/twirlix-winkinds.XXXXXX)
export WINEPREFIX=$work/wine WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
display_pid=
cleanup() {
  [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null
  "${wine%64}server" -k 2>/dev/null || /usr/lib/wine/wineserver -k 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

build=${1:-}
if [ -z "$build" ]; then
  build=$work/build
  dotnet publish "$root/src/Twirlix.Desktop/Twirlix.Desktop.csproj" -c Release -r win-x64 -p:PublishReadyToRun=true \
    -p:PublishSingleFile=false -o "$build" -v quiet -nologo >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; exit 1; }
fi
exe=$build/Twirlix.Desktop.exe
[ -e "$exe" ] || exe=$build/Twirlix.exe

Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
display_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=:$(cat "$work/display")
"$wine" wineboot -i >/dev/null 2>&1

windows_path() { echo "Z:${1//\//\\}"; }
# Read from a copy: Linux's SQLite takes no path of more than 512 bytes.
coins() { value "$1" COINS; }
value() { # value FOLDER KEY
  rm -rf "$work/read" && mkdir "$work/read" && (cd "$1" && cp prefs.db* "$work/read/") 2>/dev/null
  python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute("select value from prefs where key = ?", (sys.argv[2],)).fetchone()[0])' "$work/read/prefs.db" "$2" 2>/dev/null || echo none
}

# A data folder with a sound store of 4321 coins and a backup of it, made by the Windows build itself.
seed=$work/seed
timeout 120 "$wine" "$exe" --renderer software --frames 20 --data-dir "$(windows_path "$seed")" >"$work/seed.log" 2>&1
python3 - "$seed" <<'EOF'
import glob, sqlite3, sys
for db in [sys.argv[1] + "/prefs.db"] + glob.glob(sys.argv[1] + "/backups/*.db"):
    c = sqlite3.connect(db)
    c.execute("insert or replace into prefs(key, type, value) values ('COINS', 0, 4321)")
    c.commit()
EOF

fresh() { rm -rf "$work/d" "$work/c"; cp -r "$seed" "$work/d"; mkdir -p "$work/c"; }
row() { # row NAME GREP-PATTERN ARGS...: one run of the game on the data folder $work/d
  local name=$1 pattern=$2
  shift 2
  TWIRLIX_CACHE_DIR=$(windows_path "$work/c") timeout 60 "$wine" "$exe" --renderer software --frames 40 \
    --data-dir "$(windows_path "$work/d")" "$@" >"$work/run.log" 2>&1
  local code=$?
  local line
  [ -n "${KEEP_LOGS:-}" ] && tr -d '\r' <"$work/run.log" >"$KEEP_LOGS/$(echo "$name" | tr -c 'a-zA-Z0-9\n' _).log"
  line=$(tr -d '\r' <"$work/run.log" | grep -E "ERROR|quit with" | grep -m1 -E "$pattern" | sed 's/^.*\(INFO\|ERROR\) //' | cut -c1-150)
  printf '%-40s exit %-3s coins %-5s %s\n' "$name" "$code" "$(coins "$work/d")" "${line:-(no line)}"
}
art_file() { # the art cache's file, as a clean start names it
  ls "$work/c"/art-*.bin 2>/dev/null | head -1
}

# The art cache's name, from one clean start.
fresh
row "clean start" "quit with"
art_name=$(basename "$(art_file)")
[ -n "$art_name" ] || art_name=art-unknown.bin

# LONG_ONLY=1 runs the long data folders alone.
[ -n "${LONG_ONLY:-}" ] || for kind in pipe device folder; do
  make() { # make PATH: the kind at PATH
    rm -rf "$1"
    case $kind in
      pipe) mkfifo "$1" ;;
      device) ln -s /dev/zero "$1" ;;
      folder) mkdir "$1" ;;
    esac
  }
  fresh; make "$work/d/twirlix.log"; row "$kind at the log" "twirlix.log"
  fresh; make "$work/d/backups/prefs-00000900-20270101-000000.db"; row "$kind at the newest backup" "backups"
  fresh; make "$work/d/backups/prefs-00000900-20270101-000000.db"; head -c 4096 /dev/urandom >"$work/d/prefs.db"
  row "$kind at the newest backup, store bad" "backups"
  fresh; make "$work/c/$art_name"; row "$kind at the art cache" "art-"
done

[ -n "${LONG_ONLY:-}" ] || {
fresh; row "screenshot to NUL.png" "NUL|screenshot" --screenshot NUL.png
fresh; row "screenshot to a folder's NUL.png" "NUL|screenshot" --screenshot "$(windows_path "$work")\\NUL.png"
fresh; row "screenshot to CON.png" "CON|screenshot" --screenshot CON.png
fresh; row "screenshot to \\\\.\\NUL.png" "NUL|screenshot" --screenshot '\\.\NUL.png'
fresh; row "screenshot to \\\\.\\pipe\\twirlix.png" "pipe|screenshot" --screenshot '\\.\pipe\twirlix.png'
fresh; row "recording to COM1" "COM1|audio|recording" --audio-out COM1
fresh; row "recording to \\\\.\\NUL" "NUL|audio|recording" --audio-out '\\.\NUL'
}

# Data folders past Windows' old 260-character limit, and past SQLite's own Windows path limit (1040 bytes).
for parts in 1 3 6; do
  long=$work
  for ((p = 0; p < parts; p++)); do long=$long/$(printf "$p%.0s" $(seq 200)); done
  mkdir -p "$(dirname "$long")"
  rm -rf "$long"
  cp -r "$seed" "$long"
  TWIRLIX_CACHE_DIR=$(windows_path "$work/c") timeout 60 "$wine" "$exe" --renderer software --frames 40 --data-dir "$(windows_path "$long")" >"$work/run.log" 2>&1
  code=$?
  [ -n "${KEEP_LOGS:-}" ] && tr -d '\r' <"$work/run.log" >"$KEEP_LOGS/long-$parts.log"
  printf '%-40s exit %-3s coins %-5s %s\n' "data folder of $(windows_path "$long" | wc -c) chars" "$code" "$(coins "$long")" \
    "saved at quit: exit time $(value "$long" EXITDATETIME); $(ls "$long/backups" 2>/dev/null | wc -l) backups; $(tr -d '\r' <"$work/run.log" | grep -c ERROR) error lines"
done
