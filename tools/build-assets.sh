#!/usr/bin/env bash
# Rebuilds every packaged picture, the icon, every sound and the font under assets/ from their sources.
# Reruns give byte-identical files. Installs the tools it needs (Debian packages, and the
# npm source packages into tools/.cache/).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
tools=$root/tools
cache=$tools/.cache
assets=$root/assets
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

EMOJI=@iconify-json/fluent-emoji@1.2.7
EMOJI_LICENCE=fluentui-emoji-js@1.2.1
FONT=@expo-google-fonts/fredoka@0.4.1

install_debian() {
  local missing=()
  command -v rsvg-convert >/dev/null || missing+=(librsvg2-bin)
  command -v pngquant >/dev/null || missing+=(pngquant)
  command -v sox >/dev/null || missing+=(sox)
  dpkg -s libsox-fmt-all >/dev/null 2>&1 || missing+=(libsox-fmt-all)
  command -v convert >/dev/null || missing+=(imagemagick)
  command -v node >/dev/null || missing+=(nodejs)
  command -v npm >/dev/null || missing+=(npm)
  if ((${#missing[@]})); then
    apt-get update
    apt-get install -y "${missing[@]}"
  fi
}

# Unpacks an npm package into tools/.cache/<name>-<version>/ and prints that folder.
fetch_npm() {
  local spec=$1
  local dir=$cache/$(echo "${spec#@}" | tr '/@' '--')
  if [[ ! -d $dir/package ]]; then
    mkdir -p "$dir"
    local tarball
    tarball=$(cd "$dir" && npm pack --silent "$spec" | tail -n 1)
    tar -xzf "$dir/$tarball" -C "$dir"
  fi
  echo "$dir/package"
}

render_one() {
  local svg=$1 out=$2 width=$3 height=$4 quantise=$5
  local png=$assets/sprites/$out.png
  mkdir -p "$(dirname "$png")"
  rsvg-convert -w "$width" -h "$height" -f png -o "$png" "$work/$svg"
  if [[ $quantise == 1 ]]; then
    # 99: the quality floor was not met; the full-colour picture stays.
    pngquant --quality 80-95 --speed 1 --strip --force --output "$png" "$png" || [[ $? == 99 ]]
  fi
}

build_sprites() {
  local emoji=$1
  node "$tools/art.js" "$emoji/icons.json" "$work"
  rm -rf "$assets/sprites"
  export -f render_one
  export work assets
  xargs -P "$(nproc)" -L 1 bash -c 'render_one "$@"' _ <"$work/manifest.txt"
}

# SoX: -R for repeatable output; the rate goes before the null input so lengths are exact.
synth() {
  local out=$1
  shift
  sox -R -r 44100 -c 1 -n -r 44100 -c 1 -b 16 "$out" "$@"
}

build_sounds() {
  local sounds=$assets/sounds s=$work
  rm -rf "$sounds"
  mkdir -p "$sounds"

  synth "$sounds/jump.wav" synth 0.22 square 330:990 0 0 30 synth 0.22 sine amod 18 30 \
    fade l 0.004 0.22 0.17 gain -6 lowpass 5000 echo 0.8 0.5 45 0.25 gain -n -3

  synth "$s/p1.wav" synth 0.075 square 1046.5 gain -3 fade l 0.003 0.075 0.02
  synth "$s/p2.wav" synth 0.26 square 1568 synth 0.26 sine amod 9 25 gain -3 fade l 0.003 0.26 0.22
  sox -R "$s/p1.wav" "$s/p2.wav" -b 16 "$sounds/pickup.wav" \
    gain -8 lowpass 4500 echo 0.8 0.6 70 0.3 gain -n -3

  synth "$s/h1.wav" synth 0.05 noise gain -6 highpass 1800 fade l 0 0.05 0.045
  synth "$s/h2.wav" synth 0.32 triangle 300:120 fade l 0.002 0.32 0.3
  synth "$s/h3.wav" synth 0.4 sine 1170 synth 0.4 sine amod 31 40 fade l 0.001 0.4 0.39 gain -10
  sox -R -m "$s/h1.wav" "$s/h2.wav" "$s/h3.wav" -b 16 "$sounds/hit.wav" lowpass 6000 gain -n -3

  local notes=(392:0.24 370:0.24 349:0.24) i=0
  for note in "${notes[@]}"; do
    synth "$s/g$i.wav" synth "${note#*:}" square "${note%:*}" fade t 0.01 "${note#*:}" 0.05 gain -4
    i=$((i + 1))
  done
  synth "$s/g$i.wav" synth 0.9 square 330 tremolo 6 45 fade t 0.01 0.9 0.5 gain -4
  sox -R "$s/g0.wav" "$s/g1.wav" "$s/g2.wav" "$s/g3.wav" -b 16 "$sounds/gameover.wav" \
    pad 0 0.35 lowpass 1800 reverb 20 50 40 gain -n -3 fade t 0 1.97 0.3

  synth "$sounds/click.wav" synth 0.04 sine 1500:650 fade l 0.001 0.04 0.035 gain -n -6

  node "$tools/music.js" "$s/music.wav"
  sox -R "$s/music.wav" -C 5 "$sounds/music.ogg" \
    compand 0.01,0.2 6:-30,-24,-12,-9,0,-4 -3 -90 0.01 gain -n -1
}

build_font_and_licences() {
  local emoji_licence=$1 font=$2
  rm -rf "$assets/fonts" "$assets/LICENSES"
  mkdir -p "$assets/fonts" "$assets/LICENSES"
  cp "$font/700Bold/Fredoka_700Bold.ttf" "$assets/fonts/Fredoka-Bold.ttf"
  cp "$font/LICENSE_FONT" "$assets/LICENSES/Fredoka-OFL.txt"
  sed 's/^    //' "$emoji_licence/LICENSE" >"$assets/LICENSES/FluentEmoji-MIT.txt"
}

install_debian
mkdir -p "$cache"
emoji=$(fetch_npm "$EMOJI")
emoji_licence=$(fetch_npm "$EMOJI_LICENCE")
font=$(fetch_npm "$FONT")

build_sprites "$emoji"
bash "$tools/build-icons.sh"
build_sounds
build_font_and_licences "$emoji_licence" "$font"
echo "assets rebuilt in $assets"
