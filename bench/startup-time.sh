#!/usr/bin/env bash
# Start-up time of the built game in a window: from the process start to the first shown frame of
# the login screen. Captures the window every few tens of milliseconds on its own Xvfb display for
# SPAN seconds (default 8), takes the last capture as the login screen and reports the first
# capture that matches it (RMSE below 2%). Game arguments are passed on; GAME=path/to/Game.dll
# measures another build (a ReadyToRun publish, say); KEEP=dir keeps the matched, the one before
# and the last capture. Needs Xvfb, xwd and ImageMagick.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
span=${SPAN:-8}
game=${GAME:-$root/src/Game/bin/Release/net10.0/Game.dll}
[ -n "${GAME:-}" ] || dotnet build -c Release "$root/src/Game" -v q -nologo >/dev/null
n=$((100 + RANDOM % 800)); while [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1600x1200x24 >/dev/null 2>&1 & xvfb=$!
export DISPLAY=":$n"; sleep 1
work=$(mktemp -d)
trap 'kill ${g:-} $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
t0=$(date +%s.%N)
if [[ "$game" == *.dll ]]; then dotnet "$game" --data-dir "$work/data" "$@" >"$work/game.log" 2>&1 & g=$!
else "$game" --data-dir "$work/data" "$@" >"$work/game.log" 2>&1 & g=$!; fi
i=0
while :; do
  now=$(date +%s.%N)
  awk -v a="$now" -v b="$t0" -v s="$span" 'BEGIN { exit !(a - b > s) }' && break
  xwd -root -silent >"$work/$i.xwd" 2>/dev/null && echo "$i $(awk -v a="$now" -v b="$t0" 'BEGIN { printf "%.3f", a - b }')" >>"$work/times"
  i=$((i + 1)); sleep 0.02
done
last=$(tail -1 "$work/times" | cut -d' ' -f1)
convert "xwd:$work/$last.xwd" "$work/ref.png"
while read -r k t; do
  convert "xwd:$work/$k.xwd" "$work/k.png"
  e=$(compare -metric RMSE "$work/k.png" "$work/ref.png" null: 2>&1 || true) ; e=$(echo "$e" | sed -E 's/.*\(([0-9.e-]+)\).*/\1/')
  if awk -v e="$e" 'BEGIN { exit !(e < 0.02) }'; then
    [ -z "${KEEP:-}" ] || { mkdir -p "$KEEP"; cp "$work/k.png" "$KEEP/first.png"; cp "$work/ref.png" "$KEEP/last.png"; [ "$k" -gt 0 ] && convert "xwd:$work/$((k - 1)).xwd" "$KEEP/before.png"; }
    echo "first frame of the login screen shown after $t s (capture $k of $last, RMSE $e)"; exit 0; fi
done <"$work/times"
echo "the login screen was not recognised"; exit 1
