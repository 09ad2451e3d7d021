#!/usr/bin/env bash
# Builds libVideoPlugin.so (Release) into native/videoplugin/build; copies it to OUTDIR when given.
# Usage: native/videoplugin/build.sh [OUTDIR]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# A build folder configured for another source folder (a copied checkout) makes cmake refuse to
# run: start it afresh.
cache="$here/build/CMakeCache.txt"
if [[ -f "$cache" ]] && ! grep -qx "CMAKE_HOME_DIRECTORY:INTERNAL=$here" "$cache"; then
  echo "the build folder was configured for another source folder; configuring afresh" >&2
  rm -rf "$here/build"
fi
cmake -S "$here" -B "$here/build" -DCMAKE_BUILD_TYPE=Release >/dev/null
cmake --build "$here/build" --target VideoPlugin -j "$(nproc)"
if [[ $# -ge 1 ]]; then
  mkdir -p "$1"
  cp "$here/build/libVideoPlugin.so" "$1/"
  echo "copied libVideoPlugin.so to $1"
fi
