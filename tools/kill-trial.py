#!/usr/bin/env python3
"""Kill -9 trial of the stores.

Runs the game with the bot, headless and in a window, and kills it with SIGKILL at random moments and at
moments when a write is in flight (a temporary file of the atomic write is seen), restarting it each time in
the same data folder (now and then in a fresh one). After every kill it checks that:
  - prefs.json and GameData.json parse;
  - money and the broken-cube count on the disk are not below the last values seen on the disk before the
    kill (money may only drop by what the bot logged that it spent since that sample);
  - the next start reads exactly what was on the disk (its "Saved game read" line), and gives the first-run
    money only in a fresh folder, exactly once;
  - the temporary files the kill left are gone once the next start is under way.

  tools/kill-trial.py --runs 1000 --workers 3 [--exe PATH] [--root FOLDER] [--seed N]
"""
import argparse
import datetime
import json
import os
import random
import re
import signal
import subprocess
import sys
import threading
import time

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(HERE)
TEMP = re.compile(r"^\..+\.[0-9a-f]{32}\.tmp$")


def temporaries(folder):
    out = []
    for dirpath, _, files in os.walk(folder):
        out += [os.path.join(dirpath, f) for f in files if TEMP.match(f)]
    return out


def read_state(folder):
    """(money, broken cubes, upgrade levels) on the disk; raises when a file is there but does not parse."""
    money = cubes = None
    upgrades = ()
    # The saved game first: a purchase writes it before the money, so money read after it is never from
    # before a purchase that the upgrade levels read here do not show.
    save = os.path.join(folder, "GameData.json")
    if os.path.exists(save):
        with open(save, "rb") as f:
            record = json.loads(f.read().decode("utf-8"))["name"][0]
        cubes = record["DownBreakedCubeNumber"]
        upgrades = tuple(u["Level"] for u in sorted(record["UpgradeDatas"], key=lambda u: u["UpgradeType"]))
    prefs = os.path.join(folder, "prefs.json")
    if os.path.exists(prefs):
        with open(prefs, "rb") as f:
            money = json.loads(f.read().decode("utf-8"))["ints"].get("Money")
    return money, cubes, upgrades


def spent_since(log, offset, since):
    """The prices of the bot's purchases logged at or after the wall time <since> in this run's part of the log."""
    if not os.path.exists(log):
        return 0
    with open(log, "rb") as f:
        f.seek(offset)
        text = f.read().decode("utf-8", "replace")
    total = 0
    for m in re.finditer(r"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) Bot: buy \w+ for (\d+)", text, re.M):
        stamp = datetime.datetime.strptime(m.group(1), "%Y-%m-%d %H:%M:%S.%f").timestamp()
        if stamp >= since:
            total += int(m.group(2))
    return total


def try_state(folder):
    try:
        return read_state(folder)
    except (ValueError, KeyError, IndexError, OSError):
        return None  # caught mid-replace by this reader; the check after the kill is the strict one


class Trial:
    def __init__(self, args):
        self.args = args
        self.lock = threading.Lock()
        self.counts = {"runs": 0, "headless": 0, "window": 0, "fresh": 0, "killed_in_write": 0,
                       "temporaries_left_by_kill": 0, "parse_failures": 0, "below_seen": 0,
                       "restart_mismatch": 0, "first_run_twice": 0, "first_run_missing": 0,
                       "temporaries_not_removed": 0, "money_drops_at_purchase": 0, "start_failures": 0}
        self.failures = []

    def bump(self, key, detail=None):
        with self.lock:
            self.counts[key] += 1
            if detail:
                self.failures.append(detail)

    def command(self, folder, window):
        exe = self.args.exe
        common = ["--bot", "--data-dir", folder, "--seed", str(random.randrange(1 << 30))]
        if window:
            return [exe, "--width", "432", "--height", "768"] + common
        return [exe, "--headless"] + common

    def worker(self, wid, runs, rng):
        folder = None
        gifts = 0
        display = self.args.display
        for i in range(runs):
            fresh = folder is None or rng.random() < self.args.fresh
            if fresh:
                folder = os.path.join(self.args.root, f"w{wid}-{i}")
                os.makedirs(folder)
                gifts = 0
                self.bump("fresh")
            window = display is not None and rng.random() < self.args.window_share
            self.bump("window" if window else "headless")
            self.bump("runs")
            before = try_state(folder) or (None, None, ())
            left = set(temporaries(folder))
            log = os.path.join(folder, "log.txt")
            log_start = os.path.getsize(log) if os.path.exists(log) else 0
            env = dict(os.environ)
            if window:
                env["DISPLAY"] = display
            errors = open(os.path.join(self.args.root, f"stderr-w{wid}.txt"), "ab")
            proc = subprocess.Popen(self.command(folder, window), stdout=subprocess.DEVNULL,
                                    stderr=errors, env=env, preexec_fn=lambda: os.nice(5))
            errors.close()

            # Until the start has read the files, nothing may have changed on the disk.
            started = time.time()
            line = None
            while time.time() - started < 180 and proc.poll() is None:
                line = self.start_line(log, log_start)
                if line:
                    break
                time.sleep(0.01)
            if not line:
                proc.kill()
                proc.wait()
                self.bump("start_failures", f"{folder}: run {i} never logged its start")
                continue
            self.check_start(folder, line, before, fresh, gifts)
            if line[0] == "first" and line[1]:
                gifts += 1
            still = [p for p in left if os.path.exists(p)]
            if still:
                self.bump("temporaries_not_removed", f"{folder}: {still}")

            # Watch the disk, then kill at a random moment or on a write in flight.
            in_write = rng.random() < 0.5
            deadline = time.time() + rng.uniform(0.05, self.args.max_seconds)
            seen = try_state(folder) or before
            seen_at = time.time()
            hit = False
            while time.time() < deadline and proc.poll() is None:
                if in_write and temporaries(folder):
                    os.kill(proc.pid, signal.SIGKILL)
                    hit = True
                    break
                s = try_state(folder)
                if s:
                    seen, seen_at = s, time.time()
                time.sleep(0.0005 if in_write else 0.01)
            if not hit:
                proc.kill()
            proc.wait()
            if hit:
                self.bump("killed_in_write")
            if temporaries(folder):
                self.bump("temporaries_left_by_kill")
            try:
                after = read_state(folder)
            except (ValueError, KeyError, IndexError, OSError) as e:
                self.bump("parse_failures", f"{folder}: run {i}: {e!r}")
                folder = None
                continue
            self.compare(folder, i, seen, after, spent_since(log, log_start, seen_at - 0.05))

    def start_line(self, log, offset):
        if not os.path.exists(log):
            return None
        with open(log, "rb") as f:
            f.seek(offset)
            text = f.read().decode("utf-8", "replace")
        m = re.search(r"Saved game read: (\d+) broken cubes, money (-?\d+)\.", text)
        if m:
            return ("read", int(m.group(1)), int(m.group(2)))
        m = re.search(r"First run: (150 money given|the first-run money was given before the last stop), money (-?\d+)\.", text)
        if m:
            return ("first", m.group(1).startswith("150"), int(m.group(2)))
        return None

    def check_start(self, folder, line, before, fresh, gifts):
        money, cubes, _ = before
        if line[0] == "read":
            if cubes is None or line[1] != cubes or line[2] != (money or 0):
                self.bump("restart_mismatch", f"{folder}: disk {before}, start read {line}")
        else:
            if cubes is not None:
                self.bump("restart_mismatch", f"{folder}: a save on the disk {before}, but a first run")
            if line[1] and gifts >= 1:
                self.bump("first_run_twice", f"{folder}: first-run money given again")
            if not line[1] and gifts == 0 and fresh:
                self.bump("first_run_missing", f"{folder}: first run without the money")

    def compare(self, folder, i, seen, after, spent):
        m0, c0, _ = seen
        m1, c1, _ = after
        if c0 is not None and (c1 is None or c1 < c0):
            self.bump("below_seen", f"{folder}: run {i}: broken cubes {c0} seen, {c1} after the kill")
        if m0 is not None and (m1 is None or m1 < m0):
            if m1 is not None and m0 - m1 <= spent:
                self.bump("money_drops_at_purchase")
            else:
                self.bump("below_seen", f"{folder}: run {i}: money {m0} seen, {m1} after the kill")

    def run(self):
        per = [self.args.runs // self.args.workers + (1 if w < self.args.runs % self.args.workers else 0)
               for w in range(self.args.workers)]
        threads = [threading.Thread(target=self.worker, args=(w, n, random.Random(self.args.seed * 100 + w)))
                   for w, n in enumerate(per)]
        began = time.time()
        for t in threads:
            t.start()
        for t in threads:
            t.join()
        self.counts["seconds"] = round(time.time() - began)
        print(json.dumps(self.counts, indent=2))
        for f in self.failures[:40]:
            print("FAIL", f)
        bad = sum(self.counts[k] for k in ("parse_failures", "below_seen", "restart_mismatch", "first_run_twice",
                                            "first_run_missing", "temporaries_not_removed", "start_failures"))
        return 1 if bad else 0


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--runs", type=int, default=1000)
    p.add_argument("--workers", type=int, default=3)
    p.add_argument("--exe", default=os.path.join(REPO, "src/Desktop/bin/Release/net10.0/mergefall"))
    p.add_argument("--root", default=None, help="folder for the data folders (default: a new temporary one)")
    p.add_argument("--seed", type=int, default=1)
    p.add_argument("--fresh", type=float, default=0.1, help="share of runs that start in a fresh folder")
    p.add_argument("--window-share", type=float, default=0.3, help="share of runs in a window (needs Xvfb)")
    p.add_argument("--max-seconds", type=float, default=3.0, help="longest run before the kill")
    args = p.parse_args()
    if args.root is None:
        import tempfile
        args.root = tempfile.mkdtemp(prefix="mergefall-kill-")
    os.makedirs(args.root, exist_ok=True)
    random.seed(args.seed)
    args.display = None
    xvfb = None
    if args.window_share > 0:
        # Xvfb picks a free display itself and writes its number to the pipe.
        read_end, write_end = os.pipe()
        xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(write_end), "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, pass_fds=(write_end,))
        os.close(write_end)
        with os.fdopen(read_end) as f:
            number = f.readline().strip()
        if not number:
            sys.exit("Xvfb did not start")
        args.display = ":" + number
    try:
        code = Trial(args).run()
    finally:
        if xvfb:
            xvfb.terminate()
            xvfb.wait()
    print("data folders in", args.root)
    sys.exit(code)


if __name__ == "__main__":
    main()
