#!/usr/bin/env bash
# Crash-safety run: the real game, played by its computer player (--autoplay) in a virtual display,
# is killed with SIGKILL at random moments of play (moves, undos, wins and the saves they cause),
# again and again. After every kill the data folder is checked: every save file loads, no completed
# game or award is lost beyond the last move, the running game keeps all but at most its last action,
# it resumes on a fresh board record for record within the rules, and the next start of the program
# resumes exactly that game.
#
#   tools/crash-safety.sh [KILLS] [LANES]      (defaults: 1000 kills over 3 lanes)
#
# Environment: CRASH_DISPLAY (X display number to use, default 22), CRASH_OUT (folder for the lanes'
# data folders and reports, default a new temporary folder), CRASH_MIN_MS / CRASH_MAX_MS (range of
# the random time from start to kill, default 300 to 6000 ms). Each lane plays on its own data
# folder, so lanes never share files. Ends with the summed figures; exit code 0 when no kill left a
# fault.
set -euo pipefail

kills=${1:-1000}
lanes=${2:-3}
display=":${CRASH_DISPLAY:-22}"
out=${CRASH_OUT:-$(mktemp -d /tmp/crash-safety.XXXXXX)}
mkdir -p "$out"
root=$(cd "$(dirname "$0")/.." && pwd)

echo "building the game and the checker (Release)"
dotnet build "$root/src/Solitaire.Desktop" -c Release -v quiet -nologo >/dev/null
dotnet build "$root/tools/Solitaire.CrashSafety" -c Release -v quiet -nologo >/dev/null
game="$root/src/Solitaire.Desktop/bin/Release/net10.0/Solitaire"
checker="$root/tools/Solitaire.CrashSafety/bin/Release/net10.0/Solitaire.CrashSafety.dll"

xvfb_pid=""
if ! DISPLAY=$display xdpyinfo >/dev/null 2>&1; then
    Xvfb "$display" -noreset -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    sleep 1
fi

lane_pids=()
cleanup() {
    for pid in "${lane_pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    if [[ -n $xvfb_pid ]]; then kill "$xvfb_pid" 2>/dev/null || true; fi
}
trap cleanup EXIT

echo "$kills kills over $lanes lanes on display $display; reports in $out"
started=$(date +%s)
for ((lane = 1; lane <= lanes; lane++)); do
    share=$(( kills / lanes + (lane <= kills % lanes ? 1 : 0) ))
    DISPLAY=$display dotnet "$checker" --program "$game" --data "$out/lane$lane/data" --kills "$share" --seed "$lane" \
        --min-ms "${CRASH_MIN_MS:-300}" --max-ms "${CRASH_MAX_MS:-6000}" >"$out/lane$lane.txt" 2>&1 &
    lane_pids+=($!)
done

status=0
for pid in "${lane_pids[@]}"; do wait "$pid" || status=1; done
lane_pids=()

echo "faults found (first 20):"
grep -h '^kill ' "$out"/lane*.txt | head -20 || true
grep -h '^figures ' "$out"/lane*.txt | tr ' ' '\n' | grep '=' | awk -F= '
    { if ($1 ~ /median|most_/) { if (!($1 in m) || $2 + 0 > m[$1] + 0) m[$1] = $2 } else s[$1] += $2 }
    END { for (k in s) print k "=" s[k]; for (k in m) print k "(largest lane)=" m[k] }' | sort
echo "seconds=$(( $(date +%s) - started ))"
exit $status
