#!/usr/bin/env bash
# Fuzzes the readers of outside input with afl-fuzz over SharpFuzz-instrumented assemblies.
#
#   tools/Fuzz/fuzz.sh build                      builds and instruments once (into tools/Fuzz/bin/afl)
#   tools/Fuzz/fuzz.sh run TARGET SECONDS [DIR]   fuzzes one target for that long; findings in DIR
#                                                 (default /tmp/trailcast-fuzz/TARGET)
#   tools/Fuzz/fuzz.sh short SECONDS              every target for SECONDS each, one after the other;
#                                                 ends "N passed, N failed" (a target fails on a crash or hang)
#   tools/Fuzz/fuzz.sh replay TARGET FILE...      runs the target once on each file (a crash found, a seed)
#   tools/Fuzz/fuzz.sh stats DIR                  executions, time, paths and crashes of a run
# FUZZ_EXECS=N stops a run after about N executions if that comes first; FUZZ_BIN=DIR runs a copy of
# the instrumented build (so that a long run in the background survives a new build).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$here/bin/afl"
targets=(host-line host-message stream-record workout-program callback-args device-list volume-channels video-description launch-extras run-file bluetooth-value run-details)

build() {
  rm -rf "$out"
  dotnet publish "$here/Fuzz.csproj" -c Release -o "$out" -nologo -v quiet >&2
  (cd "$root" && dotnet tool restore >/dev/null)
  # The readers and the layouts they read by live in these; the runtime and the fuzzer stay uninstrumented.
  for assembly in Trailcast.Contract.dll Trailcast.Platform.dll Trailcast.Interop.dll Trailcast.Module.dll Trailcast.Equipment.dll; do
    (cd "$root" && dotnet tool run sharpfuzz "$out/$assembly") >&2
  done
}

run() {
  local target=$1 seconds=$2 findings=${3:-/tmp/trailcast-fuzz/$1}
  local bin=${FUZZ_BIN:-$out}
  [ -f "$bin/Trailcast.Fuzz.dll" ] || build
  rm -rf "$findings"; mkdir -p "$(dirname "$findings")"
  # dotnet is not an instrumented binary itself; the instrumented assemblies report through shared memory.
  AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 AFL_FAST_CAL=1 \
  AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SHUFFLE_QUEUE=0 \
    afl-fuzz -i "$here/seeds/$target" -o "$findings" -t 5000 -m none -V "$seconds" ${FUZZ_EXECS:+-E "$FUZZ_EXECS"} \
      -- dotnet "$bin/Trailcast.Fuzz.dll" "$target" > "$findings.log" 2>&1 || true
}

stats() {
  local file=$1/default/fuzzer_stats
  [ -f "$file" ] || { echo "no fuzzer_stats under $1"; return 1; }
  awk -F' *: *' '/^(execs_done|run_time|corpus_count|bitmap_cvg|saved_crashes|saved_hangs|execs_per_sec|edges_found|total_edges)/ {printf "%s=%s ", $1, $2} END {print ""}' "$file"
}

found() { # crashes and hangs saved by a run
  local dir=$1/default n=0
  for kind in crashes hangs; do
    [ -d "$dir/$kind" ] && n=$((n + $(find "$dir/$kind" -type f -name 'id:*' | wc -l)))
  done
  echo $n
}

case "${1:-}" in
  build) build ;;
  run) run "$2" "$3" "${4:-}" ; stats "${4:-/tmp/trailcast-fuzz/$2}" ;;
  short)
    build
    passed=0; failed=0
    # A folder of this pass's own: a pass of another clone at the same time keeps its findings.
    short=$(mktemp -d /tmp/trailcast-fuzz-short.XXXXXX)
    for target in "${targets[@]}"; do
      findings=$short/$target
      run "$target" "$2" "$findings"
      if [ -f "$findings/default/fuzzer_stats" ] && [ "$(found "$findings")" -eq 0 ]; then
        passed=$((passed + 1)); echo "fuzz $target: ok ($(stats "$findings"))"
      else
        failed=$((failed + 1)); echo "fuzz $target: FAILED (see $findings and $findings.log)"
      fi
    done
    echo "$passed passed, $failed failed" ;;
  replay) shift; target=$1; shift; dotnet "$root/tools/Fuzz/bin/Release/net10.0/Trailcast.Fuzz.dll" "$target" "$@" ;;
  stats) stats "$2" ;;
  *) sed -n '2,12p' "$0"; exit 2 ;;
esac
