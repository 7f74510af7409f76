#!/usr/bin/env bash
# Start-up figures of the three ways to build the game for linux-x64: dotnet running the built DLL, the
# ReadyToRun single-file bundle and the Native AOT executable. Each runs RUNS times (default 5) under its own
# xvfb-run; the table gives the medians of "first frame drawn N ms after process start" (from the game's log)
# and of the peak resident memory (/usr/bin/time -v).
#   tools/startup-figures.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
out=artifacts/startup
rm -rf "$out"
mkdir -p "$out"

for tool in xvfb-run /usr/bin/time; do
  command -v "$tool" >/dev/null || { echo "startup-figures: needs $tool (apt-get install xvfb time)" >&2; exit 1; }
done

echo "building the three variants..." >&2
dotnet build src/Twirlix.Desktop -c Release -o "$out/plain" >"$out/build-plain.log" 2>&1
dotnet publish src/Twirlix.Desktop -c Release -r linux-x64 -p:PublishReadyToRun=true -o "$out/r2r" >"$out/build-r2r.log" 2>&1
dotnet publish src/Twirlix.Desktop -c Release -r linux-x64 -p:PublishAot=true -o "$out/aot" >"$out/build-aot.log" 2>&1

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "-" } else if (NR % 2) { print v[(NR + 1) / 2] } else { print (v[NR / 2] + v[NR / 2 + 1]) / 2 } }'; }

printf '%-10s %18s %16s %14s\n' variant "first frame (ms)" "peak RSS (MB)" "size (MB)"
for variant in plain r2r aot; do
  case $variant in
    plain) cmd=(dotnet "$out/plain/Twirlix.Desktop.dll") ;;
    *) cmd=("$out/$variant/Twirlix.Desktop") ;;
  esac
  : >"$out/$variant.ms"
  : >"$out/$variant.kb"
  for i in $(seq 1 "$runs"); do
    data="$out/data-$variant-$i"
    # A first start each time: the art cache, kept apart from the data folder, is fresh too.
    TWIRLIX_CACHE_DIR="$data-cache" xvfb-run -a -s "-screen 0 1080x1920x24" /usr/bin/time -v -o "$out/$variant-$i.time" \
      "${cmd[@]}" --frames 30 --data-dir "$data" >"$out/$variant-$i.out" 2>&1 \
      || { echo "startup-figures: $variant run $i failed:" >&2; tail -5 "$out/$variant-$i.out" >&2; exit 1; }
    sed -n 's/.*first frame drawn \([0-9]*\) ms after process start.*/\1/p' "$out/$variant-$i.out" | head -1 >>"$out/$variant.ms"
    awk -F': ' '/Maximum resident set size/ { print $2 }' "$out/$variant-$i.time" >>"$out/$variant.kb"
  done
  ms=$(median <"$out/$variant.ms")
  mb=$(median <"$out/$variant.kb" | awk '{ printf "%.0f", $1 / 1024 }')
  size=$(du -sm --exclude='*.dbg' --exclude='*.pdb' "$out/$variant" | cut -f1)
  printf '%-10s %18s %16s %14s   (runs: %s ms)\n' "$variant" "$ms" "$mb" "$size" "$(paste -sd' ' "$out/$variant.ms")"
done
