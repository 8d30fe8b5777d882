#!/usr/bin/env bash
# Runs every test: the headless engine and game tests and the end-to-end runs of the real window under Xvfb
# (tests/EndToEnd starts its own Xvfb; it needs xvfb-run, xdotool and Mesa's GL: as root with apt-get this script
# installs them through .ci/setup, otherwise it names the tests it had to skip and how to enable them).
set -uo pipefail
cd "$(dirname "$0")"

missing=$(bash .ci/setup --check)
if [ -n "$missing" ] && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing what the end-to-end tests need: $missing"
  bash .ci/setup || echo "test.sh: installing $missing failed"
  missing=$(bash .ci/setup --check)
fi

dotnet build Game.slnx -c Release -nologo -v quiet || exit 1
log=$(mktemp)
# the minimal console logger names skipped tests; they are summed up in one line below instead of one line each
dotnet test Game.slnx -c Release --no-build -nologo -v quiet --logger "console;verbosity=minimal" 2>&1 | tee "$log" | grep -Ev '\[SKIP\]$|^ +Skipped '
status=${PIPESTATUS[0]}
# one closing line for the whole run: "N passed, N failed"
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{ s += $2 } END { print s + 0 }')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{ s += $2 } END { print s + 0 }')
skipped=$(grep -E '^ +Skipped ' "$log" | awk '{ n = split($2, p, "."); printf "%s%s.%s", (NR > 1 ? ", " : ""), p[n - 1], p[n] }')
count=$(grep -cE '^ +Skipped ' "$log")
rm -f "$log"
if [ -n "$skipped" ]; then
  if [ -n "$missing" ]; then
    echo "tests: $count skipped, missing $missing: $skipped; enable them with: sudo bash .ci/setup && bash test.sh"
  else
    echo "tests: $count skipped: $skipped"
  fi
fi
echo "tests: ${passed:-0} passed, ${failed:-0} failed"
exit "$status"
