#!/usr/bin/env bash
# Memory of a long autoplay session: the game runs --autoplay under its own xvfb-run for MINUTES (default 120)
# on fresh data and cache folders and its memory is read every SOAK_INTERVAL seconds (default 30) from /proc.
# Writes OUT/memory.tsv (seconds; RSS and its anonymous, file and shared parts; private dirty, PSS and the
# resident part of the managed heap's reserved range, in kB; open files, threads and mappings), a copy of
# /proc/PID/smaps every SOAK_SMAPS_EVERY samples (default 10) in OUT/smaps/, and, at the end, the table of
# OUT/memory-table.txt: RSS and its
# anonymous part at every 10 minutes and their growth after the first 10. The file-backed part (mapped libraries)
# rises and falls as the system takes its pages back and reads them in again, whatever the game does.
#   tools/soak-memory.sh [MINUTES] [BUILD_DIR] [OUT]
#   tools/soak-memory.sh --table OUT/memory.tsv      (the table again, from a run's samples)
# BUILD_DIR holds a built Twirlix.Desktop.dll (default: built here into artifacts/soak/build).
# SOAK_PLAY picks the scripted play: --autoplay-shop (the default: runs, claims, shop visits and purchases) or
# --autoplay (runs and claims alone, for builds from before the shop visits).
# With dotnet-counters on the PATH, OUT/counters.csv gets the managed heap's figures beside it. With SOAK_GC=1 the
# game loads tools/gc-sampler (a startup hook), which writes the runtime's own view of the heap to OUT/gc.tsv every
# 5 s: bytes allocated, collections of each generation, heap and committed memory, the large-object heap.
set -euo pipefail
cd "$(dirname "$0")/.."
# RSS and its anonymous part at every 10 minutes (the sample nearest each mark), their growth from the 10-minute
# mark, and their range after it.
table() {
  awk -F'\t' 'NR > 1 { t[NR] = $1; r[NR] = $2; a[NR] = $3; n = NR; v[1, NR] = $2; v[2, NR] = $3; v[3, NR] = $6; v[4, NR] = $8 }
    END {
      printf "%8s %10s %12s %14s %14s\n", "minute", "RSS (MiB)", "anon (MiB)", "RSS since 10", "anon since 10"
      for (m = 0; m * 60 <= t[n] + 30; m += 10) {
        best = 2; for (i = 2; i <= n; i++) if ((t[i] - m * 60) ^ 2 < (t[best] - m * 60) ^ 2) best = i
        if (m == 10) { baseR = r[best]; baseA = a[best] }
        printf "%8d %10.1f %12.1f %14s %14s\n", m, r[best] / 1024, a[best] / 1024,
          (m >= 10 ? sprintf("%+.1f", (r[best] - baseR) / 1024) : "-"), (m >= 10 ? sprintf("%+.1f", (a[best] - baseA) / 1024) : "-")
      }
      loR = loA = 1e18; hiR = hiA = 0; k = 0
      for (i = 2; i <= n; i++) if (t[i] >= 600) { k++
        if (r[i] < loR) loR = r[i]; if (r[i] > hiR) hiR = r[i]; if (a[i] < loA) loA = a[i]; if (a[i] > hiA) hiA = a[i] }
      if (k > 0) printf "after 10 min (%d samples, to minute %.0f): RSS %.1f-%.1f MiB, anon %.1f-%.1f MiB\n", k, t[n] / 60, loR / 1024, hiR / 1024, loA / 1024, hiA / 1024
      # The least-squares line through every sample after minute 10, and the medians of its first and last
      # 10 minutes: a buffer that comes and goes between samples moves the one a little and the other not at all.
      if (k > 2 && NF >= 8) {
        split("2 3 6 8", col, " "); split("RSS,anon,private dirty,managed heap", what, ",")
        printf "slope after 10 min, MiB an hour (least squares; median of the last 10 min less the first 10):"
        for (c = 1; c <= 4; c++) {
          sx = sy = sxx = sxy = 0; m = 0
          for (i = 2; i <= n; i++) if (t[i] >= 600) { x = t[i] / 3600; y = v[c, i] / 1024; sx += x; sy += y; sxx += x * x; sxy += x * y; m++ }
          slope = (m * sxy - sx * sy) / (m * sxx - sx * sx)
          printf "%s %s %+.2f (%+.1f MiB)", (c > 1 ? "," : ""), what[c], slope, median(c, t[n] - 600, t[n] + 1) - median(c, 600, 1200)
        }
        printf "\n"
      }
    }
    function median(c, from, to,   i, j, q, w, tmp) {
      q = 0; for (i = 2; i <= n; i++) if (t[i] >= from && t[i] < to) w[++q] = v[c, i]
      for (i = 2; i <= q; i++) { tmp = w[i]; for (j = i - 1; j >= 1 && w[j] > tmp; j--) w[j + 1] = w[j]; w[j + 1] = tmp }
      return q % 2 ? w[(q + 1) / 2] / 1024 : (w[q / 2] + w[q / 2 + 1]) / 2048
    }' "$1"
}

if [ "${1:-}" = --table ]; then
  table "$2"
  exit 0
fi

minutes=${1:-120}
build=${2:-}
out=${3:-artifacts/soak}
mkdir -p "$out"
out=$(cd "$out" && pwd)

command -v xvfb-run >/dev/null || { echo "soak-memory: needs xvfb-run (apt-get install xvfb)" >&2; exit 1; }
if [ -z "$build" ]; then
  build=$out/build
  dotnet build src/Twirlix.Desktop -c Release -o "$build" >"$out/build.log" 2>&1
fi
build=$(cd "$build" && pwd)

data=$out/data
cache=$out/cache
interval=${SOAK_INTERVAL:-30}
smaps_every=${SOAK_SMAPS_EVERY:-10}
rm -rf "$data" "$cache" "$out/smaps"
mkdir -p "$out/smaps"
printf 'seconds\trss_kb\tanon_kb\tfile_kb\tshmem_kb\tprivate_dirty_kb\tpss_kb\tgc_range_kb\tfds\tthreads\tmaps\n' >"$out/memory.tsv"

hook=()
if [ "${SOAK_GC:-0}" = 1 ]; then
  dotnet build tools/gc-sampler -c Release -o "$out/gc-sampler" >"$out/gc-sampler.log" 2>&1
  hook=(env "DOTNET_STARTUP_HOOKS=$out/gc-sampler/GcSampler.dll" "GC_SAMPLER_OUT=$out/gc.tsv")
fi

TWIRLIX_CACHE_DIR=$cache "${hook[@]}" xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$build/Twirlix.Desktop.dll" "${SOAK_PLAY:---autoplay-shop}" \
  --data-dir "$data" >"$out/game.out" 2>&1 &
runner=$!

# The game names its process id in its first log line.
pid=
for _ in $(seq 1 300); do
  pid=$(sed -n 's/^INFO Twirlix [^ ]* (pid \([0-9]*\)) started.*/\1/p' "$out/game.out" | head -1)
  [ -n "$pid" ] && break
  sleep 0.1
done
[ -n "$pid" ] || { echo "soak-memory: the game did not start" >&2; cat "$out/game.out" >&2; exit 1; }
echo "soak-memory: game pid $pid, $minutes minutes, samples in $out/memory.tsv" >&2

counters=
if command -v dotnet-counters >/dev/null; then
  dotnet-counters collect -p "$pid" --refresh-interval 10 --format csv -o "$out/counters.csv" \
    --counters System.Runtime >"$out/counters.out" 2>&1 &
  counters=$!
fi

# One line of samples. The managed heap lives in one reserved range of tens of GiB, split into mappings as
# its regions are committed: the largest mapping by far and the anonymous ones below it without a gap (its
# regions and their bookkeeping; above it come the C heap's arenas).
sample() {
  local t=$1 fds
  fds=$(find "/proc/$pid/fd" -mindepth 1 -maxdepth 1 2>/dev/null | wc -l)
  awk -v t="$t" -v fds="$fds" '
    FNR == 1 { file++ }
    file == 1 && /^VmRSS:/ { r = $2 } file == 1 && /^RssAnon:/ { a = $2 } file == 1 && /^RssFile:/ { f = $2 }
    file == 1 && /^RssShmem:/ { s = $2 } file == 1 && /^Threads:/ { th = $2 }
    file == 2 && /^[0-9a-f]+-[0-9a-f]+ / { maps++; cur++; split($1, ends, "-"); lo[cur] = ends[1]; hi[cur] = ends[2]
      named[cur] = NF > 5 }
    file == 2 && /^Size:/ { size[cur] = $2 } file == 2 && /^Rss:/ { rss[cur] = $2 }
    file == 2 && /^Private_Dirty:/ { pd += $2 } file == 2 && /^Pss:/ { pss += $2 }
    END { big = 0; for (i = 1; i <= cur; i++) if (size[i] > size[big]) big = i
      gc = rss[big]
      for (i = big - 1; i >= 1 && !named[i] && hi[i] == lo[i + 1]; i--) gc += rss[i]
      printf "%d\t%d\t%d\t%d\t%d\t%d\t%d\t%d\t%d\t%d\t%d\n", t, r, a, f, s, pd, pss, gc, fds, th, maps }' \
    "/proc/$pid/status" "/proc/$pid/smaps"
}

start=$(date +%s)
end=$((start + minutes * 60))
n=0
while [ "$(date +%s)" -lt "$end" ] && kill -0 "$pid" 2>/dev/null; do
  now=$(($(date +%s) - start))
  sample "$now" >>"$out/memory.tsv" 2>/dev/null || true
  [ $((n % smaps_every)) -eq 0 ] && { cp "/proc/$pid/smaps" "$out/smaps/$(printf %05d "$now").txt" 2>/dev/null || true; }
  n=$((n + 1))
  sleep "$interval"
done

cp "/proc/$pid/smaps" "$out/smaps-end.txt" 2>/dev/null || true
kill -TERM "$pid" 2>/dev/null || true
wait "$runner" || true
[ -n "$counters" ] && { kill -INT "$counters" 2>/dev/null || true; wait "$counters" || true; }

table "$out/memory.tsv" | tee "$out/memory-table.txt"
