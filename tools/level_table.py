"""Levels 41 to 240 from the level table (tools/levels.txt), one line per level.

A line reads, fields separated by white space, key=value:
  level      the level number, first on the line
  layout=    the layouts of the level's parts, comma-separated (a level of three parts names three):
               peaksN        N tri-peaks over a base row            pyramidN   a pyramid of N rows
               wallAxB       a back row of A under a front row of B  wallAxB+rowC  and a third row of C
               diamondN      rows of 1 to N cards and back to 1      fanN       three arcs of turned cards, N at the front
               stacksNxD     N columns of D cards, one over another  a trailing ~ turns every card a little
  deck=      deck cards (deckCount); the deck carries over from part to part
  pc= dc= b= the chain numbers as chains/block (pcDif/pcsetNum, dcDif/dcsetNum, bDif/bDifNum)
  start=     startNo            opened=  openedCard (0: the deal chooses)      var=  variation
  goals=     all (clear every card) or a list like golds:3,hearts:6,reds:8 (with all+... to keep the clear-all goal)
  specials=  the special cards of each part, parts separated by "|", kinds as kind:count, comma-separated:
               counter changing lock extra cleaner hline vline refresh double joker gold dropper
  extras=    items beside the cards, parts separated by "|": lock:2-4-2 (a field lock and its suits, a second
               lock:... makes two), balloons:N, hidden:N (carriers holding two hidden cards each),
               shift:N (the lit half of the field swaps at each of the first N takes, then all is lit)
  stars=     two-star/three-star points of the whole level, or auto (the balance step measures them)
Special cards sit on cards chosen by a generator seeded with the level and part number, so a line
always gives the same board.
"""
import math
import os
import random

from make_levels import (DX, DY, card, level_file, lock_item, balloons, field_item, peaks, pyramid, row, wall,
                         stars_for, write)

FIELD_TOP = 296


def diamond(n, step=70):
    """Rows of 1, 2, ... n, ... 2, 1 cards from the top down. The widest row is drawn last, over the
    rows above and below it, and is the open row; the other rows grow toward it."""
    top = [row(c, FIELD_TOP - r * step) for r, c in enumerate(range(1, n))]
    bottom = [row(c, FIELD_TOP - (2 * n - 1 - c) * step) for c in range(1, n)]
    return top + bottom + [row(n, FIELD_TOP - (n - 1) * step)]


def fan(n):
    """Three arcs of turned cards, n at the front (open), n - 1 and n - 2 behind it, like a hand of cards."""
    rows = []
    cy = -1200
    for k in range(3):
        count, radius = n - 2 + k, 1100 + 112 * (2 - k)
        step = 175 / radius
        pts = []
        for i in range(count):
            a = (i - (count - 1) / 2) * step
            pts.append((round(radius * math.sin(a), 1), round(cy + radius * math.cos(a), 1), round(-math.degrees(a), 1)))
        rows.append(pts)
    return rows


def stacks(n, depth, dy=36, top=250):
    """n columns of depth cards each; the lower card of a column lies over the one above it."""
    x0 = -(n - 1) * 190 / 2
    return [[(x0 + i * 190, top - d * dy) for i in range(n)] for d in range(depth)]


def layout(name):
    tilt = name.endswith("~")
    name = name.rstrip("~")
    if name.startswith("peaks"):
        rows = peaks(int(name[5:]))
    elif name.startswith("pyramid"):
        rows = pyramid(int(name[7:]))
    elif name.startswith("wall"):
        spec, _, extra = name[4:].partition("+row")
        a, b = (int(v) for v in spec.split("x"))
        rows = wall(a, b) + ([row(int(extra), -160)] if extra else [])
    elif name.startswith("diamond"):
        rows = diamond(int(name[7:]))
    elif name.startswith("fan"):
        rows = fan(int(name[3:]))
    elif name.startswith("stacks"):
        n, d = (int(v) for v in name[6:].split("x"))
        rows = stacks(n, d)
    else:
        raise ValueError(f"unknown layout {name}")
    out = []
    for r, pts in enumerate(rows):
        line = []
        for i, p in enumerate(pts):
            x, y = p[0], p[1]
            rot = p[2] if len(p) > 2 else 0
            if tilt:
                rot = (-10 if (i + r) % 2 == 0 else 10)
            line.append((x, y, rot))
        out.append(line)
    return out


SPECIAL_FIELDS = {
    "counter": lambda rng: {"counterNumber": rng.randint(4, 8)},
    "changing": lambda rng: {"isShifting": "1"},
    "lock": lambda rng: {"lockCard": "1"},
    "extra": lambda rng: {"extraCardRange": rng.randint(2, 3)},
    "cleaner": lambda rng: {"isfieldCleanerCard": "1"},
    "hline": lambda rng: {"horizontalCleanerCard": "1"},
    "vline": lambda rng: {"verticalCleanerCard": "1"},
    "refresh": lambda rng: {"isRefresh": "1"},
    "double": lambda rng: {"cardID": int("".join(str(d) for d in (rng.randint(1, 4), rng.randint(1, 4), *rng.sample((1, 2, 3, 4), 2))))},
    "joker": lambda rng: {"isJoker": "1"},
    "dropper": lambda rng: {"counterNumber": rng.randint(5, 8), "isCardDropper": "1"},
}
# Cards that do something when tapped sit in the open rows, where a player can reach them soon.
FRONT_KINDS = {"extra", "cleaner", "hline", "vline", "refresh"}


def parse_counts(text):
    out = []
    for entry in filter(None, text.split(",")):
        kind, _, n = entry.partition(":")
        out.append((kind, n))
    return out


def build_part(level, part, layout_name, specials, extras):
    rows = layout(layout_name)
    rng = random.Random(level * 10 + part)
    flat = [(r, x, y, rot) for r, pts in enumerate(rows) for (x, y, rot) in pts]
    last = len(rows) - 1
    front = [i for i, f in enumerate(flat) if f[0] == last]
    back = [i for i, f in enumerate(flat) if f[0] != last]
    taken = set()
    fields = {}
    golds = set()

    def pick(pool):
        free = [i for i in pool if i not in taken] or [i for i in range(len(flat)) if i not in taken]
        i = rng.choice(free)
        taken.add(i)
        return i

    for kind, n in parse_counts(specials):
        for _ in range(int(n)):
            if kind == "gold":
                golds.add(pick(range(len(flat))))
                continue
            pool = front if kind in FRONT_KINDS else back if kind in ("lock", "joker") else range(len(flat))
            fields[pick(pool)] = SPECIAL_FIELDS[kind](rng)
    items = []
    for i, (r, x, y, rot) in enumerate(flat):
        f = dict(fields.get(i, {}))
        cid = f.pop("cardID", -1)
        # A line cleaner sweeps its row or column, so it lies straight even in a fan or a tilted layout.
        if f.get("horizontalCleanerCard") == "1" or f.get("verticalCleanerCard") == "1":
            rot = 0
        items.append(card(i + 1, x, y, cid, open_=(r == last), gold=i in golds, rot=rot, **f))

    locks = 0
    # Key cards and carriers are plain open cards (a stack's open row may be all specials: then the open cards).
    plain_front = [i for i in front if i not in fields and i not in golds] or list(front)
    for kind, arg in parse_counts(extras):
        if kind == "lock":
            locks += 1
            items.append(lock_item(f"lock{locks}", arg, x=-640 if locks == 1 else 640 + 150 * 2, y=120))
        elif kind == "balloons":
            n = int(arg)
            # Key cards: n cards of the open row; the balloons hold the top cards of the layout.
            keys = sorted(rng.sample(plain_front, min(n, len(plain_front))))
            n = len(keys)
            held = [i for i in back if i not in fields][: max(3, 2 * n)]
            xs = [(k - (n - 1) / 2) * 180 for k in range(n)]
            top_y = max(flat[i][2] for i in held) if held else 250
            items += balloons(xs, y=min(300, top_y - 40))
            items.append(field_item("field1", "1", "-".join(str(k + 1) for k in keys), "-".join(str(h + 1) for h in held)))
        elif kind == "hidden":
            n = int(arg)
            carriers = sorted(rng.sample(plain_front, min(n, len(plain_front))))
            n = len(carriers)
            for c, k in enumerate(carriers):
                hx = -560 + c * 1120 / max(1, n - 1) if n > 1 else -560
                hs = [f"h{2 * c + 1}", f"h{2 * c + 2}"]
                items += [card(h, hx + j * 170, 340, -1, open_=False) for j, h in enumerate(hs)]
                items.append(field_item(f"hf{c + 1}", "5", str(k + 1), "-".join(hs)))
        elif kind == "shift":
            # The lit half of the field swaps after every take: n groups alternate between the left
            # and the right half (a card in the middle column belongs to both), then a last group
            # holds every card, so the field settles once the shifts are used up and the cards the
            # halves left behind can still be cleared. A group must cover the cards under the open
            # row as well as the row itself: a card in no group never comes into play.
            n = int(arg)
            halves = ([str(i + 1) for i, f in enumerate(flat) if f[1] < 1] ,
                      [str(i + 1) for i, f in enumerate(flat) if f[1] > -1])
            groups = [halves[g % 2] for g in range(n)] + [[str(i + 1) for i in range(len(flat))]]
            items.append({"itemID": "3", "modelID": "6", "themeID": "", "uniqID": "shift1",
                          "fieldBitmap": {"willOpen": "", "lockedCards": "", "fieldCount": "", "moveCount": "",
                                          "activeCards": ["-".join(g) for g in groups]}})
        else:
            raise ValueError(f"level {level}: unknown extra {kind}")
    return items


def parse_line(line):
    parts = line.split()
    spec = {"level": int(parts[0])}
    for p in parts[1:]:
        k, _, v = p.partition("=")
        spec[k] = v
    return spec


def pair(text):
    a, b = text.split("/")
    return int(a), int(b)


def goals_of(text):
    if text == "all":
        return None
    g = {"clearAllCards": "0"}
    names = {"golds": "clearGolds", "hearts": "clearHearts", "clubs": "clearClubs", "diamonds": "clearDiamonds",
             "spades": "clearSpades", "blacks": "clearBlacks", "reds": "clearReds"}
    for entry in text.split(","):
        if entry == "all":
            g["clearAllCards"] = "1"
            continue
        k, _, n = entry.partition(":")
        g[names[k]] = n
    return g


def write_level(spec):
    level = spec["level"]
    layouts = spec["layout"].split(",")
    specials = spec.get("specials", "").split("|")
    extras = spec.get("extras", "").split("|")
    boards = [build_part(level, i + 1, name, specials[i] if i < len(specials) else "",
                         extras[i] if i < len(extras) else "") for i, name in enumerate(layouts)]
    n_cards = sum(sum(1 for it in b if it["itemID"] == "1") for b in boards)
    if spec.get("stars", "auto") == "auto":
        s1, s2, s3 = stars_for(n_cards)
    else:
        s2, s3 = (int(v) for v in spec["stars"].split("/"))
        s1 = s2 // 2
    np = len(boards)
    goals = goals_of(spec.get("goals", "all"))
    for i, items in enumerate(boards, start=1):
        # Star points add up over the parts: each part carries its share, the last one the remainder.
        share = lambda total: total // np + (total - total // np * np if i == np else 0)
        doc = level_file(items, level=level, part=i, deck=int(spec["deck"]), opened=int(spec.get("opened", 0)),
                         pc=pair(spec["pc"]), dc=pair(spec["dc"]), b=pair(spec["b"]), start=int(spec.get("start", 1)),
                         stars=(share(s1), share(s2), share(s3)), goals=goals if i == 1 else None)
        doc["variation"] = spec.get("var", "5")
        write(f"{level}_{i}", doc)


def read_table(path):
    with open(path, encoding="utf-8") as f:
        return [parse_line(l) for l in f if l.strip() and not l.lstrip().startswith("#")]


def write_all(path):
    seen = set()
    for spec in read_table(path):
        key = tuple(sorted((k, v) for k, v in spec.items() if k not in ("level", "stars")))
        if key in seen:
            raise ValueError(f"level {spec['level']} repeats another level's layout and numbers")
        seen.add(key)
        # A counter card that falls collects nothing, so beside a field lock or a one-suit goal the
        # cards that must be collected could run out: such a part gets no counter cards.
        first_part = spec.get("specials", "").split("|")[0]
        one_suit = any(s in spec.get("goals", "") for s in ("hearts", "clubs", "diamonds", "spades"))
        lock_here = "lock:" in spec.get("extras", "").split("|")[0]
        if (one_suit or lock_here) and ("counter" in first_part or "dropper" in first_part):
            raise ValueError(f"level {spec['level']}: counter cards beside a field lock or a one-suit goal")
        write_level(spec)
