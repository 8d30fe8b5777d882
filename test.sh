#!/usr/bin/env bash
# Runs every test: the headless engine and game tests and the end-to-end runs of the real window under Xvfb
# (tests/EndToEnd starts its own Xvfb; it needs xvfb-run, xdotool and Mesa's GL, which .ci/run installs).
set -uo pipefail
cd "$(dirname "$0")"
dotnet build Game.slnx -c Release -nologo -v quiet || exit 1
log=$(mktemp)
dotnet test Game.slnx -c Release --no-build -nologo -v quiet 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# one closing line for the whole run: "N passed, N failed"
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{ s += $2 } END { print s + 0 }')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{ s += $2 } END { print s + 0 }')
rm -f "$log"
echo "tests: ${passed:-0} passed, ${failed:-0} failed"
exit "$status"
