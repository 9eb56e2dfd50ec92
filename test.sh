#!/usr/bin/env bash
# Builds the solution and runs every test; prints "N passed, N failed" last.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/setup.sh

results="$PWD/TestResults"
rm -rf "$results"
[ -f scripts/test-env.sh ] && source scripts/test-env.sh

status=0
dotnet test Velmora.slnx -c Release --logger "trx" --results-directory "$results" "$@" || status=$?

passed=0; failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
exit "$status"
