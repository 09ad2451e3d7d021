#!/usr/bin/env bash
# Fuzzes the plug-in's media input with libFuzzer and AddressSanitizer on corrupt and truncated media.
#
#   native/videoplugin/fuzz/fuzz.sh build            builds fuzz/build/fuzz_media_input (clang)
#   native/videoplugin/fuzz/fuzz.sh run SECONDS [DIR] fuzzes for that long; the corpus grows in DIR
#                                                    (default /tmp/trailcast-fuzz/media-input), crashes
#                                                    are written beside it as crash-*, leak-*, oom-*
#   native/videoplugin/fuzz/fuzz.sh short SECONDS    a short run from the seeds; ends "N passed, N failed"
#   native/videoplugin/fuzz/fuzz.sh replay FILE...   runs the target once on each file
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
src="$here/../src"
build_dir="$here/build"
binary="$build_dir/fuzz_media_input"

build() {
  mkdir -p "$build_dir"
  # Only the plug-in's own code is instrumented; FFmpeg is the system's. The inputs are files,
  # whose protocols are local files only, so no input the fuzzer makes reaches the network.
  clang -g -O1 -fsanitize=fuzzer,address,undefined -fno-sanitize-recover=undefined \
    -D_POSIX_C_SOURCE=200809L -I"$src" \
    "$here/fuzz_media_input.c" "$src/media_input.c" "$src/frame_queue.c" \
    $(pkg-config --cflags --libs libavformat libavcodec libswscale libavutil) -lm -o "$binary"
}

# 2 GB of memory and 10 s per input at most; a larger allocation or a slower input is a finding.
options=(-rss_limit_mb=2048 -malloc_limit_mb=1024 -timeout=10 -print_final_stats=1)

run() {
  local seconds=$1 corpus=${2:-/tmp/trailcast-fuzz/media-input}
  [ -x "$binary" ] || build
  mkdir -p "$corpus"
  ASAN_OPTIONS=detect_leaks=1:allocator_may_return_null=1 \
    "$binary" "${options[@]}" -max_total_time="$seconds" -artifact_prefix="$corpus-" "$corpus" "$here/seeds"
}

case "${1:-}" in
  build) build ;;
  run) run "$2" "${3:-}" ;;
  short)
    build
    # A folder of this pass's own: a pass of another clone at the same time keeps its corpus.
    corpus=$(mktemp -d /tmp/trailcast-fuzz-short.XXXXXX)/media-input
    if run "$2" "$corpus" > "$corpus.log" 2>&1; then
      echo "fuzz media-input: ok ($(grep -E 'stat::number_of_executed_units|cov:' "$corpus.log" | tail -n 2 | tr '\n' ' '))"
      echo "1 passed, 0 failed"
    else
      echo "fuzz media-input: FAILED (see $corpus.log)"
      echo "0 passed, 1 failed"
    fi ;;
  replay) shift; [ -x "$binary" ] || build; "$binary" "${options[@]}" "$@" ;;
  *) sed -n '2,11p' "$0"; exit 2 ;;
esac
