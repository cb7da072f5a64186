#!/usr/bin/env bash
# Runs every test of the solution. Window tests need an X display: when none is set, the tests run
# under Xvfb (installed with apt-get when missing, which needs root).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
ls /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || ls /usr/lib/*/dri/*_dri.so >/dev/null 2>&1 || missing+=(libgl1-mesa-dri libglx-mesa0)
if [ ${#missing[@]} -gt 0 ] && [ -z "${DISPLAY:-}" ]; then
  if [ "$(id -u)" -eq 0 ]; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "Window tests need: ${missing[*]} (install them with apt-get, or run with a DISPLAY)." >&2
  fi
fi

dotnet restore Shell.sln
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Shell.sln --no-restore "$@"
else
  dotnet test Shell.sln --no-restore "$@"
fi
