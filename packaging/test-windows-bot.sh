#!/usr/bin/env bash
# Plays the Windows build that build-release.sh made under Wine against the Linux build beside
# it, and fails unless both play the same game:
#   1. the 600 s headless bot for each seed in ORBIT_RALLY_WINE_SEEDS (default 1 to 12) prints
#      the same summary on both, timing aside;
#   2. a replay recorded on Linux plays back on Windows with the summary of the run that made
#      it, and one recorded on Windows plays back the same on Linux;
#   3. the daily sky of each date in ORBIT_RALLY_WINE_DAYS gives the same 600 s bot summary on
#      both, and a daily run recorded on Windows proves its distance and its date on Linux.
# Needs Debian's wine and wine64. Nothing outside a scratch folder is written: Wine gets a
# prefix of its own there, and every run its own data directory.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
release=$root/artifacts/release
version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
seeds=${ORBIT_RALLY_WINE_SEEDS:-1 2 3 4 5 6 7 8 9 10 11 12}
days=${ORBIT_RALLY_WINE_DAYS:-2027-01-03 2027-02-14}
scratch=$(mktemp -d)
trap 'wineserver -k >/dev/null 2>&1 || true; rm -rf "$scratch"' EXIT
started=$SECONDS

fail() { echo "windows bot test: $*" >&2; exit 1; }
command -v wine >/dev/null || fail "wine is missing (apt-get install wine wine64)"

unzip -q "$release/orbit-rally-$version-win-x64.zip" -d "$scratch"
tar -xzf "$release/orbit-rally-$version-linux-x64.tar.gz" -C "$scratch"
windows_game=$scratch/orbit-rally-$version-win-x64/OrbitRally.exe
linux_game=$scratch/orbit-rally-$version-linux-x64/lib/orbit-rally/OrbitRally

# A prefix of its own, and no display: every run here is headless, and without one Wine cannot
# stop to offer its Mono and Gecko downloads in a dialog nobody in CI would answer.
export WINEPREFIX=$scratch/wine WINEDEBUG=-all
unset DISPLAY WAYLAND_DISPLAY
# Under Wine the .NET runtime dies within seconds ("Internal CLR error 0x80131506" in a
# dynamic method's finalizer) unless its write-xor-execute guard is off. That is Wine's
# limitation, not Windows': the shipped game needs no such setting there.
export DOTNET_EnableWriteXorExecute=0
wine wineboot --init >/dev/null 2>&1 || true

# linux ARGS... / windows ARGS...: one headless run with a data directory of its own; prints
# the summary line without its timing, which differs from run to run by nature.
linux() {
  local data
  data=$(mktemp -d "$scratch/data.XXXXXX")
  "$linux_game" --data-dir "$data" "$@" 2>"$data.log" | sed 's/,"timing":.*//' ||
    { cat "$data.log" >&2; fail "the Linux build failed: $*"; }
}
windows() {
  local data
  data=$(mktemp -d "$scratch/data.XXXXXX")
  wine "$windows_game" --data-dir "$(winepath -w "$data")" "$@" 2>"$data.log" | tr -d '\r' | sed 's/,"timing":.*//' ||
    { cat "$data.log" >&2; fail "the Windows build failed: $*"; }
}
same() { # same WHAT LINUX-SUMMARY WINDOWS-SUMMARY
  [[ "$2" == *'"runs"'* ]] || fail "$1: no summary from Linux"
  [ "$2" = "$3" ] || fail "$1 differs between the systems:
  linux:   $2
  windows: $3"
}

# Every run is a process of its own and each is a single game: they run side by side, as many at
# once as this machine has cores for (ORBIT_RALLY_WINE_JOBS), and are compared once all are done.
jobs=${ORBIT_RALLY_WINE_JOBS:-$(nproc)}
results=$scratch/results
mkdir -p "$results"
start() { # start NAME COMMAND...: runs COMMAND in the background, its output in $results/NAME
  while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do wait -n || true; done
  local name=$1; shift
  "$@" >"$results/$name" &
}
result() { cat "$results/$1" 2>/dev/null || true; }

replays=$scratch/replays
mkdir -p "$replays"
first_day=${days%% *}
# A replay is played back on the other system once its recording is done.
linux_replay_on_windows() {
  linux --headless --bot --game-seconds 300 --seed 5 --record "$replays/linux.replay" >"$results/linux-recorded"
  windows --headless --replay "$(winepath -w "$replays/linux.replay")"
}
windows_replay_on_linux() {
  windows --headless --bot --game-seconds 300 --seed 6 --record "$(winepath -w "$replays/windows.replay")" >"$results/windows-recorded"
  [ -s "$replays/windows.replay" ] || fail "the Windows build recorded no replay"
  linux --headless --replay "$replays/windows.replay"
}
windows_daily_verified_on_linux() {
  windows --headless --bot --game-seconds 300 --daily "$first_day" --record "$(winepath -w "$replays/daily.replay")" >/dev/null
  "$linux_game" --verify "$replays/daily.replay" 2>"$scratch/verify.log" ||
    { cat "$scratch/verify.log" >&2; fail "a Windows daily run does not verify on Linux"; }
}

# The longest first, so the pool ends together.
start linux-replay-on-windows linux_replay_on_windows
start windows-replay-on-linux windows_replay_on_linux
start daily-verified windows_daily_verified_on_linux
for seed in $seeds; do
  bot=(--headless --bot --game-seconds 600 --seed "$seed")
  start "bot-$seed.linux" linux "${bot[@]}"
  start "bot-$seed.windows" windows "${bot[@]}"
done
# The daily sky's seed comes from the date alone: the same date is the same sky on every system.
for day in $days; do
  daily=(--headless --bot --game-seconds 600 --daily "$day")
  start "daily-$day.linux" linux "${daily[@]}"
  start "daily-$day.windows" windows "${daily[@]}"
done
wait

for seed in $seeds; do
  same "bot seed $seed" "$(result "bot-$seed.linux")" "$(result "bot-$seed.windows")"
done
echo "windows bot test: the 600 s bot plays the same on Windows as on Linux for seeds $seeds"

same "a Linux replay played on Windows" "$(result linux-recorded)" "$(result linux-replay-on-windows)"
same "a Windows replay played on Linux" "$(result windows-replay-on-linux)" "$(result windows-recorded)"
echo "windows bot test: replays recorded on either system play back the same on the other"

for day in $days; do
  same "daily sky $day" "$(result "daily-$day.linux")" "$(result "daily-$day.windows")"
done
verdict=$(result daily-verified)
[[ "$verdict" == *"\"date\":\"$first_day\""* ]] || fail "the verified daily run names no date $first_day: $verdict"
echo "windows bot test: the daily skies of $days play the same on Windows as on Linux, and a Windows daily run verifies on Linux"
echo "windows bot test passed in $((SECONDS - started)) s"
