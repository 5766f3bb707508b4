#!/bin/sh
# Installs Loopmoji for you alone: the game in ~/.local/lib/loopmoji, the loopmoji command
# in ~/.local/bin, and its menu entry, icons and description under ~/.local/share.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=io.loopmoji.Loopmoji
case ${HOME:-} in
  /*) ;;
  *) echo "install.sh: HOME is \"${HOME:-}\", not an absolute path: nothing was installed" >&2; exit 1 ;;
esac
# A relative XDG_DATA_HOME does not count, as the game itself ignores it.
case ${XDG_DATA_HOME:-} in
  /*) share=$XDG_DATA_HOME ;;
  *) share=$HOME/.local/share ;;
esac
lib=$HOME/.local/lib/loopmoji
bin=$HOME/.local/bin

if [ "$here" != "$lib" ]; then
  rm -rf "$lib"
  mkdir -p "$lib"
  cp -R "$here/." "$lib/"
fi
mkdir -p "$bin" "$share/applications" "$share/metainfo"
ln -sfn "$lib/loopmoji" "$bin/loopmoji"
# The Exec line quotes the program's path as desktop files want: \ " ` $ escaped (and the
# escape doubled, as in every desktop file string), % doubled. awk takes the line from the
# environment, so no character of any HOME means anything to it.
program=$(printf '%s' "$lib/loopmoji" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
EXEC_LINE="Exec=\"$program\"" awk '/^Exec=/ {print ENVIRON["EXEC_LINE"]; next} {print}' \
  "$here/share/applications/$id.desktop" >"$share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
for folder in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$folder")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$folder/$id.png" "$share/icons/hicolor/$size/apps/"
done
# Menus notice new entries sooner with fresh caches; neither tool is required.
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$share/applications" || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$share/icons/hicolor" || true; fi

echo "Loopmoji is installed: find it in your applications menu, or run $bin/loopmoji."
echo "To remove it: $lib/uninstall.sh"
