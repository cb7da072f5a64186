#!/usr/bin/env python3
"""Start-up of unpacked player packages, side by side: from the process start to the log line
"The game module is running", headless, the packages started in turn.

  tools/measure-startup.py --directory-url http://127.0.0.1:18230 [--runs 12] NAME=GAME_FOLDER ...

The directory URL names a running development server (the packages ask it for the update check).
"""
import argparse, os, statistics, subprocess, tempfile, time

parser = argparse.ArgumentParser()
parser.add_argument("--directory-url", required=True)
parser.add_argument("--runs", type=int, default=12)
parser.add_argument("packages", nargs="+", help="NAME=FOLDER of an unpacked package")
args = parser.parse_args()
packages = [p.split("=", 1) for p in args.packages]
env = dict(os.environ, SHELL_DIRECTORYURL=args.directory_url)
times = {name: [] for name, _ in packages}
with tempfile.TemporaryDirectory() as data:
    for _ in range(args.runs):
        for name, folder in packages:
            start = time.perf_counter()
            game = subprocess.Popen([os.path.join(folder, "Game"), "--headless", "--seconds", "10", "--data-dir", os.path.join(data, name)],
                                    stdout=subprocess.PIPE, stderr=subprocess.STDOUT, env=env, text=True)
            for line in game.stdout:
                if "The game module is running" in line:
                    times[name].append((time.perf_counter() - start) * 1000)
                    break
            game.terminate()
            game.wait()
for name, ms in times.items():
    if not ms:
        print(f"{name}: the game module never reported running")
        continue
    print(f"{name}: start to 'The game module is running': median {statistics.median(ms):.0f} ms, "
          f"min {min(ms):.0f}, max {max(ms):.0f} ({len(ms)} runs)")
