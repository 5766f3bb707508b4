#!/usr/bin/env bash
# Builds the player's downloads and plays the Linux one as a player gets it: unpacked into an
# empty folder and started with a bare environment and the .NET installation hidden.
# The other platforms' archives are listed with their native libraries.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(dotnet msbuild app/Loopmoji.App.csproj -getProperty:Version)
bash tools/release.sh "$version"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir "$work/unpacked" "$work/home"
tar -xzf "dist/loopmoji-$version-linux-x64.tar.gz" -C "$work/unpacked"
game=$work/unpacked/loopmoji-$version-linux-x64
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")

# Runs a command in the unpacked game's folder in a mount namespace where the .NET folder is
# an empty tmpfs, with nothing of this shell's environment but a plain PATH and a fresh HOME.
bare() {
  (cd "$game" && unshare --mount -- sh -c 'mount -t tmpfs none "$1" && home=$2 && shift 2 && exec env -i PATH=/usr/bin:/bin HOME="$home" "$@"' \
    sh "$dotnet_root" "$work/home" "$@")
}

# The number after "NAME": in a report.
field() { grep -oE "\"$2\": -?[0-9]+" "$1" | grep -oE -- '-?[0-9]+$'; }

fail() { echo "archive smoke: $*" >&2; exit 1; }

bare sh -c '! command -v dotnet >/dev/null' || fail "dotnet is still reachable"
[ "$(bare ./loopmoji --version)" = "loopmoji $version" ] || fail "the program does not say it is $version"

# A long run that ends a few games writes the best score; the 600-frame run reads it back.
bare ./loopmoji --headless --autoplay --frames 18000 --seed 1 --data-dir "$work/data" --report "$work/long.json" >/dev/null
bare ./loopmoji --headless --autoplay --frames 600 --data-dir "$work/data" --report "$work/report.json" >/dev/null
report=$work/report.json
[ "$(field "$report" frames)" = 600 ] || fail "the run did not last 600 frames"
[ "$(field "$report" exceptions)" = 0 ] || fail "the run threw $(field "$report" exceptions) exceptions"
[ "$(field "$work/long.json" deaths)" -gt 0 ] || fail "the long run ended no game, so no save was written"
[ "$(field "$report" bestScore)" = "$(field "$work/long.json" bestScore)" ] || fail "the best score was not read back from the save"
if find "$work/data" -name '*.damaged-*' | grep -q .; then fail "a data file was set aside as damaged"; fi
if grep -h '\[error\]' "$work/data"/logs/*.log; then fail "the runs logged errors"; fi
echo "archive smoke: loopmoji-$version-linux-x64 played 600 frames from $game without .NET; best score $(field "$report" bestScore) read back"

for archive in dist/loopmoji-"$version"-*.zip; do
  echo "$archive ($(stat -c %s "$archive") bytes):"
  unzip -l "$archive" | grep -E '(raylib|e_sqlite3)\.(dll|dylib)$|/loopmoji(\.exe)?$'
done
