#!/usr/bin/env bash
# Runs every test of the solution and ends with one line "tests: N passed, M failed".
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -f scripts/install-test-deps.sh ]; then
  bash scripts/install-test-deps.sh
fi

# The README promises formatted code; a change that breaks the format fails here like a failing test.
format_status=0
dotnet format Solitaire.slnx --verify-no-changes || format_status=$?
if [ "$format_status" -ne 0 ]; then
  echo "dotnet format: the code is not formatted (run: dotnet format Solitaire.slnx)" >&2
fi

results=TestResults
rm -rf "$results"
set +e
dotnet test Solitaire.slnx --configuration Release --logger "trx" --results-directory "$results" "$@"
status=$?
set -e

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(echo "$counters" | sed -n 's/.* passed="\([0-9]*\)".*/\1/p')
  f=$(echo "$counters" | sed -n 's/.* failed="\([0-9]*\)".*/\1/p')
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
done

echo "tests: ${passed} passed, ${failed} failed"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ] || [ "$format_status" -ne 0 ]; then
  exit 1
fi
