#!/usr/bin/env bash
# Runs every test of the solution. Window tests need an X display: when none is set, the tests run
# under Xvfb (installed with apt-get when missing, which needs root).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# What a window needs under Xvfb: the X server itself, and the GL and X client libraries that
# the window library loads at run time.
missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXinerama.so.1 libXcursor.so.1 libXi.so.6; do
  ldconfig -p 2>/dev/null | grep "$lib" >/dev/null || { missing+=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6); break; }
done
ls /usr/lib/*/dri/*_dri.so >/dev/null 2>&1 || missing+=(libgl1-mesa-dri)
# The demo's window test drives the window through the X server and takes screenshots of it.
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
command -v xwd >/dev/null 2>&1 || missing+=(x11-apps)
# A stand-in `convert` may be on the PATH; the screenshots need ImageMagick itself.
convert -version 2>/dev/null | grep -q 'Version: ImageMagick' || missing+=(imagemagick)
if [ ${#missing[@]} -gt 0 ] && [ -z "${DISPLAY:-}" ]; then
  if [ "$(id -u)" -eq 0 ]; then
    { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null; } ||
      echo "Could not install ${missing[*]}; window tests will be skipped." >&2
  else
    echo "Window tests need: ${missing[*]} (install them with apt-get, or run with a DISPLAY)." >&2
  fi
fi

dotnet restore Shell.sln
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
under_x() {
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x1024x24" "$@"
  else
    "$@"
  fi
}
# The headless test assemblies (each its own process with its own engine host) run side by side;
# then the assemblies that drive real windows with xdotool run one at a time, on a machine no
# longer busy with the others (under load they miss input). TEST_SERIAL=1 runs every assembly one
# at a time instead.
if [ "${TEST_SERIAL:-}" = 1 ]; then
  under_x dotnet test Shell.sln --no-restore -m:1 "$@" 2>&1 | tee "$log" || status=$?
else
  dotnet build Shell.sln --no-restore 2>&1 | tee "$log" || status=$?
  if [ "$status" -eq 0 ]; then
    dotnet test tests/headless.slnf --no-build "$@" 2>&1 | tee -a "$log" || status=$?
    under_x dotnet test tests/window.slnf --no-build -m:1 "$@" 2>&1 | tee -a "$log" || status=$?
  fi
fi

# Every test assembly must report: a test host that crashed (for example in native window code)
# prints no summary, so name it here instead of letting it vanish from the count.
missing=()
for proj in $(grep -l "Microsoft.NET.Test.Sdk" tests/*/*.csproj); do
  name=$(basename "$proj" .csproj)
  grep -qE -- "- $name\.dll \(" "$log" || missing+=("$name")
done
for name in ${missing[@]+"${missing[@]}"}; do
  echo "$name: no result (its test host stopped before reporting)"
  status=1
done

# One closing line over all test assemblies.
sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{n += $2} END {print n + 0}'; }
echo "$(sum Passed) passed, $(sum Failed) failed, $(sum Skipped) skipped, ${#missing[@]} assemblies without a result"
exit "$status"
