#!/usr/bin/env python3
"""Measures the levels with the lookahead player and writes the balance report.

  python3 tools/balance.py                 measure levels 1 to 240 over 50 seeds, set the star points of
                                           levels 41 to 240 from the measured scores, rewrite the level
                                           files, write tools/balance.md and tools/balance.png
  python3 tools/balance.py --tune 3        first fit the deck sizes of levels 41 to 240 to the target curve
                                           (three rounds of 20 seeds each), then measure as above
  python3 tools/balance.py --tune 3 --fix 2
                                           the same, then move the decks of levels 41 to 240 won every time
                                           or under 15% of the time and measure those again (two rounds)
  python3 tools/balance.py --report-only [--fix 2]
                                           from the last measurement (tools/balance.jsonl), set the star points
                                           and rewrite the report; with --fix, first move the decks of levels
                                           41 to 240 won every time or under 15% of the time and measure those again
Options: --seeds N, --jobs N (worker processes, default 6), --levels A-B (the other levels keep their
last measurement in the report), --tune-seeds N (default 20).
Run from the repository root; it builds tools/Pellmora.Balance in Release first.
"""
import argparse
import json
import os
import re
import subprocess
import sys
from collections import defaultdict

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TOOLS = os.path.join(ROOT, "tools")
TABLE = os.path.join(TOOLS, "levels.txt")
DLL = os.path.join(TOOLS, "Pellmora.Balance", "bin", "Release", "net10.0", "Pellmora.Balance.dll")
sys.path.insert(0, TOOLS)


def target(level):
    """The win rate aimed at: map 1 mostly won, then down map by map to about 45% on map 6, a harder
    level every four levels and an easier one after it; an element's first level is easy."""
    m, j = (level - 1) // 40 + 1, (level - 1) % 40
    start, end = {1: (95, 85), 2: (85, 72), 3: (76, 64), 4: (68, 57), 5: (61, 50), 6: (55, 42)}[m]
    t = start + (end - start) * j / 39
    if j % 4 == 3:
        t -= 12
    elif j % 4 == 0 and j > 0:
        t += 8
    return max(25, min(97, t))


def build():
    subprocess.run(["dotnet", "build", os.path.join(TOOLS, "Pellmora.Balance"), "-c", "Release", "--nologo", "-v", "q"],
                   check=True, cwd=ROOT, stdout=subprocess.DEVNULL)


def measure(first, last, seeds, jobs, out, first_seed=1000):
    subprocess.run(["dotnet", DLL, "--levels", f"{first}-{last}", "--seeds", str(seeds), "--first-seed", str(first_seed),
                    "--jobs", str(jobs), "--out", out], check=True, cwd=ROOT)
    games = defaultdict(list)
    with open(out) as f:
        for line in f:
            g = json.loads(line)
            games[g["level"]].append(g)
    return games


def save(games, raw):
    """Writes the measured games, one JSON line each, by level."""
    with open(raw, "w") as f:
        for level in sorted(games):
            for g in games[level]:
                f.write(json.dumps(g) + "\n")


def regenerate():
    subprocess.run([sys.executable, os.path.join(TOOLS, "make_levels.py")], check=True, cwd=ROOT)
    build()  # the measuring tool carries a copy of the level files


def edit_table(changes):
    """changes: level -> {key: value}; rewrites those keys on the level's line."""
    with open(TABLE, encoding="utf-8") as f:
        lines = f.read().splitlines()
    out = []
    for line in lines:
        m = re.match(r"^(\d+) ", line)
        if m and int(m.group(1)) in changes:
            for k, v in changes[int(m.group(1))].items():
                line = re.sub(rf"\b{k}=\S+", f"{k}={v}", line)
        out.append(line)
    with open(TABLE, "w", encoding="utf-8") as f:
        f.write("\n".join(out) + "\n")


def table_specs():
    import level_table
    return {s["level"]: s for s in level_table.read_table(TABLE)}


def out_of_bounds(level, gs):
    """Beyond what the curve allows: won every time after level 5, or won less than 15% of the time."""
    rate = 100 * sum(g["won"] for g in gs) / len(gs)
    return (level > 5 and rate == 100) or rate < 15


def fix(games, rounds, seeds, jobs, raw):
    """Moves the deck of each level 41 to 240 that is out of bounds and measures it again, in full."""
    for r in range(rounds):
        specs = table_specs()
        bad = [l for l, gs in games.items() if l in specs and out_of_bounds(l, gs)]
        if not bad:
            return games
        changes = {}
        for l in bad:
            rate = 100 * sum(g["won"] for g in games[l]) / len(games[l])
            deck = int(specs[l]["deck"])
            changes[l] = {"deck": max(1, deck - 3) if rate == 100 else deck + (6 if rate < 5 else 3)}
        print(f"fixing round {r + 1}: levels {bad}", file=sys.stderr)
        edit_table(changes)
        regenerate()
        from concurrent.futures import ThreadPoolExecutor

        def again(l):
            out = os.path.join(TOOLS, f".fix{l}.jsonl")
            result = measure(l, l, seeds, 1, out)
            os.remove(out)
            return result
        with ThreadPoolExecutor(jobs) as pool:
            for result in pool.map(again, bad):
                games.update(result)
        save(games, raw)
    return games


def cards_of(spec):
    import level_table
    return sum(sum(len(r) for r in level_table.layout(name)) for name in spec["layout"].split(","))


# The smallest deck the tuning gives a level: below it a level is made harder by its chain numbers.
MIN_DECK = 3


def tune(rounds, jobs, first, last, seeds=20):
    for r in range(rounds):
        games = measure(first, last, seeds, jobs, os.path.join(TOOLS, ".tune.jsonl"), first_seed=5000 + 100 * r)
        specs = table_specs()
        changes = {}
        for level, gs in games.items():
            if level not in specs:
                continue
            rate = 100 * sum(g["won"] for g in gs) / len(gs)
            gap = target(level) - rate
            step = 0 if abs(gap) < 8 else max(-4, min(5, round(gap / 9))) or (1 if gap > 0 else -1)
            if rate == 0:
                step = 5
            spec = specs[level]
            deck = int(spec["deck"])
            new = max(MIN_DECK, deck + step)
            change = {}
            if new != deck:
                change["deck"] = new
            # A level that a big deck does not rescue (or the smallest deck does not spoil) gets fewer
            # or more of the deck's cards that continue the field's chains.
            cards = cards_of(spec)
            chains, block = (int(v) for v in spec["dc"].split("/"))
            if rate < 15 and deck >= cards and chains < block - 1:
                change["dc"] = f"{chains + 1}/{block}"
            elif chains > 1 and (rate > 97 and deck <= cards // 2 or gap <= -8 and deck + step < MIN_DECK):
                change["dc"] = f"{chains - 1}/{block}"
            if change:
                changes[level] = change
        print(f"tuning round {r + 1}: {len(changes)} levels changed", file=sys.stderr)
        edit_table(changes)
        regenerate()
    os.remove(os.path.join(TOOLS, ".tune.jsonl"))


def stars_of(score, s2, s3):
    return 3 if score >= s3 else 2 if score >= s2 else 1 if score >= s2 // 2 else 0


def level_stars(level):
    """The level's two- and three-star points: the sums over its part files, cut to tens as the game does."""
    s2 = s3 = 0
    part = 1
    while os.path.exists(p := os.path.join(ROOT, "src", "Pellmora.Game", "Content", "Levels", f"{level}_{part}.json")):
        with open(p, encoding="utf-8") as f:
            doc = json.load(f)
        s2 += float(doc.get("star2", 15000))
        s3 += float(doc.get("star3", 20000))
        part += 1
    return int(s2 // 10 * 10), int(s3 // 10 * 10)


# The third star asks for at least this much more than the second: on the star bar the two marks
# then stand a sixth of the bar apart, clear of each other.
STAR_GAP = 1.2


def percentile(sorted_values, q):
    """The value at fraction q of a sorted list (nearest rank)."""
    return sorted_values[min(len(sorted_values) - 1, max(0, round(q * (len(sorted_values) - 1))))]


def star_points(scores):
    """Two- and three-star points from a level's measured winning scores: three stars at the 85th
    percentile (the best games reach it), two at the median but never above three-star / STAR_GAP,
    so that the two marks on the star bar stand apart; both cut to tens."""
    s = sorted(scores)
    s3 = percentile(s, 0.85) // 10 * 10
    s2 = int(min(percentile(s, 0.5), s3 / STAR_GAP)) // 10 * 10
    return s2, s3


def set_stars(games):
    """Sets the star points of levels 41 to 240 from their measured winning scores (all scores for
    a level never won)."""
    changes = {}
    for level, gs in games.items():
        if level <= 40:
            continue
        wins = [g["score"] for g in gs if g["won"]] or [g["score"] for g in gs]
        s2, s3 = star_points(wins)
        changes[level] = {"stars": f"{s2}/{s3}"}
    edit_table(changes)
    regenerate()


def report(games, seeds):
    rows = []
    for level in sorted(games):
        gs = games[level]
        won = sum(g["won"] for g in gs)
        s2, s3 = level_stars(level)
        stars = [stars_of(g["score"], s2, s3) if g["won"] else 0 for g in gs]
        rows.append((level, 100 * won / len(gs), sum(g["score"] for g in gs) / len(gs),
                     sum(stars) / len(gs), sum(s == 3 for s in stars), s2, s3, round(target(level))))
    lines = ["# Balance report", "",
             f"Each level played over {seeds} fixed seeds by the lookahead player (tools/Pellmora.Balance: it sees",
             "only face-up cards, the cover and the deck count, looks ahead over runs of takes, uses no power-ups",
             "and declines the continue). Regenerate: `python3 tools/balance.py` (with `--tune 3` to refit the decks first).",
             "Star points of levels 41 to 240: three stars at the 85th percentile of the measured winning scores,",
             f"two at their median but at most three-star / {STAR_GAP}; levels 1 to 40 keep the points written in",
             "tools/make_levels.py.",
             "", "| map | levels | mean win % | lowest | highest |", "|---|---|---|---|---|"]
    for m in range(1, 7):
        ms = [r for r in rows if (r[0] - 1) // 40 + 1 == m]
        if not ms:
            continue
        lo = min(ms, key=lambda r: r[1])
        hi = max(ms, key=lambda r: r[1])
        lines.append(f"| {m} | {ms[0][0]}-{ms[-1][0]} | {sum(r[1] for r in ms) / len(ms):.0f} | "
                     f"{lo[1]:.0f} (level {lo[0]}) | {hi[1]:.0f} (level {hi[0]}) |")
    lines += ["", "| level | win % | target % | mean score | mean stars | 3-star games | star2 | star3 |",
              "|---|---|---|---|---|---|---|---|"]
    for level, rate, score, stars, three, s2, s3, t in rows:
        lines.append(f"| {level} | {rate:.0f} | {t} | {score:.0f} | {stars:.2f} | {three} | {s2} | {s3} |")
    with open(os.path.join(TOOLS, "balance.md"), "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")
    plot(rows)


def plot(rows):
    try:
        import matplotlib
    except ImportError:
        # The system's Python may carry matplotlib where this one does not (python3-matplotlib).
        if os.path.exists("/usr/bin/python3") and os.path.realpath(sys.executable) != os.path.realpath("/usr/bin/python3"):
            subprocess.run(["/usr/bin/python3", os.path.abspath(__file__), "--report-only", "--keep-stars"], check=True, cwd=ROOT)
            return
        raise
    matplotlib.use("Agg")
    import matplotlib.pyplot as plt
    colours = ["#2e7d32", "#1565c0", "#6a1b9a", "#ef6c00", "#c62828", "#00838f"]
    fig, ax = plt.subplots(figsize=(14, 5), dpi=100)
    for m in range(1, 7):
        ms = [r for r in rows if (r[0] - 1) // 40 + 1 == m]
        if ms:
            ax.plot([r[0] for r in ms], [r[1] for r in ms], "o-", ms=3, lw=1, color=colours[m - 1], label=f"map {m}")
            # The map's mean win rate, as a dashed bar over its levels.
            mean = sum(r[1] for r in ms) / len(ms)
            ax.plot([ms[0][0], ms[-1][0]], [mean, mean], "--", lw=2.2, color=colours[m - 1])
            ax.text((ms[0][0] + ms[-1][0]) / 2, mean + 2.5, f"{mean:.0f}%", ha="center", fontsize=9,
                    color=colours[m - 1], fontweight="bold")
    ax.plot([r[0] for r in rows], [r[7] for r in rows], "-", lw=0.8, color="#999999", label="target")
    ax.axhline(15, color="#bbbbbb", ls=":", lw=1)
    ax.set_xlabel("level")
    ax.set_ylabel("win rate %")
    ax.set_ylim(0, 102)
    ax.set_xlim(0, 241)
    ax.set_title("Win rate of the lookahead player per level (dashed: each map's mean)")
    ax.legend(loc="lower left", ncol=7)
    ax.grid(alpha=0.3)
    fig.tight_layout()
    fig.savefig(os.path.join(TOOLS, "balance.png"))


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seeds", type=int, default=50)
    ap.add_argument("--jobs", type=int, default=6)
    ap.add_argument("--tune", type=int, default=0)
    ap.add_argument("--tune-seeds", type=int, default=20, help="seeds per level in each tuning round")
    ap.add_argument("--levels", default="1-240")
    ap.add_argument("--fix", type=int, default=0, help="rounds of moving the decks of levels out of bounds")
    ap.add_argument("--report-only", action="store_true", help="rewrite the report from the last measurement")
    ap.add_argument("--keep-stars", action="store_true", help="with --report-only: leave the star points as they are")
    a = ap.parse_args()
    raw = os.path.join(TOOLS, "balance.jsonl")
    if a.report_only:
        games = defaultdict(list)
        with open(raw) as f:
            for line in f:
                g = json.loads(line)
                games[g["level"]].append(g)
        if a.fix:
            games = fix(games, a.fix, a.seeds, a.jobs, raw)
        if not a.keep_stars:
            set_stars(games)
        report(games, min(len(v) for v in games.values()))
        return
    first, last = (int(v) for v in a.levels.split("-"))
    regenerate()
    if a.tune:
        tune(a.tune, a.jobs, max(41, first), last, a.tune_seeds)
    # Levels outside the range keep their last measurement, so the report still covers every level.
    kept = defaultdict(list)
    if os.path.exists(raw):
        with open(raw) as f:
            for line in f:
                g = json.loads(line)
                if not first <= g["level"] <= last:
                    kept[g["level"]].append(g)
    games = measure(first, last, a.seeds, a.jobs, raw)
    if kept:
        games.update(kept)
        save(games, raw)
    if a.fix:
        games = fix(games, a.fix, a.seeds, a.jobs, raw)
    set_stars(games)
    report(games, a.seeds)


if __name__ == "__main__":
    main()
