#!/usr/bin/env bash
# Two hours (or $1 seconds) of the game's clock with the bot, headless, the ad network filling half of the requests
# (or $2), once with "interstitial_time" at its default and once at 0. Checks from each run's log and balance
# report: the game's time never stays stopped longer than a coffee break or an ad takes (a stop still open at the
# very end of a run is allowed), no stack overflow or crash, money never negative. Prints the figures.
# Writes its data under a temporary folder (or $3).
set -euo pipefail

seconds="${1:-7200}"
fill="${2:-0.5}"
work="${3:-$(mktemp -d)}"
root="$(cd "$(dirname "$0")/.." && pwd)"

dotnet build -c Release "$root/src/Desktop" -v q > /dev/null

run() {
    local name="$1" remote="$2"
    local data="$work/$name/data"
    mkdir -p "$data/backend"
    if [ -n "$remote" ]; then
        echo "$remote" > "$data/backend/remote-values.json"
    fi

    local rc=0
    nice dotnet run -c Release --project "$root/src/Desktop" --no-build --no-launch-profile -- \
        --headless --bot --seconds "$seconds" --ad-fill "$fill" --data-dir "$data" \
        --balance-report "$work/$name/report" > "$work/$name/run.log" 2>&1 || rc=$?
    echo "$rc" > "$work/$name/exit-code"
}

run default ""
run zero '{"interstitial_time":"0"}'

python3 - "$work" "$seconds" <<'PY'
import csv, os, re, sys
work, seconds = sys.argv[1], float(sys.argv[2])
# The longest a stop may last: the coffee break's pop-in, fill and coin flight (about 6 s) plus an ad that
# plays out its close countdown, with room to spare.
limit = 60.0
failed = False
for name in ("default", "zero"):
    folder = os.path.join(work, name)
    rc = int(open(os.path.join(folder, "exit-code")).read().strip())
    log = open(os.path.join(folder, "data", "log.txt"), encoding="utf-8").read().splitlines()
    runlog = open(os.path.join(folder, "run.log"), encoding="utf-8", errors="replace").read()
    stops = [float(m.group(1)) for l in log if (m := re.search(r"Time scale: stopped at ([\d.]+) s", l))]
    runs = [(float(m.group(1)), float(m.group(2))) for l in log if (m := re.search(r"Time scale: running at ([\d.]+) s after ([\d.]+) s", l))]
    longest = max((d for _, d in runs), default=0.0)
    count = lambda p: sum(1 for l in log if re.search(p, l))
    breaks, gifts, no_ad = count(r"Coffee break: opened"), count(r"Coffee break: gift paid"), count(r"Coffee break: no interstitial")
    paid = sum(int(m.group(1)) for l in log if (m := re.search(r"Coffee break: gift paid (\d+)", l)))
    rows = list(csv.DictReader(open(os.path.join(folder, "report", "balance.csv"))))
    lowest = min(int(float(r["money"])) for r in rows)
    minutes = len(rows) - 1
    print(f"{name}: exit {rc}, {seconds:.0f} s run, {minutes} minutes of unstopped game time, {len(stops)} stops, {len(runs)} releases, longest stop {longest:.2f} s; "
          f"{breaks} coffee breaks ({gifts} gifts, {paid} coins; {no_ad} ended without an ad); lowest money {lowest}")
    problems = []
    if rc != 0:
        problems.append(f"exit code {rc}")
    if "Stack overflow" in runlog or "StackOverflow" in runlog:
        problems.append("stack overflow")
    if len(stops) - len(runs) not in (0, 1):
        problems.append(f"{len(stops)} stops but {len(runs)} releases")
    if longest > limit:
        problems.append(f"a stop lasted {longest:.2f} s")
    if lowest < 0:
        problems.append(f"money went down to {lowest}")
    if minutes < 1:
        problems.append("no game minute played")
    if problems:
        failed = True
        print(f"FAILED {name}: " + "; ".join(problems))
if failed:
    sys.exit(1)
print("ok: time always ran again, no crash, money never negative")
PY
echo "data: $work"
