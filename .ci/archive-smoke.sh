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

# Installed for a player whose home folder's name holds every character a desktop file or
# sed could stumble on; its menu entry and description validate, and the command runs.
odd_home="$work/a b&c|d\$e\"f\\g%h"
mkdir -p "$odd_home"
HOME=$odd_home sh "$game/install.sh" >/dev/null
entry="$odd_home/.local/share/applications/io.loopmoji.Loopmoji.desktop"
desktop-file-validate "$entry" || fail "the installed menu entry does not validate"
appstreamcli validate --no-net "$odd_home/.local/share/metainfo/io.loopmoji.Loopmoji.metainfo.xml" || fail "the installed description does not validate"
[ "$(HOME=$odd_home "$odd_home/.local/bin/loopmoji" --version)" = "loopmoji $version" ] || fail "the installed command does not run"
HOME=$odd_home sh "$odd_home/.local/lib/loopmoji/uninstall.sh" >/dev/null
[ ! -e "$entry" ] && [ ! -e "$odd_home/.local/lib/loopmoji" ] || fail "uninstall.sh left the game behind"
for file in LICENSE CHANGELOG.md README.txt LICENSES/THIRD-PARTY.txt; do
  [ -e "$game/$file" ] || fail "the Linux archive lacks $file"
done
(cd dist && sha256sum --check --quiet SHA256SUMS) || fail "SHA256SUMS does not match the archives"

for archive in dist/loopmoji-"$version"-*.zip; do
  echo "$archive ($(stat -c %s "$archive") bytes):"
  unzip -l "$archive" | grep -E '(raylib|e_sqlite3)\.(dll|dylib)$|/loopmoji(\.exe)?$'
  listing=$(unzip -Z1 "$archive")
  wanted=(LICENSE CHANGELOG.md README.txt LICENSES/THIRD-PARTY.txt)
  case $archive in
    *-osx-*) wanted+=(Loopmoji.app/Contents/Resources/assets/sprites/ Loopmoji.app/Contents/Resources/LICENSE
      Loopmoji.app/Contents/Resources/README.txt Loopmoji.app/Contents/Resources/LICENSES/THIRD-PARTY.txt) ;;
  esac
  for file in "${wanted[@]}"; do
    grep -qxF "$(basename "$archive" .zip)/$file" <<<"$listing" || fail "$archive lacks $file"
  done
done
