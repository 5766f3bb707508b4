#!/usr/bin/env bash
# Packs the game's icon pictures (assets/icon/loopmoji-SIZE.png) into the containers the
# other desktops want: a macOS .icns or a Windows .ico. Both simply hold the PNGs.
# Usage: tools/icon-containers.sh icns|ico OUT
set -euo pipefail
kind=${1:?icns or ico}
out=${2:?output file}
icons="$(dirname "$0")/../assets/icon"

# Writes N as 4 bytes, big-endian (be32) or little-endian (le32), or 2 bytes little-endian (le16).
be32() { printf "$(printf '\\x%02x\\x%02x\\x%02x\\x%02x' $(($1 >> 24 & 255)) $(($1 >> 16 & 255)) $(($1 >> 8 & 255)) $(($1 & 255)))"; }
le32() { printf "$(printf '\\x%02x\\x%02x\\x%02x\\x%02x' $(($1 & 255)) $(($1 >> 8 & 255)) $(($1 >> 16 & 255)) $(($1 >> 24 & 255)))"; }
le16() { printf "$(printf '\\x%02x\\x%02x' $(($1 & 255)) $(($1 >> 8 & 255)))"; }

picture() {
  local file="$icons/loopmoji-$1.png"
  [ -f "$file" ] || { echo "icon-containers: $file is missing" >&2; exit 1; }
  echo "$file"
}

# Every icns entry: a type, its length with the 8-byte entry header, the PNG.
icns() {
  local body
  body=$(mktemp)
  local entry size type
  for entry in 16:icp4 32:icp5 32:ic11 64:icp6 64:ic12 128:ic07 256:ic08 256:ic13 512:ic09 512:ic14; do
    size=${entry%:*} type=${entry#*:}
    local file
    file=$(picture "$size")
    { printf '%s' "$type"; be32 $(($(stat -c %s "$file") + 8)); cat "$file"; } >>"$body"
  done
  { printf 'icns'; be32 $(($(stat -c %s "$body") + 8)); cat "$body"; } >"$out"
  rm -f "$body"
}

# A 6-byte header, one 16-byte directory entry per picture, then the PNGs (256 is written as 0).
ico() {
  local sizes=(16 32 48 64 128 256)
  local offset=$((6 + 16 * ${#sizes[@]}))
  local size file length
  {
    le16 0; le16 1; le16 ${#sizes[@]}
    for size in "${sizes[@]}"; do
      file=$(picture "$size")
      length=$(stat -c %s "$file")
      printf "$(printf '\\x%02x\\x%02x' $((size & 255)) $((size & 255)))"
      printf '\x00\x00'
      le16 1; le16 32; le32 "$length"; le32 "$offset"
      offset=$((offset + length))
    done
    for size in "${sizes[@]}"; do cat "$(picture "$size")"; done
  } >"$out"
}

case "$kind" in
  icns) icns ;;
  ico) ico ;;
  *) echo "icon-containers: the kind is icns or ico, not $kind" >&2; exit 2 ;;
esac
