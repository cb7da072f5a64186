#!/usr/bin/env bash
# What holds the game's memory after SECONDS (default 10) of a run: resident memory by mapping
# (grouped), then the live managed heap by type (dotnet-gcdump, installed into a temp tool folder
# when missing). Arguments go to the game; without --headless it runs in a window on its own Xvfb
# display. GAME=path/to/Game.dll measures another build.
#   bench/memory-holders.sh --headless          bench/memory-holders.sh            (the default scene)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
wait_s=${SECONDS_BEFORE:-10}
game=${GAME:-$root/src/Game/bin/Release/net10.0/Game.dll}
[ -n "${GAME:-}" ] || dotnet build -c Release "$root/src/Game" -v q -nologo >/dev/null
tools=${GCDUMP_TOOLS:-${TMPDIR:-/tmp}/gcdump-tool}
[ -x "$tools/dotnet-gcdump" ] || dotnet tool install --tool-path "$tools" dotnet-gcdump >/dev/null
work=$(mktemp -d); xvfb=
if [[ " $* " != *" --headless "* ]]; then
  n=$((100 + RANDOM % 800)); while [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1600x1200x24 >/dev/null 2>&1 & xvfb=$!; export DISPLAY=":$n"; sleep 1
fi
dotnet "$game" --data-dir "$work/data" "$@" >"$work/game.log" 2>&1 & g=$!
trap 'kill $g ${xvfb:-} 2>/dev/null || true; rm -rf "$work"' EXIT
sleep "$wait_s"
python3 - "$g" <<'PY'
import sys, collections
groups = collections.Counter(); files = collections.Counter(); cur = None
def group(path):
    if path in ('[anon]', '[heap]', '[stack]'): return {'[anon]': 'anonymous (GC heap, native allocations, stacks)', '[heap]': 'native heap (malloc)', '[stack]': 'main stack'}[path]
    if 'doublemapper' in path: return 'JIT-compiled code (W^X double mapping)'
    if 'libLLVM' in path or '/dri/' in path or 'libgallium' in path or 'libGL' in path or 'mesa' in path.lower(): return 'software GL (llvmpipe)'
    if '/dotnet/shared/' in path: return '.NET runtime and framework assemblies'
    if path.startswith('/SYSV') or path.startswith('/dev/shm'): return 'shared memory (X)'
    return 'other files: ' + path.rsplit('/', 1)[-1]
for line in open(f"/proc/{sys.argv[1]}/smaps"):
    p = line.split()
    if p and '-' in p[0] and ':' not in p[0]:
        cur = p[5] if len(p) > 5 else '[anon]'
    elif line.startswith('Rss:'):
        groups[group(cur)] += int(p[1]); files[cur] += int(p[1])
print(f"RSS {sum(groups.values()) / 1024:.1f} MB")
for k, v in groups.most_common(8): print(f"  {v / 1024:7.1f} MB  {k}")
print("largest mappings:")
for k, v in files.most_common(6): print(f"  {v / 1024:7.1f} MB  {k}")
PY
"$tools/dotnet-gcdump" collect -p "$g" -o "$work/heap.gcdump" >/dev/null 2>&1 && "$tools/dotnet-gcdump" report "$work/heap.gcdump" 2>/dev/null | head -12
