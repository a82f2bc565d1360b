#!/usr/bin/env bash
# Plays the released Windows build as a new Windows player would, under Wine (Debian's wine64) on
# a private Xvfb display with Mesa's software OpenGL, and checks what the player would see:
#   - `OrbitRally.exe --version` says the release's version;
#   - a first start plays a short run on Earth (nobody steering) and keeps its progress, settings
#     and log in the Windows local application data folder, nothing where it was started;
#   - a second start, as from the Start menu (no options), reaches the menu: read from the screen,
#     it shows PLAY, the first start's best on Earth, and no "can't be saved" notice;
#   - F12 there writes a PNG into the player's Windows Pictures folder; Alt+F4 ends the game cleanly.
# Usage: bash packaging/test-windows-build.sh [ZIP]   (default: artifacts/release/orbit-rally-*-win-x64.zip)
# Needs wine64, xvfb, xdotool, imagemagick, tesseract-ocr and unzip. WINEPREFIX, when set, is used
# (and the game's folders in it emptied first); otherwise a throwaway prefix is made and removed.
set -euo pipefail
cd "$(dirname "$0")/.."
started=$SECONDS

zip=${1:-$(ls artifacts/release/orbit-rally-*-win-x64.zip)}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
wine=$(command -v wine64 || echo /usr/lib/wine/wine64)
wineserver=$(command -v wineserver || echo /usr/lib/wine/wineserver64)
for tool in "$wine" "$wineserver" Xvfb xdotool convert tesseract unzip; do
  command -v "$tool" >/dev/null || { echo "test-windows-build: $tool is missing (apt-get install wine64 xvfb xdotool imagemagick tesseract-ocr unzip)" >&2; exit 1; }
done

work=$(mktemp -d /tmp/orbit-rally-wine-XXXXXX)
export WINEPREFIX=${WINEPREFIX:-$work/prefix}
# Wine links the player's Documents, Pictures and the like to folders of the Unix home when it
# makes a prefix: a home of the prefix's own keeps the real one out of it.
export HOME=$WINEPREFIX/home
export WINEDEBUG=-all
# A crash ends the game with its exit code instead of waiting in Wine's debugger, and Wine makes
# no menu entries in the throwaway home.
export WINEDLLOVERRIDES="winedbg.exe,winemenubuilder.exe=d"
export LIBGL_ALWAYS_SOFTWARE=1
# Wine cannot give the .NET runtime memory that is written and then made executable the way
# Windows does (W^X), and the runtime dies within seconds ("Internal CLR error (0x80131506)").
# That is Wine's limitation, not the game's: the shipped game runs on Windows without this.
export DOTNET_EnableWriteXorExecute=0

xvfb_pid=
cleanup() {
  "$wineserver" -k 2>/dev/null || true
  [ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "test-windows-build: $*" >&2; exit 1; }

mkdir -p "$HOME" "$work/game" "$work/start"
unzip -q "$zip" -d "$work/game"
exe=$(ls "$work"/game/*/OrbitRally.exe)

# A screen larger than the window, as a player's is: on a screen of exactly the window's size
# Wine shortens the window by its own title bar.
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || fail "Xvfb did not start"
export DISPLAY=:$(cat "$work/display")

# The prefix is made without Wine Mono and Gecko, so nothing is fetched (the game brings its own
# .NET runtime). Only here: Wine's loader needs its mscoree to load the game's assemblies.
WINEDLLOVERRIDES="$WINEDLLOVERRIDES;mscoree,mshtml=" "$wine" wineboot --init >/dev/null 2>&1
"$wineserver" -w
windows_path() { "$wine" winepath -u "$1" 2>/dev/null | tr -d '\r'; }
local_appdata=$("$wine" cmd /c 'echo %LOCALAPPDATA%' 2>/dev/null | tr -d '\r')
pictures=$("$wine" cmd /c 'echo %USERPROFILE%\Pictures' 2>/dev/null | tr -d '\r')
state=$(windows_path "$local_appdata\\Orbit Rally")
shots=$(windows_path "$pictures\\Orbit Rally")
[ -n "$state" ] && [ -n "$shots" ] || fail "Wine names no local application data or Pictures folder"
rm -rf "$state" "$shots"
echo "Wine prefix ready after $((SECONDS - started)) s: $local_appdata, $pictures"

# game ARGS...: runs the Windows build from a folder of its own, its output (without the sound
# library's complaints about the missing sound card) in $work/game.out; returns its exit code.
game() {
  (cd "$work/start" && "$wine" "$exe" "$@") </dev/null >"$work/game.out" 2>&1 || return $?
}
show() { grep -v '^ALSA lib' "$work/game.out" | sed 's/^/  | /'; }

# The words tesseract reads on a picture: as it stands, and with only its light letters kept
# (white labels on coloured buttons read better so).
read_screen() {
  convert "$1" -colorspace gray -threshold 60% -negate "$1.light.png"
  { tesseract "$1" - 2>/dev/null; tesseract "$1.light.png" - 2>/dev/null; } | tr -s ' '
}

# --- The version ---
game --version || { show; fail "--version failed"; }
said=$(grep -v '^ALSA lib' "$work/game.out" | tr -d '\r' | head -1)
[ "$said" = "$version" ] || fail "--version says '$said', the release is $version"
echo "--version: $said"

# --- First start: a six-second run on Earth, nobody steering, its last frame kept ---
game --scene EarthPlanet --seed 1 --quit-after 6 --screenshot "$local_appdata\\first-run.png" || { show; fail "the first start failed"; }
first_shot=$(windows_path "$local_appdata\\first-run.png")
for file in orbit-rally.db preferences.json game.log; do
  [ -f "$state/$file" ] || { show; fail "the first start kept no $file in $local_appdata\\Orbit Rally"; }
done
[ -z "$(ls -A "$work/start")" ] || fail "the game left files where it was started: $(ls -A "$work/start")"
# The best, as the run's own display shows it (the top centre: "BEST d = N.Nm").
convert "$first_shot" -crop 400x110+440+10 +repage -colorspace gray -negate -resize 200% "$work/best.png"
best=$(tesseract "$work/best.png" - --psm 6 2>/dev/null | tr -d ' ' | sed -n 's/.*d=\([0-9]*\.[0-9]\)m.*/\1/p' | head -1)
[ -n "$best" ] && [ "$best" != 0.0 ] || fail "the first run's best cannot be read off its last frame ($first_shot)"
echo "first start: a run on Earth with a best of $best m, kept in $local_appdata\\Orbit Rally"

# --- Second start, as a player's: the splash, then the menu ---
(cd "$work/start" && exec "$wine" "$exe") </dev/null >"$work/game.out" 2>&1 &
second=$!
menu=
for i in $(seq 60); do
  kill -0 "$second" 2>/dev/null || { show; fail "the second start ended by itself"; }
  if grep -q "Showing Menu." "$work/game.out"; then
    import -window root "$work/menu-$i.png"
    words=$(read_screen "$work/menu-$i.png")
    # (tesseract reads the button's capitals in either case)
    if grep -qiw "play" <<<"$words" && grep -q "Earth $best" <<<"$words"; then
      menu=$work/menu-$i.png
      break
    fi
  fi
  sleep 1
done
[ -n "$menu" ] || { show; printf '%s\n' "$words"; fail "the menu never showed PLAY and the best of $best m on Earth"; }
! grep -qi "be saved" <<<"$words" || { printf '%s\n' "$words"; fail "the menu says progress can't be saved"; }
echo "second start: the menu shows PLAY and Earth $best m, and no notice that progress can't be saved"

# --- F12 on the menu: a picture among the player's own ---
# The pointer rests in the window, away from its buttons, so the window has the keyboard.
window=$(xdotool search --name "^Orbit Rally" | head -1)
[ -n "$window" ] || fail "no window named Orbit Rally"
xdotool mousemove --window "$window" 1275 300
sleep 0.3
xdotool keydown F12 && sleep 0.1 && xdotool keyup F12
for _ in $(seq 100); do grep -q "Screenshot saved to" "$work/game.out" && break; sleep 0.1; done
saved=$(tr -d '\r' <"$work/game.out" | sed -n 's/.*Screenshot saved to \(.*\)\.$/\1/p' | head -1)
[ -n "$saved" ] || { show; fail "F12 saved no screenshot"; }
case "$saved" in "$pictures\\Orbit Rally\\"*.png) ;; *) fail "F12 saved $saved, not in $pictures\\Orbit Rally" ;; esac
png=$(windows_path "$saved")
[ "$(head -c 8 "$png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "$saved is not a PNG"
echo "F12: $saved"

# --- Alt+F4 ends it as Windows would, with the progress kept ---
xdotool key alt+F4
for _ in $(seq 150); do kill -0 "$second" 2>/dev/null || break; sleep 0.1; done
kill -0 "$second" 2>/dev/null && fail "Alt+F4 did not end the game"
wait "$second" || { show; fail "the second start ended with exit code $?"; }
[ -z "$(ls -A "$work/start")" ] || fail "the game left files where it was started: $(ls -A "$work/start")"
# Both starts wrote one log, in the local application data folder.
grep -q "Showing EarthPlanet." "$state/game.log" && grep -q "Screenshot saved to" "$state/game.log" ||
  fail "the log in $local_appdata\\Orbit Rally\\game.log lacks the first or the second start"

echo "Windows build played under Wine in $((SECONDS - started)) s"
