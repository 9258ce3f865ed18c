#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks for running and testing the game.
# Sourced by run.sh and test.sh; safe to run again (it only installs what is missing).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"

need_pkgs=()
have_lib() { ldconfig -p 2>/dev/null | grep -q "$1"; }
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
# The UI window test sends real X pointer events with it.
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
have_lib 'libGL.so.1' || need_pkgs+=(libgl1)
have_lib 'libX11.so.6' || need_pkgs+=(libx11-6)
have_lib 'libXrandr.so.2' || need_pkgs+=(libxrandr2)
have_lib 'libXi.so.6' || need_pkgs+=(libxi6)
have_lib 'libXcursor.so.1' || need_pkgs+=(libxcursor1)
have_lib 'libXinerama.so.1' || need_pkgs+=(libxinerama1)
have_lib 'libasound.so.2' || need_pkgs+=(libasound2)
have_lib 'libicuuc.so' || need_pkgs+=(libicu72)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need_pkgs+=(fonts-dejavu-core)

if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ]; then
    echo "setup: installing ${need_pkgs[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}" >/dev/null
  else
    echo "setup: missing Debian packages: ${need_pkgs[*]}" >&2
    echo "setup: install them with: sudo apt-get install ${need_pkgs[*]}" >&2
  fi
fi

# The Persian UI font, from the npm registry, kept under .deps/fonts.
font_dir="$here/.deps/fonts"
if [ ! -f "$font_dir/Vazirmatn-Regular.ttf" ] && command -v npm >/dev/null 2>&1; then
  mkdir -p "$here/.deps/npm" "$font_dir"
  if (cd "$here/.deps/npm" && npm pack --silent vazirmatn@33.0.3 >/dev/null 2>&1); then
    tar -xzf "$here"/.deps/npm/vazirmatn-33.0.3.tgz -C "$here/.deps/npm"
    find "$here/.deps/npm/package" -name 'Vazirmatn-*.ttf' -path '*fonts/ttf*' -exec cp {} "$font_dir/" \; 2>/dev/null || true
  else
    echo "setup: could not fetch the vazirmatn font; DejaVu Sans is used" >&2
  fi
fi
