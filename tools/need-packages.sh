#!/usr/bin/env bash
# Installs the Debian packages named on the command line (as root, with apt-get), or says what to
# install and fails. Used by ./test.sh and ./publish.sh:   tools/need-packages.sh WHY PKG...
set -euo pipefail
why=$1; shift
[ $# -gt 0 ] || exit 0
if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "installing $* $why"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null 2>&1 || true
  apt-get install -y -qq --no-install-recommends "$@" >/dev/null
else
  echo "these packages are needed $why: $*" >&2
  echo "install them (for example: sudo apt-get install $*) and run the command again." >&2
  exit 1
fi
