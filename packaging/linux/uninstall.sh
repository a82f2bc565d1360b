#!/bin/sh
# Takes away what install.sh put under ~/.local. The player's progress, settings and log
# ($XDG_DATA_HOME, $XDG_CONFIG_HOME and $XDG_STATE_HOME, each under orbit-rally/) stay.
set -eu

: "${HOME:?HOME is not set}"
data_home=${XDG_DATA_HOME:-}
case $data_home in
  /*) ;;
  *) data_home=$HOME/.local/share ;;
esac
bin=$HOME/.local/bin
lib=$HOME/.local/lib/orbit-rally
app_id=@APP_ID@

# Only our own link: a command of that name from somewhere else is left alone.
if [ -L "$bin/orbit-rally" ] && [ "$(readlink "$bin/orbit-rally")" = "$lib/OrbitRally" ]; then
  rm -f "$bin/orbit-rally"
fi

rm -f "$data_home/applications/$app_id.desktop" "$data_home/metainfo/$app_id.metainfo.xml"
for icon in "$data_home"/icons/hicolor/*/apps/orbit-rally.png; do
  [ -e "$icon" ] || continue
  rm -f "$icon"
  # The size folders install.sh may have made; nothing above them is ours to remove.
  rmdir "$(dirname "$icon")" "$(dirname "$(dirname "$icon")")" 2>/dev/null || true
done
rmdir "$data_home/metainfo" 2>/dev/null || true
rm -rf "$lib"

echo "Orbit Rally is uninstalled. Your progress and settings are kept in the orbit-rally folders"
echo "under ${XDG_DATA_HOME:-~/.local/share}, ${XDG_CONFIG_HOME:-~/.config} and ${XDG_STATE_HOME:-~/.local/state}; delete those too to forget them."
