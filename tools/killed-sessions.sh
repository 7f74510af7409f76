#!/usr/bin/env bash
# What killed sessions of the real game leave in its data folder: starts the game SESSIONS times (default 240) on
# one data folder under one virtual display, lets it play by itself for a random 0.3-6 s (the window opening,
# the store opening, swipes, game overs, the first backups), then kill -9; then one clean start of 60 frames reads
# what they left. Prints the folder's size in bytes (the art cache lives in its own cache folder and is left out)
# and its files.
# Needs: dotnet, Xvfb (xvfb-run), python3. Run from anywhere; DATA=folder keeps the data folder for a look.
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
sessions="${SESSIONS:-240}"
work="$(mktemp -d /tmp/twirlix-killed.XXXXXX)"
data="${DATA:-$work/data}"
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work/cache" "$work/bin"' EXIT

dotnet build "$repo_root/src/Twirlix.Desktop" -c Release -o "$work/bin" -v quiet -nologo >/dev/null
display=":$(( 200 + RANDOM % 300 ))"
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1

for ((i = 1; i <= sessions; i++)); do
    DISPLAY="$display" TWIRLIX_CACHE_DIR="$work/cache" TWIRLIX_NO_DIALOGS=1 \
        "$work/bin/Twirlix.Desktop" --data-dir "$data" --autoplay --seed "$i" >/dev/null 2>&1 &
    pid=$!
    sleep "$(python3 -c 'import random; print(round(random.uniform(0.3, 6.0), 3))')"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
done

# One clean session at the end reads what the kills left, as the player's next start would.
DISPLAY="$display" TWIRLIX_CACHE_DIR="$work/cache" TWIRLIX_NO_DIALOGS=1 \
    "$work/bin/Twirlix.Desktop" --data-dir "$data" --frames 60 >/dev/null 2>&1 || echo "the last start exited $?"
echo "sessions killed: $sessions"
echo "data folder bytes: $(du -sb "$data" | cut -f1)"
find "$data" -type f -printf '%10s  %P\n' | sort -k2
