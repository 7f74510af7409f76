#!/usr/bin/env bash
# Draws the memory curves of tools/soak-memory.sh runs as one PNG: minutes across, MiB up (needs ImageMagick).
# RSS by default; with --anon its anonymous part alone (the heaps, without the mapped files, whose pages the
# system takes back and reads in again as it needs, whatever the game does); with --dirty the private dirty
# pages (what the process alone holds); with --heap the managed heap's resident range (the samples of
# tools/soak-memory.sh since it reads /proc/PID/smaps).
#   tools/soak-plot.sh [--anon|--dirty|--heap] OUT.png LABEL=RUN/memory.tsv [LABEL=RUN/memory.tsv ...]
set -euo pipefail
column=2
what="RSS (MiB)"
case "${1:-}" in
  --anon) column=3 what="anonymous RSS (MiB)"; shift ;;
  --dirty) column=6 what="private dirty (MiB)"; shift ;;
  --heap) column=8 what="managed heap, resident (MiB)"; shift ;;
esac
[ $# -ge 2 ] || { echo "usage: tools/soak-plot.sh OUT.png LABEL=memory.tsv ..." >&2; exit 2; }
command -v convert >/dev/null || { echo "soak-plot: needs ImageMagick's convert" >&2; exit 2; }
png=$1
shift
# The game's fonts are cut down to its own texts; any system font with Latin letters will do.
font=$(fc-match -f '%{file}' sans 2>/dev/null || true)
for arg in "$@"; do
  label=${arg%%=*}
  file=${arg#*=}
  awk -F'\t' -v label="$label" -v c="$column" 'NR > 1 && $c > 0 { print label "\t" $1 "\t" $c }' "$file"
done | awk -F'\t' -v what="$what" '
  BEGIN { w = 820; h = 400; left = 60; right = 210; top = 20; bottom = 40
    split("#c0392b #2471a3 #229954 #af601a #7d3c98", colour, " ") }
  { if (!($1 in index_of)) { index_of[$1] = ++series; name[series] = $1 }
    s = index_of[$1]; n[s]++; t[s, n[s]] = $2 / 60; r[s, n[s]] = $3 / 1024
    if ($2 / 60 > tmax) tmax = $2 / 60
    # The start (its first samples, while the window opens) is left out of the scale.
    if ($2 >= 120) { if (!lo || $3 / 1024 < lo) lo = $3 / 1024; if ($3 / 1024 > hi) hi = $3 / 1024 } }
  END {
    # A line every 5 MiB, or every 10, 20 or 50 where that would crowd the labels.
    step = 5; while ((hi - lo) / step > 12 && step < 50) step = step == 5 ? 10 : step == 10 ? 20 : 50
    lo = int(lo / step) * step; hi = (int(hi / step) + 1) * step; tmax = (int(tmax / 10) + 1) * 10
    pw = w - left - right; ph = h - top - bottom
    printf "viewbox 0 0 %d %d\nfill white rectangle 0,0 %d,%d\nfont-size 12\n", w, h, w, h
    for (m = 0; m <= tmax; m += 10) {
      x = left + m / tmax * pw
      printf "stroke #dddddd fill none line %.1f,%d %.1f,%d\n", x, top, x, top + ph
      printf "stroke none fill black text %.1f,%d \"%d\"\n", x - 6, top + ph + 16, m
    }
    for (v = lo; v <= hi; v += step) {
      y = top + ph - (v - lo) / (hi - lo) * ph
      printf "stroke #dddddd fill none line %d,%.1f %d,%.1f\n", left, y, left + pw, y
      printf "stroke none fill black text %d,%.1f \"%d\"\n", left - 30, y + 4, v
    }
    printf "stroke none fill black text %d,%d \"minutes of autoplay\"\n", left + pw / 2 - 50, h - 6
    printf "stroke none fill black text 4,%d \"%s\"\n", top + 10, what
    for (s = 1; s <= series; s++) {
      printf "stroke %s stroke-width 1.5 fill none polyline", colour[s]
      for (i = 1; i <= n[s]; i++) if (r[s, i] >= lo) printf " %.1f,%.1f", left + t[s, i] / tmax * pw, top + ph - (r[s, i] - lo) / (hi - lo) * ph
      printf "\n"
      printf "stroke %s stroke-width 3 line %d,%d %d,%d\n", colour[s], left + pw + 10, top + 10 + s * 18, left + pw + 28, top + 10 + s * 18
      printf "stroke none stroke-width 1 fill black text %d,%d \"%s\"\n", left + pw + 34, top + 14 + s * 18, name[s]
    }
  }' >"$png.mvg"
convert ${font:+-font "$font"} "mvg:$png.mvg" "$png"
rm -f "$png.mvg"
