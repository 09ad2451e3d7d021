#!/usr/bin/env bash
# Set-up shared by ./run and ./test: installs what a fresh Debian machine lacks, then builds.
# Safe to run again: every step checks first and does only what is missing, so with nothing
# changed it takes a small fraction of a second. A build is redone when a file it reads is newer
# than its stamp, or when the stamp was made in another folder (a copied checkout).
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
CONFIGURATION="${TRAILCAST_CONFIGURATION:-Release}"
APP_OUT="$ROOT/src/Trailcast.App/bin/$CONFIGURATION/net10.0"
STAMPS="${TRAILCAST_SETUP_STAMPS:-$ROOT/obj/setup}"

# Debian packages: the window (X, GL), the virtual screen for tests, fonts, the video plug-in's
# build and tests, what route preparation's image library loads, and the fuzzers (afl-fuzz for the
# managed readers, clang's libFuzzer and sanitizers for the plug-in), and the reference readers the
# export tests check workouts with (node for the FIT SDK's decoder, gpsbabel for TCX; npm, which
# some builds of nodejs bring along and Debian's does not, is added with the decoder when missing).
APT_PACKAGES=(
  xvfb xauth x11-utils xdotool
  libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
  fonts-lato fonts-wqy-microhei fonts-material-design-icons-iconfont
  cmake pkg-config gcc libgl-dev libx11-dev libegl-dev
  libavformat-dev libavcodec-dev libswscale-dev libavutil-dev ffmpeg python3
  libgtk-3-0
  afl++ clang libclang-rt-14-dev
  nodejs gpsbabel
)

log() { printf '\033[1m[setup]\033[0m %s\n' "$*" >&2; }

# The step under way, named in the one line a failure prints.
SETUP_STEP=""
step() {
  SETUP_STEP="$1"; shift
  "$@"
}
setup_failed() {
  local code="$1" command="$2"
  printf '\033[1m[setup]\033[0m failed while %s: `%s` exited with %s\n' "$SETUP_STEP" "$command" "$code" >&2
  exit "$code"
}

as_root() {
  if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi
}

# True when the stamp was made in this folder and no file under the given paths is newer than
# it. Build outputs are left out, and so are the demo route's files, which set-up makes after the
# build and copies to the player itself.
up_to_date() {
  local stamp="$STAMPS/$1"; shift
  [ -f "$stamp" ] && [ "$(cat "$stamp")" = "$ROOT" ] || return 1
  [ -z "$(find "$@" \( -name bin -o -name obj -o -name build -o -name test-output -o -path "$ROOT/assets/videos" \) -prune \
      -o -newer "$stamp" -print -quit 2>/dev/null)" ]
}

stamp() {
  mkdir -p "$STAMPS"
  printf '%s' "$ROOT" > "$STAMPS/$1"
}

install_apt_packages() {
  # One query for all packages; those not reported as installed are missing.
  local installed missing=()
  # dpkg-query exits non-zero when any of them is not installed: that is the answer, not a failure.
  installed=$( { dpkg-query -W -f='${Package} ${Status}\n' "${APT_PACKAGES[@]}" 2>/dev/null || true; } \
    | awk '/ install ok installed$/ {print $1}' | sed 's/:.*//')
  for package in "${APT_PACKAGES[@]}"; do
    grep -qx "$package" <<< "$installed" || missing+=("$package")
  done
  [ ${#missing[@]} -eq 0 ] && return
  log "installing Debian packages: ${missing[*]}"
  as_root apt-get update -q
  DEBIAN_FRONTEND=noninteractive as_root apt-get install -y -q --no-install-recommends "${missing[@]}"
}

copy_fonts() {
  local fonts="$ROOT/assets/fonts"
  mkdir -p "$fonts"
  for face in Regular Bold Black Light Semibold Medium Italic BoldItalic; do
    local source="/usr/share/fonts/truetype/lato/Lato-$face.ttf"
    [ -f "$source" ] && [ ! -f "$fonts/Lato-$face.ttf" ] && cp "$source" "$fonts/"
  done
  local cjk="/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
  [ -f "$cjk" ] && [ ! -f "$fonts/wqy-microhei.ttc" ] && cp "$cjk" "$fonts/"
  # The icon font, and its glyph names as "name hex" lines taken from the package's name list.
  local icons="/usr/share/fonts/truetype/material-design-icons-iconfont/MaterialIcons-Regular.ttf"
  local names="/usr/share/fonts-material-design-icons-iconfont/scss/_variables.scss"
  [ -f "$icons" ] && [ ! -f "$fonts/MaterialIcons-Regular.ttf" ] && cp "$icons" "$fonts/"
  if [ -f "$names" ] && [ ! -f "$fonts/MaterialIcons-Regular.codepoints" ]; then
    sed -n -E 's/^[[:space:]]*"([a-z0-9_]+)":[[:space:]]*([0-9a-f]+),?$/\1 \2/p' "$names" > "$fonts/MaterialIcons-Regular.codepoints"
  fi
  return 0
}

build_managed() {
  local stamp="managed-$CONFIGURATION"
  if [ -x "$APP_OUT/trailcast" ] && up_to_date "$stamp" "$ROOT/src" "$ROOT/tests" "$ROOT/tools" "$ROOT/assets" \
      "$ROOT/Directory.Build.props" "$ROOT/Trailcast.sln"; then
    return
  fi
  log "building the player ($CONFIGURATION)"
  dotnet build "$ROOT/Trailcast.sln" -c "$CONFIGURATION" -nologo -v quiet -clp:ErrorsOnly
  stamp "$stamp"
}

build_native() {
  [ -x "$ROOT/native/videoplugin/build.sh" ] || return 0
  if [ -f "$APP_OUT/libVideoPlugin.so" ] && up_to_date native "$ROOT/native/videoplugin"; then
    return
  fi
  log "building the video plug-in"
  "$ROOT/native/videoplugin/build.sh" "$APP_OUT" >&2
  stamp native
}

make_demo_route() {
  local description="$ROOT/assets/videos/testvideo.json"
  # A description made before the video's URL was kept relative names the folder that made it.
  if [ -f "$description" ] && grep -q '"url": *"file://' "$description"; then
    sed -i -E 's|"url": *"file://[^"]*/([^/"]+)"|"url": "\1"|' "$description"
  fi
  if [ -f "$description" ] || [ ! -d "$ROOT/tools/RouteGen" ]; then
    return
  fi
  log "generating the demo route (once; this takes a few minutes)"
  dotnet run --project "$ROOT/tools/RouteGen" -c Release -- "$ROOT/assets/videos/testvideo.mp4" >&2
}

# The FIT SDK's decoder the export tests read FIT files with, at the version of the lock file.
install_test_decoders() {
  local decoders="$ROOT/tests/decoders"
  [ -f "$decoders/package-lock.json" ] || return 0
  if [ -d "$decoders/node_modules/@garmin/fitsdk" ] && [ "$decoders/node_modules/.package-lock.json" -nt "$decoders/package-lock.json" ]; then
    return
  fi
  log "installing the export tests' FIT decoder"
  if ! command -v npm >/dev/null; then
    DEBIAN_FRONTEND=noninteractive as_root apt-get install -y -q --no-install-recommends npm
  fi
  npm ci --prefix "$decoders" --no-audit --no-fund --silent >&2
}

# Runs a command on a virtual screen of its own (WIDTHxHEIGHT first), returning its status. The
# server picks a free display number itself and holds it from its start (-displayfd), so screens
# started at the same time never share a number, as they can when it is picked beforehand (xvfb-run
# -a): a command would then draw on another's screen and lose it when that one closes.
on_virtual_screen() {
  local size="$1"; shift
  local announced display="" server status=0
  announced=$(mktemp)
  Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$announced" >/dev/null 2>&1 &
  server=$!
  for _ in $(seq 200); do
    display=$(cat "$announced")
    [ -n "$display" ] && break
    kill -0 "$server" 2>/dev/null || break
    sleep 0.05
  done
  rm -f "$announced"
  if [ -z "$display" ]; then
    log "the virtual screen (Xvfb) did not start"
    kill "$server" 2>/dev/null || true
    return 1
  fi
  DISPLAY=":$display" "$@" || status=$?
  kill "$server" 2>/dev/null || true
  wait "$server" 2>/dev/null || true
  return "$status"
}

setup() {
  # Any failing command ends set-up with one line naming the step; the trap goes when set-up is done.
  set -E
  trap 'setup_failed $? "$BASH_COMMAND"' ERR
  step "installing Debian packages" install_apt_packages
  step "copying fonts" copy_fonts
  # The demo route's folder exists before the build, so that making the route later changes no
  # folder the build reads.
  mkdir -p "$ROOT/assets/videos"
  step "building the player" build_managed
  step "building the video plug-in" build_native
  step "making the demo route" make_demo_route
  step "installing the export tests' FIT decoder" install_test_decoders
  # Resources are copied at build time; the demo route may have been made after that.
  if [ -d "$ROOT/assets/videos" ]; then
    mkdir -p "$APP_OUT/assets/videos"
    cp -u "$ROOT"/assets/videos/testvideo.* "$APP_OUT/assets/videos/" 2>/dev/null || true
  fi
  trap - ERR
  set +E
}
