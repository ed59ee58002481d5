#!/usr/bin/env bash
# Starts the application in a window. Options are passed on: ./run.sh --help lists them.
set -euo pipefail
cd "$(dirname "$0")"
if [ -x scripts/install-system-deps.sh ]; then scripts/install-system-deps.sh; fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/App.Desktop -c Release -v quiet -nologo >/dev/null || dotnet build src/App.Desktop -c Release -nologo
exec dotnet src/App.Desktop/bin/Release/net10.0/falbrin.dll "$@"
