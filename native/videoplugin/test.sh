#!/usr/bin/env bash
# Builds the library and its tests, then runs them on a virtual X screen.
# The last line is "N passed, N failed"; the exit code is non-zero on any failure.
set -uo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
if ! cmake -S "$here" -B "$here/build" -DCMAKE_BUILD_TYPE=Release >/dev/null ||
   ! cmake --build "$here/build" -j "$(nproc)"; then
  echo "0 passed, 1 failed"
  exit 1
fi
# Results and failed checks go to stdout; FFmpeg's own log lines to a file.
log="$here/build/test-ffmpeg.log"
if [[ -n "${DISPLAY:-}" ]]; then
  "$here/build/videoplugin_tests" "$@" 2>"$log"
else
  xvfb-run -a -s "-screen 0 1920x1080x24" "$here/build/videoplugin_tests" "$@" 2>"$log"
fi
status=$?
if [[ $status -gt 1 ]]; then
  echo "0 passed, 1 failed"
fi
exit $status
