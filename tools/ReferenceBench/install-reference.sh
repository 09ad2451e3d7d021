#!/usr/bin/env bash
# Installs the reference video player the bench measures the player against. For the bench only:
# the player itself never uses it.
set -euo pipefail
if command -v mpv >/dev/null 2>&1; then
  echo "mpv is installed: $(mpv --version | head -n 1)"
  exit 0
fi
SUDO=""
[ "$(id -u)" -ne 0 ] && SUDO="sudo"
$SUDO apt-get update
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y --no-install-recommends mpv
