#!/usr/bin/env bash
# Runs every test: the headless engine and game tests, then the end-to-end tests of the real window under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Game.slnx -c Release -nologo -v quiet
dotnet test Game.slnx -c Release --no-build -nologo -v quiet
