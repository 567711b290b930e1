#!/usr/bin/env bash
# Twenty minutes (or $1 seconds) of the bot from a fresh data folder, headless, with the balance report:
# the bot must buy balls and bricks, money must never be negative, and a second run on the same folder must
# start with the levels the first one ended with. Writes its report and data under a temporary folder
# (or $2) and prints where.
set -euo pipefail

seconds="${1:-1200}"
work="${2:-$(mktemp -d)}"
root="$(cd "$(dirname "$0")/.." && pwd)"
data="$work/data"
mkdir -p "$data"

run() {
    nice dotnet run -c Release --project "$root/src/Desktop" --no-launch-profile -- \
        --headless --bot --seconds "$1" --data-dir "$data" --balance-report "$2" > "$2.log" 2>&1
}

dotnet build -c Release "$root/src/Desktop" -v q > /dev/null
run "$seconds" "$work/first"
# The levels the first run saved, before the second one plays on: the run goes on buying after its last whole minute.
cp "$data/GameData.json" "$work/saved.json"
run 5 "$work/again"

python3 - "$work/first/balance.csv" "$work/again/balance.csv" "$work/saved.json" <<'PY'
import csv, json, sys
first = list(csv.DictReader(open(sys.argv[1])))
again = list(csv.DictReader(open(sys.argv[2])))
kinds = ("BuyBall", "BuyBrick", "BuyBallLevel")
saved = {kinds[u["UpgradeType"]]: u["Level"] for u in json.load(open(sys.argv[3]))["name"][0]["UpgradeDatas"]}
start, end = first[0], first[-1]
problems = []
for kind in ("BuyBall", "BuyBrick"):
    if int(end[kind + "_level"]) <= int(start[kind + "_level"]):
        problems.append(f"no {kind} bought in {end['minute']} minutes")
low = min(int(r["money"]) for r in first)
if low < 0:
    problems.append(f"money went down to {low}")
for kind in kinds:
    if int(end[kind + "_level"]) > saved[kind]:
        problems.append(f"{kind}: level {end[kind + '_level']} at minute {end['minute']}, {saved[kind]} saved at the end")
    if int(again[0][kind + "_level"]) != saved[kind]:
        problems.append(f"{kind}: level {saved[kind]} saved, {again[0][kind + '_level']} restored")
print(f"{end['minute']} minutes: balls {end['balls']}, bricks bought {end['BuyBrick_level']}, ball level {end['BuyBallLevel_level']}, "
      f"cubes broken {end['cubes_broken']}, lowest money {low}, last minute earned {end['money_per_minute']}")
if problems:
    print("FAILED: " + "; ".join(problems))
    sys.exit(1)
print("ok: the levels rose, money stayed at 0 or above, and the next run started where this one ended")
PY
echo "report: $work/first/balance.csv and $work/first/balance.png"
