#!/usr/bin/env bash
# Boots the player: it serves its own content, checks the logic version and opens the window.
# It runs the published form (self-contained, precompiled; in out/player), which starts fastest.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
if [ -x out/player/Player ]; then
  echo "run.sh: publishing the player into out/player (unchanged sources take a few seconds) ..." >&2
else
  echo "run.sh: first run: restoring packages and publishing the player into out/player, compiled ahead of time (a minute or more) ..." >&2
fi
# The build's own progress goes to standard error, so that the player's output stays alone on standard output.
dotnet publish src/Player -c Release -o out/player -nologo -v minimal 1>&2
echo "run.sh: starting out/player/Player" >&2
exec out/player/Player "$@"
