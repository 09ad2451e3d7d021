#!/usr/bin/env bash
# Gathers the camera clips that `InterpBench --clip` is measured on, from Debian packages that
# ship them as samples. Each package is only downloaded and unpacked into a temporary folder (no
# install, no root needed); the clip is copied to the output folder. The clips are real camera
# footage of different kinds, chosen for what makes in-between frames hard:
#   city      an outdoor moving camera (a slow pan up along lit towers at night)
#   cockatoo  a handheld close-up, a bird's head coming at the lens and filling it
#   diver     noisy underwater footage, bubbles and grain, the camera drifting past rocks
#   ball      a small ball thrown fast across a still room, filmed from a tripod
#   dog       a handheld phone clip at 1080p, a dog lying still while the camera sways
# Usage: tools/fetch-clips.sh [OUTPUT_FOLDER]   (default test-output/clips)
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
OUT="${1:-$ROOT/test-output/clips}"

# name, package, path of the clip inside the package
CLIPS=(
  "city.mpg python-kivy-examples /usr/share/kivy-examples/widgets/cityCC0.mpg"
  "cockatoo.mp4 python3-imageio /usr/lib/python3/dist-packages/imageio/resources/images/cockatoo.mp4"
  "diver.mov pd-extendedview /usr/share/doc/pd-extendedview/media/diver.mov"
  "ball.mp4 python3-mecavideo /usr/share/pymecavideo/data/video/balle-jbart.mp4"
  "dog.mp4 forensics-samples-files /usr/share/forensics-samples/original-files/movie1/VID_20191220_170832.mp4"
)

mkdir -p "$OUT"
WORK="$(mktemp -d)"
chmod 755 "$WORK"   # apt-get downloads as its own user where it can write
trap 'rm -rf "$WORK"' EXIT

for entry in "${CLIPS[@]}"; do
  read -r name package path <<<"$entry"
  if [[ -s "$OUT/$name" ]]; then
    echo "fetch-clips: $name is there"
    continue
  fi
  rm -rf "${WORK:?}"/*
  (cd "$WORK" && apt-get download -q "$package" >/dev/null) || { echo "fetch-clips: cannot download the Debian package $package (run apt-get update?)" >&2; exit 1; }
  dpkg-deb -x "$WORK"/"$package"_*.deb "$WORK/unpacked"
  [[ -f "$WORK/unpacked$path" ]] || { echo "fetch-clips: $package no longer ships $path" >&2; exit 1; }
  cp "$WORK/unpacked$path" "$OUT/$name"
  echo "fetch-clips: $name from $package"
done
echo "fetch-clips: clips in $OUT"
