#!/bin/sh
# Installs Orbit Rally for the current user, in the XDG places under ~/.local:
# the game in ~/.local/lib/orbit-rally, the command in ~/.local/bin, and the menu entry,
# icons and AppStream file under $XDG_DATA_HOME (else ~/.local/share).
# Run it again to update; ~/.local/lib/orbit-rally/uninstall.sh takes the game away again.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
: "${HOME:?HOME is not set}"
data_home=${XDG_DATA_HOME:-}
case $data_home in
  /*) ;;
  *) data_home=$HOME/.local/share ;;  # unset or relative: XDG says use the default
esac
bin=$HOME/.local/bin
lib=$HOME/.local/lib/orbit-rally
app_id=@APP_ID@

if [ ! -x "$here/lib/orbit-rally/OrbitRally" ]; then
  echo "install.sh: run me from the unpacked archive (no lib/orbit-rally/OrbitRally beside me)" >&2
  exit 1
fi

# An update replaces the whole game, so no file of an older release stays behind.
rm -rf "$lib"
mkdir -p "$lib" "$bin" "$data_home/applications" "$data_home/metainfo"
cp -R "$here/lib/orbit-rally/." "$lib/"
cp "$here/uninstall.sh" "$lib/uninstall.sh"
chmod 755 "$lib/uninstall.sh"
ln -sfn "$lib/OrbitRally" "$bin/orbit-rally"

for icon in "$here"/share/icons/hicolor/*/apps/orbit-rally.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data_home/icons/hicolor/$size/apps"
  cp "$icon" "$data_home/icons/hicolor/$size/apps/orbit-rally.png"
done

cp "$here/share/metainfo/$app_id.metainfo.xml" "$data_home/metainfo/"

# The menu starts the game by its full path: ~/.local/bin is not on every desktop's PATH.
# The desktop entry format quotes a path in double quotes, with \ " ` and $ escaped.
exec_path=$(printf '%s' "$bin/orbit-rally" | sed 's/[\\"`$]/\\\\&/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/$app_id.desktop" > "$data_home/applications/$app_id.desktop"

echo "Orbit Rally @VERSION@ is installed: start it from the applications menu or with $bin/orbit-rally."
case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) echo "($bin is not on your PATH; add it to type just orbit-rally.)" ;;
esac
