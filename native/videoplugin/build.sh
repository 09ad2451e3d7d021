#!/usr/bin/env bash
# Builds libVideoPlugin.so (Release) into native/videoplugin/build; copies it to OUTDIR when given.
# Usage: native/videoplugin/build.sh [OUTDIR]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
cmake -S "$here" -B "$here/build" -DCMAKE_BUILD_TYPE=Release >/dev/null
cmake --build "$here/build" --target VideoPlugin -j "$(nproc)"
if [[ $# -ge 1 ]]; then
  mkdir -p "$1"
  cp "$here/build/libVideoPlugin.so" "$1/"
  echo "copied libVideoPlugin.so to $1"
fi
