#!/usr/bin/env bash
# Builds self-contained release archives (no .NET install needed to play) under dist/:
#   ./publish.sh [--dist DIR] [RID...]      RIDs: linux-x64 win-x64 osx-x64 osx-arm64 (default: all four)
# Each archive is named Glossworks-<version>-<RID> (.tar.gz; .zip for Windows) and holds the executable,
# raylib's native library for that system, the game (content is built into its assemblies), the UI fonts
# with their licences (taken from the system's font packages now, never kept in the repository), the
# icon, a short readme and the licence; the Linux one also a .desktop file.
set -euo pipefail
shopt -u patsub_replacement 2>/dev/null || true
cd "$(dirname "$0")"

all_rids=(linux-x64 win-x64 osx-x64 osx-arm64)
dist=dist
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --dist) [ $# -ge 2 ] || { echo "publish.sh: --dist needs a folder" >&2; exit 2; }; dist=$2; shift 2 ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "publish.sh: unknown RID or flag '$1' (RIDs: ${all_rids[*]})" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all_rids[@]}")

# the UI's faces come from Debian's font packages (as for ./test.sh); zip packs the Windows archive
need_pkgs=()
[ -f /usr/share/fonts/truetype/quicksand/Quicksand-Regular.ttf ] || need_pkgs+=(fonts-quicksand)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need_pkgs+=(fonts-dejavu-core)
command -v zip >/dev/null 2>&1 || need_pkgs+=(zip)
tools/need-packages.sh "to build the release archives" ${need_pkgs[@]+"${need_pkgs[@]}"}

project=src/Glossworks.Desktop/Glossworks.Desktop.csproj
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
[[ "$version" =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "publish.sh: odd version '$version'" >&2; exit 1; }
mkdir -p "$dist"
dist=$(cd "$dist" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# the icon is drawn by the game's own code
dotnet build "$project" -c Release -nologo -v q >/dev/null
"src/Glossworks.Desktop/bin/Release/net10.0/Glossworks" --write-icon "$work/glossworks.png"

for rid in "${rids[@]}"; do
  name="Glossworks-$version-$rid"
  out="$work/$name"
  echo "publish.sh: building $name"
  # ReadyToRun: the game's and the runtime's code arrive compiled, so the first frames do not wait for the JIT
  dotnet publish "$project" -c Release -r "$rid" --self-contained true -nologo -v q \
    -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false -o "$out" >/dev/null

  case "$rid" in
    linux-x64) exe=Glossworks; native=libraylib.so; runtime=libcoreclr.so ;;
    win-x64) exe=Glossworks.exe; native=raylib.dll; runtime=coreclr.dll ;;
    osx-*) exe=Glossworks; native=libraylib.dylib; runtime=libcoreclr.dylib ;;
  esac
  for f in "$exe" "$native" "$runtime"; do packaging/check-binary.sh "$out/$f" "$rid"; done

  mkdir -p "$out/fonts"
  cp /usr/share/fonts/truetype/quicksand/Quicksand-Regular.ttf /usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf \
     /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf "$out/fonts/"
  cp /usr/share/doc/fonts-quicksand/copyright "$out/fonts/Quicksand-LICENSE.txt"
  cp /usr/share/doc/fonts-dejavu-core/copyright "$out/fonts/DejaVu-LICENSE.txt"
  cp "$work/glossworks.png" "$out/glossworks.png"
  cp LICENSE "$out/LICENSE.txt"
  case "$rid" in
    linux-x64)
      run='Start ./Glossworks in this folder (or double-click it). ./install-desktop-entry.sh adds the game to
your application menu with its icon.'
      data='Linux: $XDG_DATA_HOME/glossworks, else ~/.local/share/glossworks (records, gallery photos and
replays, settings, the log).' ;;
    win-x64)
      run='Double-click Glossworks.exe. The build is not signed: if Windows asks, choose "More info", then
"Run anyway".'
      data='Windows: %APPDATA%\Glossworks (records, gallery photos and replays, settings, the log).' ;;
    osx-*)
      run='In Terminal, in this folder: xattr -dr com.apple.quarantine . (the build is not signed), then
./Glossworks'
      data='macOS: ~/Library/Application Support/Glossworks (records, gallery photos and replays, settings,
the log).' ;;
  esac
  readme=$(<packaging/README.txt)
  readme=${readme//@VERSION@/"$version"}; readme=${readme//@RID@/"$rid"}
  readme=${readme//@RUN@/"$run"}; readme=${readme//@DATA@/"$data"}
  printf '%s\n' "$readme" >"$out/README.txt"

  rm -f "$dist/$name.tar.gz" "$dist/$name.zip"
  case "$rid" in
    linux-x64)
      cp packaging/glossworks.desktop "$out/glossworks.desktop"
      cp packaging/install-desktop-entry.sh "$out/install-desktop-entry.sh"
      chmod +x "$out/install-desktop-entry.sh" "$out/Glossworks"
      tar -C "$work" -czf "$dist/$name.tar.gz" "$name"; archive="$dist/$name.tar.gz" ;;
    win-x64)
      (cd "$work" && zip -qr -9 "$dist/$name.zip" "$name"); archive="$dist/$name.zip" ;;
    osx-*)
      chmod +x "$out/Glossworks"
      tar -C "$work" -czf "$dist/$name.tar.gz" "$name"; archive="$dist/$name.tar.gz" ;;
  esac
  rm -rf "$out"
  echo "publish.sh: wrote $archive ($(du -h "$archive" | cut -f1))"
done
