#!/usr/bin/env python3
"""Screenshots of the park's and the harbour's moves on two real clients.

Starts the standalone local server and two game windows (each on its own virtual display through the playkit's
play.sh, each with its own data folder, so each is its own account), drives client A with real X key events and
takes a picture on A and on B at the same moment, one scene after the other. Before each scene the server is
stopped and both accounts' stored spawn positions are written into its account file, which is where a player who
comes back appears; so each scene starts with both players standing where its move is, B a few metres away
looking on. Nothing in the game is changed for this.

    tools/moveshots/moveshots.py [--out DIR] [--only SCENE,...] [--playkit PATH/play.sh]

Needs the Release build (`dotnet build Game.slnx -c Release`) and the playkit's packages (Xvfb, xdotool,
ImageMagick). Pictures land in DIR as SCENE-STEP-A.png and SCENE-STEP-B.png; each client's playkit folder, with its
game log, stays under DIR/runs/.
"""

import argparse
import json
import os
import shutil
import signal
import socket
import subprocess
import sys
import time
from pathlib import Path

REPO = Path(__file__).resolve().parents[2]
SERVER_DLL = REPO / "src/LocalServer/bin/Release/net10.0/LocalServer.dll"

# Where the spawn positions are kept in an account's client data.
SPAWN_PATH = ("game", "spawn", "position")

# The park is block (3, 1): its centre is (43, 0.15, -43). A fresh camera looks north (+z), so B stands south of
# where A's move happens. The character's root is a metre over its feet.
PARK = (43.0, 0.15, -43.0)


def park(dx, dz, up=1.0):
    return (PARK[0] + dx, PARK[1] + up, PARK[2] + dz)


def tap(who, x, y):
    """A tap held over a few frames: the software renderer under load draws slower than the playkit's click lasts,
    and a click that begins and ends within one frame is lost."""
    return [(who, f"move {x} {y}"), ("sleep", 0.2), (who, "mousedown"), ("sleep", 0.3), (who, "mouseup")]


# Each scene: where A and B start, and its steps. A step is (who, line) for who in "A", "B", "AB" (play.sh lines),
# or ("sleep", seconds). "shot NAME" to "AB" takes both pictures.
SCENES = {
    "ladder": {
        "a": park(-11.8, -2.6), "b": park(-13.2, -5.6),
        "steps": [
            ("A", "keydown w"), ("sleep", 1.6), ("AB", "shot on"), ("sleep", 1.2), ("AB", "shot up"),
            ("sleep", 2.5), ("AB", "shot top"), ("A", "keyup w"), ("sleep", 0.5), ("AB", "shot platform"),
        ],
    },
    "ledge": {
        "a": park(11.4, -2.6), "b": park(9.6, -5.6),
        "steps": [
            ("A", "keydown w"), ("sleep", 1.4), ("A", "keyup w"), ("sleep", 1.0), ("AB", "shot hang"),
            ("A", "key space"), ("sleep", 0.5), ("AB", "shot climb"), ("sleep", 1.5), ("AB", "shot roof"),
        ],
    },
    "bench": {
        "a": park(-6.0, -2.4), "b": park(-5.0, -2.4),
        "steps": [
            # Up to the bench; then each takes the seat the HUD offers (its button below the middle).
            ("A", "keydown w"), ("B", "keydown w"), ("sleep", 1.6), ("A", "keyup w"), ("B", "keyup w"),
            ("sleep", 1.5), ("AB", "shot offer"), *tap("A", 536, 552), ("sleep", 2.5), ("AB", "shot one"),
            *tap("B", 536, 552), ("sleep", 1.5), *tap("B", 536, 552), ("sleep", 3.0), ("AB", "shot both"), ("A", "keydown w"), ("sleep", 0.6),
            ("A", "keyup w"), ("sleep", 2.0), ("AB", "shot up"),
        ],
    },
    "slide": {
        # A turns round (south), walks up the bank's north face and over its top, and crouches on the way down
        # the south face, which is B's side.
        "a": park(1.0, -2.0), "b": park(-3.5, -16.5),
        "steps": [
            ("A", "move 640 300"), ("sleep", 0.3), ("A", "drag 640 300 790 300 right 0.5"), ("sleep", 0.5), ("A", "keydown w"), ("sleep", 2.6), ("AB", "shot top"),
            ("sleep", 0.4), ("A", "key z"), ("sleep", 0.2), ("AB", "shot z1"),
            ("sleep", 0.3), ("AB", "shot z2"), ("sleep", 0.3), ("AB", "shot z3"), ("A", "keyup w"), ("sleep", 1.0), ("AB", "shot after"),
        ],
    },
    "vault": {
        "a": park(0.0, -0.5), "b": park(-3.0, 1.0),
        "steps": [
            ("A", "keydown w"), ("sleep", 1.3), ("A", "key space"), ("sleep", 0.25), ("AB", "shot over"),
            ("sleep", 0.3), ("AB", "shot over2"), ("sleep", 0.8), ("A", "keyup w"), ("AB", "shot landed"),
        ],
    },
    "swim": {
        "a": (7.0, -0.6, 116.8), "b": (6.0, 1.15, 112.6),
        "steps": [
            # B looks down from the railing into the water where A swims and dives.
            ("B", "move 640 300"), ("sleep", 0.3), ("B", "drag 640 300 640 330 right 0.5"), ("sleep", 0.2),
            ("sleep", 1.0), ("A", "keydown w"), ("sleep", 0.6), ("A", "keyup w"), ("AB", "shot swim"),
            ("A", "keydown z"), ("sleep", 1.5), ("AB", "shot dive"), ("sleep", 1.0), ("AB", "shot deep"),
            ("A", "keyup z"), ("sleep", 2.5), ("AB", "shot up"),
        ],
    },
    "pitch": {
        # The pitch with the ball on its centre spot: A stands south-east of it so that the
        # ball shows beside it; B stands by the west goal.
        "a": park(-6.4, 4.2, up=1.025), "b": park(-12.6, 7.6, up=1.025),
        "steps": [("sleep", 1.5), ("AB", "shot view")],
    },
    "ball": {
        # A walks across the park's pitch into the ball on its centre spot (8.9 m west and 8.7 m north of the
        # park's middle, on the field 2.5 cm over the ground), takes it along with its strides and kicks it on
        # toward the far touchline; B looks on from beside the pitch, south-east of the centre circle, with A to the left of its
        # own figure (from straight behind A, its figure would hide the kick).
        "a": park(-8.9, 6.5, up=1.025), "b": park(-4.6, 3.4, up=1.025),
        "steps": [
            ("sleep", 1.0), ("AB", "shot pitch"), ("A", "keydown w"), ("sleep", 0.7), ("A", "key 5"), ("sleep", 0.3), ("AB", "shot kick"),
            ("sleep", 0.1), ("AB", "shot flight"), ("sleep", 0.1), ("AB", "shot flight2"), ("A", "keyup w"),
            ("sleep", 0.1), ("AB", "shot flight3"), ("sleep", 0.1), ("AB", "shot flight4"),
            ("sleep", 0.15), ("AB", "shot flight5"), ("sleep", 0.3), ("AB", "shot after"),
        ],
    },
}


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


class Server:
    def __init__(self, data_file, port, log):
        self.data_file, self.port, self.log = data_file, port, log
        self.proc = None

    def start(self):
        out = open(self.log, "a")
        self.proc = subprocess.Popen(
            ["dotnet", str(SERVER_DLL), "--port", str(self.port), "--data-file", str(self.data_file)],
            stdin=subprocess.PIPE, stdout=out, stderr=subprocess.STDOUT)
        deadline = time.time() + 30
        while time.time() < deadline:
            try:
                with socket.create_connection(("127.0.0.1", self.port), timeout=0.5):
                    return
            except OSError:
                if self.proc.poll() is not None:
                    sys.exit(f"the server exited (see {self.log})")
                time.sleep(0.2)
        sys.exit("the server did not listen within 30 s")

    def stop(self):
        if self.proc and self.proc.poll() is None:
            self.proc.send_signal(signal.SIGINT)
            try:
                self.proc.wait(20)
            except subprocess.TimeoutExpired:
                self.proc.kill()
                self.proc.wait()
        self.proc = None


class Client:
    def __init__(self, name, playkit, data_dir, out_dir, url):
        self.name = name
        self.data_dir, self.out_dir = data_dir, out_dir
        self.proc = subprocess.Popen(
            [str(playkit), "-r", str(REPO), "--no-build", "--live", "--data-dir", str(data_dir), "--keep-data",
             "-o", str(out_dir), "-", "--", "--server", url],
            stdin=subprocess.PIPE, stdout=subprocess.DEVNULL, stderr=open(str(out_dir) + ".err", "w"), text=True)

    def send(self, line):
        self.proc.stdin.write(line + "\n")
        self.proc.stdin.flush()

    def log_text(self):
        logs = sorted((self.data_dir / "data/logs").glob("*.log"), key=lambda p: p.stat().st_mtime)
        return logs[-1].read_text(errors="replace") if logs else ""

    def wait_for(self, text, seconds):
        deadline = time.time() + seconds
        while time.time() < deadline:
            if text in self.log_text():
                return True
            if self.proc.poll() is not None:
                return False
            time.sleep(0.3)
        return False

    def close(self):
        if self.proc.poll() is None:
            self.proc.stdin.close()
            try:
                self.proc.wait(60)
            except subprocess.TimeoutExpired:
                self.proc.terminate()
                self.proc.wait()


def set_spawns(data_file, spawns):
    """Writes the spawn position of each account (by nickname) into the stopped server's account file."""
    data = json.loads(data_file.read_text())
    for account in data["Accounts"]:
        if account["Nickname"] in spawns:
            node = account.setdefault("ClientData", {})
            for key in SPAWN_PATH:
                node = node.setdefault(key, {})
            node.update(dict(zip("xyz", spawns[account["Nickname"]])))
    tmp = data_file.with_suffix(".tmp")
    tmp.write_text(json.dumps(data, indent=1))
    os.replace(tmp, data_file)


def nicknames(data_file):
    return [a["Nickname"] for a in json.loads(data_file.read_text())["Accounts"]]


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--out", default="/tmp/moveshots")
    ap.add_argument("--only", default="")
    ap.add_argument("--playkit", default=os.environ.get("PLAYKIT", "/work/shared/tools/playkit/play.sh"))
    args = ap.parse_args()
    if not SERVER_DLL.exists():
        sys.exit(f"{SERVER_DLL} is missing: dotnet build Game.slnx -c Release")
    out = Path(args.out)
    runs = out / "runs"
    runs.mkdir(parents=True, exist_ok=True)
    data_file = runs / "accounts.json"
    port = free_port()
    url = f"http://127.0.0.1:{port}"
    server = Server(data_file, port, runs / "server.log")
    dirs = {"A": runs / "data-a", "B": runs / "data-b"}
    scenes = [s for s in args.only.split(",") if s] or list(SCENES)

    # First sign-in of both clients makes the two accounts; A signs in first, so it is Player1.
    if not data_file.exists():
        for d in dirs.values():
            shutil.rmtree(d, ignore_errors=True)
        server.start()
        for who in "AB":
            c = Client(who, args.playkit, dirs[who], runs / f"signup-{who}", url)
            ok = c.wait_for("world joined", 90)
            c.close()
            if not ok:
                sys.exit(f"client {who} did not join (see {runs}/signup-{who})")
        server.stop()
    names = nicknames(data_file)
    if len(names) < 2:
        sys.exit(f"{data_file} holds {len(names)} accounts, not two: remove it to start afresh")

    for scene in scenes:
        scene_plan = SCENES[scene]
        set_spawns(data_file, {names[0]: scene_plan["a"], names[1]: scene_plan["b"]})
        server.start()
        clients = {}
        for who in "AB":
            d = runs / f"{scene}-{who}"
            shutil.rmtree(d, ignore_errors=True)
            clients[who] = Client(who, args.playkit, dirs[who], d, url)
        joined = all([c.wait_for("world joined", 90) for c in clients.values()])
        if not joined:
            print(f"{scene}: a client did not join", file=sys.stderr)
        # The city builds and the bodies come in after the join.
        time.sleep(8)
        for c in clients.values():
            c.send("key F3")
        time.sleep(1)
        for c in clients.values():
            c.send("shot start")
        for who, line in scene_plan["steps"]:
            if who == "sleep":
                time.sleep(line)
                continue
            for w in who:
                clients[w].send(line)
        time.sleep(1.5)
        for c in clients.values():
            c.close()
        server.stop()
        for who, c in clients.items():
            for png in sorted(c.out_dir.glob("*.png")):
                shutil.copy(png, out / f"{scene}-{png.stem}-{who}.png")
        print(f"{scene}: done")


if __name__ == "__main__":
    main()
