#!/usr/bin/env bash
# CPU of an idle window, side by side on one X display: the game (arguments passed on, e.g.
# `--scene rich-text`) next to a bare Raylib-cs window that only clears, both at 30 frames a second.
#   bench/idle-cpu.sh [game args...]      env: SETTLE (s, default 5), SPAN (s, default 20)
# Prints each process's CPU (user + system, all threads, in % of one core) over the same interval
# and their ratio. Needs Xvfb; builds both programs in Release (GAME=path/to/Game.dll measures another build).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
settle=${SETTLE:-5}; span=${SPAN:-20}
game=${GAME:-$root/src/Game/bin/Release/net10.0/Game.dll}
[ -n "${GAME:-}" ] || dotnet build -c Release "$root/src/Game" -v q -nologo >/dev/null
dotnet build -c Release "$root/bench/BareWindow" -v q -nologo >/dev/null
bare="$root/bench/BareWindow/bin/Release/net10.0/BareWindow.dll"
n=$((100 + RANDOM % 800)); while [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1600x1200x24 >/dev/null 2>&1 & xvfb=$!
export DISPLAY=":$n"; sleep 1
data=$(mktemp -d)
dotnet "$game" --data-dir "$data" "$@" >"$data/game.log" 2>&1 & g=$!
dotnet "$bare" 540 960 >"$data/bare.log" 2>&1 & b=$!
trap 'kill $g $b $xvfb 2>/dev/null || true; rm -rf "$data"' EXIT
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
sleep "$settle"
g0=$(ticks $g); b0=$(ticks $b); t0=$(date +%s.%N)
sleep "$span"
g1=$(ticks $g); b1=$(ticks $b); t1=$(date +%s.%N)
hz=$(getconf CLK_TCK)
awk -v g=$((g1 - g0)) -v b=$((b1 - b0)) -v t0="$t0" -v t1="$t1" -v hz="$hz" -v args="$*" 'BEGIN {
  s = t1 - t0; gp = 100 * g / hz / s; bp = 100 * b / hz / s;
  printf "game (%s): %.1f%% of a core\nbare window that only clears: %.1f%% of a core\nratio: %.2fx over %.0f s\n", args, gp, bp, (bp > 0 ? gp / bp : 0), s }'
