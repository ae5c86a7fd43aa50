#!/usr/bin/env bash
# Runs every test. Installs what the window and server tests need when it is missing and it may.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Launcher.slnx -c Release
dotnet test Launcher.slnx -c Release --no-build --logger "console;verbosity=normal" "$@"
