#!/usr/bin/env bash
# Runs every test of the solution (headless; window tests use a virtual display of their own).
# The whole solution is built first, so that no test runs while another project is still being built.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet build Game.slnx -c Release
dotnet test Game.slnx -c Release --no-build "$@"
