#!/usr/bin/env bash
# Soak: plays the Main scene headless for FRAMES frames (default 100000, 1/60 s each), placing, lighting and clearing
# articles all the way, and prints memory, objects, emitters and particles every 10,000 frames. At the end it compares
# the last figures with those after the warm-up (frame 20,000) and says whether they stayed bounded.
# Usage: tools/soak.sh [FRAMES]   (run from anywhere; builds the program first)
set -euo pipefail
frames=${1:-100000}
top=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build "$top/src/Skyburst" -c Release -nologo -clp:ErrorsOnly >/dev/null

# Every 24 s of game time: pick the next of the 30 articles and light it, a second one and light it, then clear the
# field 18 s later (spent articles and their smoke go; effects still running are cut short, as a player's clear does).
seconds=$(( frames / 60 + 1 ))
{
  echo "1.0 tapui UI/MainMenu/StartButton"
  k=0
  for (( t = 3; t < seconds; t += 24 )); do
    echo "$t select $(( k % 30 + 1 ))"
    echo "$(( t + 2 )) taptag Pyro"
    echo "$(( t + 6 )) select $(( (k + 7) % 30 + 1 ))"
    echo "$(( t + 8 )) taptag Pyro"
    echo "$(( t + 20 )) tapui UI/GamePanel/ClearButton"
    k=$(( k + 1 ))
  done
} > "$work/soak.txt"

out="$work/stats.txt"
XDG_CONFIG_HOME="$work" XDG_DATA_HOME="$work" dotnet "$top/src/Skyburst/bin/Release/net10.0/Skyburst.dll" \
  --headless --frames "$frames" --stats 10000 --script "$work/soak.txt" --config "$work/settings.json" 2>"$work/err.txt" | tee "$out"

# Bounded: the largest figures of the run's second half are within 25% (plus a small floor) of the first half's,
# counted from the end of the warm-up (frame 20,000); what is alive at a sample depends on where in the cycle it falls.
verdict=0
awk -v warm=20000 -v frames="$frames" '
  /^stats:/ {
    for (i = 1; i <= NF; i++) { v = $(i + 1); gsub(/[^0-9]/, "", v)
      if ($i == "frame") f = v
      if ($i == "RSS") rss = v
      if ($i == "objects") obj = v
      if ($i == "emitters") em = v }
    if (f < warm) next
    h = f <= warm + (frames - warm) / 2 ? 1 : 2
    if (rss > r[h]) r[h] = rss
    if (obj > o[h]) o[h] = obj
    if (em > e[h]) e[h] = em
    n[h]++
  }
  END {
    if (n[1] == 0 || n[2] == 0) { print "soak: too short to judge (needs samples on both sides of the middle after frame " warm ")"; exit 0 }
    ok = r[2] <= r[1] * 1.25 + 32 && o[2] <= o[1] * 1.25 + 50 && e[2] <= e[1] * 1.25 + 20
    printf "soak: largest in the first half after warm-up RSS %d MB, objects %d, emitters %d; in the second half RSS %d MB, objects %d, emitters %d: %s\n", \
      r[1], o[1], e[1], r[2], o[2], e[2], ok ? "bounded" : "GROWING"
    exit ok ? 0 : 1
  }' "$out" || verdict=1
echo "soak: $(grep -c "^Error: " "$work/err.txt" || true) error line(s) on stderr"
exit $verdict
