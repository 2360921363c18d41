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

tools/need-packages.sh "for the window tests" ${need_pkgs[@]+"${need_pkgs[@]}"}

dotnet build Glossworks.sln -c Release -nologo -v q
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet test Glossworks.sln -c Release --no-build -nologo -v q "$@"
