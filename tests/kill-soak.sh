#!/usr/bin/env bash
# The kill test with more trials than the suite runs (default 1000): a saving process killed at random
# moments must always restart on its last committed save or the one before.
set -euo pipefail
cd "$(dirname "$0")/.."
AURADUEL_KILL_TRIALS=${1:-1000} nice dotnet test tests/AuraDuel.Tests -c Release \
  --filter "FullyQualifiedName=AuraDuel.Tests.Progress.KillTests.Every_restart_after_a_kill_reads_the_last_committed_save_or_the_one_before" \
  --logger "console;verbosity=detailed" | grep -E "kills in|Passed|Failed|trial|final"
