#!/usr/bin/env bash
# The window and desktop icon, composed with ImageMagick from the packaged sprites: the
# default skin's face on the track over a rounded tile of sky. From 48 px down the track
# would be a blur, so those sizes show the face alone, larger. Writes
# assets/icon/loopmoji-<size>.png; reruns give byte-identical files.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
sprites=$root/assets/sprites
icons=$root/assets/icon
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

command -v convert >/dev/null || { apt-get update && apt-get install -y imagemagick; }

# No timestamps or text chunks, so a rerun writes the same bytes.
png_out=(-strip -define png:exclude-chunks=date,time,tEXt,zTXt -define png:color-type=6)

convert "$sprites/Sky.png" -resize 512x512^ -gravity center -extent 512x512 "$work/sky.png"
convert -size 512x512 xc:none -fill white -draw "roundrectangle 0,0,511,511,96,96" "$work/mask.png"
convert "$work/sky.png" "$work/mask.png" -alpha off -compose CopyOpacity -composite "$work/tile.png"

# The face rests on the track's bottom leg.
convert "$work/tile.png" \
  \( "$sprites/Track.png" -resize 464x232 \) -gravity center -geometry +0+20 -composite \
  \( "$sprites/a.png" -resize 256x256 \) -gravity center -geometry +0+8 -composite \
  "$work/large.png"
convert "$work/tile.png" \( "$sprites/a.png" -resize 420x420 \) -gravity center -composite "$work/small.png"

rm -rf "$icons"
mkdir -p "$icons"
for size in 16 32 48 64 128 256 512; do
  master=$work/large.png
  ((size > 48)) || master=$work/small.png
  convert "$master" -filter Lanczos -resize "${size}x${size}" "${png_out[@]}" "$icons/loopmoji-$size.png"
done
echo "icons written to $icons"
