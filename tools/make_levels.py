#!/usr/bin/env python3
"""Writes the shipped level files (levels 1 to 240) into src/Pellmora.Game/Content/Levels.

Levels 1 to 40 (map 1) are written by the code below; levels 41 to 240 (maps 2 to 6) come from the
table tools/levels.txt, one line per level (its head says how to read a line). The balance step
(tools/balance.py) measures the levels with the lookahead player and writes the measured deck sizes
and star points back into that table.

Layouts are rows of cards in the board's pixel units: a card is 160 x 224, a row lies 112 below
the one it covers and half a card to the side, so each card of a lower row covers two of the row
above. Items are written in drawing order: the rows at the back first, the open row last.
Run it from the repository root after changing a layout or a line: python3 tools/make_levels.py
"""
import json
import os

OUT = os.path.join("src", "Pellmora.Game", "Content", "Levels")
DX, DY = 170, 112


def fid(value, suit):
    """Fixed card id: 13 x (suit - 1) + value - 1 (suits: 1 diamonds, 2 clubs, 3 hearts, 4 spades)."""
    return 13 * (suit - 1) + value - 1


def row(count, y, x0=None):
    x0 = -(count - 1) * DX / 2 if x0 is None else x0
    return [(x0 + i * DX, y) for i in range(count)]


def peaks(n_peaks, base_y=-40):
    """Tri-peaks style: n peaks of rows 1, 2, 3 over a base row of 3n + 1."""
    base = 3 * n_peaks + 1
    width = (base - 1) * DX
    left = -width / 2
    rows = []
    # peak rows from the back: 1 card, 2 cards, 3 cards per peak
    for r, per_peak in enumerate([1, 2, 3]):
        y = base_y + (3 - r) * DY
        pts = []
        for p in range(n_peaks):
            cx = left + p * 3 * DX + 1.5 * DX
            start = cx - (per_peak - 1) * DX / 2
            pts += [(start + i * DX, y) for i in range(per_peak)]
        rows.append(pts)
    rows.append(row(base, base_y, left))
    return rows


def pyramid(levels, base_y=None):
    # The top row sits just under the level's top bar (y 296); taller pyramids reach further down.
    base_y = 296 - (levels - 1) * DY if base_y is None else base_y
    rows = []
    for r in range(levels):
        count = r + 1
        rows.append(row(count, base_y + (levels - 1 - r) * DY))
    return rows


def wall(back, front, y=40):
    """Two rows: a back row of `back` cards covered by a front row of `front` cards half a card lower."""
    return [row(back, y + DY / 2), row(front, y - DY / 2)]


def card(uid, x, y, card_id=-1, open_=False, gold=False, joker=False, rot=0, **flags):
    """A card item; flags set further card fields by their file names (counterNumber="4", lockCard="1", ...)."""
    bitmap = {
        "cardID": str(card_id), "extraCardRange": "0", "isOpen": "1" if open_ else "0",
        "isfieldCleanerCard": "0", "isGold": "1" if gold else "0", "isShifting": "0",
        "isCardDropper": "0", "isRefresh": "0", "isSupport": "0", "isJoker": "1" if joker else "0",
        "counterNumber": "0", "counterPosIndex": "0", "extraCardRangeActive": "0",
        "verticalCleanerCard": "0", "horizontalCleanerCard": "0", "lockCard": "0",
    }
    for key, value in flags.items():
        assert key in bitmap, key
        bitmap[key] = str(value)
    return {
        "itemID": "1", "modelID": "", "themeID": "", "uniqID": str(uid),
        "positionX": f"{x:.1f}", "positionY": f"{y:.1f}", "rotationZ": f"{rot}",
        "cardBitmap": bitmap,
    }


def level_file(items, *, level, part=1, deck=10, opened=0, pc=(3, 5), dc=(3, 5), b=(3, 5), start=1,
               stars=(10000, 15000, 20000), multi="1.1", combo="4", goals=None):
    doc = {
        "levelVersion": "1", "openedCard": str(opened), "deckCount": str(deck),
        "levelNumber": str(level), "subLevelNumber": str(part),
        "pcDif": str(pc[0]), "pcsetNum": str(pc[1]), "dcDif": str(dc[0]), "dcsetNum": str(dc[1]),
        "bDif": str(b[0]), "bDifNum": str(b[1]), "variation": "5", "startNo": str(start),
        "star1": str(stars[0]), "star2": str(stars[1]), "star3": str(stars[2]),
        "cardPointMulti": multi, "maxCardCombo": combo,
        "itemBitmap": items,
    }
    g = {"clearAllCards": "1", "clearGolds": "0", "clearHearts": "0", "clearClubs": "0", "clearDiamonds": "0",
         "clearSpades": "0", "clearBlacks": "0", "clearReds": "0", "clearMaxDropCards": "0"}
    if goals:
        g.update(goals)
    doc["golMap"] = g
    return doc


def random_board(rows, *, golds=(), jokers=(), suit_ids=None):
    """Every card random; the last row open. golds/jokers: indexes in drawing order."""
    items, uid = [], 1
    last = len(rows) - 1
    for r, pts in enumerate(rows):
        for (x, y) in pts:
            i = uid - 1
            cid = (suit_ids or {}).get(i, -1)
            items.append(card(uid, x, y, cid, open_=(r == last), gold=i in golds, joker=i in jokers))
            uid += 1
    return items


def stars_for(cards, parts=1):
    """Star points that a good player reaches: about 1000 a card with combos, split over the parts."""
    s3 = int(cards * 1150 / parts) // 10 * 10
    return (s3 // 2, int(s3 * 0.75) // 10 * 10, s3)


def write(name, doc):
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8") as f:
        json.dump(doc, f, ensure_ascii=False, indent=1)
        f.write("\n")


def level1():
    # A small pyramid with fixed cards, played with a fixed deck (the scene's level-1 deck: the pile
    # opens on the 9 its tutorial names, and the fixed King is the first draw): 8, 7 from the open row
    # leave nothing that fits the 7, so the deck opens; the King is drawn and Q, J, 10, 9 are taken;
    # the next draw is a 4, the 5 of spades is taken (the tutorial's last popup), then 6, 5, 4 end the
    # level with cards left in the deck.
    rows = pyramid(4)
    faces = [
        [(4, 4)],
        [(9, 4), (5, 1)],
        [(11, 3), (10, 3), (6, 1)],
        [(8, 1), (7, 2), (12, 4), (5, 4)],
    ]
    items, uid = [], 1
    for r, pts in enumerate(rows):
        for (x, y), (v, s) in zip(pts, faces[r]):
            items.append(card(uid, x, y, fid(v, s), open_=(r == 3)))
            uid += 1
    write("1_1", level_file(items, level=1, deck=6, stars=(3000, 6000, 9000), multi="1"))


def main():
    level1()
    # Levels 2 to 10: plain cards with a few golds and jokers, the deal growing tighter. The decks of
    # 8, 9, 10, 15, 17, 19 and 20 were widened after measuring (and 19 and 20 got three chains a block):
    # the lookahead player lost most games (8, 9, 10, 15 and 17 twice over).
    plan = [
        # level, layout, deck, pc chains, dc chains, b chains, golds, jokers
        (2, pyramid(4), 14, 4, 4, 4, (), ()),
        (3, pyramid(5), 14, 4, 3, 4, (), ()),
        (5, peaks(2), 16, 3, 3, 3, (), (20,)),
        (6, pyramid(5) , 12, 3, 3, 3, (2, 7), ()),
        (7, peaks(3), 15, 3, 3, 3, (1,), (25,)),
        (8, wall(8, 9) + [row(8, -160)], 23, 3, 2, 3, (4, 12), ()),
        (9, peaks(3), 20, 3, 2, 2, (0, 2), (22,)),
        (10, peaks(3), 23, 2, 2, 2, (4,), (27,)),
    ]
    for lvl, rows, deck, pc, dc, bb, golds, jokers in plan:
        items = random_board(rows, golds=golds, jokers=jokers)
        write(f"{lvl}_1", level_file(items, level=lvl, deck=deck, pc=(pc, 5), dc=(dc, 5), b=(bb, 5),
                                     stars=stars_for(len(items))))
    # Level 4 teaches takes in a row: the pile opens on a 2 and the open row ends in a 3 of diamonds and
    # a 4 of clubs, to be taken one after the other. They end the row because the tutorial lifts the
    # last card of a value in drawing order, and its pointer stands over these two.
    items = random_board(wall(7, 8), golds=(3,), suit_ids={13: fid(3, 1), 14: fid(4, 2)})
    write("4_1", level_file(items, level=4, deck=14, opened=2, pc=(4, 5), dc=(3, 5), b=(3, 5),
                            stars=stars_for(len(items))))

    # Levels 11 to 20: goals (gold, a suit, a colour), two- and three-part levels.
    def goal_level(lvl, parts, goals, deck, pc, dc, golds=()):
        # The deck carries over from part to part, so each later part brings six more cards' worth.
        deck += 6 * (len(parts) - 1)
        total = sum(len(random_board(r)) for r in parts)
        for i, rows in enumerate(parts, start=1):
            items = random_board(rows, golds=golds if i == 1 else ())
            write(f"{lvl}_{i}", level_file(items, level=lvl, part=i, deck=deck, pc=(pc, 5), dc=(dc, 5),
                                           stars=stars_for(total, len(parts)), goals=goals if i == 1 else None))

    goal_level(11, [peaks(2)], {"clearAllCards": "0", "clearGolds": "3"}, 14, 3, 3, golds=(0, 5, 18))
    # Level 12, the first level of two parts: part 1 carries a lock of a heart, a diamond and a heart.
    parts(12, [random_board(pyramid(5)) + [lock_item("lock1", "3-1-3")], random_board(pyramid(4))], 21)
    goal_level(13, [peaks(3)], {"clearAllCards": "0", "clearHearts": "6"}, 17, 3, 3)  # 18 was won every time
    goal_level(14, [wall(7, 8), pyramid(4)], {"clearReds": "8"}, 16, 3, 3)
    goal_level(15, [peaks(2), peaks(2), pyramid(4)], None, 24, 3, 3)
    goal_level(16, [peaks(3)], {"clearAllCards": "0", "clearBlacks": "10"}, 16, 3, 2)
    goal_level(17, [pyramid(5), wall(6, 7)], {"clearGolds": "2", "clearSpades": "3"}, 23, 3, 2, golds=(3, 9))
    goal_level(18, [peaks(3), peaks(2)], {"clearAllCards": "0", "clearClubs": "5", "clearDiamonds": "5"}, 12, 3, 3)
    goal_level(19, [wall(8, 9), pyramid(5), peaks(2)], None, 25, 3, 3)
    goal_level(20, [peaks(3), peaks(3)], {"clearReds": "10", "clearGolds": "2"}, 25, 3, 3, golds=(6, 24))  # 27 was won every time
    level21()
    levels22to40()
    import level_table
    level_table.write_all(os.path.join(os.path.dirname(os.path.abspath(__file__)), "levels.txt"))


def level21():
    # A lock beside the field (a club, a spade and a club to collect) and two balloons over the top
    # of a pyramid: the two base cards with needles pop them, and the cards under the balloons
    # take part in play only once both have gone.
    rows = pyramid(5)
    items = random_board(rows, golds=(7,))
    # uniqIDs run in drawing order: 1 the top card ... 11-15 the open base row.
    items.append({
        "itemID": "2", "modelID": "", "themeID": "", "uniqID": "lock1",
        "positionX": "-640", "positionY": "120", "rotationZ": "0",
        "lockBitmap": {"willBlock": "", "isSubLevel": "0", "typeID": "1", "suitTypes": "2-4-2", "lockLayer": "0",
                       "moveCount": "0", "multiLayered": "0", "withPointer": "1", "lockRotates": "0",
                       "devidedAngle": "360", "startingAngle": "90", "k": "0.35", "a": "1", "imax": "3", "iplaced": ""},
    })
    for i, x in enumerate((-90, 90)):
        items.append({"itemID": "6", "modelID": "", "themeID": "", "uniqID": f"b{i + 1}",
                      "positionX": str(x), "positionY": "250", "rotationZ": str(-8 if i == 0 else 8)})
    items.append({"itemID": "3", "modelID": "1", "themeID": "", "uniqID": "field1",
                  "fieldBitmap": {"willOpen": "11-15", "lockedCards": "1-2-3-4-5-6", "fieldCount": "", "moveCount": "",
                                  "activeCards": []}})
    write("21_1", level_file(items, level=21, deck=13, stars=stars_for(len(rows) * 3)))


# ---- levels 22 to 40: the special cards, one kind at a time, then mixed ----

CHANGING = {"isShifting": "1"}
LOCKED = {"lockCard": "1"}
FIELD_CLEANER = {"isfieldCleanerCard": "1"}
HORIZONTAL = {"horizontalCleanerCard": "1"}
VERTICAL = {"verticalCleanerCard": "1"}
REFRESH = {"isRefresh": "1"}


def special_board(rows, specials=None, golds=(), open_rows=1, uid0=1):
    """Every card random, the last open_rows rows open. specials: drawing-order index -> card fields
    (a "cardID" entry fixes the card, "open" overrides the row's face, "rot" turns it)."""
    items, uid = [], uid0
    n_rows = len(rows)
    for r, pts in enumerate(rows):
        for (x, y) in pts:
            i = uid - uid0
            fields = dict((specials or {}).get(i, {}))
            cid = fields.pop("cardID", -1)
            open_ = fields.pop("open", r >= n_rows - open_rows)
            rot = fields.pop("rot", 0)
            items.append(card(uid, x, y, cid, open_=open_, gold=i in golds, rot=rot, **fields))
            uid += 1
    return items


def lock_item(uid, suits, x=-640, y=120, k="0.35"):
    n = len(suits.split("-"))
    return {
        "itemID": "2", "modelID": "", "themeID": "", "uniqID": uid,
        "positionX": str(x), "positionY": str(y), "rotationZ": "0",
        "lockBitmap": {"willBlock": "", "isSubLevel": "0", "typeID": "1", "suitTypes": suits, "lockLayer": "0",
                       "moveCount": "0", "multiLayered": "0", "withPointer": "1", "lockRotates": "0",
                       "devidedAngle": "360", "startingAngle": "90", "k": k, "a": "1", "imax": str(n), "iplaced": ""},
    }


def balloons(xs, y=250):
    return [{"itemID": "6", "modelID": "", "themeID": "", "uniqID": f"b{i + 1}",
             "positionX": str(x), "positionY": str(y), "rotationZ": str(-8 if i % 2 == 0 else 8)}
            for i, x in enumerate(xs)]


def field_item(uid, model, will_open, locked):
    return {"itemID": "3", "modelID": model, "themeID": "", "uniqID": uid,
            "fieldBitmap": {"willOpen": will_open, "lockedCards": locked, "fieldCount": "", "moveCount": "",
                            "activeCards": []}}


def cards_in(items):
    return sum(1 for i in items if i["itemID"] == "1")


def single(lvl, items, deck, pc=3, dc=3, b=3, goals=None):
    write(f"{lvl}_1", level_file(items, level=lvl, deck=deck, pc=(pc, 5), dc=(dc, 5), b=(b, 5),
                                 stars=stars_for(cards_in(items)), goals=goals))


def parts(lvl, boards, deck, pc=3, dc=3, goals=None):
    total = sum(cards_in(items) for items in boards)
    for i, items in enumerate(boards, start=1):
        write(f"{lvl}_{i}", level_file(items, level=lvl, part=i, deck=deck, pc=(pc, 5), dc=(dc, 5),
                                       stars=stars_for(total, len(boards)), goals=goals if i == 1 else None))


def levels22to40():
    # Index maps below count cards in drawing order: pyramid(5) is 0 (top), 1-2, 3-5, 6-9, 10-14 (open);
    # peaks(2) is 0-1 (tops), 2-5, 6-11, 12-18 (open); peaks(3) is 0-2, 3-8, 9-17, 18-27 (open).
    # 22-23: counter cards fall off after their count of takes, anywhere on the field.
    # 22 also opens with a joker, to be taken before the counters run out (fewer chains between its
    # blocks keep it as hard as it was without the joker).
    single(22, special_board(pyramid(5), {4: {"counterNumber": 4}, 12: {"counterNumber": 6}, 14: {"isJoker": "1"}}), 12, b=2)
    single(23, special_board(peaks(2), {3: {"counterNumber": 5}, 8: {"counterNumber": 7}, 15: {"counterNumber": 9}}), 15)
    # 24-25: changing cards take a new value after every move.
    single(24, special_board(pyramid(5), {10: CHANGING, 12: CHANGING, 14: CHANGING}), 14)
    single(25, special_board(peaks(2), {7: CHANGING, 10: CHANGING, 13: CHANGING, 17: CHANGING}), 15)
    # 26-27: card locks: a tap that would take one breaks its lock and turns a deck card instead.
    single(26, special_board(wall(7, 8), {8: LOCKED, 13: LOCKED}), 16)
    single(27, special_board(peaks(3), {19: LOCKED, 23: LOCKED, 26: LOCKED}), 19, dc=4)
    # 28-29: extra cards fly to the deck and bring more cards.
    single(28, special_board(pyramid(5), {12: {"extraCardRange": 3}}), 9)
    single(29, special_board(peaks(3), {4: {"extraCardRange": 3}, 21: {"extraCardRange": 2}}), 12)
    # 30-31: field cleaners blast their neighbours (31 beside card locks).
    single(30, special_board(pyramid(5), {12: FIELD_CLEANER, 7: FIELD_CLEANER}), 10)
    single(31, special_board(wall(7, 8), {10: FIELD_CLEANER, 9: LOCKED, 11: LOCKED, 3: LOCKED}), 16)
    # 32-33: cleaners sweep their row or column (33 turned, and one sets another off).
    # 32 lays every card that sets something off side by side in its open row: a field cleaner, a
    # vertical and a horizontal cleaner, an extra card and a joker.
    single(32, special_board(pyramid(6), {15: FIELD_CLEANER, 16: VERTICAL, 17: HORIZONTAL, 19: {"extraCardRange": 2},
                                          20: {"isJoker": "1"}}), 7)
    single(33, special_board(wall(8, 9) + [row(8, -160)],
                             {19: dict(VERTICAL, rot=90), 3: dict(HORIZONTAL, rot=270), 22: dict(HORIZONTAL, rot=90)}), 18)
    # 34-35: refresh cards deal the open cards anew as their wave crosses the field.
    single(34, special_board(pyramid(5), {11: REFRESH}), 12)
    single(35, special_board(peaks(3), {19: REFRESH, 7: REFRESH}), 16)  # 18 was won every time
    # 36: double cards carry two ranks and two suits and match with either.
    single(36, special_board(pyramid(5), {11: {"cardID": 1234}, 13: {"cardID": 2143}, 7: {"cardID": 3412}}), 11)
    # 37: hidden cards: each open carrier holds two cards that come out where it leaves.
    hidden = special_board(peaks(2))
    hidden += [card(f"h{i + 1}", x, 330, -1, open_=False) for i, x in enumerate((-510, -340, 340, 510))]
    hidden += [field_item("hf1", "5", "13", "h1-h2"), field_item("hf2", "5", "17", "h3-h4")]
    single(37, hidden, 12, dc=4)  # a deck of 14 was won every time
    # 38-40: mixed, with goals, a lock, balloons and two or three parts. A part is won when its field
    # is clear with the goals met and the lock open, so the goals are met within part 1; a counter card
    # that falls collects nothing, so the parts with a lock keep their counters few.
    p1 = special_board(pyramid(5), {12: {"counterNumber": 5}, 10: CHANGING, 14: FIELD_CLEANER}, golds=(2, 6))
    p1 += [lock_item("lock1", "3-1-3")] + balloons((-90, 90))
    p1.append(field_item("field1", "1", "11-13", "1-2-3-4-5-6"))
    p2 = special_board(peaks(2), {15: HORIZONTAL, 5: LOCKED, 13: REFRESH})
    parts(38, [p1, p2], 19, goals={"clearAllCards": "1", "clearGolds": "2"})

    q1 = special_board(peaks(3), {20: VERTICAL, 24: LOCKED}, golds=(1, 10))
    q1 += [lock_item("lock1", "4-2-4")]
    q2 = special_board(wall(7, 8), {9: {"extraCardRange": 3}, 12: CHANGING, 4: CHANGING, 2: {"counterNumber": 6}})
    parts(39, [q1, q2], 22, dc=4, goals={"clearAllCards": "1", "clearBlacks": "6", "clearGolds": "2"})

    r1 = special_board(pyramid(5), {11: FIELD_CLEANER, 13: LOCKED}) + [lock_item("lock1", "1-3")] + balloons((-90, 90))
    r1.append(field_item("field1", "1", "12-15", "1-2-3-4-5-6"))
    r2 = special_board(peaks(2), {14: HORIZONTAL, 16: dict(VERTICAL, rot=270), 9: {"counterNumber": 8}})
    r3 = special_board(pyramid(5), {11: REFRESH, 13: {"cardID": 1324}, 6: {"cardID": 4231}, 8: CHANGING})
    parts(40, [r1, r2, r3], 23, dc=4, goals={"clearAllCards": "1", "clearReds": "4"})


if __name__ == "__main__":
    main()
