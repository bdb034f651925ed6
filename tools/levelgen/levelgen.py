#!/usr/bin/env python3
"""Writes content/Levels/area_1.json .. area_12.json: 190 boards.

Each level gets a layout (peaks, pyramids, diamonds, arches, towers, hearts, rings, steps), obstacles
introduced one at a time, and the smallest stock with which the game's bot (tools/levelbot, which plays the
game's own level scene and rules headless) clears the level's target share of deals. A layout that needs more
stock than allowed is dropped for another one. Needs dotnet; the bot is built first.

    python3 tools/levelgen/levelgen.py [--deals N] [--jobs N] [--out DIR]
"""
import argparse
import json
import math
import multiprocessing
import os
import random
import subprocess
import sys

# World units, as the board code records them.
CARD_W, CARD_H = 0.5, 0.7
MIN_X, MAX_X = -1.95, 1.95
MIN_Y, MAX_Y = -0.5, 3.8
OVERLAP = [[-0.18, 0.28], [0.18, 0.28], [-0.18, -0.28], [0.18, -0.28]]
SMALL_R, BIG_R = 0.04, 0.1
SAME_Z = 1e-4

AREA_FIRST = [1, 5, 10, 21, 30, 51, 71, 91, 111, 131, 151, 171]
LEVELS = 190

# Obstacles in the order the tutorial introduces them, with the level each first appears on (alone).
INTRO = [
    ("web", 7), ("knife", 11), ("up", 15), ("bomb", 19), ("fish", 24), ("down", 28), ("rainbow", 33),
    ("chocolate", 38), ("jelly", 44), ("suitonly", 50), ("raspberry", 56), ("frootloop", 63),
]
INTRO_LEVEL = {lvl: kind for kind, lvl in INTRO}

SUIT_ONLY, NORMAL, WILD, KNIFE, SNAKE, BOWL = "SuitOnlyCard", "normal", "WildCard", "KnifeCard", "SnakeCard", "FrootBowl"
COLOURS = ["green", "blue", "red", "purple"]


def area_of(level):
    area = 12
    for i, first in enumerate(AREA_FIRST):
        if first > level:
            area = max(1, i)
            break
    return area


# ---------------------------------------------------------------- layouts
# A layout is a list of (x, y, front); a larger front lies nearer the viewer (smaller z).

def peaks(p, h, s=None):
    nb = p * (h - 1) + 1
    s = s or min(0.45, 3.9 / (nb - 1))
    out = []
    for i in range(nb):
        out.append(((i - (nb - 1) / 2) * s, 0.0, h - 1))
    for b in range(1, h):
        for k in range(p):
            for j in range(h - b):
                pos = k * (h - 1) + b / 2 + j
                out.append(((pos - (nb - 1) / 2) * s, b * 0.35, h - 1 - b))
    return out


def pyramid(rows, inverted=False, s=None):
    s = s or min(0.56, 3.9 / (rows - 1))
    out = []
    for r in range(rows):  # r = 0 top
        n = rows - r if inverted else r + 1
        for j in range(n):
            # The widest row lies in front, so a whole row is free at the start.
            out.append(((j - (n - 1) / 2) * s, (rows - 1 - r) * 0.35, rows - 1 - r if inverted else r))
    return out


def diamond(n, s=0.5):
    widths = list(range(1, n + 1)) + list(range(n - 1, 0, -1))
    out = []
    rows = len(widths)
    for r, w in enumerate(widths):
        for j in range(w):
            out.append(((j - (w - 1) / 2) * s, (rows - 1 - r) * 0.35, w))
    return out


def towers(heights, dx=0.64, dy=0.3):
    out = []
    n = len(heights)
    for c, h in enumerate(heights):
        x = (c - (n - 1) / 2) * dx
        for k in range(h):  # k = 0 top, lowest in front
            out.append((x, (h - 1 - k) * dy + (max(heights) - h) * dy * 0.5, k))
    return out


def arch(outer, inner, legs, radius=1.55):
    out = []
    cy = 1.2
    for i in range(outer):
        a = math.pi * i / (outer - 1)
        out.append((-radius * math.cos(a), cy + radius * math.sin(a), 0))
    r2 = radius - 0.42
    for i in range(inner):
        a = math.pi * i / (inner - 1)
        out.append((-r2 * math.cos(a), cy + r2 * math.sin(a) - 0.05, 1))
    for side in (-1, 1):
        for k in range(legs):
            out.append((side * (radius - 0.21), cy - 0.35 * (k + 1), 2 + k))
    return out


def heart(big=False, layered=False):
    mask = ([".XX...XX.", "XXXX.XXXX", "XXXXXXXXX", ".XXXXXXX.", "..XXXXX..", "...XXX...", "....X...."]
            if big else [".XX.XX.", "XXXXXXX", ".XXXXX.", "..XXX..", "...X..."])
    out = []
    rows = len(mask)
    s = 0.44
    for r, line in enumerate(mask):
        for c, ch in enumerate(line):
            if ch == "X":
                out.append(((c - (len(line) - 1) / 2) * s, (rows - 1 - r) * 0.42, line.count("X")))
    if layered:
        for (x, y) in [(-0.66, 1.45), (0.66, 1.45), (-0.22, 1.05), (0.22, 1.05), (0.0, 0.6), (-0.44, 0.65), (0.44, 0.65)]:
            if big:
                x, y = x * 1.2, y * 1.35 + 0.5
            out.append((x, y, rows + 1))
    return out


def rings(outer, inner, centre, r1=1.6, r2=1.0):
    out = []
    for i in range(outer):
        a = 2 * math.pi * i / outer + math.pi / 2
        out.append((r1 * math.cos(a) * 1.0, 1.6 + r1 * math.sin(a) * 1.05, 0))
    for i in range(inner):
        a = 2 * math.pi * i / inner + math.pi / 2 + math.pi / inner
        out.append((r2 * math.cos(a), 1.6 + r2 * math.sin(a) * 1.05, 1))
    for i in range(centre):
        a = 2 * math.pi * i / max(1, centre)
        rr = 0 if centre == 1 else 0.32
        out.append((rr * math.cos(a), 1.6 + rr * math.sin(a), 2))
    return out


def steps(cols, rows, levels):
    """A stepped pyramid seen from above: each layer two cards smaller and a little offset."""
    out = []
    dx, dy = 0.62, 0.8
    for l in range(levels):
        c, r = cols - 2 * l, rows - 2 * l
        if c < 1 or r < 1:
            break
        for i in range(c):
            for j in range(r):
                out.append(((i - (c - 1) / 2) * dx + 0.1 * l, (j - (r - 1) / 2) * dy + 0.12 * l, l))
    return out


def twin_pyramids(rows, bridge):
    out = []
    s = 0.46
    for side in (-1, 1):
        for r in range(rows):
            n = r + 1
            for j in range(n):
                out.append((side * 0.98 + (j - (n - 1) / 2) * s, (rows - 1 - r) * 0.35 + 0.4, r))
    for j in range(bridge):
        out.append(((j - (bridge - 1) / 2) * 0.42, 0.0, rows))
    return out


def layouts():
    """Every layout on offer: (name, builder)."""
    L = []
    L += [("two peaks", lambda: peaks(2, 4)), ("four small peaks", lambda: peaks(4, 3)),
          ("tall twin peaks", lambda: peaks(2, 5)), ("three peaks", lambda: peaks(3, 4)),
          ("five small peaks", lambda: peaks(5, 3))]
    L += [("pyramid", lambda: pyramid(6)), ("big pyramid", lambda: pyramid(7)), ("grand pyramid", lambda: pyramid(8)),
          ("upside-down pyramid", lambda: pyramid(6, True)), ("big upside-down pyramid", lambda: pyramid(7, True))]
    L += [("diamond", lambda: diamond(5)), ("big diamond", lambda: diamond(6, 0.5)),
          ("layered diamond", lambda: diamond(4) + [(x * 0.5, y, 9) for (x, y) in [(-0.5, 1.05), (0.5, 1.05), (0, 1.4), (0, 0.7)]])]
    L += [("five towers", lambda: towers([4, 4, 4, 4, 4])), ("six towers", lambda: towers([4, 5, 4, 5, 4, 5])),
          ("tall towers", lambda: towers([5, 6, 6, 6, 5])), ("city", lambda: towers([3, 5, 7, 7, 5, 3])),
          ("castle", lambda: towers([6, 4, 5, 4, 6]))]
    L += [("arch", lambda: arch(9, 7, 3)), ("big arch", lambda: arch(11, 9, 4)), ("gate", lambda: arch(9, 7, 5))]
    L += [("heart", lambda: heart()), ("layered heart", lambda: heart(layered=True)), ("big heart", lambda: heart(big=True))]
    L += [("ring", lambda: rings(12, 6, 1)), ("double ring", lambda: rings(14, 9, 3)), ("flower", lambda: rings(14, 10, 6))]
    L += [("steps", lambda: steps(5, 4, 2)), ("tall steps", lambda: steps(5, 5, 3)), ("low steps", lambda: steps(6, 3, 2))]
    L += [("twin pyramids", lambda: twin_pyramids(4, 4)), ("twin pyramids and bridge", lambda: twin_pyramids(5, 6))]
    L += [("butterfly", butterfly), ("big flower", lambda: rings(16, 12, 6)), ("wide steps", lambda: steps(6, 4, 2)),
          ("grand arch", lambda: arch(13, 11, 4)), ("long towers", lambda: towers([6, 6, 6, 6, 6, 6])),
          ("crowned peaks", crowned_peaks)]
    return L


def butterfly():
    out = []
    for side in (-1, 1):
        out += [(side * 1.05 + x, y, f) for (x, y, f) in diamond(4)]
    out += [(0.0, 0.35 * k + 0.35, 6 + k) for k in range(4)]
    return out


def crowned_peaks():
    """Three peaks with a crown of cards lying over the peak tops."""
    out = peaks(3, 4)
    s = min(0.45, 3.9 / 9)
    for k in range(3):
        for dx in (-0.5, 0.5):
            out.append(((k * 3 + 1.5 + dx - 4.5) * s, 3 * 0.35 + 0.3, 5))
    return out


def fit(points):
    """Centre the layout on the board; None when it does not fit."""
    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    dx = -(min(xs) + max(xs)) / 2
    dy = (MIN_Y + MAX_Y) / 2 - (min(ys) + max(ys)) / 2
    out = [(round(x + dx, 3), round(y + dy, 3), f) for (x, y, f) in points]
    for x, y, _ in out:
        if x < MIN_X - 1e-6 or x > MAX_X + 1e-6 or y < MIN_Y - 1e-6 or y > MAX_Y + 1e-6:
            return None
    return out


# ---------------------------------------------------------------- free test (as the game does it)

def touches(cx, cy, ox, oy, r):
    nx = min(max(cx - ox, -CARD_W / 2), CARD_W / 2)
    ny = min(max(cy - oy, -CARD_H / 2), CARD_H / 2)
    ex, ey = cx - ox - nx, cy - oy - ny
    return ex * ex + ey * ey <= r * r


def cover_lists(cards):
    over = []
    for i, a in enumerate(cards):
        found = []
        circles = [(a["x"] + p[0], a["y"] + p[1], SMALL_R) for p in OVERLAP] + [(a["x"], a["y"], BIG_R)]
        for (cx, cy, r) in circles:
            for j, b in enumerate(cards):
                if j == i or abs(b["z"] - a["z"]) < SAME_Z or b["z"] > a["z"]:
                    continue
                if touches(cx, cy, b["x"], b["y"], r) and j not in found:
                    found.append(j)
        over.append(found)
    return over


# ---------------------------------------------------------------- rules

# ---------------------------------------------------------------- the bot
# Boards are checked by the game's own rules: the bot of tools/levelbot plays each candidate board in the game's
# level scene on the headless host, so no second model of the rules lives here.

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
BOT_PROJECT = os.path.join(ROOT, "tools", "levelbot")
BOT_DLL = os.path.join(BOT_PROJECT, "bin", "Release", "net10.0", "LevelBot.dll")
_bot = None


def build_bot():
    subprocess.run(["dotnet", "build", BOT_PROJECT, "-c", "Release", "-v", "q", "--nologo"], check=True,
                   stdout=subprocess.DEVNULL)


def bot():
    """This worker's bot process, started on first use."""
    global _bot
    if _bot is None:
        _bot = subprocess.Popen(["dotnet", BOT_DLL, "--serve"], stdin=subprocess.PIPE, stdout=subprocess.PIPE, text=True)
    return _bot


def win_share(board, deals, seed):
    """The share of deals the bot wins on this board, seeds seed .. seed + deals - 1."""
    clean = {k: v for k, v in board.items() if not k.startswith("_")}
    p = bot()
    p.stdin.write(json.dumps({"deals": deals, "seed": seed, "board": clean}) + "\n")
    p.stdin.flush()
    answer = json.loads(p.stdout.readline())
    if "error" in answer:
        raise SystemExit(f'level {board["level"]}: the bot refused the board: {answer["error"]}')
    return answer["wins"] / answer["games"]


# ---------------------------------------------------------------- boards

def card_count_target(level):
    return round(18 + 22 * (level - 1) / (LEVELS - 1))


def target_share(level):
    """The share of deals the bot must clear: 95 % at the start, 60 % at the end."""
    return round(0.95 - 0.35 * (level - 1) / (LEVELS - 1), 3)


def stock_cap(level):
    return 28 if level < 30 else 26 if level < 100 else 24


def settings_for(level):
    area = area_of(level)
    uh = 0.05 if area <= 4 else round(0.05 + 0.95 * (area - 4) / 8, 2)
    st = {
        "totalCard": 0,
        "multiplierStar": 1.0,
        "uselessHard": uh,
        "firstRankList": [],
        "firstSuitList": [],
        "firstCardAlwaysUsual": level <= 40,
        "neverSameCardRankTwiceInARow": True,
        "allowCheatWhenGiveANewCard": True,
        "useMinimumAmountOfDecksToFillBoardAndBottomDeck": False,
    }
    return st


def new_card(cid, x, y, z):
    return {
        "id": cid, "x": x, "y": y, "z": z, "rotation": 0,
        "my_setup_selected": "automatic", "card_type_selected": NORMAL, "joker_type_selected": "none",
        "card_suit_selected": -1, "card_rank_selected": -1, "always_face_up": False,
        "overlap_small": OVERLAP, "small_radius": SMALL_R, "big_radius": BIG_R,
        "padlock_model_selected": "none", "padlock_hp": 0, "loopColor": "green", "raspberryColor": "random",
    }


def build_cards(points):
    pts = sorted(points, key=lambda p: (p[2], -p[1], p[0]))
    cards = []
    for k, (x, y, f) in enumerate(pts):
        cards.append(new_card(k + 1, x, y, round(1.0 - 0.05 * f, 3)))
    return cards


def free_spot(cards, rng):
    """A place for a bowl that overlaps no card, so that it covers nothing and nothing covers it."""
    spots = []
    y = MAX_Y
    while y >= MIN_Y - 1e-9:
        x = MIN_X
        while x <= MAX_X + 1e-9:
            if all(abs(x - c["x"]) > CARD_W + 0.02 or abs(y - c["y"]) > CARD_H + 0.02 for c in cards):
                spots.append((round(x, 3), round(y, 3)))
            x += 0.15
        y -= 0.15
    if not spots:
        return None
    # Rather near the top corners, where the eye finds it.
    spots.sort(key=lambda p: (-p[1], abs(abs(p[0]) - 1.6)))
    return spots[rng.randrange(min(6, len(spots)))]


def place_obstacles(cards, kinds, level, rng, intro):
    """Puts the chosen obstacles on the board; returns False when they do not fit."""
    over = cover_lists(cards)
    free0 = [i for i in range(len(cards)) if not over[i]]
    covered = [i for i in range(len(cards)) if over[i]]
    used = set()

    def pick(pool_first, k=1):
        pool = [i for i in pool_first if i not in used and cards[i]["card_type_selected"] == NORMAL
                and cards[i]["padlock_model_selected"] == "none"]
        if len(pool) < k:
            return None
        got = rng.sample(pool, k)
        used.update(got)
        return got

    def anywhere(k, first_free):
        got = []
        if first_free:
            f = pick(free0)
            if f is None:
                return None
            got += f
            k -= 1
        if k > 0:
            more = pick(list(range(len(cards))), k)
            if more is None:
                return None
            got += more
        return got

    area = area_of(level)
    for kind in kinds:
        count = 2 if intro else rng.randint(1, 2 + area // 4)
        if kind == "web":
            got = anywhere(count, intro)
            if got is None:
                return False
            for i in got:
                cards[i]["padlock_model_selected"] = "web"
                cards[i]["padlock_hp"] = 2 if intro else rng.randint(1, 2 if area < 8 else 3)
        elif kind == "knife":
            pairs = 1 if intro else rng.randint(1, 2)
            for _ in range(pairs):
                got = pick(free0, 2) if intro else pick(list(range(len(cards))), 2)
                if got is None:
                    return False
                cards[got[0]]["card_type_selected"] = KNIFE
                cards[got[1]]["card_type_selected"] = SNAKE
        elif kind in ("up", "down", "fish", "chocolate", "raspberry"):
            got = anywhere(count, intro)
            if got is None:
                return False
            for i in got:
                cards[i]["padlock_model_selected"] = kind
        elif kind == "bomb":
            got = (pick(free0) if intro else pick(covered, 1))
            if got is None:
                return False
            for i in got:
                cards[i]["padlock_model_selected"] = "bomb"
                cards[i]["padlock_hp"] = 60 if intro else rng.choice([40, 45, 50, 60])
        elif kind == "rainbow":
            got = pick(free0, 1 if intro or area < 9 else rng.randint(1, 2))
            if got is None:
                return False
            for i in got:
                cards[i]["padlock_model_selected"] = "rainbow"
                cards[i]["padlock_hp"] = 5
        elif kind == "jelly":
            got = pick(free0, 1)
            if got is None:
                return False
            cards[got[0]]["padlock_model_selected"] = "jelly"
        elif kind == "suitonly":
            got = anywhere(count, intro)
            if got is None:
                return False
            for i in got:
                cards[i]["card_type_selected"] = SUIT_ONLY
                cards[i]["card_suit_selected"] = rng.randrange(4)
                cards[i]["card_rank_selected"] = 0
                cards[i]["my_setup_selected"] = "manual"
        elif kind == "wild":
            got = pick(covered, 1)
            if got is None:
                return False
            cards[got[0]]["card_type_selected"] = WILD
        elif kind == "frootloop":
            capacity = 3 if intro else rng.randint(2, 4)
            colour = COLOURS[0] if intro else rng.choice(COLOURS)
            spot = free_spot(cards, rng)
            if spot is None:
                return False
            got = anywhere(capacity, intro)
            if got is None:
                return False
            for i in got:
                cards[i]["padlock_model_selected"] = "frootLoop"
                cards[i]["loopColor"] = colour
            bowl = new_card(max(c["id"] for c in cards) + 1, spot[0], spot[1], 0.2)
            bowl["card_type_selected"] = BOWL
            bowl["padlock_hp"] = capacity
            bowl["loopColor"] = colour
            cards.append(bowl)
    return True


def obstacle_plan(level, rng):
    if level in INTRO_LEVEL:
        return [INTRO_LEVEL[level]], True
    known = [k for k, lvl in INTRO if lvl < level]
    if not known:
        return [], False
    area = area_of(level)
    n = 1 if area <= 3 else rng.choice([1, 2]) if area <= 6 else rng.choice([1, 2, 2, 3])
    # The newest obstacles come back more often for a while.
    weights = [1 + 2 * (i >= len(known) - 2) for i in range(len(known))]
    kinds = []
    while len(kinds) < min(n, len(known)):
        k = rng.choices(known, weights)[0]
        if k not in kinds:
            kinds.append(k)
    if area >= 5 and rng.random() < 0.3:
        kinds.append("wild")
    return kinds, False


def make_level(level, deals, seed_base):
    rng = random.Random(seed_base * 1000 + level)
    all_layouts = layouts()
    target = card_count_target(level)
    built = []
    for name, fn in all_layouts:
        pts = fit(fn())
        if pts is not None:
            built.append((name, pts))
    lo = max(18, target - 5)
    hi = min(40, target + 5)
    fitting = sorted([(n, p) for (n, p) in built if lo <= len(p) <= hi], key=lambda np_: np_[0])
    if not fitting:
        fitting = sorted(built, key=lambda np_: abs(len(np_[1]) - target))[:4]
    # Vary the shapes from one level to the next: each level starts its search at another layout.
    k = (level * 5) % len(fitting)
    fitting = fitting[k:] + fitting[:k]
    share_needed = target_share(level)
    cap = stock_cap(level)
    for attempt in range(40):
        name, pts = fitting[attempt % len(fitting)]
        cards = build_cards(pts)
        kinds, intro = obstacle_plan(level, rng)
        if not place_obstacles(cards, kinds, level, rng, intro):
            continue
        if not (18 <= len(cards) <= 41):
            continue
        board = {"level": level, "name": name, "settings": settings_for(level), "cards": cards}
        # The smallest stock that clears the share (a longer stock never wins less, so it is searched by halves);
        # each layout gets its own seeds.
        lo_stock, hi_stock = max(6, 16 - area_of(level)), cap
        seed = rng.randrange(1 << 30)

        def clears(stock):
            board["settings"]["totalCard"] = stock
            return win_share(board, deals, seed)

        if clears(hi_stock) < share_needed:
            continue
        while lo_stock < hi_stock:
            mid = (lo_stock + hi_stock) // 2
            if clears(mid) >= share_needed:
                hi_stock = mid
            else:
                lo_stock = mid + 1
        share = clears(hi_stock)
        # Confirm on fresh deals so that a lucky run is not kept.
        share2 = win_share(board, deals, rng.randrange(1 << 30))
        if share2 < share_needed - 0.05:
            continue
        found = (hi_stock, min(share, share2))
        board["settings"]["totalCard"] = found[0]
        board["_share"] = round(found[1], 3)
        return board
    raise SystemExit(f"level {level}: no layout reaches {share_needed:.0%} within {cap} stock cards")


def write_area(path, area, boards):
    lines = ["{", f'  "area": {area},', '  "levels": [']
    for bi, b in enumerate(boards):
        lines.append("    {")
        lines.append(f'      "level": {b["level"]}, "name": {json.dumps(b["name"])},')
        lines.append(f'      "greedyShare": {b["_share"]},')
        lines.append(f'      "settings": {json.dumps(b["settings"])},')
        lines.append('      "cards": [')
        for ci, c in enumerate(b["cards"]):
            comma = "," if ci < len(b["cards"]) - 1 else ""
            lines.append("        " + json.dumps(c, separators=(",", ":")) + comma)
        lines.append("      ]")
        lines.append("    }" + ("," if bi < len(boards) - 1 else ""))
    lines.append("  ]")
    lines.append("}")
    with open(path, "w") as f:
        f.write("\n".join(lines) + "\n")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--deals", type=int, default=40)
    ap.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) - 1))
    ap.add_argument("--seed", type=int, default=7)
    ap.add_argument("--out", default=os.path.join(os.path.dirname(__file__), "..", "..", "content", "Levels"))
    ap.add_argument("--levels", default="1-190")
    args = ap.parse_args()
    a, b = (int(v) for v in args.levels.split("-"))
    levels = list(range(a, b + 1))
    build_bot()
    with multiprocessing.Pool(args.jobs) as pool:
        boards = pool.starmap(make_level, [(lvl, args.deals, args.seed) for lvl in levels])
    by_area = {}
    for bd in boards:
        by_area.setdefault(area_of(bd["level"]), []).append(bd)
        print(f'level {bd["level"]:3}: {bd["name"]:26} {len(bd["cards"]):2} cards, stock {bd["settings"]["totalCard"]:2}, '
              f'bot share {bd["_share"]:.0%}', file=sys.stderr)
    os.makedirs(args.out, exist_ok=True)
    for area, bs in sorted(by_area.items()):
        write_area(os.path.join(args.out, f"area_{area}.json"), area, sorted(bs, key=lambda x: x["level"]))


if __name__ == "__main__":
    main()
