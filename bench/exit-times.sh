#!/bin/bash
# Exit times of the game window: seconds from SIGTERM to the end of the process, over N runs, under Xvfb, with
# the machine's own sound (or none) and with an ALSA null sink (a device that has no clock).
#   bench/exit-times.sh [RUNS] [PROGRAM]     (PROGRAM: the built game, default desktop/bin/Release/net10.0/rockfall)
set -u
RUNS=${1:-10}
BIN=${2:-$(dirname "$0")/../desktop/bin/Release/net10.0/rockfall}
NULLHOME=$(mktemp -d)
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$NULLHOME/.asoundrc"
one() {
    local home=$1 d pidfile pid t0 t1
    d=$(mktemp -d); pidfile=$d/pid
    HOME=$home xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" sh -c 'echo $$ > "$0"; exec "$1" --data-dir "$2"' \
        "$pidfile" "$BIN" "$d/data" >/dev/null 2>"$d/err" &
    local runner=$!
    sleep 5
    pid=$(cat "$pidfile")
    t0=$(date +%s.%N)
    kill -TERM "$pid"
    while kill -0 "$pid" 2>/dev/null; do sleep 0.005; done
    t1=$(date +%s.%N)
    wait "$runner"
    grep -i "sound" "$d/data/log.txt" 2>/dev/null | head -2 >&2
    rm -rf "$d"
    echo "$t1 - $t0" | bc -l
}
for label in "null sink" "no sound"; do
    home=$NULLHOME; [ "$label" = "no sound" ] && home=$(mktemp -d)
    times=()
    for i in $(seq "$RUNS"); do times+=("$(one "$home")"); done
    printf '%s:' "$label"; printf ' %.3f' "${times[@]}"; echo
    printf '%s\n' "${times[@]}" | sort -g | awk -v l="$label" '{a[NR]=$1} END {printf "%s: min %.3f s, median %.3f s, max %.3f s over %d runs\n", l, a[1], a[int((NR+1)/2)], a[NR], NR}'
done
rm -rf "$NULLHOME"
