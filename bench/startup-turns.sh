#!/usr/bin/env bash
# Start-up and the first battle, two builds in turns (A B A B ...), as a player meets them: the time from the game
# process's start to the lobby's first frame, and from the tap on PLAY (the bot's) to the first battle frame drawn,
# both read from the game's log. Run under a display, e.g.:
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/startup-turns.sh 'OLD_COMMAND' 'NEW_COMMAND' [ROUNDS] [fresh|warm] [sound]
# A command is the game as it is started, e.g. an unpacked package's ".../SwipeHero" or
# "dotnet run -c Release --no-build --project src/Desktop --". fresh (the default): an empty data folder, so the
# content check runs; warm: a copy of the folder one earlier start of that build left (profile, check stamp).
# sound: --audio-out, so the mix is made as with a sound card. One round first is not counted. Prints min / median / max.
set -uo pipefail
old=${1:?old command}; new=${2:?new command}; rounds=${3:-5}; mode=${4:-fresh}; sound=${5:-}
work=$(mktemp -d)

start() { # command data-folder extra...: one run of 10 s with the bot
  local cmd=$1 data=$2; shift 2
  # shellcheck disable=SC2086
  $cmd --data-dir "$data" --autoplay --quit-after 10 "$@" >/dev/null 2>&1
}

one() { # label command
  local data; data=$(mktemp -d "$work/run.XXXX")
  [ "$mode" = warm ] && cp -a "$work/$1.template/." "$data/"
  local extra=(); [ "$sound" = sound ] && extra=(--audio-out "$data/mix.wav")
  start "$2" "$data" "${extra[@]}"
  local lobby battle
  lobby=$(grep "First lobby frame" "$data/log.txt" | tail -1 | sed -E 's/.*frame ([0-9.]+) s.*/\1/')
  battle=$(grep "(load 2 of this run)" "$data/log.txt" | tail -1 | sed -E 's/.*on screen ([0-9]+) ms.*/\1/')
  echo "${lobby:-nan} ${battle:-nan} $(cut -d' ' -f1 /proc/loadavg)" >>"$work/$1"
  rm -rf "$data"
}

if [ "$mode" = warm ]; then
  for label in old new; do
    mkdir -p "$work/$label.template"
    cmd=$old; [ $label = new ] && cmd=$new
    $cmd --data-dir "$work/$label.template" --quit-after 3 >/dev/null 2>&1
  done
fi
for i in $(seq 0 "$rounds"); do
  one old "$old"; one new "$new"
done
stats() { tail -n +2 | sort -g | awk '{a[NR]=$1} END {printf "%s / %s / %s", a[1], (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2), a[NR]}'; }
for label in old new; do
  echo "$label: first lobby frame $(cut -d' ' -f1 "$work/$label" | stats) s; first battle on screen $(cut -d' ' -f2 "$work/$label" | stats) ms; load $(cut -d' ' -f3 "$work/$label" | tail -n +2 | sort -g | sed -n '1p;$p' | tr '\n' ' ')"
done
rm -rf "$work"
