#!/usr/bin/env bash
# Builds everything and runs every test project (the desktop tests under Xvfb when it is installed).
set -euo pipefail
cd "$(dirname "$0")"
# the generated scenes must be what their scripts write, byte for byte
if command -v python3 >/dev/null 2>&1; then
  tools/content/regenerate.sh --check
fi
dotnet build Hushfire.slnx -c Release
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet test Hushfire.slnx -c Release --no-build
else
  dotnet test Hushfire.slnx -c Release --no-build
fi
