#!/usr/bin/env bash
# Runs every test: the headless ones and the window tests (which need an X server; Xvfb is used).
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
# the pointer tests send real X events through it
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
# raylib's window needs the GL and X libraries
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need_pkgs+=(libgl1 libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q 'libXi.so.6' || need_pkgs+=(libxi6)
ldconfig -p 2>/dev/null | grep -q 'libXcursor.so.1' || need_pkgs+=(libxcursor1)
ldconfig -p 2>/dev/null | grep -q 'libXrandr.so.2' || need_pkgs+=(libxrandr2)
ldconfig -p 2>/dev/null | grep -q 'libXinerama.so.1' || need_pkgs+=(libxinerama1)
# the UI draws with a rounded face when present and DejaVu Sans otherwise; fc-match finds them
command -v fc-match >/dev/null 2>&1 || need_pkgs+=(fontconfig)
[ -d /usr/share/fonts/truetype/dejavu ] || need_pkgs+=(fonts-dejavu-core)
[ -d /usr/share/fonts/truetype/quicksand ] || need_pkgs+=(fonts-quicksand)

if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${need_pkgs[*]} for the window tests"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null 2>&1 || true
    apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}" >/dev/null
  else
    echo "test.sh: the window tests need these packages: ${need_pkgs[*]}" >&2
    echo "test.sh: install them (for example: sudo apt-get install ${need_pkgs[*]}) and run ./test.sh again." >&2
    exit 1
  fi
fi

dotnet build Glossworks.sln -c Release -nologo -v q
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet test Glossworks.sln -c Release --no-build -nologo -v q "$@"
