#!/usr/bin/env bash
# Checks that a binary is built for a release's system and processor, from its header bytes:
#   packaging/check-binary.sh FILE RID      (RID: linux-x64, win-x64, osx-x64, osx-arm64)
# Exits 0 when it matches, 1 with a message when not. publish.sh runs it on every archive's
# executable, raylib library and runtime, since the Windows and macOS builds cannot be started here.
set -euo pipefail
file=$1 rid=$2

# bytes of the file as hex, from an offset
hex() { od -An -tx1 -j "$1" -N "$2" "$file" | tr -d ' \n'; }

[ -f "$file" ] || { echo "check-binary: $rid: $file is missing" >&2; exit 1; }
ok=false
case "$rid" in
  linux-x64)
    # ELF, machine 0x3e (x86-64)
    [ "$(hex 0 4)" = 7f454c46 ] && [ "$(hex 18 2)" = 3e00 ] && ok=true ;;
  win-x64)
    # MZ, then at the offset stored at 0x3c: "PE\0\0" and machine 0x8664 (AMD64)
    if [ "$(hex 0 2)" = 4d5a ]; then
      le=$(hex 60 4)
      off=$((16#${le:6:2}${le:4:2}${le:2:2}${le:0:2}))
      [ "$(hex "$off" 6)" = 504500006486 ] && ok=true
    fi ;;
  osx-x64|osx-arm64)
    # 64-bit Mach-O, CPU type 0x01000007 (x86-64) or 0x0100000c (arm64)
    [ "$rid" = osx-x64 ] && want=07000001 || want=0c000001
    [ "$(hex 0 4)" = cffaedfe ] && [ "$(hex 4 4)" = "$want" ] && ok=true ;;
  *) echo "check-binary: unknown RID '$rid'" >&2; exit 2 ;;
esac
$ok || { echo "check-binary: $file is not a $rid binary" >&2; exit 1; }
