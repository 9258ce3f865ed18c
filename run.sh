#!/usr/bin/env bash
# Starts the game. Arguments go to the game (see README.md or --help). Relative paths in them (--data-dir,
# --screenshot) are taken from the directory this is run from.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
(cd "$here" && bash scripts/setup.sh)
bash "$here/scripts/build.sh" src/Game.Desktop/Game.Desktop.csproj Game.slnx
exe=(dotnet "$here/src/Game.Desktop/bin/Release/net10.0/Game.Desktop.dll")
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ -z "${DISPLAY:-}" ] && [ "$headless" = 0 ] && command -v xvfb-run >/dev/null 2>&1; then
  # Ctrl+C or SIGTERM would reach xvfb-run and its X server too, which then vanish under the game before it has
  # quit (screenshot written, sockets closed). So they run in a session of their own, and the signal is handed to
  # the game alone; xvfb-run takes its server down once the game has ended.
  pidfile="$(mktemp)"
  trap 'rm -f "$pidfile"' EXIT
  # shellcheck disable=SC2016 # $$ and $0 belong to the inner shell
  setsid xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" bash -c 'echo $$ > "$0"; exec "$@"' "$pidfile" "${exe[@]}" "$@" &
  runner=$!
  forward() {
    local pid
    pid="$(cat "$pidfile" 2>/dev/null || true)"
    if [ -n "$pid" ]; then kill -"$1" "$pid" 2>/dev/null || true; fi
  }
  # A job started in the background ignores SIGINT, so Ctrl+C is handed on as SIGTERM, which the game takes the same way.
  trap 'forward TERM' INT TERM
  status=0
  while true; do
    if wait "$runner"; then status=0; else status=$?; fi
    kill -0 "$runner" 2>/dev/null || break
  done
  exit "$status"
fi
exec "${exe[@]}" "$@"
