#!/usr/bin/env bash
# Plays levels 1-10 headless with the bot over seeds 1-10 (each seed in its own fresh data folder, all at once)
# and prints one row per seed: attempts and wins per level, then the totals.
# Usage: tools/bot/table.sh [autoplay-mode] [game-seconds]   e.g. tools/bot/table.sh random 900
# Modes: best (the default), random (random sides), idle (touches to start and never swipes).
set -euo pipefail
cd "$(dirname "$0")/../.."
mode="${1:-}"
seconds="${2:-1200}"
flag="--autoplay"; [ -n "$mode" ] && flag="--autoplay=$mode"
dotnet build app -c Release -v q >/dev/null
out=$(mktemp -d)
for s in $(seq 1 10); do
  d=$(mktemp -d)
  FOURSIDES_DATA_DIR="$d" FOURSIDES_OFFLINE=1 dotnet app/bin/Release/net10.0/FourSides.App.dll --headless "$flag" --seed "$s" --seconds "$seconds" > "$out/$s.txt" 2>/dev/null &
done
wait
python3 - "$out" <<'PY'
import sys, re, os
out = sys.argv[1]
tw = ta = 0
print("seed | " + " | ".join(f"L{l}" for l in range(1, 11)) + " | won/tried")
for s in range(1, 11):
    att = {l: [0, 0] for l in range(1, 11)}
    for line in open(os.path.join(out, f"{s}.txt")):
        m = re.match(r"level (\d+) (won|lost)", line)
        if not m: continue
        l = int(m.group(1))
        if l > 10: continue
        att[l][0] += 1
        if m.group(2) == "won": att[l][1] += 1
    w = sum(v[1] for v in att.values()); a = sum(v[0] for v in att.values())
    tw += w; ta += a
    print(f"{s:>4} | " + " | ".join(f"{v[1]}/{v[0]}" for v in att.values()) + f" | {w}/{a}")
print(f"total won {tw} of {ta} tries at levels 1-10: {100.0 * tw / max(1, ta):.1f}%")
PY
