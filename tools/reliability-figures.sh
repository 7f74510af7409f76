#!/usr/bin/env bash
# Measures how the game stands up to faults: error pages, huge and endless documents, refused ports, a full or
# filling disk, two processes on one log. Prints one result line per case.
# Usage: tools/reliability-figures.sh [case ...]   (default: every case but "refused", which takes 10 minutes)
# Cases: baseline bigdoc doc200 error404 error404-game refused two-writers disk-full disk-filling
# KEEP=1 keeps the logs and screenshots of each case. The disk cases mount a small tmpfs and need root; everything else runs as any user. Servers listen on 127.0.0.1.
set -u
cd "$(dirname "$0")/.."
ROOT=$PWD
WORK=$(mktemp -d /tmp/twirlix-figures.XXXXXX)
CASES=("$@")
[ ${#CASES[@]} -eq 0 ] && CASES=(baseline bigdoc doc200 error404 error404-game two-writers disk-full disk-filling)

dotnet build -v q -nologo src/Twirlix.Desktop >/dev/null || exit 1
dotnet build -v q -nologo tools/reliability >/dev/null || exit 1
GAME="$ROOT/src/Twirlix.Desktop/bin/Debug/net10.0/Twirlix.Desktop.dll"
HARNESS="$ROOT/tools/reliability/bin/Debug/net10.0/Reliability"

PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
python3 tools/reliability/fault_server.py "$PORT" &
SERVER=$!
MOUNTED=""
cleanup() {
    kill "$SERVER" 2>/dev/null
    [ -n "$MOUNTED" ] && umount "$MOUNTED" 2>/dev/null
    if [ -n "${KEEP:-}" ]; then echo "kept: $WORK"; else rm -rf "$WORK"; fi
}
trap cleanup EXIT
sleep 1
URL="http://127.0.0.1:$PORT"
REFUSED="http://127.0.0.1:$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')/ad/ad.json"

log_kb() { du -cb "$1"/twirlix.log* 2>/dev/null | tail -1 | awk '{printf "%.1f", $1/1024}'; }
# Failed attempts in a log: the error lines written out plus those folded into "last 2 lines repeated N times".
attempts() {
    awk -v pat="$2" 'index($0, pat) { n++ } /ERROR last 2 lines repeated/ { for (i = 1; i <= NF; i++) if ($i == "repeated") n += $(i + 1) } END { print n + 0 }' "$1"
}
log_lines() { cat "$1"/twirlix.log* 2>/dev/null | wc -l; }

# The real game under a virtual display; its pid goes to $1/pid so its memory can be sampled.
run_game() {
    local dir=$1; shift
    xvfb-run -a sh -c 'echo $$ > "$0/pid"; exec dotnet "$@"' "$dir" "$GAME" "$@" >"$dir/stdout" 2>"$dir/stderr"
}

peak_rss_mb() {
    local dir=$1 peak=0 kb
    while [ ! -s "$dir/pid" ]; do sleep 0.05; done
    local pid; pid=$(cat "$dir/pid")
    while kb=$(awk '/VmHWM/ {print $2}' "/proc/$pid/status" 2>/dev/null) && [ -n "$kb" ]; do
        peak=$kb; sleep 0.2
    done
    awk -v k="$peak" 'BEGIN {printf "%.0f", k/1024}'
}

for case in "${CASES[@]}"; do
    dir="$WORK/$case"; mkdir -p "$dir"
    case $case in
    baseline)
        echo "baseline (good document, headless 30 s): $("$HARNESS" play "$dir/data" 30 "$URL/good/ad/ad.json" "$URL/good/ad/ad.json")"
        ;;
    bigdoc)
        echo "a real document padded to 900 KB (headless 30 s): $("$HARNESS" play "$dir/data" 30 "$URL/big-good/ad/ad.json" "$URL/good/ad/ad.json")"
        echo "  the same document parsed on the calling thread: $("$HARNESS" parse "$URL/big-good/ad/ad.json")"
        ;;
    doc200)
        echo "200 MB document, primary with a length, fallback chunked (headless 30 s): $("$HARNESS" play "$dir/data" 30 "$URL/doc-200mb/ad/ad.json" "$URL/chunked-200mb/ad/ad.json")"
        mkdir -p "$dir/game"
        run_game "$dir/game" --data-dir "$dir/game" --frames 1800 --autoplay --ads --ad-primary "$URL/doc-200mb/ad/ad.json" --ad-fallback "$URL/chunked-200mb/ad/ad.json" &
        rss=$(peak_rss_mb "$dir/game"); wait $!; code=$?
        mkdir -p "$dir/plain"
        run_game "$dir/plain" --data-dir "$dir/plain" --frames 1800 --autoplay &
        plain=$(peak_rss_mb "$dir/plain"); wait $!
        echo "200 MB document, the game 1800 frames: exit $code, peak RSS $rss MB (the same run without --ads: $plain MB)"
        ;;
    error404)
        echo "404 with a 1 MiB body on both servers (headless 60 s): $("$HARNESS" play "$dir/data" 60 "$URL/404-1mb/ad/ad.json" "$URL/404-1mb/ad/ad.json")"
        ;;
    error404-game)
        start=$(date +%s.%N)
        run_game "$dir" --data-dir "$dir" --frames 3600 --autoplay --ads --ad-primary "$URL/404-1mb/ad/ad.json" --ad-fallback "$URL/404-1mb/ad/ad.json"
        code=$?
        secs=$(echo "$(date +%s.%N) - $start" | bc)
        echo "404 with a 1 MiB body, the game 3600 frames ($secs s): exit $code, log $(log_kb "$dir") KB in $(log_lines "$dir") lines, $(attempts "$dir/twirlix.log" 'ERROR HTTP/1.1 404') failed attempts"
        ;;
    refused)
        echo "refused ports on both servers (headless 600 s): $("$HARNESS" play "$dir/data" 600 "$REFUSED" "$REFUSED")"
        echo "  failed attempts: $(attempts "$dir/data/twirlix.log" 'ERROR Connection refused')"
        ;;
    two-writers)
        "$HARNESS" flood "$dir/twirlix.log" 5000 A & a=$!
        "$HARNESS" flood "$dir/twirlix.log" 5000 B & b=$!
        wait $a $b
        whole=$(grep -cE '^\S+ \S+ \[[0-9]+\] INFO [AB] [0-9]+ x{1500} end$' "$dir/twirlix.log")
        echo "two processes, 5000 lines of 1.5 KB each into one log: $(wc -l <"$dir/twirlix.log") lines, $whole whole"
        ;;
    disk-full)
        mnt="$dir/mnt"; mkdir -p "$mnt"
        if ! mount -t tmpfs -o size=64k tmpfs "$mnt"; then echo "disk-full: cannot mount a tmpfs (needs root)"; continue; fi
        MOUNTED=$mnt
        dd if=/dev/zero of="$mnt/fill" bs=1k 2>/dev/null
        free=$(df -k --output=avail "$mnt" | tail -1)
        run_game "$dir" --data-dir "$mnt" --frames 900 --autoplay --screenshot "$dir/full.png"
        code=$?
        echo "start and play on a full disk ($free KB free, 900 frames): exit $code, crashes $([ $code -eq 0 ] && echo 0 || echo 1), screenshot $( [ -s "$dir/full.png" ] && echo written || echo missing), stderr lines $(wc -l <"$dir/stderr")"
        cp "$mnt"/twirlix.log "$dir/" 2>/dev/null
        umount "$mnt"; MOUNTED=""
        ;;
    disk-filling)
        mnt="$dir/mnt"; mkdir -p "$mnt"
        if ! mount -t tmpfs -o size=4m tmpfs "$mnt"; then echo "disk-filling: cannot mount a tmpfs (needs root)"; continue; fi
        MOUNTED=$mnt
        run_game "$dir" --data-dir "$mnt" --frames 2400 --autoplay --screenshot "$dir/filling.png" &
        game=$!
        sleep 8
        # tmpfs keeps whole pages: a whole padding line tops the log's last page up, so the game's next line needs a
        # page that the fill below takes away (otherwise a few lines still fit and nothing is dropped).
        size=$(stat -c %s "$mnt/twirlix.log"); pad=$(( 4096 - size % 4096 )); [ $pad -lt 64 ] && pad=$(( pad + 4096 ))
        { head -c $(( pad - 1 )) /dev/zero | tr '\0' '#'; echo; } >>"$mnt/twirlix.log"
        dd if=/dev/zero of="$mnt/fill" bs=1k 2>/dev/null; full_at=$(date +%T)
        sleep 15; rm -f "$mnt/fill"; freed_at=$(date +%T)
        wait $game; code=$?
        values=$(sqlite3 "$mnt/prefs.db" "select key || '=' || value from prefs where key in ('COINS','MULTIPLIER','BESTSPINAMOUNT')" 2>&1 | tr '\n' ' ')
        echo "disk filled at $full_at, freed at $freed_at, the game 2400 frames: exit $code, crashes $([ $code -eq 0 ] && echo 0 || echo 1); log: $(grep -c 'could not be written' "$mnt/twirlix.log") drop notices: $(grep -o 'ERROR [0-9]* log lines* could not be written[^:]*: .*' "$mnt/twirlix.log" | head -3 | tr '\n' ';'); saved: $values"
        cp "$mnt/twirlix.log" "$dir/" 2>/dev/null
        umount "$mnt"; MOUNTED=""
        ;;
    *) echo "unknown case: $case"; exit 2 ;;
    esac
done
