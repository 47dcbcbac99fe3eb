#!/usr/bin/env bash
# Start-up as a player meets it: from launching a command to the lobby's first frame on screen, for the
# unpacked Linux release package against `dotnet run -c Release` from the tree, taken in turns (one of each
# per round) so a busy machine weighs on both alike. Run under a display, e.g.:
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/startup-compare.sh PACKAGE_FOLDER [ROUNDS]
# PACKAGE_FOLDER is the unpacked SwipeHero-<version>-linux-x64 folder. Prints, per command, the time from
# launch and the time from the game process's own start (the game logs it), as min / median / max.
set -euo pipefail
cd "$(dirname "$0")/.."
package=${1:?the unpacked package folder}
rounds=${2:-10}
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null

# Launches "$@" with a fresh data folder; prints "<from launch> <from process start>" in seconds.
measure() {
  local data; data=$(mktemp -d)
  local start; start=$(date +%s.%N)
  "$@" --data-dir "$data" --quit-after 30 >/dev/null 2>&1 &
  local pid=$!
  local line=""
  for _ in $(seq 1 3000); do
    line=$(grep -m1 'First lobby frame' "$data/log.txt" 2>/dev/null || true)
    [ -n "$line" ] && break
    sleep 0.005
  done
  local now; now=$(date +%s.%N)
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
  pkill -f -- "--data-dir $data" 2>/dev/null || true
  local inside; inside=$(sed -E 's/.*frame ([0-9.]+) s.*/\1/' <<<"$line")
  echo "$(echo "$now - $start" | bc -l) ${inside:-nan}"
  rm -rf "$data"
}

stats() { sort -g | awk '{a[NR]=$1} END {printf "%.3f / %.3f / %.3f s", a[1], (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2), a[NR]}'; }

pkg=$(mktemp); run=$(mktemp)
for _ in $(seq 1 "$rounds"); do
  measure "$package/SwipeHero" >>"$pkg"
  measure dotnet run -c Release --no-build --project src/Desktop -- >>"$run"
done
echo "release package:         from launch $(cut -d' ' -f1 "$pkg" | stats), from process start $(cut -d' ' -f2 "$pkg" | stats)"
echo "dotnet run -c Release:   from launch $(cut -d' ' -f1 "$run" | stats), from process start $(cut -d' ' -f2 "$run" | stats)"
