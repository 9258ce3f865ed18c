#!/usr/bin/env python3
"""Two games in real windows against one standalone local server, driven by one script.

usage: scripts/two-windows.py [--out DIR] [--playkit DIR] SCRIPT

Starts the local server alone (accounts in memory, a free port, a fresh key), then two games through the
playkit's play.sh, each on its own virtual display with its own data folder, and feeds them the script's steps.
A line of the script is "A STEP", "B STEP" or "AB STEP" (a playkit step for that game or for both, sent at
once), "sleep SECONDS" (the driver waits), "ready" (waits until both windows show a drawn picture), or a
comment. Shots land in OUT/A and OUT/B, the server's output in OUT/server.log.

The release builds must be there (scripts/build.sh Game.slnx, or ./run.sh once).
"""
import argparse
import os
import re
import secrets
import subprocess
import sys
import time

here = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def start_server(out, env):
    dll = os.path.join(here, "src/LocalServer/bin/Release/net10.0/LocalServer.dll")
    if not os.path.exists(dll):
        sys.exit(f"{dll} is not built")
    log = open(os.path.join(out, "server.log"), "w")
    proc = subprocess.Popen(["dotnet", dll, "--port", "0", "--in-memory"], env=env, stdout=subprocess.PIPE,
                            stderr=subprocess.STDOUT, text=True, bufsize=1)
    deadline = time.time() + 60
    url = None
    while time.time() < deadline:
        line = proc.stdout.readline()
        if not line:
            break
        log.write(line)
        log.flush()
        m = re.search(r"listening on (http://\S+)", line)
        if m:
            url = m.group(1)
            break
    if url is None:
        proc.kill()
        sys.exit("the server did not say where it listens; see server.log")

    # The rest of its output goes on to the log while the games run.
    def pump():
        for rest in proc.stdout:
            log.write(rest)
            log.flush()

    import threading
    threading.Thread(target=pump, daemon=True).start()
    return proc, url


def start_game(name, out, playkit, url, env):
    folder = os.path.join(out, name)
    data = os.path.join(out, name + "-data")
    os.makedirs(data, exist_ok=True)
    cmd = [os.path.join(playkit, "play.sh"), "--no-build", "--live", "-r", here, "-o", folder, "--data-dir", data,
           "-", "--", "--server", url]
    proc = subprocess.Popen(cmd, env=env, stdin=subprocess.PIPE, stdout=open(os.path.join(out, name + ".play.log"), "w"),
                            stderr=subprocess.STDOUT, text=True, bufsize=1)
    return proc, folder


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("script")
    ap.add_argument("--out", default="two-windows-out")
    ap.add_argument("--playkit", default=os.environ.get("PLAYKIT", "/work/shared/tools/playkit"))
    args = ap.parse_args()
    out = os.path.abspath(args.out)
    os.makedirs(out, exist_ok=True)

    key = secrets.token_hex(16)
    env = dict(os.environ, LOCALSERVER_API_KEY=key, ZYVEL_API_KEY=key)
    server, url = start_server(out, env)
    print("server at", url, flush=True)
    games = {}
    try:
        for name in ("A", "B"):
            games[name] = start_game(name, out, args.playkit, url, env)
        for raw in open(args.script):
            line = raw.strip()
            if not line or line.startswith("#"):
                continue
            who, _, step = line.partition(" ")
            if who == "sleep":
                time.sleep(float(step))
            elif who == "ready":
                wait_drawn(games)
            elif who in ("A", "B", "AB"):
                for name in who:
                    games[name][0].stdin.write(step + "\n")
                    games[name][0].stdin.flush()
            else:
                sys.exit("unknown line: " + line)
            print(line, flush=True)
    finally:
        for proc, _ in games.values():
            try:
                proc.stdin.close()
            except OSError:
                pass
        for proc, _ in games.values():
            try:
                proc.wait(timeout=90)
            except subprocess.TimeoutExpired:
                proc.terminate()
                proc.wait(timeout=30)
        server.terminate()
        server.wait(timeout=30)
    for name, (proc, folder) in games.items():
        print(name, "exit", proc.returncode, "->", folder)


def wait_drawn(games):
    """Until both play.sh runs have logged their window's first drawn picture."""
    deadline = time.time() + 120
    pending = set(games)
    while pending and time.time() < deadline:
        for name in list(pending):
            log = os.path.join(games[name][1], "steps.log")
            if os.path.exists(log) and "first drawn picture" in open(log).read():
                pending.discard(name)
        time.sleep(0.3)
    if pending:
        sys.exit("no drawn window for " + ", ".join(sorted(pending)))


if __name__ == "__main__":
    main()
