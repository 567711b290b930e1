#!/usr/bin/env python3
"""Folder-fault trial of the stores (needs root: it mounts a small tmpfs and a read-only bind mount).

Starts the game with the bot on a saved game whose data folder is missing, read-only, on a full disk, or
taken by a plain file, and checks that play goes on (exit 0, no exception, cubes keep breaking, the saved
grid is read), that the player is told that progress cannot be saved, and that nothing saved is lost: the
files on the disk still parse and hold at least what they held before. The full disk is then given room
again and a second start must save.

  sudo tools/folder-faults.py [--exe PATH] [--root FOLDER] [--seconds N]
"""
import argparse
import hashlib
import json
import os
import re
import shutil
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(HERE)


def run(exe, folder, seconds):
    """Exit code and output of a bot run; the output ends with the cubes broken in the run (its balance report)."""
    report = tempfile.mkdtemp(prefix="mergefall-faults-report-")
    r = subprocess.run([exe, "--headless", "--bot", "--seconds", str(seconds), "--data-dir", folder, "--balance-report", report],
                       capture_output=True, timeout=600)
    out = r.stdout.decode("utf-8", "replace") + r.stderr.decode("utf-8", "replace")
    broken = 0
    csv = os.path.join(report, "balance.csv")
    if os.path.exists(csv):
        rows = open(csv).read().split()
        head = rows[0].split(",")
        broken = max(int(row.split(",")[head.index("cubes_broken")]) for row in rows[1:]) if len(rows) > 1 else 0
    shutil.rmtree(report, ignore_errors=True)
    return r.returncode, out + f"\ncubes broken in this run: {broken}\n"


def state(folder):
    with open(os.path.join(folder, "prefs.json"), "rb") as f:
        money = json.loads(f.read())["ints"]["Money"]
    with open(os.path.join(folder, "GameData.json"), "rb") as f:
        record = json.loads(f.read())["name"][0]
    return money, record["DownBreakedCubeNumber"], [s["CurrentBrickLevel"] for s in record["MapData"]["SlotDatas"]]


def digest(folder):
    out = {}
    for name in ("prefs.json", "GameData.json"):
        with open(os.path.join(folder, name), "rb") as f:
            out[name] = hashlib.sha256(f.read()).hexdigest()
    return out


def play_went_on(name, code, out, results, expect_read=True):
    problems = []
    if code != 0:
        problems.append(f"exit {code}")
    if "Exception" in out or "\n   at " in out:
        problems.append("an exception: " + next(l for l in out.splitlines() if "Exception" in l or l.startswith("   at ")))
    breaks = int(re.search(r"cubes broken in this run: (\d+)", out).group(1))
    if breaks == 0:
        problems.append("no cube broke")
    if expect_read and "Saved game read:" not in out:
        problems.append("the saved game was not read")
    results.append((name, problems, breaks))
    return problems


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--exe", default=os.path.join(REPO, "src/Desktop/bin/Release/net10.0/mergefall"))
    p.add_argument("--root", default=None)
    p.add_argument("--seconds", type=float, default=90)
    args = p.parse_args()
    root = args.root or tempfile.mkdtemp(prefix="mergefall-faults-")
    os.makedirs(root, exist_ok=True)
    results = []

    base = os.path.join(root, "base")
    code, out = run(args.exe, base, 60)
    if code != 0:
        sys.exit("the base run failed: " + out[-400:])
    os.remove(os.path.join(base, "log.txt"))
    before = state(base)
    print("base:", before[0], "money,", before[1], "broken cubes,", sum(1 for s in before[2] if s), "bricks")

    # Missing: the folder and its parents do not exist yet.
    missing = os.path.join(root, "missing", "a", "b")
    code, out = run(args.exe, missing, args.seconds)
    problems = play_went_on("missing folder", code, out, results, expect_read=False)
    if not os.path.exists(os.path.join(missing, "GameData.json")):
        problems.append("nothing was saved in the new folder")

    # Read-only: a read-only bind mount over a folder with progress.
    src = os.path.join(root, "ro-src")
    ro = os.path.join(root, "ro")
    shutil.copytree(base, src)
    os.makedirs(ro)
    subprocess.run(["mount", "--bind", "-o", "ro", src, ro], check=True)
    try:
        sums = digest(ro)
        code, out = run(args.exe, ro, args.seconds)
        problems = play_went_on("read-only folder", code, out, results)
        if digest(ro) != sums:
            problems.append("the saved files changed")
        if "Progress cannot be saved!" not in out:
            problems.append("the player was not told")
    finally:
        subprocess.run(["umount", ro], check=True)

    # Full disk: a small tmpfs with the progress in it and the rest filled.
    full = os.path.join(root, "full")
    os.makedirs(full)
    subprocess.run(["mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", full], check=True)
    try:
        shutil.copytree(base, full, dirs_exist_ok=True)
        filler = os.path.join(full, "filler")
        fd = os.open(filler, os.O_WRONLY | os.O_CREAT)
        try:
            while os.write(fd, b"\0" * 4096) > 0:
                pass
        except OSError:
            pass
        finally:
            os.close(fd)
        code, out = run(args.exe, full, args.seconds)
        problems = play_went_on("full disk", code, out, results)
        after = state(full)
        if after[0] < before[0] or after[1] < before[1] or after[2] != before[2]:
            problems.append(f"the saved game lost something: {before[:2]} before, {after[:2]} after")
        if "could not be written" not in out and "not saved" not in out:
            problems.append("the failed writes were not logged")
        told = out.count("Told the player")
        if told != 1:
            problems.append(f"the player was told {told} times")
        os.remove(filler)
        code, out = run(args.exe, full, args.seconds)
        problems = play_went_on("full disk, then room again", code, out, results)
        again = state(full)
        if again[1] <= after[1]:
            problems.append("nothing was saved once there was room")
    finally:
        subprocess.run(["umount", full], check=True)

    # A plain file where the folder should be.
    blocker = os.path.join(root, "a-file")
    with open(blocker, "w") as f:
        f.write("not a folder")
    code, out = run(args.exe, blocker, args.seconds)
    problems = play_went_on("a file in the folder's place", code, out, results, expect_read=False)
    if open(blocker).read() != "not a folder":
        problems.append("the file was changed")

    bad = 0
    for name, problems, breaks in results:
        print(f"{name}: {'ok' if not problems else 'FAIL'} ({breaks} cube breaks){'; ' + '; '.join(problems) if problems else ''}")
        bad += bool(problems)
    print("folders in", root)
    sys.exit(1 if bad else 0)


if __name__ == "__main__":
    main()
