#!/usr/bin/env bash
# The kill test: runs the real program (a development build, offscreen and silent) on the memory
# game's scripted session, which creates a profile, wins points and counts two plays, and kills it
# with SIGKILL at random moments, hundreds of times; after each kill the stored file must be the
# last content written or the one being written, and the program must start again on it.
#   scripts/kill-test.sh                 300 kills, a few at a time
#   scripts/kill-test.sh --runs 50 --parallel 2 --seed 3
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -x scripts/install-system-deps.sh ]; then scripts/install-system-deps.sh; fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/App.Desktop -v quiet -nologo >/dev/null
dotnet build tests/KillTest -c Release -v quiet -nologo >/dev/null
exec dotnet tests/KillTest/bin/Release/net10.0/KillTest.dll --program src/App.Desktop/bin/Debug/net10.0/falbrin.dll \
  --script scripts/play/GAME_Memory.txt "$@" -- --seed 7 --lang en --size 320x200
