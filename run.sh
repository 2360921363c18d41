#!/usr/bin/env bash
# Starts the game in a window. Extra arguments go to the game (./run.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
dotnet run --project src/Glossworks.Desktop -c Release -v q -- "$@"
