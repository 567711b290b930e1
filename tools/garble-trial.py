#!/usr/bin/env python3
"""Garbled-input trial of the stores.

Makes a real saved game (a headless bot run), then for every seed damages prefs.json, GameData.json or both
in a copy of it -- truncation, byte flips, values of the wrong JSON type, huge, negative and non-finite
numbers, invalid UTF-8, a folder or a named pipe in the file's place, a file the game may not read, an empty
file, a 50 MB file -- and starts the game twice on it with the bot. It counts crashes (exit code not 0),
hangs (no exit within the time limit), exceptions in the log, and for every damaged file whether it was read
whole (no warning about it and it is valid by the saved format) or kept aside (a ".bad-" entry beside it
holding exactly the damaged bytes), and whether that backup survives the second start.

  tools/garble-trial.py --cases 400 --workers 4 [--exe PATH] [--root FOLDER] [--seed N]
"""
import argparse
import json
import os
import random
import shutil
import stat
import subprocess
import sys
import tempfile
import threading
import time

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(HERE)
NOBODY = 65534
INT_MIN, INT_MAX = -2**31, 2**31 - 1


def whole(x):
    """An int in range, or a number written with a fraction or exponent whose value is whole (2.0, 1e-999 = 0)."""
    if type(x) is float and x == x and abs(x) != float("inf") and x == int(x):
        x = int(x)
    return type(x) is int and INT_MIN <= x <= INT_MAX
KINDS = ["truncate", "flip", "wrong_type", "huge", "negative", "nonfinite", "invalid_utf8",
         "folder", "pipe", "unreadable", "empty", "big"]
WEIGHTS = [14, 14, 16, 10, 8, 8, 8, 4, 4, 6, 3, 2]
RAW = "\u0000raw\u0000"


def game(exe, folder, seconds, as_nobody, timeout):
    cmd = [exe, "--headless", "--bot", "--seconds", str(seconds), "--data-dir", folder]
    if as_nobody:
        cmd = ["setpriv", "--reuid=%d" % NOBODY, "--regid=%d" % NOBODY, "--clear-groups", "env", "HOME=" + folder] + cmd
    try:
        r = subprocess.run(cmd, capture_output=True, timeout=timeout, preexec_fn=lambda: os.nice(5))
        return r.returncode, r.stdout.decode("utf-8", "replace") + r.stderr.decode("utf-8", "replace")
    except subprocess.TimeoutExpired as e:
        return None, (e.stdout or b"").decode("utf-8", "replace")


def leaves(node, path=()):
    """Every (path, value) in a JSON tree, containers included."""
    yield path, node
    if isinstance(node, dict):
        for k, v in node.items():
            yield from leaves(v, path + (k,))
    elif isinstance(node, list):
        for i, v in enumerate(node):
            yield from leaves(v, path + (i,))


def put(node, path, value):
    for p in path[:-1]:
        node = node[p]
    node[path[-1]] = value


def numeric_paths(tree):
    return [p for p, v in leaves(tree) if p and isinstance(v, (int, float)) and not isinstance(v, bool)]


def damage(kind, name, data, rng):
    """The damaged bytes (or a marker for what stands in the file's place)."""
    text = data.decode("utf-8")
    if kind == "truncate":
        return data[:rng.randrange(0, len(data))]
    if kind == "flip":
        b = bytearray(data)
        for _ in range(rng.randint(1, 8)):
            b[rng.randrange(len(b))] ^= 1 << rng.randrange(8)
        return bytes(b)
    if kind == "invalid_utf8":
        at = rng.randrange(len(data))
        return data[:at] + rng.choice([b"\xff", b"\xc3\x28", b"\xed\xa0\x80", b"\xf8\x88\x80\x80\x80"]) + data[at:]
    if kind == "empty":
        return b""
    if kind in ("folder", "pipe", "unreadable", "big"):
        return kind
    tree = json.loads(text)
    raw = None
    if kind == "wrong_type":
        paths = [p for p, _ in leaves(tree) if p]
        value = rng.choice([True, False, None, "x", "", [], {}, 5, 2.5, [1, 2], {"a": 1}])
    else:
        paths = numeric_paths(tree) or [p for p, _ in leaves(tree) if p]
        if kind == "huge":
            raw = rng.choice(["1e999", "2147483648", "9223372036854775808", "1e30", "2147483647", "99999999999"])
        elif kind == "negative":
            raw = rng.choice(["-1", "-7", "-2147483648", "-2147483649", "-1e30", "-0.5"])
        else:
            raw = rng.choice(["1e999", "-1e999", "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "1e-999"])
        value = RAW
    put(tree, rng.choice(paths), value)
    out = json.dumps(tree, indent=rng.choice([None, 2, 4]))
    if raw is not None:
        out = out.replace(json.dumps(RAW), raw)
    return out.encode("utf-8")


def no_constants(c):
    raise ValueError("non-finite literal " + c)


def valid(name, data):
    """True when the bytes are a file the game reads exactly as written."""
    try:
        tree = json.loads(data.decode("utf-8"), parse_constant=no_constants)
    except (ValueError, UnicodeDecodeError):
        return False
    if name == "prefs.json":
        if not isinstance(tree, dict):
            return False
        for section, values in tree.items():
            if section not in ("ints", "floats", "strings") or not isinstance(values, dict):
                return False
            for v in values.values():
                if section == "ints" and not whole(v):
                    return False
                if section == "floats" and not (type(v) in (int, float) and abs(v) < 3.4e38
                                                or v in ("NaN", "Infinity", "-Infinity")):
                    return False
                if section == "strings" and not isinstance(v, str):
                    return False
        return True
    record_fields = {"MapData": dict, "UpgradeDatas": list, "isTutorialPlayed": bool, "isRewardedRainbowEnabled": bool,
                     "isRewardedFireEnabled": bool, "DownBreakedCubeNumber": int, "SpecialBallCount": int, "FireBallCount": int}
    if not isinstance(tree, dict) or set(tree) != {"name"} or not isinstance(tree["name"], list) or not tree["name"]:
        return False
    for rec in tree["name"]:
        if not isinstance(rec, dict) or not set(rec) <= set(record_fields):
            return False
        for k, v in rec.items():
            t = record_fields[k]
            if t is int and not whole(v):
                return False
            if t is not int and type(v) is not t:
                return False
        if rec.get("DownBreakedCubeNumber", 0) < 0 or rec.get("DownBreakedCubeNumber", 0) > INT_MAX - 1024:
            return False
        slots = rec.get("MapData", {}).get("SlotDatas", [])
        if set(rec.get("MapData", {})) - {"SlotDatas"} or not isinstance(slots, list):
            return False
        for s in slots:
            if not isinstance(s, dict) or set(s) - {"CurrentBrickLevel"} or not all(whole(x) for x in s.values()):
                return False
        ball = False
        for u in rec.get("UpgradeDatas", []):
            if not isinstance(u, dict) or set(u) - {"UpgradeType", "Level"} or not all(whole(x) for x in u.values()):
                return False
            ball = ball or (u.get("UpgradeType", 0) == 0 and u.get("Level", 0) >= 1)
        if not ball:
            return False
    return True


def backups(folder, name):
    return sorted(os.path.join(folder, f) for f in os.listdir(folder) if f.startswith(name + ".bad-"))


def same_thing(path, kind, data):
    st = os.lstat(path)
    if kind == "folder":
        return stat.S_ISDIR(st.st_mode)
    if kind == "pipe":
        return stat.S_ISFIFO(st.st_mode)
    if kind == "big":
        return stat.S_ISREG(st.st_mode) and st.st_size == 50 * 1024 * 1024
    with open(path, "rb") as f:
        return f.read() == data


class Trial:
    def __init__(self, args, base):
        self.args = args
        self.base = base
        self.lock = threading.Lock()
        self.c = {"cases": 0, "starts": 0, "crashes": 0, "hangs": 0, "exceptions_in_log": 0,
                  "damaged_files": 0, "read_whole": 0, "kept_aside": 0, "lost": 0, "backup_lost_on_second_start": 0,
                  "unparsable_after": 0}
        self.by_kind = {}
        self.failures = []

    def fail(self, key, detail):
        with self.lock:
            self.c[key] += 1
            self.failures.append(detail)

    def add(self, key, n=1):
        with self.lock:
            self.c[key] += n

    def case(self, seed):
        rng = random.Random(seed)
        folder = os.path.join(self.args.root, "case-%04d" % seed)
        shutil.copytree(self.base, folder)
        targets = rng.choice([["prefs.json"], ["GameData.json"], ["prefs.json", "GameData.json"]])
        damaged = {}
        nobody = False
        for name in targets:
            kind = rng.choices(KINDS, WEIGHTS)[0]
            path = os.path.join(folder, name)
            with open(path, "rb") as f:
                data = damage(kind, name, f.read(), rng)
            os.remove(path)
            if data == "folder":
                os.makedirs(os.path.join(path, "inside"))
            elif data == "pipe":
                os.mkfifo(path)
            elif data == "big":
                with open(path, "wb") as f:
                    f.write(b"{\"ints\": {" + b" " * (50 * 1024 * 1024 - 12) + b"}}")
            elif data == "unreadable":
                with open(path, "wb") as f:
                    f.write(b"{\"ints\": {\"Money\": 12345}}" if name == "prefs.json" else b"{\"name\": []}")
                os.chmod(path, 0)
                nobody = True
            else:
                with open(path, "wb") as f:
                    f.write(data)
            if isinstance(data, str) and data == "unreadable":
                with open(path, "rb") as f:
                    data = f.read()
            damaged[name] = (kind, data)
            with self.lock:
                self.by_kind[kind] = self.by_kind.get(kind, 0) + 1
        if nobody:
            # The game runs as nobody and owns its folder, except the file it may not read.
            os.chmod(folder, 0o777)
            for dirpath, dirs, files in os.walk(folder):
                os.lchown(dirpath, NOBODY, NOBODY)
                for f in dirs + files:
                    p = os.path.join(dirpath, f)
                    if dirpath != folder or f not in targets or damaged.get(f, ("",))[0] != "unreadable":
                        os.lchown(p, NOBODY, NOBODY)
        self.add("cases")
        self.add("damaged_files", len(damaged))
        ok = True
        outcome = {}
        for start in (1, 2):
            self.add("starts")
            code, out = game(self.args.exe, folder, self.args.seconds, nobody, self.args.timeout)
            log = open(os.path.join(folder, "log.txt"), encoding="utf-8", errors="replace").read() if os.path.exists(os.path.join(folder, "log.txt")) else ""
            if code is None:
                self.fail("hangs", f"seed {seed} start {start}: no exit in {self.args.timeout} s")
                ok = False
                break
            if code != 0:
                self.fail("crashes", f"seed {seed} start {start}: exit {code}: {out[-400:]}")
                ok = False
            if "Exception" in log or "\n   at " in log or "Exception" in out:
                self.fail("exceptions_in_log", f"seed {seed} start {start}: {[l for l in (log + out).splitlines() if 'Exception' in l][:2]}")
                ok = False
            for name, (kind, data) in damaged.items():
                kept = [b for b in backups(folder, name) if same_thing(b, kind, data)]
                if start == 1:
                    warned = any(name in l and ("[warning]" in l or "[error]" in l) for l in log.splitlines())
                    if kept:
                        outcome[name] = "kept"
                        self.add("kept_aside")
                    elif not warned and not isinstance(data, str) and valid(name, data):
                        outcome[name] = "whole"
                        self.add("read_whole")
                    else:
                        outcome[name] = "lost"
                        self.fail("lost", f"seed {seed}: {name} ({kind}) neither read whole nor kept aside")
                        ok = False
                elif outcome.get(name) == "kept" and not kept:
                    self.fail("backup_lost_on_second_start", f"seed {seed}: the backup of {name} is gone")
                    ok = False
        for name in ("prefs.json", "GameData.json"):
            p = os.path.join(folder, name)
            if os.path.isfile(p):
                try:
                    with open(p, "rb") as f:
                        json.loads(f.read().decode("utf-8"), parse_constant=no_constants)
                except (ValueError, UnicodeDecodeError, PermissionError):
                    self.fail("unparsable_after", f"seed {seed}: {name} does not parse after the two starts")
                    ok = False
        if ok and not self.args.keep:
            shutil.rmtree(folder, ignore_errors=True)

    def run(self):
        seeds = list(range(self.args.seed, self.args.seed + self.args.cases))
        queue = list(seeds)

        def work():
            while True:
                with self.lock:
                    if not queue:
                        return
                    seed = queue.pop(0)
                try:
                    self.case(seed)
                except Exception as e:  # a fault of the trial itself, not of the game
                    self.fail("crashes", f"seed {seed}: trial error {e!r}")

        began = time.time()
        threads = [threading.Thread(target=work) for _ in range(self.args.workers)]
        for t in threads:
            t.start()
        for t in threads:
            t.join()
        self.c["seconds"] = round(time.time() - began)
        self.c["kinds"] = self.by_kind
        print(json.dumps(self.c, indent=2))
        for f in self.failures[:40]:
            print("FAIL", f)
        return 1 if self.failures else 0


def make_base(exe, root):
    base = os.path.join(root, "base")
    os.makedirs(base)
    code, out = game(exe, base, 40, False, 300)
    if code != 0 or not os.path.exists(os.path.join(base, "GameData.json")):
        sys.exit("the base run failed: " + out[-500:])
    os.remove(os.path.join(base, "log.txt"))
    return base


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--cases", type=int, default=400)
    p.add_argument("--workers", type=int, default=4)
    p.add_argument("--exe", default=os.path.join(REPO, "src/Desktop/bin/Release/net10.0/mergefall"))
    p.add_argument("--root", default=None)
    p.add_argument("--seed", type=int, default=1)
    p.add_argument("--seconds", type=float, default=6, help="game seconds of each start")
    p.add_argument("--timeout", type=float, default=120, help="wall seconds before a start counts as hung")
    p.add_argument("--keep", action="store_true", help="keep the folders of cases that passed")
    args = p.parse_args()
    args.root = args.root or tempfile.mkdtemp(prefix="mergefall-garble-")
    os.makedirs(args.root, exist_ok=True)
    os.chmod(args.root, 0o755)
    code = Trial(args, make_base(args.exe, args.root)).run()
    print("cases in", args.root)
    sys.exit(code)


if __name__ == "__main__":
    main()
