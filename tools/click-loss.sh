#!/usr/bin/env bash
# Short clicks in the real window: the window tests' short-click runs (a press and release in the same
# instant, and one held 2 ms, each after 3 s of stillness, on the stock of level 1102, with the game
# sharing one core with a busy loop), with CLICKS clicks of each kind instead of the test run's 10.
# The two kinds run side by side on managed displays of their own (Xvfb with openbox).
#
#   tools/click-loss.sh [CLICKS]      (default 50: about three minutes)
#
# Ends with the test run's result; a lost click fails it, naming the clicks that drew nothing.
set -euo pipefail

clicks=${1:-50}
root=$(cd "$(dirname "$0")/.." && pwd)
started=$(date +%s)
SOLITAIRE_SHORT_CLICKS=$clicks dotnet test "$root/tests/Solitaire.Desktop.Tests" -c Release \
    --filter "FullyQualifiedName~InstantClickWindowTests|FullyQualifiedName~BriefClickWindowTests" 2>&1 \
    | grep -v '^\[Info\]' | grep -E 'Passed!|Failed!|were lost|Error Message' || true
echo "clicks of each kind: $clicks; seconds: $(($(date +%s) - started))"
