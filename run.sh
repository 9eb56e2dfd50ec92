#!/usr/bin/env bash
# Builds and starts the desktop program.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/setup.sh
source scripts/local-ca.sh
exec dotnet run --project src/App -c Release -- "$@"
