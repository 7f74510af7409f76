#!/usr/bin/env bash
# The game's window against the bare window floor (bench/Twirlix.WindowFloor), run in turn on one virtual display.
#
#   tools/bench-window.sh [PAIRS]      (default 5 pairs; needs xvfb-run, /usr/bin/time and xdotool)
#   BENCH_SIZES="1080x1920 2160x3840"  the large window sizes measured after the pairs (empty: none)
#   GAME_ARGS="--renderer gpu"         extra options for every game run
#
# Each pair runs the floor and the game alternately: 60 frames from a cold process (start-up, first frame, peak
# memory), then 360 frames at rest, 360 frames spinning (the game's --autoplay) and 360 frames with the shop open
# (--shop speed). The game's own count of the pixels its window surface painted and showed a frame is reported too. Steady figures come from the programs' own quit lines, which count the frames after a warm-up
# of 60. Then, for each large size, pairs of the floor and the game at rest and spinning at that size. Then the
# game alone: its processor use with the window focused, unfocused and minimized. Last, the cost of one
# full-canvas fill, copy and blend on this display (`Twirlix.WindowFloor --costs`).
# The floor runs at its cheapest, as the game's cheapest does: Mesa's rasterizer on the calling thread
# (LP_NUM_THREADS=0). Each figure is the median over pairs, and each ratio the median of the pairs' own ratios
# game / floor, with their range. Everything is built and written under a temporary folder.
# Both programs are measured as the game ships (tools/release.sh): a trimmed, self-contained ReadyToRun
# single-file bundle for this machine, published with the same settings.
set -euo pipefail

repo="$(cd "$(dirname "$0")/.." && pwd)"
pairs="${1:-5}"
sizes="${BENCH_SIZES-1080x1920 2160x3840}"
read -r -a game_args <<<"${GAME_ARGS:-}"
# The game's first window is the canvas at 80 % of the screen's height: 540x960 on this screen, the floor's size.
screen="-screen 0 1280x1200x24"
work="$(mktemp -d "${TMPDIR:-/tmp}/twirlix-bench.XXXXXX")"
trap 'rm -rf "$work"' EXIT

for tool in xvfb-run /usr/bin/time xdotool; do
  command -v "$tool" >/dev/null || { echo "bench-window: $tool is needed" >&2; exit 2; }
done

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64) rid=linux-arm64 ;;
  *) echo "bench-window: no runtime identifier for $(uname -m)" >&2; exit 2 ;;
esac

echo "publishing for $rid into $work ..." >&2
for project in src/Twirlix.Desktop/Twirlix.Desktop.csproj bench/Twirlix.WindowFloor/Twirlix.WindowFloor.csproj; do
  name="$(basename "$project" .csproj)"
  dotnet publish -c Release -r "$rid" -p:PublishReadyToRun=true -v quiet -nologo --artifacts-path "$work/build" \
    -o "$work/$name" "$repo/$project" >>"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
done
game_exe="$work/Twirlix.Desktop/Twirlix.Desktop"
floor_exe="$work/Twirlix.WindowFloor/Twirlix.WindowFloor"
data="$work/data"
# The art cache lives apart from the data folder; every run after the cold start below finds it made.
export TWIRLIX_CACHE_DIR="$work/art"

# run NAME -- command...: one measured process on its own virtual display; leaves NAME.time and NAME.log.
run() {
  local name="$1"; shift
  xvfb-run -a -s "${run_screen:-$screen}" /usr/bin/time -o "$work/$name.time" -f "%e %U %S %M" "$@" >"$work/$name.log" 2>&1 || {
    echo "bench-window: $name failed:" >&2; tail -5 "$work/$name.log" >&2; exit 1; }
}

# Every game run starts as a first launch (no saved progress, so no time-away card) with the art cache made by
# the cold start below.
game() {
  rm -rf "$data"; mkdir -p "$data"
  run "$1" "$game_exe" --data-dir "$data" --no-shake "${game_args[@]}" "${@:2}"
}
floor() { run "$1" env LP_NUM_THREADS=0 "$floor_exe" "${@:2}"; }

# Figures of one run, appended as "figure value pair" to the kind's file; the pair is the name's last field.
record() {
  local kind="$1" name="$2" out="$work/$1.figures.raw"
  read -r wall user sys rss <"$work/$name.time"
  local ff
  ff="$(sed -n 's/.*first frame drawn \([0-9]*\) ms.*/\1/p' "$work/$name.log" | head -1)"
  case "$name" in
    *-60-*)
      echo "startup_wall $wall" >>"$out"
      echo "startup_cpu $(echo "$user $sys" | awk '{print $1 + $2}')" >>"$out"
      echo "first_frame $(awk -v ms="$ff" 'BEGIN {print ms / 1000}')" >>"$out"
      echo "rss $(awk -v k="$rss" 'BEGIN {printf "%.1f", k / 1024}')" >>"$out"
      ;;
    *)
      local mode="${name#*-360-}"; mode="${mode%-*}"; mode="${mode//x/_}"
      local line
      line="$(grep ' after warm-up: [0-9]* frames in' "$work/$name.log" | tail -1)"
      echo "${mode}_frame_cpu $(echo "$line" | sed -n 's/.*(\([0-9.]*\) ms a frame.*/\1/p')" >>"$out"
      echo "${mode}_core $(echo "$line" | sed -n 's/.*, \([0-9.]*\) % of a core.*/\1/p')" >>"$out"
      echo "${mode}_fps $(echo "$line" | sed -n 's/.*(\([0-9.]*\) fps).*/\1/p')" >>"$out"
      echo "${mode}_alloc $(echo "$line" | sed -n 's/.* \([0-9]*\) bytes allocated.*/\1/p')" >>"$out"
      echo "${mode}_gcs $(echo "$line" | sed -n 's/.*allocated, \([0-9]*\)\/\([0-9]*\)\/\([0-9]*\) collections.*/\1 \2 \3/p' | awk '{print $1 + $2 + $3}')" >>"$out"
      local surface
      surface="$(grep 'window surface after warm-up:' "$work/$name.log" | tail -1 || true)"
      if [ -n "$surface" ]; then
        echo "${mode}_painted $(echo "$surface" | sed -n 's/.* \([0-9]*\) pixels painted.*/\1/p')" >>"$out"
        echo "${mode}_presented $(echo "$surface" | sed -n 's/.* \([0-9]*\) presented a frame.*/\1/p')" >>"$out"
      fi
      case "$mode" in *_*) ;; *) echo "rss_long $(awk -v k="$rss" 'BEGIN {printf "%.1f", k / 1024}')" >>"$out" ;; esac
      ;;
  esac
  awk -v p="${name##*-}" 'NF >= 2 {print $0, p}' "$out" >>"$work/$kind.figures"
  : >"$out"
}

median_of() { sort -g | awk '{v[NR] = $1} END {if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2}'; }
median() { # kind figure
  awk -v f="$2" '$1 == f {print $2}' "$work/$1.figures" | median_of
}
# The game's figure over the floor's in each pair: "median min max", or "-".
pair_ratios() { # game-figure floor-figure
  awk -v g="$1" -v f="$2" '
    FILENAME ~ /game/ && $1 == g {gv[$3] = $2}
    FILENAME ~ /floor/ && $1 == f {fv[$3] = $2}
    END {for (p in gv) if ((p in fv) && fv[p] > 0) print gv[p] / fv[p]}' "$work/game.figures" "$work/floor.figures" | sort -g >"$work/ratios"
  if [ ! -s "$work/ratios" ]; then echo "-"; return; fi
  printf '%.2f %.2f %.2f\n' "$(median_of <"$work/ratios")" "$(head -1 "$work/ratios")" "$(tail -1 "$work/ratios")"
}

# The art cache is made by a first start; its cost is reported apart from the pairs, which start warm.
run cold "$game_exe" --data-dir "$data" --no-shake --frames 60
cold_ff="$(sed -n 's/.*first frame drawn \([0-9]*\) ms.*/\1/p' "$work/cold.log" | head -1)"
read -r cold_wall _ _ cold_rss <"$work/cold.time"

for i in $(seq 1 "$pairs"); do
  echo "pair $i of $pairs ..." >&2
  floor "floor-60-$i" --frames 60; record floor "floor-60-$i"
  game "game-60-$i" --frames 60; record game "game-60-$i"
  floor "floor-360-rest-$i" --frames 360; record floor "floor-360-rest-$i"
  game "game-360-rest-$i" --frames 360; record game "game-360-rest-$i"
  # The floor has one picture only, so its spinning and shop figures are its rest figures.
  game "game-360-spin-$i" --frames 360 --autoplay; record game "game-360-spin-$i"
  game "game-360-shop-$i" --frames 360 --shop speed; record game "game-360-shop-$i"
done

# Large windows: the game opens at 80 % of the screen's height, so each size gets a screen a quarter taller (and a
# high content scale through SDL's X11 scaling factor, as a high-DPI desktop has); the floor is told its size.
for size in $sizes; do
  factor=$(( ${size%x*} / 540 ))
  for i in $(seq 1 "$pairs"); do
    echo "$size, pair $i of $pairs ..." >&2
    run_screen="-screen 0 $(( ${size%x*} * 5 / 4 ))x$(( ${size#*x} * 5 / 4 ))x24"
    floor "floor-360-rest$size-$i" --frames 360 --size "$size"; record floor "floor-360-rest$size-$i"
    SDL_VIDEO_X11_SCALING_FACTOR=$factor game "game-360-rest$size-$i" --frames 360; record game "game-360-rest$size-$i"
    SDL_VIDEO_X11_SCALING_FACTOR=$factor game "game-360-spin$size-$i" --frames 360 --autoplay; record game "game-360-spin$size-$i"
    unset run_screen
  done
done

# Focused, unfocused (another window takes the focus) and minimized; without a window manager to iconify it,
# the window is unmapped, which is what iconifying does to it.
rm -rf "$data"; mkdir -p "$data"
cat >"$work/idle.sh" <<EOF
#!/usr/bin/env bash
set -u
"$game_exe" --data-dir "$data" --no-shake ${game_args[*]} --frames 100000 >"$work/idle.log" 2>&1 &
pid=\$!
"$floor_exe" --frames 100000 >/dev/null 2>&1 &
other=\$!
sleep 4
win="\$(xdotool search --sync --pid \$pid 2>/dev/null | tail -1)"
otherwin="\$(xdotool search --sync --pid \$other 2>/dev/null | tail -1)"
share() { local hz t0 t1; hz=\$(getconf CLK_TCK); t0=\$(awk '{print \$14 + \$15}' /proc/\$pid/stat); sleep 3; t1=\$(awk '{print \$14 + \$15}' /proc/\$pid/stat); awk -v a=\$t0 -v b=\$t1 -v hz=\$hz 'BEGIN {printf "%.1f", (b - a) / hz / 3 * 100}'; }
xdotool windowfocus "\$win" 2>/dev/null; sleep 1
echo "focused \$(share)"
xdotool windowfocus "\$otherwin" 2>/dev/null; sleep 1
echo "unfocused \$(share)"
xdotool windowminimize "\$win" 2>/dev/null; xdotool windowunmap "\$win" 2>/dev/null; sleep 1
echo "minimized \$(share)"
xdotool windowmap "\$win" 2>/dev/null; xdotool windowfocus "\$win" 2>/dev/null; sleep 1
echo "restored \$(share)"
kill \$other \$pid 2>/dev/null
wait 2>/dev/null
EOF
chmod +x "$work/idle.sh"
xvfb-run -a -s "$screen" "$work/idle.sh" >"$work/idle.figures" 2>/dev/null || true

row() { # label figure-in-game figure-in-floor unit
  local g f
  g="$(median game "$2")"; f="$(median floor "$3")"
  read -r r lo hi <<<"$(pair_ratios "$2" "$3")"
  printf '| %-44s | %12s | %12s | %6s | %13s |\n' "$1" "$f $4" "$g $4" "$r" "${lo:+$lo-$hi}"
}

echo
echo "Medians of $pairs pairs, $(nproc) cores, display $screen (first frame and peak memory from cold processes);"
echo "the floor with LP_NUM_THREADS=0; ratio: the median of the pairs' ratios game / floor, and their range."
echo
printf '| %-44s | %12s | %12s | %6s | %13s |\n' "figure" "floor" "game" "ratio" "range"
printf '|%s|%s|%s|%s|%s|\n' "----------------------------------------------" "--------------" "--------------" "--------" "---------------"
row "start-up + 60 frames, wall" startup_wall startup_wall s
row "start-up + 60 frames, CPU" startup_cpu startup_cpu s
row "start to first frame, wall" first_frame first_frame s
row "CPU per frame at rest (decoration turning)" rest_frame_cpu rest_frame_cpu ms
row "CPU per frame spinning" spin_frame_cpu rest_frame_cpu ms
row "CPU per frame with the shop open" shop_frame_cpu rest_frame_cpu ms
row "CPU at rest" rest_core rest_core %
row "frame rate at rest" rest_fps rest_fps fps
row "frame rate spinning" spin_fps rest_fps fps
row "frame rate with the shop open" shop_fps rest_fps fps
row "peak memory (RSS), 60 frames" rss rss MiB
row "peak memory (RSS), 360 frames" rss_long rss_long MiB
for size in $sizes; do
  key="${size//x/_}"
  row "$size: CPU per frame at rest" "rest${key}_frame_cpu" "rest${key}_frame_cpu" ms
  row "$size: CPU per frame spinning" "spin${key}_frame_cpu" "rest${key}_frame_cpu" ms
  row "$size: frame rate at rest" "rest${key}_fps" "rest${key}_fps" fps
  row "$size: frame rate spinning" "spin${key}_fps" "rest${key}_fps" fps
done
echo
echo "Game after warm-up (per 300 frames): allocated $(median game rest_alloc) B at rest, $(median game spin_alloc) B spinning, $(median game shop_alloc) B with the shop; collections $(median game rest_gcs) / $(median game spin_gcs) / $(median game shop_gcs)."
pixels() { # mode label
  echo "  $2: $(median game "$1_painted") painted, $(median game "$1_presented") presented"
}
echo "Game's window surface, pixels a frame after warm-up (each graphic's area in each changed rectangle, and the clearing; and the rectangles shown):"
pixels rest "at rest"; pixels spin spinning; pixels shop "shop open"
for size in $sizes; do key="${size//x/_}"; pixels "rest$key" "$size at rest"; pixels "spin$key" "$size spinning"; done
echo "Game's first start (no art cache yet): first frame after $cold_ff ms, 60 frames in $cold_wall s, peak $((cold_rss / 1024)) MiB."
echo "Game's processor use, % of one core over 3 s: $(tr '\n' ' ' <"$work/idle.figures")"
echo
# What a full-canvas draw costs on this display, with the rasterizer on one thread as the game runs it: the least
# a frame that draws the whole picture again can cost.
xvfb-run -a -s "$screen" env LP_NUM_THREADS=0 "$floor_exe" --costs 2>&1 | sed 's/^/    /' || true
