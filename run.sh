#!/usr/bin/env bash
# Boots the player: it serves its own content, checks the logic version and opens the window.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet run --project src/Player -c Release -- "$@"
