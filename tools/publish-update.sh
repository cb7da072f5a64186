#!/usr/bin/env bash
# Publishes the current content and game module as hot-update version <a.b.c.d>: builds the
# bundles with the module signed by the development module key, then copies them with the
# signed file list under the hot-update root (default: the one the game's embedded development
# server serves). The running default install picks the version up at its next start. Further
# arguments go to the publish step (e.g. --patches 0 for no binary deltas, --force to replace a
# version that is already published).
set -euo pipefail
cd "$(dirname "$0")/.."
version="${1:?usage: tools/publish-update.sh <a.b.c.d> [hot-update root] [publish options]}"
files="${2:-src/Game/bin/Debug/net10.0/devserver/files}"
shift $(( $# >= 2 ? 2 : 1 ))
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build src/HotFix -v q -nologo >/dev/null
dotnet build tools/ContentBuilder -v q -nologo >/dev/null
dotnet build src/DevServer -v q -nologo >/dev/null
if [ -n "${SHELL_DEVMODULESIGNINGKEY:-}" ]; then
  printf '%s' "$SHELL_DEVMODULESIGNINGKEY" > "$work/module.pem"
else
  python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["DevModuleSigningKey"], end="")' "${PUBLISHING_SETTINGS:-src/DevServer/publishing.settings.json}" > "$work/module.pem"
fi
dotnet tools/ContentBuilder/bin/Debug/net10.0/ContentBuilder.dll --content content/bundles --rules content/bundle-rules.txt \
  --module src/HotFix/bin/Debug/net10.0/HotFix.dll --out "$work/build" --sign-key "$work/module.pem"
mkdir -p "$files"
dotnet src/DevServer/bin/Debug/net10.0/DevServer.dll publish --from "$work/build" --version "$version" --files "$(realpath "$files")" "$@"
