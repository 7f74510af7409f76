#!/usr/bin/env bash
# The real game (a Release build) on a data folder holding 4321 coins, multiplier 3 and speed level 3, in each way
# the files around the store can go wrong: the store gone, looping or unreadable beside sound backups; a pipe in
# backups/, at the log or at the art cache; another program holding the store's write lock; the disk filling in
# play; a folder the user cannot write; a recording on a full disk; the lock a folder or a link loop; skewed clocks;
# values no play can reach; a data folder of 1000 bytes. One row per case: the exit code, the values on disk after,
# and the game's first line about it. SHOTS=FOLDER keeps a picture of the window with the disk full.
# Needs: dotnet, Xvfb, python3, faketime, setpriv, and root (for the tmpfs mounts and the nobody runs).
#   tools/store-cases.sh [BUILD-FOLDER]   (default: a Release build of this tree)
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/twirlix-cases.XXXXXX)
chmod 755 "$work"
display_pid=
cleanup() {
  [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null
  umount "$work/full" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
display_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=:$(cat "$work/display") TWIRLIX_NO_DIALOGS=1

build=${1:-$work/bin}
if [ -z "${1:-}" ]; then
  dotnet build "$root/src/Twirlix.Desktop" -c Release -o "$build" -v quiet -nologo >/dev/null || exit 1
fi
chmod -R a+rX "$build"
game() { # game DATA-FOLDER ARGS...: 60 frames in a window; output in $work/run.log
  local data=$1
  shift
  TWIRLIX_CACHE_DIR=$work/cache timeout 120 "$build/Twirlix.Desktop" --frames 60 --data-dir "$data" "$@" >"$work/run.log" 2>&1
}
values() { # values FOLDER: coins, multiplier and speed level on disk, read from a copy (the folder may be long)
  rm -rf "$work/read" && mkdir "$work/read" && (cd "$1" && cp prefs.db* "$work/read/") 2>/dev/null
  python3 - "$work/read/prefs.db" <<'EOF' 2>/dev/null || echo "no store"
import sqlite3, sys
c = sqlite3.connect(sys.argv[1])
v = dict(c.execute("select key, value from prefs"))
print(f"coins {v.get('COINS')} x{v.get('MULTIPLIER')} speed {v.get('SPEEDLEVEL')}")
EOF
}
set_values() { # set_values DB KEY=VALUE...
  python3 - "$@" <<'EOF'
import sqlite3, sys
c = sqlite3.connect(sys.argv[1])
for kv in sys.argv[2:]:
    k, v = kv.split("=", 1)
    t, v = (0, int(v)) if v.lstrip("-").isdigit() else (2, v[1:]) if v.startswith("'") else (1, float(v))
    c.execute("insert or replace into prefs(key, type, value) values (?, ?, ?)", (k, t, v))
c.commit()
EOF
}
seed=$work/seed
game "$seed"
for db in "$seed/prefs.db" "$seed"/backups/*.db; do set_values "$db" COINS=4321 MULTIPLIER=3 SPEEDLEVEL=3; done
fresh() { rm -rf "$work/d"; cp -a "$seed" "$work/d"; }
line() { grep -E "$1" "$work/run.log" | grep -v " started; " | head -1 | sed 's/^\(INFO\|ERROR\) //' | cut -c1-170; }
row() { printf '%-44s exit %-3s %-26s %s\n' "$1" "$2" "$3" "$4"; }

fresh; rm "$work/d/prefs.db"; game "$work/d"; row "store deleted, backups there" $? "$(values "$work/d")" "$(line "restor|backup")"
fresh; rm "$work/d/prefs.db"; ln -s loop "$work/d/prefs.db.loop"; ln -s prefs.db.loop "$work/d/loop"; ln -s loop "$work/d/prefs.db"
game "$work/d"; row "store a link loop, backups there" $? "$(values "$work/d")" "$(line "loop|restor")"
fresh; chown -R nobody "$work/d"; chmod 000 "$work/d/prefs.db"
TWIRLIX_CACHE_DIR=$work/cache-nobody timeout 120 setpriv --reuid=nobody --regid=nogroup --clear-groups --inh-caps=-all \
  "$build/Twirlix.Desktop" --frames 60 --data-dir "$work/d" >"$work/run.log" 2>&1
row "store unreadable to the user (nobody)" $? "$(values "$work/d")" "$(line "restor|denied|read")"

for where in backups/prefs-00000900-20270101-000000.db twirlix.log; do
  fresh; rm -f "$work/d/$where"; mkfifo "$work/d/$where"; game "$work/d"; row "a pipe at $where" $? "$(values "$work/d")" "$(line "named pipe")"
done
fresh; game "$work/d"; art=$(ls "$work/cache"/art-*.bin | head -1); rm -f "$art"; mkfifo "$art"
fresh; game "$work/d"; row "a pipe at the art cache" $? "$(values "$work/d")" "$(line "named pipe")"; rm -f "$art"

# Another program holds the write lock for 40 s while the game plays 600 frames (10 s at 60 a second).
fresh
python3 -c 'import sqlite3, sys, time; c = sqlite3.connect(sys.argv[1], isolation_level=None, timeout=60); c.execute("BEGIN EXCLUSIVE"); print("held", flush=True); time.sleep(40); c.execute("COMMIT")' "$work/d/prefs.db" >"$work/holder.log" 2>&1 &
holder=$!
sleep 1
started=$(date +%s.%N)
game "$work/d" --frames 600 --autoplay
code=$?
took=$(python3 -c "import sys; print(f'{float(sys.argv[2]) - float(sys.argv[1]):.1f}')" "$started" "$(date +%s.%N)")
kill "$holder" 2>/dev/null; wait "$holder" 2>/dev/null
row "store write-locked 40 s, 600 frames" $code "$(values "$work/d")" "600 frames took $took s; $(line "busy|saved|暂时")"

# The disk fills while the game plays; then the game is killed; the next start reads what was saved.
mkdir -p "$work/full"
if mount -t tmpfs -o size=2m tmpfs "$work/full"; then
  cp -a "$seed" "$work/full/d"
  TWIRLIX_CACHE_DIR=$work/cache "$build/Twirlix.Desktop" --autoplay --data-dir "$work/full/d" >"$work/run.log" 2>&1 &
  player=$!
  sleep 25
  dd if=/dev/zero of="$work/full/filler" bs=4k >/dev/null 2>&1
  sleep 15
  [ -n "${SHOTS:-}" ] && import -window root "$SHOTS/disk-full.png" 2>/dev/null
  kill -9 "$player" 2>/dev/null; wait "$player" 2>/dev/null
  sleep 1
  notice=$(line "cannot be saved|full|space")
  rm -f "$work/full/filler"
  game "$work/full/d"
  row "disk full in play, then kill -9" $? "$(values "$work/full/d")" "$notice"
  # A recording on the full disk.
  dd if=/dev/zero of="$work/full/filler" bs=4k >/dev/null 2>&1
  cp -a "$seed" "$work/d2" && rm -rf "$work/d" && mv "$work/d2" "$work/d"
  game "$work/d" --audio-out "$work/full/sound.wav"
  row "--audio-out on a full disk" $? "$(values "$work/d")" "$(line "record|sound.wav") / last line: $(grep -c 'quit with' "$work/d/twirlix.log") quit lines"
  umount "$work/full"
else
  row "disk full in play" - "-" "no tmpfs could be mounted"
fi
fresh; game "$work/d" --audio-out /dev/full; row "--audio-out /dev/full" $? "$(values "$work/d")" "$(line "record|/dev/full")"
fresh; game "$work/d" --audio-out "$work"; row "--audio-out naming a folder" $? "$(values "$work/d")" "$(line "record|folder")"

# A data folder the user cannot write: root's, 0700, the game run as nobody.
fresh; chmod 700 "$work/d"
TWIRLIX_CACHE_DIR=$work/cache-nobody timeout 120 setpriv --reuid=nobody --regid=nogroup --clear-groups --inh-caps=-all \
  "$build/Twirlix.Desktop" --frames 60 --data-dir "$work/d" >"$work/run.log" 2>&1
row "data folder root's 0700, run as nobody" $? "$(values "$work/d")" "$(line "ERROR")"

for kind in folder loop; do
  fresh; rm -f "$work/d/twirlix.lock"
  if [ $kind = folder ]; then mkdir "$work/d/twirlix.lock"; else ln -s twirlix.lock "$work/d/twirlix.lock"; fi
  game "$work/d"; row "twirlix.lock a $kind" $? "$(values "$work/d")" "$(line "lock")"
done

# Sessions with a skewed clock, then the store breaks: the restore takes the last backup made.
for skew in +400d "@2500-01-01 12:00:00" +14h; do
  fresh
  TWIRLIX_CACHE_DIR=$work/cache timeout 120 faketime -f "$skew" "$build/Twirlix.Desktop" --frames 30 --data-dir "$work/d" >/dev/null 2>&1
  set_values "$work/d/prefs.db" COINS=5000
  game "$work/d" --frames 30
  head -c 4096 /dev/urandom >"$work/d/prefs.db"; rm -f "$work/d/prefs.db-wal" "$work/d/prefs.db-shm"
  game "$work/d"
  row "clock $skew, then a later session, then a bad store" $? "$(values "$work/d")" "$(line "restor|backup")"
done

# Values no play can reach, in the store.
fresh; set_values "$work/d/prefs.db" RESTLESSLEVEL=46341 COINS=-5 MULTIPLIER=-3 SPEEDLEVEL=800000000
game "$work/d"; row "stored coins -5, x-3, levels 46341 / 8e8" $? "$(values "$work/d")" "$(line "adjust|brought|out of")"
fresh; set_values "$work/d/prefs.db" "COINS='lots"
game "$work/d"; row "stored COINS as text" $? "$(values "$work/d")" "$(line "COINS")"
fresh; set_values "$work/d/prefs.db" COINS=12.5
game "$work/d"; row "stored COINS as a float" $? "$(values "$work/d")" "$(line "COINS")"

# A data folder of 1000 bytes.
long=$work
while [ ${#long} -lt 990 ]; do long=$long/$(printf 'd%.0s' $(seq 100)); done
long=${long:0:1000}
mkdir -p "$(dirname "$long")"; cp -a "$seed" "$long"
game "$long" --autoplay --frames 1300
row "data folder of ${#long} bytes, a run played" $? "$(values "$long")" "$(ls "$long/backups" | wc -l) backups; $(grep -c ERROR "$work/run.log") error lines"
