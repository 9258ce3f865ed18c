#!/usr/bin/env bash
# Starts the game. Arguments go to the game (see README.md or --help).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
cd "$here"
bash scripts/setup.sh
dotnet build src/Game.Desktop/Game.Desktop.csproj -c Release -nologo -v quiet -clp:ErrorsOnly
exe=(dotnet "src/Game.Desktop/bin/Release/net10.0/Game.Desktop.dll")
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ -z "${DISPLAY:-}" ] && [ "$headless" = 0 ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "${exe[@]}" "$@"
fi
exec "${exe[@]}" "$@"
