#!/usr/bin/env bash
# Checks the released macOS app for what decides whether it starts at all, since it cannot be
# started here: the Info.plist keys Finder and Launch Services read, the launcher's executable
# bit, the bundled font and its licence, the icon, and that the launcher and every native library
# are arm64 Mach-O code with a code signature (Apple silicon runs no unsigned native code; an
# ad-hoc signature, as the build gives, is enough once the quarantine flag is cleared).
# Usage: bash packaging/test-macos-app.sh [ZIP]   (default: artifacts/release/orbit-rally-*-osx-arm64.zip)
# Needs unzip.
set -euo pipefail
cd "$(dirname "$0")/.."

zip=${1:-$(ls artifacts/release/orbit-rally-*-osx-arm64.zip)}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "test-macos-app: $*" >&2; exit 1; }

unzip -q "$zip" -d "$work"
app=$work/Orbit\ Rally.app
contents=$app/Contents
[ -d "$contents" ] || fail "the archive holds no 'Orbit Rally.app'"

# --- Info.plist: each key with the value the app needs ---
plist=$contents/Info.plist
value() { # value KEY: the <string> after <key>KEY</key>, or "true" for <true/>
  awk -v key="<key>$1</key>" '
    found { if (match($0, /<string>[^<]*<\/string>/)) { print substr($0, RSTART + 8, RLENGTH - 17) } else if ($0 ~ /<true\/>/) { print "true" } exit }
    index($0, key) { found = 1 }' "$plist"
}
expect() { # expect KEY VALUE
  local got
  got=$(value "$1")
  [ "$got" = "$2" ] || fail "Info.plist: $1 is '$got', not '$2'"
}
[ "$(head -c 5 "$plist")" = "<?xml" ] && grep -q '^</plist>$' "$plist" || fail "Info.plist is not a whole property list"
expect CFBundlePackageType APPL
expect CFBundleExecutable OrbitRally
expect CFBundleName "Orbit Rally"
expect CFBundleShortVersionString "$version"
expect CFBundleVersion "$version"
expect NSHighResolutionCapable true
identifier=$(value CFBundleIdentifier)
[[ "$identifier" =~ ^[A-Za-z0-9.-]+\.[A-Za-z0-9.-]+$ ]] || fail "Info.plist: CFBundleIdentifier '$identifier' is not a reverse-DNS name"
icon=$(value CFBundleIconFile)
[ -n "$icon" ] || fail "Info.plist names no CFBundleIconFile"

# --- The icon: an .icns whose own length field is the file's length ---
icns=$contents/Resources/${icon%.icns}.icns
[ -f "$icns" ] || fail "the icon ${icon%.icns}.icns is missing from Contents/Resources"
[ "$(head -c 4 "$icns")" = icns ] || fail "$icon is not an .icns file"
length=$(od -An -tx1 -j4 -N4 "$icns" | tr -d ' \n')
[ $((16#$length)) -eq "$(stat -c %s "$icns")" ] || fail "$icon is cut short"

# --- The launcher, the font and the native code ---
launcher=$contents/MacOS/OrbitRally
[ -x "$launcher" ] || fail "Contents/MacOS/OrbitRally lost its executable bit"
for file in Fonts/DejaVuSans-Bold.ttf Fonts/DejaVuSans-LICENSE.txt orbit-rally.settings.json OrbitRally.dll; do
  [ -s "$contents/MacOS/$file" ] || fail "Contents/MacOS/$file is missing"
done

u32() { od -An -tu4 -j "$2" -N4 "$1" | tr -d ' '; } # little-endian, as arm64 Mach-O is
arm64_signed() { # arm64_signed FILE: a thin arm64 Mach-O with a code-signature load command
  [ "$(od -An -tx1 -N4 "$1" | tr -d ' \n')" = cffaedfe ] || fail "$(basename "$1") is not a 64-bit Mach-O file"
  [ "$(u32 "$1" 4)" -eq $((0x0100000c)) ] || fail "$(basename "$1") is not arm64 code"
  local commands offset=32 i
  commands=$(u32 "$1" 16)
  for ((i = 0; i < commands; i++)); do
    [ "$(u32 "$1" "$offset")" -eq $((0x1d)) ] && return 0
    offset=$((offset + $(u32 "$1" $((offset + 4)))))
  done
  fail "$(basename "$1") has no code signature: Apple silicon would refuse to run it"
}
arm64_signed "$launcher"
native=0
while IFS= read -r -d '' library; do
  arm64_signed "$library"
  native=$((native + 1))
done < <(find "$contents/MacOS" -name '*.dylib' -print0)
for library in libraylib.dylib libcoreclr.dylib libe_sqlite3.dylib; do
  [ -f "$contents/MacOS/$library" ] || fail "Contents/MacOS/$library is missing"
done

echo "macOS app checked (not started): Info.plist keys, $icon, the launcher's executable bit, the bundled font, and the launcher and $native native libraries as signed arm64 code"
