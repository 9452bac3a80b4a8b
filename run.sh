#!/usr/bin/env bash
# Boots the player: it serves its own content, checks the logic version and opens the window.
# It runs the published form (self-contained, precompiled; in out/player), which starts fastest.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet publish src/Player -c Release -o out/player -nologo -v quiet
exec out/player/Player "$@"
