#!/usr/bin/env bash
# Builds the player packages: one self-contained archive per runtime under the output folder.
#
#   tools/package-release.sh --directory-url URL [--runtime RID]... [--out DIR] [--version V] [--ready-to-run on|off]
#
# Runtimes: linux-x64 win-x64 osx-x64 osx-arm64 (all four when none is named). The content bundles
# are built once, with this machine's builder, and go into every package. A package holds the
# game, its natives, the bundles, the release settings (content/settings/release.settings.json
# over shell.settings.json, without private keys or developer passwords) and README.txt for
# players; no development servers. ModuleSigningKey (environment): the release's module key (PEM).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/artifacts/release"
version=""
directory_url=""
ready_to_run=on
runtimes=()
while [ $# -gt 0 ]; do
  case "$1" in
    --directory-url) directory_url=$2; shift 2 ;;
    --runtime) runtimes+=("$2"); shift 2 ;;
    --out) out=$2; shift 2 ;;
    --version) version=$2; shift 2 ;;
    --ready-to-run) ready_to_run=$2; shift 2 ;;
    *) echo "Unknown argument: $1" >&2; exit 2 ;;
  esac
done
[ -n "$directory_url" ] || { echo "--directory-url is required: the server directory the players' games ask." >&2; exit 2; }
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64 osx-x64 osx-arm64)
case "$ready_to_run" in on) r2r=true ;; off) r2r=false ;; *) echo "--ready-to-run takes on or off" >&2; exit 2 ;; esac
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage="$out/.stage"
rm -rf "$stage"
mkdir -p "$stage"
# Runs a build step quietly; when it fails, shows what it said.
quiet() { "$@" > "$stage/step.log" 2>&1 || { cat "$stage/step.log" >&2; echo "Failed: $*" >&2; exit 1; }; }

# The content step, once: the host's builder and the game module, built for this machine.
# Everything builds with ShellRelease=true, in artifacts/release-build/ (see Directory.Build.props).
build="$root/artifacts/release-build"
quiet dotnet build "$root/tools/ContentBuilder" -c Release -v quiet -nologo -p:ShellRelease=true
quiet dotnet build "$root/src/HotFix" -c Release -v quiet -nologo -p:ShellRelease=true
quiet dotnet build "$root/tools/ReleasePackager" -c Release -v quiet -nologo -p:ShellRelease=true
sign=()
if [ -n "${ModuleSigningKey:-}" ]; then
  # The builder reads the key from a file: keep it in the stage, readable by this user only.
  (umask 077; printf '%s' "$ModuleSigningKey" > "$stage/module-key.pem")
  sign=(--sign-key "$stage/module-key.pem")
fi
quiet dotnet "$build/ContentBuilder/bin/Release/net10.0/ContentBuilder.dll" --content "$root/content/bundles" \
  --rules "$root/content/bundle-rules.txt" --module "$build/HotFix/bin/Release/net10.0/HotFix.dll" \
  --out "$stage/StreamingAssets" ${sign[@]+"${sign[@]}"}
rm -f "$stage/module-key.pem"

for rid in "${runtimes[@]}"; do
  published="$stage/$rid"
  quiet dotnet publish "$root/src/Game" -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:ShellRelease=true -p:SkipShellContent=true -p:PublishReadyToRun=$r2r \
    ${version:+-p:Version=$version} -o "$published/bin"
  v=${version:-$(sed -n 's/.*<Version>\(.*\)<\/Version>.*/\1/p' "$root/Directory.Build.props" | head -1)}
  v=${v:-1.0.0}
  folder="$published/SpaceShell-$v-$rid"
  mv "$published/bin" "$folder"
  ext=.tar.gz; [[ $rid == win-* ]] && ext=.zip
  dotnet "$build/ReleasePackager/bin/Release/net10.0/ReleasePackager.dll" --publish "$folder" \
    --content "$stage/StreamingAssets" --runtime "$rid" --version "$v" \
    --settings "$root/content/settings/shell.settings.json" --overlay "$root/content/settings/release.settings.json" \
    --directory-url "$directory_url" --archive "$out/SpaceShell-$v-$rid$ext"
done
rm -rf "$stage"
