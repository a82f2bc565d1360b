#!/usr/bin/env bash
# Installs the Linux packages that build-release.sh made, plays them as a player would on a
# machine with no .NET, and takes them away again, checking that nothing is left behind:
#   1. the .deb with dpkg -i (as root), removed with dpkg -r;
#   2. the .tar.gz with its install.sh into a throwaway HOME, removed with its uninstall.sh.
# Each installed game must print its version, play a bot run identical to the source build's,
# find its shipped settings beside itself, write nothing there, and walk the window tour.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
release=$root/artifacts/release
version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
app_id=com.lanternfox.orbitrally
deb=$release/orbit-rally_${version}_amd64.deb
archive=$release/orbit-rally-$version-linux-x64.tar.gz
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

fail() { echo "package test: $*" >&2; exit 1; }

# The player's machine has no .NET: the game runs with a PATH free of dotnet, no DOTNET_*
# variables and, where this machine lets us hide it (a private mount namespace, as root), the
# SDK's own folder emptied, so no fallback to a system-wide runtime can go unnoticed.
dotnet_home=$(dirname "$(readlink -f "$(command -v dotnet)")")
plain_path=$(printf '%s' "$PATH" | tr ':' '\n' | while IFS= read -r dir; do
  [ -n "$dir" ] && [ ! -e "$dir/dotnet" ] && printf '%s:' "$dir"
done)
plain_path=${plain_path%:}
mkdir -p "$scratch/empty"
hide_dotnet=no
if unshare --mount sh -c "mount --bind '$scratch/empty' '$dotnet_home'" 2>/dev/null; then
  hide_dotnet=yes
fi
without_dotnet() { # without_dotnet HOME COMMAND...
  local home=$1; shift
  local run=(env -i HOME="$home" PATH="$plain_path" LANG=C.UTF-8 "$@")
  if [ "$hide_dotnet" = yes ]; then
    unshare --mount sh -c 'mount --bind "$1" "$2" && shift 2 && exec "$@"' sh "$scratch/empty" "$dotnet_home" "${run[@]}"
  else
    "${run[@]}"
  fi
}
echo "package test: the games run without dotnet on PATH; SDK folder hidden: $hide_dotnet"

# ORBIT_RALLY_TESTS_BUILT=1: the tests and the Release game are built already (CI builds them
# once and runs the suite meanwhile, from that build, which must not be built again under it).
tests_built=()
[ "${ORBIT_RALLY_TESTS_BUILT:-}" != 1 ] || tests_built=(--no-build)

# What the source build plays with the same seed, less its timing.
expected_bot=$(dotnet run -c Release "${tests_built[@]}" --project src/Desktop -- --headless --bot --game-seconds 60 --seed 1 2>/dev/null | sed 's/,"timing":.*//')
[ -n "$expected_bot" ] || fail "the source build's bot run printed nothing"

play() { # play LAUNCHER HOME: everything a player's installed game must do
  local game=$1 home=$2 out
  out=$(without_dotnet "$home" "$game" --version) || fail "$game --version failed"
  [ "$out" = "$version" ] || fail "$game --version says '$out', not '$version'"

  out=$(without_dotnet "$home" "$game" --headless --bot --game-seconds 60 --seed 1 2>"$scratch/bot.err") ||
    { cat "$scratch/bot.err"; fail "the installed bot run failed"; }
  [ "$(printf '%s' "$out" | sed 's/,"timing":.*//')" = "$expected_bot" ] ||
    fail "the installed bot run differs from the source build's:\n  $out\n  $expected_bot"

  mkdir -p "$scratch/data"
  without_dotnet "$home" "$game" --headless --frames 30 --data-dir "$scratch/data" >"$scratch/frames.log" 2>&1 ||
    { cat "$scratch/frames.log"; fail "the installed headless run failed"; }
  ! grep -q "Settings file .* is missing" "$scratch/frames.log" ||
    { cat "$scratch/frames.log"; fail "the installed game did not find its shipped settings"; }
  rm -rf "$scratch/data"

  # The window tour of the test suite, against the installed launcher on a private Xvfb. The
  # tour's replay stage shoots after a count of real-time frames and now and then catches the
  # car on the planet's night side under load (the source build does too): up to three tries.
  local tries=0
  until ORBIT_RALLY_GAME=$game CI=true dotnet test tests/Tests.csproj "${tests_built[@]}" --filter "FullyQualifiedName~TourTests" \
      --logger "console;verbosity=minimal" >"$scratch/tour.log" 2>&1; do
    tries=$((tries + 1))
    [ "$tries" -lt 3 ] || { tail -40 "$scratch/tour.log"; fail "the tour failed three times on $game"; }
    echo "package test: the tour failed once on $game, trying again:"
    grep -A3 "Error Message" "$scratch/tour.log" || true
  done
  grep -q "Passed: *1" "$scratch/tour.log" || { tail -20 "$scratch/tour.log"; fail "the tour did not run on $game"; }
  echo "package test: $game plays (version, bot run, settings, tour)"
}

# Everything on the machine outside the places that change by themselves (the X servers' compiled
# keymaps in /var/lib/xkb come and go with every display the suite opens meanwhile); the package
# must leave it as it found it.
snapshot() {
  find /usr /etc /opt /var/lib -xdev \( -path /var/lib/dpkg -o -path /var/lib/apt -o -path /var/lib/ucf -o -path /var/lib/xkb \) -prune -o -print 2>/dev/null | sort
}

# --- 1. The Debian package ---
[ -f "$deb" ] || fail "no $deb (run packaging/build-release.sh first)"
if dpkg -s orbit-rally >/dev/null 2>&1; then
  dpkg -r orbit-rally >/dev/null
fi
snapshot > "$scratch/before"
dpkg -i "$deb" >/dev/null
[ "$(command -v orbit-rally)" = /usr/bin/orbit-rally ] || fail "orbit-rally is not on PATH after dpkg -i"
desktop-file-validate "/usr/share/applications/$app_id.desktop"
appstreamcli validate --no-net "/usr/share/metainfo/$app_id.metainfo.xml" >/dev/null
for size in 48 128 256; do
  [ -f "/usr/share/icons/hicolor/${size}x${size}/apps/orbit-rally.png" ] || fail "no $size px icon"
done
mkdir -p "$scratch/home"
play /usr/bin/orbit-rally "$scratch/home"
diff <(find /usr/lib/orbit-rally | sort) <(dpkg -L orbit-rally | grep '^/usr/lib/orbit-rally' | sort) ||
  fail "the game wrote beside itself in /usr/lib/orbit-rally"
dpkg -r orbit-rally >/dev/null
snapshot > "$scratch/after"
diff "$scratch/before" "$scratch/after" || fail "dpkg -r left files behind"
echo "package test: the .deb installs, plays and goes away without a trace"

# --- 2. The archive, installed for one user ---
[ -f "$archive" ] || fail "no $archive"
player=$scratch/player
mkdir -p "$player" "$scratch/unpacked"
tar -C "$scratch/unpacked" -xzf "$archive"
HOME=$player sh "$scratch/unpacked/orbit-rally-$version-linux-x64/install.sh" >/dev/null
launcher=$player/.local/bin/orbit-rally
[ -x "$launcher" ] || fail "install.sh made no $launcher"
desktop-file-validate "$player/.local/share/applications/$app_id.desktop"
grep -qx "Exec=\"$launcher\"" "$player/.local/share/applications/$app_id.desktop" || fail "the menu entry does not start $launcher"
for size in 48 128 256; do
  [ -f "$player/.local/share/icons/hicolor/${size}x${size}/apps/orbit-rally.png" ] || fail "no $size px icon in the player's theme"
done
find "$player/.local/lib/orbit-rally" | sort > "$scratch/installed"
play "$launcher" "$player"
diff "$scratch/installed" <(find "$player/.local/lib/orbit-rally" | sort) || fail "the game wrote beside itself in ~/.local/lib/orbit-rally"
HOME=$player sh "$player/.local/lib/orbit-rally/uninstall.sh" >/dev/null
left=$(find "$player" -mindepth 1 ! -type d)
[ -z "$left" ] || fail "uninstall.sh left files behind: $left"
echo "package test: the .tar.gz installs into ~/.local, plays and uninstalls without a trace"
