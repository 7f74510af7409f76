#!/usr/bin/env bash
# Reliability figures of the save store, with real processes and real files:
#   1. kill -9 at random moments while a child writes, backs up or imports (KILLS, default 200):
#      committed values lost, stores that open as anything but sound, backups that do not open
#   2. every way the store file goes bad, with and without backups, and the three read-only forms:
#      the coins the game shows and what it makes of the store
#   3. two starts on one data folder with random delays (STARTS, default 50): coins lost, second starts that ran
# The child is tests/StoreKillChild, which opens the store the way the game does.
# Needs: dotnet, python3, chattr and runuser (run as root for the read-only forms). Run from anywhere.
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
kills="${KILLS:-200}"
starts="${STARTS:-50}"
work="$(mktemp -d /tmp/twirlix-reliability.XXXXXX)"
trap 'chattr -R -i "$work" 2>/dev/null || true; rm -rf "$work"' EXIT
chmod 755 "$work"

dotnet build "$repo_root/tests/StoreKillChild" -c Release -o "$work/child" -v quiet -nologo >/dev/null
child() { dotnet "$work/child/StoreKillChild.dll" "$@"; }
# In the background the process itself must be started, not the function: $! is then the process to kill.
child_bg=(dotnet "$work/child/StoreKillChild.dll")
random_ms() { echo $(( $1 + RANDOM % ($2 - $1 + 1) )); }
sleep_ms() { sleep "$(printf '0.%03d' "$1")"; }
# The last number a child printed in full (a line without its line feed may be cut short).
last_reported() { python3 -c 'import sys; t=open(sys.argv[1]).read(); l=t.split("\n")[:-1]; print(l[-1] if l else 0)' "$1"; }

echo "== 1. kill -9 at random moments ($kills kills)"
lost=0; unsound=0; total=0
for mode in write backup import; do
    mkdir -p "$work/kill-$mode"
done
for ((i = 0; i < kills; i++)); do
    mode=$(case $((i % 3)) in 0) echo write;; 1) echo backup;; 2) echo import;; esac)
    dir="$work/kill-$mode"
    "${child_bg[@]}" "$mode" "$dir" >"$work/out" 2>"$work/err" &
    pid=$!
    sleep_ms "$(random_ms 150 999)"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    reported=$(last_reported "$work/out")
    total=$((total + 1))
    if ! child check "$dir" "$reported" 2>"$work/check"; then
        if grep -q "^reported" "$work/check"; then lost=$((lost + 1)); fi
        if grep -q -v "^reported" "$work/check"; then unsound=$((unsound + 1)); fi
        sed 's/^/   /' "$work/check"
    fi
done
backups=$(find "$work"/kill-*/backups -name '*.db' | wc -l)
echo "kills: $total (write, backup and import in turn)"
echo "committed values lost: $lost; unsound stores or unreadable backups: $unsound; backups checked at the end: $backups"

echo "== 2. what the player gets back"
printf '%-28s %-8s %s\n' case backups "coins shown, condition"
saved=4321
make_store() { # DIR: a store of $saved coins, left by a killed session and then closed cleanly (which backs it up)
    rm -rf "$1"; mkdir -p "$1"
    "${child_bg[@]}" hold "$1" >/dev/null 2>&1 & local pid=$!; sleep 1; kill -9 $pid; wait $pid 2>/dev/null || true
    python3 - "$1/prefs.db" "$saved" <<'PY'
import sqlite3, sys
c = sqlite3.connect(sys.argv[1]); c.execute("UPDATE prefs SET value = ? WHERE key = 'COINS'", (int(sys.argv[2]),)); c.commit(); c.close()
PY
    child coins "$1" >/dev/null   # a clean session, which backs the store up at start and at quit
}
break_store() { # KIND FILE
    case "$1" in
        "zero length") : >"$2" ;;
        "random bytes") head -c 8192 /dev/urandom >"$2" ;;
        "truncated") truncate -s $(( $(stat -c %s "$2") / 2 )) "$2" ;;
        "foreign database") rm "$2"; python3 -c 'import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); c.execute("create table scores(id integer)"); c.commit()' "$2" ;;
        "wrong types") python3 -c 'import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); c.execute("update prefs set value = \"lots\" where key = \"COINS\""); c.commit()' "$2" ;;
        "a folder in its place") rm "$2"; mkdir -p "$2/inside" ;;
        "a named pipe") rm "$2"; mkfifo "$2" ;;
    esac
}
for kind in "zero length" "random bytes" "truncated" "foreign database" "wrong types" "a folder in its place" "a named pipe"; do
    for with in yes no; do
        dir="$work/case"
        make_store "$dir"
        [[ $with == no ]] && rm -rf "$dir/backups"
        break_store "$kind" "$dir/prefs.db"
        printf '%-28s %-8s %s\n' "$kind" "$with" "$(timeout 30 dotnet "$work/child/StoreKillChild.dll" coins "$dir" || echo 'hung or failed')"
    done
done
for form in "file immutable" "folder immutable" "file mode 444" "folder mode 555"; do
    dir="$work/case"
    make_store "$dir"
    chmod -R a+rwX "$work/case"
    run=(dotnet "$work/child/StoreKillChild.dll" coins "$dir")
    case "$form" in
        "file immutable") chattr +i "$dir/prefs.db" ;;
        "folder immutable") chattr +i "$dir" ;;
        "file mode 444") chown -R nobody "$dir"; chmod 444 "$dir/prefs.db"; chmod 555 "$dir/backups"; run=(runuser -u nobody -- env DOTNET_CLI_HOME=/tmp HOME=/tmp "$(command -v dotnet)" "$work/child/StoreKillChild.dll" coins "$dir") ;;
        "folder mode 555") chown -R nobody "$dir"; chmod 555 "$dir"; run=(runuser -u nobody -- env DOTNET_CLI_HOME=/tmp HOME=/tmp "$(command -v dotnet)" "$work/child/StoreKillChild.dll" coins "$dir") ;;
    esac
    printf '%-28s %-8s %s\n' "read-only: $form" yes "$(timeout 30 "${run[@]}" 2>&1 | tail -1)"
    chattr -R -i "$dir" 2>/dev/null || true
    chown -R root "$dir"; chmod -R u+rwX "$dir"
done

echo "== 3. two starts on one data folder ($starts times)"
dir="$work/two"; mkdir -p "$dir"
lost=0; both=0; runs=0
for ((i = 0; i < starts; i++)); do
    "${child_bg[@]}" hold "$dir" >"$work/a.out" 2>"$work/a.err" & a=$!
    sleep_ms "$(random_ms 0 400)"
    "${child_bg[@]}" hold "$dir" >"$work/b.out" 2>"$work/b.err" & b=$!
    # The one that did not get the folder exits by itself; the other runs until killed.
    for ((t = 0; t < 300; t++)); do
        if ! kill -0 "$a" 2>/dev/null || ! kill -0 "$b" 2>/dev/null; then break; fi
        sleep 0.05
    done
    sleep_ms "$(random_ms 100 600)"
    kill -9 "$a" "$b" 2>/dev/null || true
    { wait "$a" && ra=0 || ra=$?; } 2>/dev/null
    { wait "$b" && rb=0 || rb=$?; } 2>/dev/null
    if [[ $ra == 3 ]]; then loser=a; winner=b; elif [[ $rb == 3 ]]; then loser=b; winner=a; else both=$((both + 1)); continue; fi
    [[ -s "$work/$loser.out" ]] && both=$((both + 1))
    reported=$(last_reported "$work/$winner.out")
    stored=$(child coins "$dir" | cut -d' ' -f1)
    (( stored < reported )) && lost=$((lost + reported - stored))
    runs=$((runs + 1))
done
echo "starts: $starts; second start exited with 3 and wrote nothing: $runs; both ran: $both; coins lost: $lost; coins at the end: $(child coins "$dir")"
