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
# Letters Fredoka lacks (Greek, Cyrillic, most of Latin Extended) come from Noto Sans.
FALLBACK_FONT=@expo-google-fonts/noto-sans@0.4.2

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

# The effects and the two music loops are synthesised by tools/sound/ (node); SoX only
# encodes the music as Ogg Vorbis (-R for repeatable output).
build_sounds() {
  local sounds=$assets/sounds
  rm -rf "$sounds"
  mkdir -p "$sounds"
  node "$tools/sound/effects.js" "$sounds"
  local piece
  for piece in menu run; do
    node "$tools/sound/music.js" "$piece" "$work/$piece.wav"
    sox -R "$work/$piece.wav" -C 3 "$sounds/$piece.ogg"
  done
}

build_font_and_licences() {
  local emoji_licence=$1 font=$2 fallback_font=$3
  rm -rf "$assets/fonts" "$assets/LICENSES"
  mkdir -p "$assets/fonts" "$assets/LICENSES"
  cp "$font/700Bold/Fredoka_700Bold.ttf" "$assets/fonts/Fredoka-Bold.ttf"
  cp "$font/LICENSE_FONT" "$assets/LICENSES/Fredoka-OFL.txt"
  cp "$fallback_font/700Bold/NotoSans_700Bold.ttf" "$assets/fonts/NotoSans-Bold.ttf"
  cp "$fallback_font/LICENSE_FONT" "$assets/LICENSES/NotoSans-OFL.txt"
  sed 's/^    //' "$emoji_licence/LICENSE" >"$assets/LICENSES/FluentEmoji-MIT.txt"
}

install_debian
mkdir -p "$cache"
emoji=$(fetch_npm "$EMOJI")
emoji_licence=$(fetch_npm "$EMOJI_LICENCE")
font=$(fetch_npm "$FONT")
fallback_font=$(fetch_npm "$FALLBACK_FONT")

build_sprites "$emoji"
bash "$tools/build-icons.sh"
build_sounds
build_font_and_licences "$emoji_licence" "$font" "$fallback_font"
echo "assets rebuilt in $assets"
