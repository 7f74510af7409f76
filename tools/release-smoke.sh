#!/usr/bin/env bash
# Checks the Linux release as a player gets it: makes the linux-x64 archive (tools/release.sh), checks it
# against its checksum, unpacks it into a folder whose path has spaces and non-ASCII letters, and runs the
# game from another working directory, with no dotnet on the PATH, on a virtual display. The run must exit 0,
# log its first frame, write a screenshot that is not blank and, with --ads, hand the ids it downloads from a
# server on this machine to the scene. Prints one "smoke: ..." line per check and exits non-zero if any failed.
#   tools/release-smoke.sh            make the archive first
#   tools/release-smoke.sh --no-make  use the archive already in artifacts/
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

if [ "${1:-}" != --no-make ]; then
  tools/release.sh linux-x64 || { echo "smoke: FAILED making the linux-x64 archive"; exit 1; }
fi

failed=0
check() { # check NAME COMMAND...
  local name=$1
  shift
  if "$@"; then echo "smoke: ok $name"; else echo "smoke: FAILED $name"; failed=1; fi
}

archive=$(ls artifacts/Twirlix-*-linux-x64.tar.gz 2>/dev/null | head -1)
[ -n "$archive" ] || { echo "smoke: FAILED no linux-x64 archive in artifacts/"; exit 1; }
check "checksum of $(basename "$archive")" bash -c "cd artifacts && sha256sum --quiet -c '$(basename "$archive").sha256'"
size=$(stat -c %s "$archive")
check "archive size $((size / 1024 / 1024)) MB is at most 40 MB" test "$size" -le $((40 * 1024 * 1024))

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
place="$work/游戏 folder"
mkdir -p "$place" "$work/elsewhere" "$work/no-dotnet"
tar -C "$place" -xzf "$archive"
game=$(ls -d "$place"/Twirlix-*/ | head -1)
# An empty folder as the whole PATH: this machine's /usr/bin holds dotnet, so a usual system PATH would not do.
clean=(env -u DOTNET_ROOT -u DOTNET_ROOT_X64 PATH="$work/no-dotnet")
check "no dotnet on the clean PATH" "${clean[@]}" /bin/sh -c '! command -v dotnet >/dev/null'

for f in Twirlix twirlix.desktop twirlix.png assets/fonts/twirlix-cjk.ttf; do
  check "archive holds $f" test -e "$game/$f"
done

version_out=$(cd "$work/elsewhere" && "${clean[@]}" "$game/Twirlix" --version 2>&1)
check "--version prints '$version_out'" grep -Eq '^Twirlix [0-9]+\.[0-9]+\.[0-9]+' <<<"$version_out"

shot="$work/shot.png"
data="$work/data"
(cd "$work/elsewhere" && xvfb-run -a -s "-screen 0 1080x1920x24" "${clean[@]}" "$game/Twirlix" \
  --autoplay --frames 60 --screenshot "$shot" --data-dir "$data" >"$work/run.log" 2>&1)
code=$?
check "the game exits 0 (got $code)" test "$code" -eq 0
check "the log names the first frame" grep -q "first frame drawn" "$work/run.log"
picture() { # picture PNG: at least 100x100 and more than 200 colours, so not a blank window
  local width height colours
  read -r width height colours < <(python3 tools/png.py colours "$1") || return 1
  [ "$width" -ge 100 ] && [ "$height" -ge 100 ] && [ "$colours" -gt 200 ]
}
check "the screenshot is a picture, not a blank window" picture "$shot"

# The ad configuration reaches its receiver by a message sent by name: the one path a trimmed build could cut.
mkdir -p "$work/www/ad"
echo '{"com.twirlix.game":{"Twirlix":{"banner":"b1","intersititial":"i2","reward":"r3","full":"f4","start":"s5"}}}' \
  >"$work/www/ad/ad.json"
python3 -c '
import functools, http.server, sys
handler = functools.partial(http.server.SimpleHTTPRequestHandler, directory=sys.argv[1])
server = http.server.HTTPServer(("127.0.0.1", 0), handler)
print(server.server_port, flush=True)
server.serve_forever()' "$work/www" >"$work/port" 2>/dev/null &
server=$!
for _ in $(seq 50); do [ -s "$work/port" ] && break; sleep 0.1; done
url="http://127.0.0.1:$(cat "$work/port")/ad/ad.json"
(cd "$work/elsewhere" && xvfb-run -a -s "-screen 0 1080x1920x24" "${clean[@]}" "$game/Twirlix" \
  --ads --ad-primary "$url" --ad-fallback "$url" --frames 120 --data-dir "$work/data-ads" >"$work/ads.log" 2>&1)
kill "$server" 2>/dev/null
check "--ads hands the downloaded ids to the scene" grep -q "ad unit ids: banner=b1" "$work/ads.log"

[ "$failed" -eq 0 ] || { echo "smoke: the game's output:"; tail -20 "$work/run.log" "$work/ads.log"; }
exit "$failed"
