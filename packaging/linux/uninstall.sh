#!/bin/sh
# Removes what install.sh put in place. Your scores, skin and settings stay in the data
# folder (~/.local/share/Loopmoji).
set -eu
id=io.loopmoji.Loopmoji
case ${HOME:-} in
  /*) ;;
  *) echo "uninstall.sh: HOME is \"${HOME:-}\", not an absolute path: nothing was removed" >&2; exit 1 ;;
esac
case ${XDG_DATA_HOME:-} in
  /*) share=$XDG_DATA_HOME ;;
  *) share=$HOME/.local/share ;;
esac
lib=$HOME/.local/lib/loopmoji
bin=$HOME/.local/bin

if [ "$(readlink "$bin/loopmoji" 2>/dev/null)" = "$lib/loopmoji" ]; then rm -f "$bin/loopmoji"; fi
rm -f "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
rm -f "$share"/icons/hicolor/*/apps/"$id.png"
rm -rf "$lib"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$share/applications" || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$share/icons/hicolor" || true; fi

echo "Loopmoji is removed. Your scores and settings are kept in ${share}/Loopmoji."
