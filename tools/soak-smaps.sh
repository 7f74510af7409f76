#!/usr/bin/env bash
# What grew between two copies of /proc/PID/smaps (tools/soak-memory.sh keeps them in OUT/smaps/, named by the
# second they were taken): resident and private dirty kB summed by mapping, a file by its path, the runtime's
# double-mapped code and data by its permissions, anonymous memory by its permissions; only what changed.
#   tools/soak-smaps.sh FIRST LAST [MIN_KB]
set -euo pipefail
[ $# -ge 2 ] || { echo "usage: tools/soak-smaps.sh FIRST LAST [MIN_KB]" >&2; exit 2; }
awk -v min="${3:-0}" '
  FNR == 1 { f++ }
  /^[0-9a-f]+-[0-9a-f]+ / {
    cur = NF > 5 ? $6 : "[anon " $2 "]"
    for (i = 7; i <= NF; i++) cur = cur " " $i
    if (cur ~ /^\/memfd:doublemapper/) cur = "/memfd:doublemapper " $2
    names[cur] = 1; count[f, cur]++
  }
  /^Rss:/ { rss[f, cur] += $2 }
  /^Private_Dirty:/ { dirty[f, cur] += $2 }
  END {
    printf "%9s %9s %9s %9s %9s  %s\n", "Rss+", "dirty+", "Rss then", "Rss now", "maps", "mapping"
    for (n in names) {
      d = rss[2, n] - rss[1, n]; dd = dirty[2, n] - dirty[1, n]
      if ((d != 0 || dd != 0) && (d >= min || -d >= min || dd >= min || -dd >= min))
        printf "%9d %9d %9d %9d %4d->%-4d  %s\n", d, dd, rss[1, n], rss[2, n], count[1, n], count[2, n], n
      td += d; tdd += dd
    }
    printf "%9d %9d %9s %9s %9s  %s\n", td, tdd, "", "", "", "(all)"
  }' "$1" "$2" | awk 'NR == 1 { print; next } /\(all\)$/ { all = $0; next } { print | "sort -n -k1" } END { close("sort -n -k1"); print all }'
