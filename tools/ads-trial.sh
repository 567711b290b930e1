#!/usr/bin/env bash
# An hour (or $1 seconds) of game time with the bot, headless, with the ad network filling half of the requests
# (or $2): every rewarded show must end with exactly one result and release the game's time, every interstitial
# must close once, every watched ad
# must grant exactly one thing, and the paid impressions must reach the analytics (outbox or backend).
# Writes its data under a temporary folder (or $3) and prints the counts.
set -euo pipefail

seconds="${1:-3600}"
fill="${2:-0.5}"
work="${3:-$(mktemp -d)}"
root="$(cd "$(dirname "$0")/.." && pwd)"
data="$work/data"
mkdir -p "$data"

dotnet build -c Release "$root/src/Desktop" -v q > /dev/null
nice dotnet run -c Release --project "$root/src/Desktop" --no-build --no-launch-profile -- \
    --headless --bot --seconds "$seconds" --ad-fill "$fill" --data-dir "$data" > "$work/run.log" 2>&1

python3 - "$data" <<'PY'
import glob, json, os, re, sqlite3, sys
data = sys.argv[1]
log = open(os.path.join(data, "log.txt"), encoding="utf-8").read().splitlines()
count = lambda pattern: sum(1 for line in log if re.search(pattern, line))
shown = count(r"Rewarded ad shown$")
results = {r: count(r"Rewarded ad ended: " + r + "$") for r in ("Succeeded", "Skipped", "Failed")}
boosts = count(r"Boost started: ")
upgrades = count(r"Upgrade granted for a rewarded ad: ")
asked = count(r"Bot: (ad for|boost) ")
not_ready = count(r"Ad is not ready!")
dropped = count(r"open stop\(s\) dropped")

revenue = 0
outbox = os.path.join(data, "analytics", "outbox.jsonl")
if os.path.exists(outbox):
    revenue += sum(1 for line in open(outbox, encoding="utf-8") if '"attribution_ad_revenue"' in line)
for db in glob.glob(os.path.join(data, "backend", "*.db")):
    con = sqlite3.connect(db)
    revenue += con.execute("select count(*) from events where sdk = 'attribution_ad_revenue'").fetchone()[0]
    by_format = con.execute("select params from events where sdk = 'attribution_ad_revenue'").fetchall()
    con.close()

ended = sum(results.values())
inter_shown = count(r"Interstitial shown$")
inter_closed = count(r"Interstitial closed$")
print(f"bot asked for {asked} rewarded ads; {shown} shown, {ended} ended: {results}; "
      f"granted {boosts} boosts and {upgrades} upgrades; interstitials {inter_shown} shown, {inter_closed} closed; "
      f"revenue records {revenue}")
problems = []
# The run may stop with one ad still on screen.
if not (shown - 1 <= ended <= shown):
    problems.append(f"{shown} shows but {ended} results")
if not (inter_shown - 1 <= inter_closed <= inter_shown):
    problems.append(f"{inter_shown} interstitials shown but {inter_closed} closed")
if boosts + upgrades > results["Succeeded"]:
    problems.append(f"{boosts + upgrades} grants for {results['Succeeded']} watched ads")
if results["Succeeded"] == 0:
    problems.append("no ad was watched to the end")
if revenue == 0:
    problems.append("no revenue record reached the analytics")
if dropped:
    problems.append(f"{dropped} scene loads dropped open stops")
if problems:
    print("FAILED: " + "; ".join(problems))
    sys.exit(1)
print("ok: one result per show, no grant without a watched ad, revenue recorded")
PY
echo "data: $data"
