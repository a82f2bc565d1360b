#!/usr/bin/env bash
# Builds every release package of Orbit Rally into artifacts/release/:
#   orbit-rally_VERSION_amd64.deb          Debian package (installs under /usr/lib/orbit-rally)
#   orbit-rally-VERSION-linux-x64.tar.gz   the same tree, with install.sh for ~/.local
#   orbit-rally-VERSION-win-x64.zip        Windows build
#   orbit-rally-VERSION-osx-arm64.zip      macOS (Apple silicon) app, "Orbit Rally.app"
#   screenshots/                           the pictures the AppStream file points at
#   SHA256SUMS
# Each build is self-contained (it brings its .NET runtime) and precompiled (ReadyToRun), so a
# player needs no .NET SDK and the game starts without waiting for the JIT.
# The version comes from Directory.Build.props. Needs the .NET 10 SDK and Debian's dpkg-dev,
# desktop-file-utils, appstream and zip.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

# Where the AppStream file says the game lives and where its screenshots are published
# (upload artifacts/release/screenshots/ there). Override for another host.
homepage=${ORBIT_RALLY_HOMEPAGE:-https://sites.google.com/view/orbit-rally}
screenshots_url=${ORBIT_RALLY_SCREENSHOTS_URL:-$homepage/screenshots}
maintainer=${ORBIT_RALLY_MAINTAINER:-Orbit Rally team <orbit-rally@users.noreply.invalid>}
app_id=com.lanternfox.orbitrally

missing=()
for tool in dotnet dpkg-deb desktop-file-validate appstreamcli zip unzip; do
  command -v "$tool" >/dev/null || missing+=("$tool")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "build-release: missing ${missing[*]} (apt-get install dpkg-dev desktop-file-utils appstream zip unzip)" >&2
  exit 1
fi

version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
release_date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
out=$root/artifacts/release
work=$root/artifacts/release-work
rm -rf "$out" "$work"
mkdir -p "$out" "$work"

fill() { # fill TEMPLATE > OUTPUT: the @NAME@ placeholders of the packaging files
  sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$release_date|g" -e "s|@APP_ID@|$app_id|g" \
      -e "s|@HOMEPAGE@|$homepage|g" -e "s|@SCREENSHOTS_URL@|$screenshots_url|g" \
      -e "s|@MAINTAINER@|$maintainer|g" -e "s|@EXEC@|orbit-rally|g" "$1"
}

publish() { # publish RID [MSBUILD-ARGS...]: a self-contained, precompiled build in $work/publish/RID
  local rid=$1 started=$SECONDS
  shift
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -o "$work/publish/$rid" -nologo -v quiet "$@"
  echo "published $rid in $((SECONDS - started)) s"
}

require() { # require LISTING NAME...: each name must be in the archive listing
  local listing=$1; shift
  for name in "$@"; do
    grep -qx "$name" "$listing" || { echo "build-release: $name is missing from $(basename "$listing" .list)" >&2; exit 1; }
  done
}

# The Linux build first: its game draws the icons (its own icon code) that the others take in.
publish linux-x64
"$work/publish/linux-x64/OrbitRally" --write-icons "$work/icons"
publish win-x64 -p:WindowsIcon="$work/icons/orbit-rally.ico"
publish osx-arm64

# --- Linux: one tree for both the .deb and the archive ---
tree=$work/linux/usr
mkdir -p "$tree/lib" "$tree/bin" "$tree/share/applications" "$tree/share/metainfo" "$tree/share/doc/orbit-rally"
cp -R "$work/publish/linux-x64" "$tree/lib/orbit-rally"
ln -s ../lib/orbit-rally/OrbitRally "$tree/bin/orbit-rally"
mkdir -p "$tree/share/icons"
cp -R "$work/icons/hicolor" "$tree/share/icons/"
fill packaging/linux/orbit-rally.desktop.in > "$tree/share/applications/$app_id.desktop"
fill packaging/linux/metainfo.xml.in > "$tree/share/metainfo/$app_id.metainfo.xml"
cp packaging/linux/copyright "$tree/share/doc/orbit-rally/copyright"
find "$tree" -type d -exec chmod 755 {} +
find "$tree" -type f -exec chmod 644 {} +
chmod 755 "$tree/lib/orbit-rally/OrbitRally" "$tree/lib/orbit-rally/createdump"
desktop-file-validate "$tree/share/applications/$app_id.desktop"
appstreamcli validate --no-net "$tree/share/metainfo/$app_id.metainfo.xml"

deb_root=$work/linux
mkdir -p "$deb_root/DEBIAN"
installed_size=$(du -sk --apparent-size "$tree" | cut -f1)
fill packaging/linux/control.in | sed "s|@INSTALLED_SIZE@|$installed_size|" > "$deb_root/DEBIAN/control"
(cd "$deb_root" && find usr -type f -exec md5sum {} + | sort -k2) > "$deb_root/DEBIAN/md5sums"
chmod 644 "$deb_root/DEBIAN/control" "$deb_root/DEBIAN/md5sums"
deb=$out/orbit-rally_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$deb_root" "$deb" >/dev/null

archive_name=orbit-rally-$version-linux-x64
archive=$work/archive/$archive_name
mkdir -p "$archive"
cp -R "$tree/lib" "$tree/share" "$archive/"
fill packaging/linux/install.sh > "$archive/install.sh"
fill packaging/linux/uninstall.sh > "$archive/uninstall.sh"
chmod 755 "$archive/install.sh" "$archive/uninstall.sh"
tar -C "$work/archive" --owner=0 --group=0 -czf "$out/$archive_name.tar.gz" "$archive_name"

# --- Windows: the published folder, zipped; macOS: an app bundle, zipped. Neither can be started here ---
win=orbit-rally-$version-win-x64
mv "$work/publish/win-x64" "$work/$win"
(cd "$work" && zip -qr -X "$out/$win.zip" "$win")

app=$work/mac/Orbit\ Rally.app
mkdir -p "$app/Contents/Resources"
mv "$work/publish/osx-arm64" "$app/Contents/MacOS"
fill packaging/macos/Info.plist.in > "$app/Contents/Info.plist"
cp "$work/icons/orbit-rally.icns" "$app/Contents/Resources/"
chmod 755 "$app/Contents/MacOS/OrbitRally" "$app/Contents/MacOS/createdump"
(cd "$work/mac" && zip -qr -X -y "$out/orbit-rally-$version-osx-arm64.zip" "Orbit Rally.app")

# --- Check what each package holds ---
dpkg-deb --contents "$deb" | awk '{print $6}' | sed 's|^\./||; s|/$||' > "$work/deb.list"
require "$work/deb.list" usr/lib/orbit-rally/OrbitRally usr/lib/orbit-rally/OrbitRally.dll \
  usr/lib/orbit-rally/libcoreclr.so usr/lib/orbit-rally/libraylib.so usr/lib/orbit-rally/orbit-rally.settings.json \
  usr/lib/orbit-rally/Fonts/DejaVuSans-Bold.ttf usr/lib/orbit-rally/Fonts/DejaVuSans-LICENSE.txt \
  usr/bin/orbit-rally usr/share/applications/$app_id.desktop usr/share/metainfo/$app_id.metainfo.xml \
  usr/share/icons/hicolor/48x48/apps/orbit-rally.png usr/share/icons/hicolor/128x128/apps/orbit-rally.png \
  usr/share/icons/hicolor/256x256/apps/orbit-rally.png
tar -tzf "$out/$archive_name.tar.gz" | sed 's|/$||' > "$work/tar.list"
require "$work/tar.list" "$archive_name/install.sh" "$archive_name/uninstall.sh" \
  "$archive_name/lib/orbit-rally/OrbitRally" "$archive_name/lib/orbit-rally/orbit-rally.settings.json" \
  "$archive_name/lib/orbit-rally/Fonts/"{DejaVuSans-Bold.ttf,DejaVuSans-LICENSE.txt} \
  "$archive_name/share/applications/$app_id.desktop" "$archive_name/share/icons/hicolor/256x256/apps/orbit-rally.png"
unzip -Z1 "$out/orbit-rally-$version-win-x64.zip" > "$work/win-x64.list"
require "$work/win-x64.list" "orbit-rally-$version-win-x64/"{OrbitRally.exe,OrbitRally.dll,coreclr.dll,hostfxr.dll,raylib.dll,e_sqlite3.dll,orbit-rally.settings.json} \
  "orbit-rally-$version-win-x64/Fonts/"{DejaVuSans-Bold.ttf,DejaVuSans-LICENSE.txt}
unzip -Z1 "$out/orbit-rally-$version-osx-arm64.zip" > "$work/osx-arm64.list"
require "$work/osx-arm64.list" "Orbit Rally.app/Contents/"{Info.plist,Resources/orbit-rally.icns} \
  "Orbit Rally.app/Contents/MacOS/"{OrbitRally,OrbitRally.dll,libcoreclr.dylib,libhostfxr.dylib,libraylib.dylib,libe_sqlite3.dylib,orbit-rally.settings.json} \
  "Orbit Rally.app/Contents/MacOS/Fonts/"{DejaVuSans-Bold.ttf,DejaVuSans-LICENSE.txt}
unzip -Z -l "$out/orbit-rally-$version-osx-arm64.zip" "Orbit Rally.app/Contents/MacOS/OrbitRally" | grep -q '^-rwx' ||
  { echo "build-release: the macOS launcher lost its executable bit" >&2; exit 1; }

mkdir -p "$out/screenshots"
cp docs/screenshots/menu.png docs/screenshots/run-earth.png docs/screenshots/game-over.png "$out/screenshots/"
(cd "$out" && sha256sum ./*.deb ./*.tar.gz ./*.zip > SHA256SUMS)
rm -rf "$work"
echo "Orbit Rally $version packages in $out:"
(cd "$out" && ls -l --block-size=K ./*.deb ./*.tar.gz ./*.zip | awk '{print "  " $5 "  " $9}')
