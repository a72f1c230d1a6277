#!/usr/bin/env bash
# Measures the desktop game on both of its window backends (SDL, with the renderer this machine gets,
# and Raylib-cs) beside the solitaire programs a Debian machine may have (Aisleriot's "sol",
# KPatience's "kpat"; run as black boxes) and beside tools/Solitaire.WindowFloor's empty windows (one
# through SDL's software renderer, one through Raylib-cs, each of the same size, drawing one
# rectangle: what the stack alone costs), all in one run on one virtual display with software OpenGL:
#   window map      seconds from launch until the program's window is mapped;
#   first frame     seconds from launch until the window first shows a non-uniform picture;
#   memory          resident set (VmRSS) after the game has settled, SETTLE seconds after the map;
#   idle            CPU ticks (1/100 s) and share of one core over 10 s with the game shown;
#   drag            CPU share of one core while xdotool holds a face-up card and moves it for 5 s;
#   GL mapped       how many OpenGL, LLVM and Mesa driver files the process has mapped after settling.
# Then the cost of a whole-window redraw of 52 blended cards with SDL's software renderer at 1920×1080
# and 3840×2160 (the program's and the X server's processor time per frame), on a display of that size.
# Every figure is the median of RUNS launches. Not part of CI: it takes about 30 s per launch.
#
#   bash tools/measure-desktop.sh [--runs N] [--no-build] [--ours-only] [--keep DIR]
#
# It prints a Markdown table (the README's performance section holds the last one) and, with --keep,
# leaves screenshots and logs in DIR.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs=5
build=1
peers=1
keep=""
while [ $# -gt 0 ]; do
    case "$1" in
        --runs) runs="$2"; shift 2 ;;
        --no-build) build=0; shift ;;
        --ours-only) peers=0; shift ;;
        --keep) keep="$2"; shift 2 ;;
        *) echo "usage: $0 [--runs N] [--no-build] [--ours-only] [--keep DIR]" >&2; exit 2 ;;
    esac
done

for tool in Xvfb xdotool import convert; do
    command -v "$tool" >/dev/null || { echo "$tool is missing (bash scripts/install-test-deps.sh installs it)" >&2; exit 1; }
done

settle=3
idle_seconds=10
drag_seconds=5
width=1280
height=720
ticks_per_second=$(getconf CLK_TCK)

work="$(mktemp -d /tmp/solitaire-measure.XXXXXX)"
[ -n "$keep" ] && mkdir -p "$keep"
xvfb_pid=""
launched=""
cleanup() {
    [ -n "$launched" ] && kill "$launched" 2>/dev/null || true
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

# Our program as the README's run command builds and starts it.
if [ "$build" = 1 ]; then
    bash "$root/scripts/run.sh" --build-only >/dev/null
    dotnet build "$root/tools/Solitaire.WindowFloor" -c Release -v quiet -nologo >/dev/null
fi
dll="$root/src/Solitaire.Desktop/bin/ReadyToRun/Solitaire.dll"
[ -f "$dll" ] || { echo "no build at $dll" >&2; exit 1; }
floor_dll="$root/tools/Solitaire.WindowFloor/bin/Release/net10.0/Solitaire.WindowFloor.dll"

# A display of its own, a little taller than the windows, as the figures in the issue were taken.
exec 9> "$work/display"
Xvfb -displayfd 9 -noreset -screen 0 "${width}x800x24" -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
export DISPLAY=":$(head -1 "$work/display")"
export LIBGL_ALWAYS_SOFTWARE=1
export HOME="$work/home" XDG_RUNTIME_DIR="$work/run"
mkdir -p "$HOME" "$XDG_RUNTIME_DIR"
chmod 700 "$XDG_RUNTIME_DIR"

now() { date +%s.%N; }
seconds_since() { awk -v a="$1" -v b="$(now)" 'BEGIN { printf "%.3f", b - a }'; }
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
resident_mb() { awk '/^VmRSS:/ { printf "%.1f", $2 / 1024 }' "/proc/$1/status"; }

# The game process behind a launcher (dbus-run-session starts kpat as its child).
program_pid() {
    local launcher="$1" name="$2"
    if [ -z "$name" ]; then echo "$launcher"; return; fi
    pgrep -P "$launcher" -x "$name" | head -1
}

# Measures one launch; prints "map first rss idle_ticks idle_share drag_share".
measure_once() {
    local label="$1" card_x="$2" card_y="$3" child="$4"
    shift 4
    local start pid window="" map first rss
    start=$(now)
    "$@" >"$work/$label.log" 2>&1 &
    launched=$!
    pid=""
    while [ -z "$window" ]; do
        [ -z "$pid" ] && pid=$(program_pid "$launched" "$child" || true)
        [ -n "$pid" ] && window=$(xdotool search --onlyvisible --pid "$pid" 2>/dev/null | head -1 || true)
        if [ "$(seconds_since "$start" | cut -d. -f1)" -ge 30 ]; then echo "$label: no window" >&2; return 1; fi
        [ -z "$window" ] && sleep 0.002
    done
    map=$(seconds_since "$start")
    first=""
    while [ -z "$first" ]; do
        # A frame counts once the window shows more than one colour.
        local spread
        # A window that vanishes after it maps would make import wait for a click: it gets 10 s.
        spread=$(timeout 10 import -silent -window "$window" -resize 25% -colorspace Gray -format '%[fx:standard_deviation]' info: 2>/dev/null || echo 0)
        if awk -v s="$spread" 'BEGIN { exit !(s > 0.02) }'; then first=$(seconds_since "$start"); fi
        if [ "$(seconds_since "$start" | cut -d. -f1)" -ge 30 ]; then first="n/a"; fi
    done
    xdotool windowsize "$window" "$width" "$height" windowmove "$window" 0 0 2>/dev/null || true
    sleep "$settle"
    rss=$(resident_mb "$pid")
    local gl
    gl=$(awk '$6 ~ /libGL|libEGL|libLLVM|swrast|_dri\.so|libgallium/ { print $6 }' "/proc/$pid/maps" | sort -u | wc -l)
    [ -n "$keep" ] && timeout 10 import -window "$window" "$keep/$label.png" 2>/dev/null || true
    sleep 1

    local before after
    before=$(cpu_ticks "$pid")
    sleep "$idle_seconds"
    after=$(cpu_ticks "$pid")
    local idle_ticks=$((after - before))

    # Some toolkits take a press only after the pointer has been seen over the card.
    xdotool mousemove --window "$window" "$card_x" "$card_y"
    sleep 0.2
    xdotool mousedown 1
    sleep 0.2
    before=$(cpu_ticks "$pid")
    local drag_start
    drag_start=$(now)
    local i=0
    while [ "$(seconds_since "$drag_start" | cut -d. -f1)" -lt "$drag_seconds" ]; do
        local dx dy
        dx=$(awk -v i="$i" 'BEGIN { printf "%d", -200 + 150 * sin(i * 0.1) }')
        dy=$(awk -v i="$i" 'BEGIN { printf "%d", 120 + 80 * cos(i * 0.13) }')
        xdotool mousemove --window "$window" $((card_x + dx)) $((card_y + dy))
        sleep 0.01
        i=$((i + 1))
    done
    after=$(cpu_ticks "$pid")
    local drag_elapsed
    drag_elapsed=$(seconds_since "$drag_start")
    [ -n "$keep" ] && timeout 10 import -window "$window" "$keep/$label-drag.png" 2>/dev/null || true
    xdotool mousemove --window "$window" "$card_x" "$card_y" mouseup 1

    kill "$pid" 2>/dev/null || true
    wait "$launched" 2>/dev/null || true
    launched=""
    awk -v m="$map" -v f="$first" -v r="$rss" -v it="$idle_ticks" -v d="$((after - before))" -v de="$drag_elapsed" \
        -v hz="$ticks_per_second" -v is="$idle_seconds" -v gl="$gl" \
        'BEGIN { printf "%s %s %s %d %.2f %.2f %d\n", m, f, r, it, 100 * it / hz / is, 100 * d / hz / de, gl }'
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) { print "n/a" } else if (NR % 2) { print v[(NR + 1) / 2] } else { m = (v[NR / 2] + v[NR / 2 + 1]) / 2; if (m == int(m)) print m; else printf "%.3f\n", m } }'; }

# Runs a program RUNS times; writes its medians to $work/NAME.medians as "map first rss ticks idle drag".
measure() {
    local label="$1"
    shift
    : > "$work/$label.runs"
    for run in $(seq "$runs"); do
        # A launch that shows no window is reported and left out of the medians.
        measure_once "$label" "$@" >> "$work/$label.runs" || echo "$label: launch $run left out" >&2
        [ -n "$keep" ] && cp "$work/$label.log" "$keep/$label-$run.log" 2>/dev/null || true
    done
    local medians=""
    for column in 1 2 3 4 5 6 7; do
        medians="$medians $(awk -v c="$column" '{ print $c }' "$work/$label.runs" | grep -v n/a | median)"
    done
    echo "$medians" > "$work/$label.medians"
}

# Where a face-up card lies in each program's 1280 × 720 window: our level 1102 deals the jack of
# spades on the seventh cascade; the peers' seventh cascades end in a face-up card at these points.
# Each column: a label, its heading.
columns=()
measure ours-sdl 1108 340 "" dotnet "$dll" --data-dir "$work/ours-sdl-data" --size "${width}x${height}" --level 1102 --backend sdl
columns+=("ours-sdl|ours, SDL ($(grep -ho "SDL's [a-z0-9]* renderer" "$work/ours-sdl.log" | head -1 | sed "s/SDL's //"))")
# The accelerated renderer only where a graphics device can render; elsewhere it would be the software one again.
if ls /dev/dri/renderD* >/dev/null 2>&1; then
    measure ours-gpu 1108 340 "" env -u LIBGL_ALWAYS_SOFTWARE dotnet "$dll" --data-dir "$work/ours-gpu-data" --size "${width}x${height}" --level 1102 --backend sdl --renderer gpu
    columns+=("ours-gpu|ours, SDL accelerated")
fi
measure ours 1108 340 "" dotnet "$dll" --data-dir "$work/ours-data" --size "${width}x${height}" --level 1102 --backend raylib
columns+=("ours|ours, Raylib-cs")
if [ -f "$floor_dll" ]; then
    measure floor-sdl 640 360 "" dotnet "$floor_dll" --size "${width}x${height}" --sdl
    measure floor 640 360 "" dotnet "$floor_dll" --size "${width}x${height}"
    columns+=("floor-sdl|empty SDL window" "floor|empty Raylib-cs window")
fi
launcher_seconds=""
if [ -x "$root/scripts/run.sh" ] || [ -f "$root/scripts/run.sh" ]; then
    # The README's run command, already built: launch to window map. One run first builds when needed.
    : > "$work/launcher.runs"
    for run in $(seq "$runs"); do
        start=$(now)
        bash "$root/scripts/run.sh" --data-dir "$work/launch-data" --size "${width}x${height}" >"$work/launcher.log" 2>&1 &
        launched=$!
        window=""
        while [ -z "$window" ]; do
            window=$(xdotool search --onlyvisible --name '^Solitaire$' 2>/dev/null | head -1 || true)
            [ -z "$window" ] && sleep 0.005
        done
        echo "$(seconds_since "$start")" >> "$work/launcher.runs"
        xdotool key --window "$window" Escape 2>/dev/null || true
        sleep 0.5
        pkill -P "$launched" 2>/dev/null || true
        kill "$launched" 2>/dev/null || true
        wait "$launched" 2>/dev/null || true
        launched=""
    done
    launcher_seconds=$(median < "$work/launcher.runs")
fi
peers_measured=()
if [ "$peers" = 1 ] && [ -x /usr/games/sol ]; then
    measure aisleriot 1180 585 "" /usr/games/sol --variation=klondike
    columns+=("aisleriot|Aisleriot")
    peers_measured+=(aisleriot)
fi
if [ "$peers" = 1 ] && [ -x /usr/games/kpat ] && command -v dbus-run-session >/dev/null; then
    measure kpatience 1025 530 kpat dbus-run-session -- /usr/games/kpat --gametype klondike --start 1
    columns+=("kpatience|KPatience")
    peers_measured+=(kpatience)
fi

# The whole-window redraw, on a display large enough for the largest window.
redraws=""
if [ -f "$floor_dll" ]; then
    exec 8> "$work/large-display"
    Xvfb -displayfd 8 -screen 0 3840x2200x24 -nolisten tcp >/dev/null 2>&1 &
    large_pid=$!
    for _ in $(seq 100); do [ -s "$work/large-display" ] && break; sleep 0.05; done
    sheet="$(dirname "$dll")/Resources/SimpleCardMedium_SpriteSheet_200.png"
    for size in 1920x1080 3840x2160; do
        before=$(cpu_ticks "$large_pid")
        result=$(DISPLAY=":$(head -1 "$work/large-display")" timeout 120 dotnet "$floor_dll" --sdl --size "$size" --redraw 300 --sheet "$sheet" || true)
        after=$(cpu_ticks "$large_pid")
        # Two passes of 330 frames each (30 settling).
        redraws="$redraws$result"$'\n'"$size: X server $(awk -v t=$((after - before)) -v hz="$ticks_per_second" 'BEGIN { printf "%.2f", 1000 * t / hz / 660 }') ms per frame over both passes"$'\n'
    done
    kill "$large_pid" 2>/dev/null || true
fi

figure() { awk -v c="$2" '{ print $c }' "$work/$1.medians"; }
header="| figure"
rule="|---"
for column in "${columns[@]}"; do header="$header | ${column#*|}"; rule="$rule|---"; done
[ ${#peers_measured[@]} -gt 0 ] && { header="$header | ours on SDL ÷ lightest peer"; rule="$rule|---"; }
echo
echo "Medians of $runs launches, ${width}×${height} windows on a ${width}×800 Xvfb display, software OpenGL ($(nproc) cores)."
echo
echo "$header |"
echo "$rule|"
row() {
    local title="$1" column="$2" unit="$3"
    local line="| $title" lightest=""
    for entry in "${columns[@]}"; do line="$line | $(figure "${entry%%|*}" "$column")$unit"; done
    for name in "${peers_measured[@]}"; do
        local value
        value=$(figure "$name" "$column")
        if [ -z "$lightest" ] || awk -v a="$value" -v b="$lightest" 'BEGIN { exit !(a < b) }'; then lightest="$value"; fi
    done
    if [ ${#peers_measured[@]} -gt 0 ]; then
        line="$line | $(awk -v a="$(figure ours-sdl "$column")" -v b="$lightest" 'BEGIN { if (b > 0) printf "%.2f×", a / b; else print "—" }')"
    fi
    echo "$line |"
}
row "CPU while a card is dragged, % of one core" 6 ""
row "CPU idle, game shown, ticks in ${idle_seconds} s" 4 ""
row "resident memory ${settle} s after the window maps, MB" 3 ""
row "first non-blank frame after launch, s" 2 ""
row "window mapped after launch, s" 1 ""
row "OpenGL, LLVM and Mesa files mapped" 7 ""
if [ -n "$launcher_seconds" ]; then
    line="| scripts/run.sh (already built, Raylib-cs) to window, s"
    for entry in "${columns[@]}"; do
        if [ "${entry%%|*}" = ours ]; then line="$line | $launcher_seconds"; else line="$line | —"; fi
    done
    [ ${#peers_measured[@]} -gt 0 ] && line="$line | —"
    echo "$line |"
fi
for label in ours-sdl ours; do
    first_log=$(grep -h "First frame drawn" "$work/$label.log" 2>/dev/null | tail -1 | sed 's/^\[Info\] //')
    [ -n "$first_log" ] && echo && echo "Our log ($label), last launch: $first_log"
done
if [ -n "$redraws" ]; then
    echo
    echo "Whole-window redraw of 52 blended cards, SDL's software renderer, 300 frames:"
    echo
    printf '%s' "$redraws" | sed 's/^/    /'
fi
