#!/usr/bin/env bash
# Builds the player's downloads into dist/: for Linux, Windows and macOS (Intel and Apple
# silicon) one self-contained, single-file program with its native libraries, the assets,
# the licences and a README.txt. No .NET is needed where they are played. Beside them:
# the release notes (this version's section of CHANGELOG.md) and SHA256SUMS. The same commit
# builds the same bytes in any folder.
# Usage: tools/release.sh [VERSION]   (default: the version in Directory.Build.props)
set -euo pipefail
cd "$(dirname "$0")/.."

version=${1:-$(dotnet msbuild app/Loopmoji.App.csproj -getProperty:Version)}
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "release.sh: the version is MAJOR.MINOR.PATCH (with an optional -suffix), not \"$version\"" >&2
  exit 2
fi
for tool in zip tar gzip perl; do
  command -v "$tool" >/dev/null || { echo "release.sh: needs $tool (apt-get install $tool)" >&2; exit 1; }
done

# The release notes: the "- " lines of this version's section of CHANGELOG.md.
changes=$(awk -v heading="## $version" '$0 == heading {on = 1; next} on && /^## / {exit} on && /^- / {print substr($0, 3)}' CHANGELOG.md)
if [ -z "$changes" ]; then
  echo "release.sh: CHANGELOG.md has no \"## $version\" section with \"- \" lines: say what changed first" >&2
  exit 1
fi

id=io.loopmoji.Loopmoji
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
day=$(date -u -d "@$stamp" +%F)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
mkdir -p dist
rm -f dist/SHA256SUMS

bash tools/icon-containers.sh ico "$stage/loopmoji.ico"
bash tools/icon-containers.sh icns "$stage/Loopmoji.icns"

# Trimming is partial: only the assemblies marked trimmable (the framework's, the save reader,
# the hash) lose what the game never calls. The game's own assemblies stay whole, since
# cloning reflects over their fields, and so do Raylib-cs and SQLite's binding; the
# trimmer's warning about that reflection is therefore silenced. Everything is built afresh
# under the stage, whatever the working tree's bin/ and obj/ hold (Directory.Build.props
# keeps a release's restore off the working tree's lock files).
publish() {
  local rid=$1 out=$2
  shift 2
  echo "publishing $rid"
  dotnet publish app/Loopmoji.App.csproj -c Release -r "$rid" --self-contained -o "$out" --nologo -v quiet \
    --artifacts-path "$stage/build" \
    -p:Version="$version" \
    -p:PublishSingleFile=true \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:DebugType=embedded -p:PublishDocumentationFiles=false \
    -p:LoopmojiRelease=true \
    -p:PathMap="$PWD=/loopmoji/%2C$stage=/loopmoji-build/" \
    "$@"
}

# The README, the changes, the game's licence and the licences of everything it carries.
notes() {
  local rid=$1 dir=$2
  local runtime
  runtime=$(find "$packages/microsoft.netcore.app.runtime.$rid" -mindepth 1 -maxdepth 1 -type d | sort -V | tail -n 1)
  sed "s/@VERSION@/$version/" packaging/README.txt >"$dir/README.txt"
  install -m 644 LICENSE CHANGELOG.md "$dir/"
  mkdir -p "$dir/LICENSES"
  install -m 644 assets/LICENSES/* packaging/licenses/* "$dir/LICENSES/"
  install -m 644 "$runtime/LICENSE.TXT" "$dir/LICENSES/dotnet-LICENSE.txt"
  install -m 644 "$runtime/THIRD-PARTY-NOTICES.TXT" "$dir/LICENSES/dotnet-THIRD-PARTY-NOTICES.txt"
  chmod -R u=rwX,go=rX "$dir"
}

# Every file a build must hold, or the release stops.
require() {
  local dir=$1 file
  shift
  for file in "$@"; do
    [ -e "$dir/$file" ] || { echo "release.sh: $dir lacks $file" >&2; exit 1; }
  done
}

zip_folder() {
  local name=$1
  rm -f "dist/$name.zip"
  (cd "$stage" && find "$name" -exec touch -h -d "@$stamp" {} + && zip -q -r -X "$OLDPWD/dist/$name.zip" "$name")
}

linux() {
  local name=loopmoji-$version-linux-x64
  local dir=$stage/$name
  publish linux-x64 "$dir"
  require "$dir" loopmoji libraylib.so libe_sqlite3.so assets/sprites assets/icon
  notes linux-x64 "$dir"
  cp packaging/linux/install.sh packaging/linux/uninstall.sh "$dir/"
  mkdir -p "$dir/share/applications" "$dir/share/metainfo"
  sed "s/@VERSION@/$version/" "packaging/linux/$id.desktop" >"$dir/share/applications/$id.desktop"
  sed "s/@VERSION@/$version/; s/@DATE@/$day/" "packaging/linux/$id.metainfo.xml" | release_notes_xml >"$dir/share/metainfo/$id.metainfo.xml"
  local icon size
  for icon in assets/icon/loopmoji-*.png; do
    size=${icon##*-}
    size=${size%.png}
    mkdir -p "$dir/share/icons/hicolor/${size}x$size/apps"
    cp "$icon" "$dir/share/icons/hicolor/${size}x$size/apps/$id.png"
  done
  tar -C "$stage" --sort=name --mtime="@$stamp" --owner=0 --group=0 --numeric-owner -cf - "$name" | gzip -n -9 >"dist/$name.tar.gz"
}

windows() {
  local name=loopmoji-$version-win-x64
  local dir=$stage/$name
  publish win-x64 "$dir" -p:ApplicationIcon="$stage/loopmoji.ico"
  require "$dir" loopmoji.exe raylib.dll e_sqlite3.dll assets/sprites
  # The version info is copied from loopmoji.dll and names that file; the program's own name
  # is loopmoji.exe. The names have one length, so they are swapped in place, in the first
  # (the program's own) version info only: the bundled loopmoji.dll keeps its own.
  perl -0777 -pi -e 'for my $key ("OriginalFilename", "InternalName") {
    my $k = join("\0", split //, $key) . "\0";
    s/(\Q$k\E\0\0(?:\0\0)?)l\0o\0o\0p\0m\0o\0j\0i\0\.\0d\0l\0l\0/${1}l\0o\0o\0p\0m\0o\0j\0i\0.\0e\0x\0e\0/ or die "no $key naming loopmoji.dll\n";
  }' "$dir/loopmoji.exe"
  notes win-x64 "$dir"
  zip_folder "$name"
}

# An unsigned .app: the program and its native libraries in Contents/MacOS; the assets, the
# icon, the README and the licences in Contents/Resources (the program looks for its assets
# there too). The README and the licences also stand beside the .app, to be read before it opens.
macos() {
  local rid=$1
  local name=loopmoji-$version-$rid
  local dir=$stage/$name
  local app=$dir/Loopmoji.app/Contents
  publish "$rid" "$app/MacOS"
  require "$app/MacOS" loopmoji libraylib.dylib libe_sqlite3.dylib assets/sprites
  sed "s/@VERSION@/$version/" packaging/macos/Info.plist >"$app/Info.plist"
  mkdir -p "$app/Resources"
  mv "$app/MacOS/assets" "$app/Resources/assets"
  cp "$stage/Loopmoji.icns" "$app/Resources/"
  notes "$rid" "$dir"
  cp -R "$dir/README.txt" "$dir/LICENSE" "$dir/CHANGELOG.md" "$dir/LICENSES" "$app/Resources/"
  zip_folder "$name"
}

# The changes as the metainfo's release description, in place of its @NOTES@ line.
release_notes_xml() {
  local items
  items=$(printf '%s\n' "$changes" | sed 's/&/\&amp;/g; s/</\&lt;/g; s/>/\&gt;/g; s|.*|          <li>&</li>|')
  ITEMS=$items awk '$1 == "@NOTES@" {print ENVIRON["ITEMS"]; next} {print}'
}

linux
windows
macos osx-x64
macos osx-arm64
{
  echo "# Loopmoji $version"
  echo
  printf '%s\n' "$changes" | sed 's/^/- /'
} >"dist/loopmoji-$version-release-notes.md"
(cd dist && sha256sum "loopmoji-$version-release-notes.md" "loopmoji-$version-linux-x64.tar.gz" "loopmoji-$version-win-x64.zip" \
  "loopmoji-$version-osx-x64.zip" "loopmoji-$version-osx-arm64.zip" >SHA256SUMS)
ls -l dist/loopmoji-"$version"-* dist/SHA256SUMS
