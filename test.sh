#!/usr/bin/env bash
# Runs every test of the solution (headless; window tests use a virtual display).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet test Game.slnx -c Release "$@"
