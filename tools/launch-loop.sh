#!/usr/bin/env bash
# Start-up run: the game as the run command builds it is launched again and again, each time to its
# first frames and out (--screenshot FILE --frames N, or SIGTERM after the first frame; exit code 0), in lanes that each have their own
# virtual display (Xvfb) with a window manager (openbox), as a player's desktop has; half the launches
# open on the menu, half on a game, and every other lane has another card back chosen. Every launch that
# ends otherwise is counted: killed by a signal (a crash), still running after 60 s (a hang) or another
# exit code. A crash keeps its log and, where the system lets it write one, its core dump with the
# native backtrace of every thread (gdb), in the report folder.
#
#   tools/launch-loop.sh [LAUNCHES] [LANES]      (defaults: 1000 launches over 4 lanes)
#
# Environment: LAUNCH_OUT (report folder, default a new temporary folder), LAUNCH_FRAMES (frames per
# launch, default 3), LAUNCH_WM=0 (no window manager), LAUNCH_SOUND=0 (quiet, as the window tests run;
# by default the game opens its sound device as a player's launch does). Core dumps: the script lifts the core size
# limit for the game; with the usual core_pattern ("core", relative) each launch's dump lands in its
# own working folder and is kept. A core_pattern that pipes dumps to a handler (systemd-coredump,
# apport) keeps them there instead. Ends with the summed figures; exit code 0 when every launch
# reached its frames and quit.
set -euo pipefail

launches=${1:-1000}
lanes=${2:-4}
frames=${LAUNCH_FRAMES:-3}
# As a player starts it: the sound device opened (the window tests keep the game quiet).
quiet=""
[[ ${LAUNCH_SOUND:-1} == 0 ]] && quiet=1
out=${LAUNCH_OUT:-$(mktemp -d /tmp/launch-loop.XXXXXX)}
mkdir -p "$out"
root=$(cd "$(dirname "$0")/.." && pwd)

command -v Xvfb >/dev/null 2>&1 || echo "launch-loop: Xvfb is missing (scripts/install-test-deps.sh installs it)" >&2
command -v gdb >/dev/null 2>&1 || echo "launch-loop: gdb is missing (apt-get install gdb): crashes keep their core dumps without backtraces" >&2
command -v Xvfb >/dev/null 2>&1 || exit 2
wm=""
if [[ ${LAUNCH_WM:-1} != 0 ]] && command -v openbox >/dev/null 2>&1; then
    wm=openbox
fi

program_folder=$(bash "$root/scripts/run.sh" --build-only)
game="$program_folder/Solitaire"
pattern=$(cat /proc/sys/kernel/core_pattern 2>/dev/null || echo "?")
ulimit -c unlimited 2>/dev/null || echo "launch-loop: the core size limit can't be lifted; crashes keep their logs only" >&2
if [[ $pattern == \|* ]]; then
    echo "launch-loop: core dumps go to the handler in core_pattern ($pattern), not to the report folder" >&2
fi

helpers=()
cleanup() {
    for pid in "${helpers[@]}"; do kill "$pid" 2>/dev/null || true; done
}
trap cleanup EXIT

# One display per lane, numbered by the server itself (-displayfd), kept from resetting between
# launches (-noreset): a server that resets when its last client leaves refuses a client that comes
# during the reset.
display=""
start_display() {
    local lane=$1 number_file="$out/lane$lane/display"
    : >"$number_file"
    Xvfb -displayfd 9 -noreset -screen 0 1280x800x24 -nolisten tcp 9>"$number_file" >"$out/lane$lane/xvfb.log" 2>&1 &
    helpers+=($!)
    for _ in $(seq 100); do
        [[ -s $number_file ]] && break
        sleep 0.1
    done
    display=":$(tr -d '\n' <"$number_file")"
    if [[ -n $wm ]]; then
        DISPLAY=$display "$wm" >"$out/lane$lane/wm.log" 2>&1 &
        helpers+=($!)
        sleep 0.5
    fi
}

run_lane() {
    local lane=$1 count=$2 display=$3 folder="$out/lane$lane"
    local ok=0 crashes=0 hangs=0 other=0 slowest=0
    # Every other lane plays with another card back chosen: it is drawn on a worker while the window opens.
    mkdir -p "$folder/data"
    if ((lane % 2 == 0)); then
        echo "{\"CardBack\": $((lane / 2 % 3 + 1))}" >"$folder/data/preferences.json"
    fi
    for ((launch = 1; launch <= count; launch++)); do
        local work="$folder/run"
        rm -rf "$work"
        mkdir -p "$work"
        # Half the launches open on the menu, half straight on a game of one level or another; in each
        # half, every other one draws its frames and quits with a screenshot, the rest runs as a player's
        # launch (drawing straight into the window) until the first frame and is ended with SIGTERM.
        local arguments=(--data-dir "$folder/data" --size 1280x720)
        if ((launch % 2 == 0)); then
            arguments+=(--level $(((launch * 7919 + lane) % 10000)))
        fi
        local by_signal=$(((launch / 2) % 2))
        if ((by_signal == 0)); then
            arguments+=(--screenshot "$work/frame.png" --frames "$frames")
        fi
        local started=$(date +%s%N) status=0
        if ((by_signal == 0)); then
            (cd "$work" && DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1 SOLITAIRE_NO_SOUND=$quiet \
                timeout -s KILL 60 "$game" "${arguments[@]}" >"$work/log.txt" 2>&1) || status=$?
        else
            (cd "$work" && DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1 SOLITAIRE_NO_SOUND=$quiet \
                exec "$game" "${arguments[@]}" >"$work/log.txt" 2>&1) &
            local pid=$!
            for _ in $(seq 600); do
                grep -q 'First frame drawn' "$work/log.txt" 2>/dev/null && break
                kill -0 "$pid" 2>/dev/null || break
                sleep 0.1
            done
            kill -TERM "$pid" 2>/dev/null || true
            for _ in $(seq 300); do
                kill -0 "$pid" 2>/dev/null || break
                sleep 0.1
            done
            kill -KILL "$pid" 2>/dev/null || true
            wait "$pid" || status=$?
        fi
        local took=$((($(date +%s%N) - started) / 1000000))
        ((took > slowest)) && slowest=$took
        if ((status == 0)); then
            ok=$((ok + 1))
            continue
        fi

        local kept="$out/failures/lane$lane-launch$launch"
        mkdir -p "$kept"
        cp "$work/log.txt" "$kept/log.txt"
        cp "$folder/xvfb.log" "$kept/xvfb.log" 2>/dev/null || true
        if ((status == 137)); then
            hangs=$((hangs + 1))
            echo "lane $lane launch $launch: no exit after 60 s" >>"$out/failures.txt"
        elif ((status > 128)); then
            crashes=$((crashes + 1))
            echo "lane $lane launch $launch: signal $((status - 128)) after $took ms" >>"$out/failures.txt"
            local core
            core=$(find "$work" -maxdepth 1 -name 'core*' -print -quit)
            if [[ -n $core ]] && command -v gdb >/dev/null 2>&1; then
                mv "$core" "$kept/core"
                gdb -batch -nx -ex 'info sharedlibrary' -ex 'thread apply all bt 40' "$game" "$kept/core" >"$kept/backtrace.txt" 2>&1 || true
            fi
        else
            other=$((other + 1))
            echo "lane $lane launch $launch: exit code $status after $took ms" >>"$out/failures.txt"
        fi
    done
    echo "ok=$ok crashes=$crashes hangs=$hangs other=$other slowest_ms=$slowest" >"$folder/figures.txt"
}

echo "$launches launches over $lanes lanes${wm:+ under $wm}; reports in $out"
: >"$out/failures.txt"
started=$(date +%s)
lane_pids=()
for ((lane = 1; lane <= lanes; lane++)); do
    mkdir -p "$out/lane$lane"
    start_display "$lane"
    share=$((launches / lanes + (lane <= launches % lanes ? 1 : 0)))
    run_lane "$lane" "$share" "$display" &
    lane_pids+=($!)
done

for pid in "${lane_pids[@]}"; do wait "$pid" || true; done

echo "failures (first 20):"
head -20 "$out/failures.txt"
cat "$out"/lane*/figures.txt | tr ' ' '\n' | awk -F= '
    $1 == "slowest_ms" { if ($2 + 0 > slowest) slowest = $2 + 0; next }
    { sum[$1] += $2 }
    END { for (k in sum) print k "=" sum[k]; print "slowest_ms=" slowest }' | sort
echo "seconds=$(($(date +%s) - started))"
[[ ! -s $out/failures.txt ]]
