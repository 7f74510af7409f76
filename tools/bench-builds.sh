#!/usr/bin/env bash
# Two builds of the game against each other: the same fixed autoplay run (--autoplay --seed 3 --frames FRAMES on a
# fresh data folder, each build with its own art cache, under its own xvfb-run on a 1080x1920 screen) made by each
# in turn, PAIRS times. Per pair the ratios B/A of the game's own processor time a frame (its quit line, after
# warm-up), of the whole run's processor time (user + system, the virtual display's included), of its minor
# page faults and of the game's peak RSS (its own, read from /proc as it quits); printed with their medians.
# BENCH_PLAY picks the scripted play (default --autoplay; --autoplay-shop adds the shop visits).
#   tools/bench-builds.sh BUILD_A BUILD_B [PAIRS] [FRAMES]     (defaults 5 pairs, 1800 frames)
# Each BUILD holds a built Twirlix.Desktop.dll.
set -euo pipefail
[ $# -ge 2 ] || { echo "usage: tools/bench-builds.sh BUILD_A BUILD_B [PAIRS] [FRAMES]" >&2; exit 2; }
a=$(cd "$1" && pwd)
b=$(cd "$2" && pwd)
pairs=${3:-5}
frames=${4:-1800}
work=$(mktemp -d "${TMPDIR:-/tmp}/twirlix-builds.XXXXXX")
trap 'rm -rf "$work"' EXIT

run() {
  local build=$1 out=$2
  mkdir -p "$out"
  : >"$out/game.out"
  TWIRLIX_CACHE_DIR=$work/cache-$(basename "$(dirname "$out")")-$(basename "$build") /usr/bin/time -f "%U %S %R" -o "$out/time.txt" \
    xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$build/Twirlix.Desktop.dll" "${BENCH_PLAY:---autoplay}" --seed 3 --frames "$frames" \
    --data-dir "$out/data" >"$out/game.out" 2>&1 &
  local runner=$! pid= peak=0 frame
  # /usr/bin/time's peak would be xvfb-run's largest child, the X server as often as the game.
  for _ in $(seq 1 300); do
    pid=$(sed -n 's/^INFO Twirlix [^ ]* (pid \([0-9]*\)) started.*/\1/p' "$out/game.out" | head -1)
    [ -n "$pid" ] && break
    sleep 0.1
  done
  while [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; do
    peak=$(awk -v p="$peak" '/^VmHWM:/ { p = $2 } END { print p }' "/proc/$pid/status" 2>/dev/null || echo "$peak")
    sleep 0.5
  done
  wait "$runner" || true
  frame=$(sed -n 's/.*after warm-up: .*(\([0-9.]*\) ms a frame.*/\1/p' "$out/data/twirlix.log")
  read -r user sys faults <"$out/time.txt"
  echo "$frame $(awk -v u="$user" -v s="$sys" 'BEGIN { print u + s }') $faults $peak"
}

printf '%4s %22s %22s %26s %24s\n' pair "ms a frame A B B/A" "CPU s A B B/A" "faults A B B/A" "peak RSS MiB A B B/A"
for p in $(seq 1 "$pairs"); do
  read -r fa ca ra ma < <(run "$a" "$work/$p/A")
  read -r fb cb rb mb < <(run "$b" "$work/$p/B")
  awk -v p="$p" -v fa="$fa" -v fb="$fb" -v ca="$ca" -v cb="$cb" -v ra="$ra" -v rb="$rb" -v ma="$ma" -v mb="$mb" \
    'BEGIN { printf "%4d %6.2f %6.2f %6.3f   %6.2f %6.2f %6.3f   %8d %8d %6.3f   %6.1f %6.1f %6.3f\n", p, fa, fb, fb / fa, ca, cb, cb / ca, ra, rb, rb / ra, ma / 1024, mb / 1024, mb / ma }'
done | tee "$work/pairs.txt"
awk 'function med(col,   i, j, n, w, t) { n = 0; for (i = 1; i <= NR; i++) w[++n] = v[i, col]
       for (i = 2; i <= n; i++) { t = w[i]; for (j = i - 1; j >= 1 && w[j] > t; j--) w[j + 1] = w[j]; w[j + 1] = t }
       return n % 2 ? w[(n + 1) / 2] : (w[n / 2] + w[n / 2 + 1]) / 2 }
  { v[NR, 1] = $4; v[NR, 2] = $7; v[NR, 3] = $10; v[NR, 4] = $13 }
  END { printf "median of the pairs B/A: %.3f a frame, %.3f processor time, %.3f page faults, %.3f peak RSS (%d pairs)\n", med(1), med(2), med(3), med(4), NR }' "$work/pairs.txt"
