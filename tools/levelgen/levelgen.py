#!/usr/bin/env python3
"""Writes content/Levels/area_1.json .. area_12.json: 190 boards.

Each level gets a layout (peaks, pyramids, diamonds, arches, towers, hearts, rings, steps), obstacles
introduced one at a time, and the smallest stock with which a simple greedy player clears the level's
target share of random deals. A layout that needs more stock than allowed is dropped for another one.

    python3 tools/levelgen/levelgen.py [--deals N] [--jobs N] [--out DIR]
"""
import argparse
import json
import math
import multiprocessing
import os
import random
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

def rank_fits(b, p):
    if b < 0 or p < 0:
        return False
    if b == 0:
        return p in (12, 1)
    if b == 12:
        return p in (11, 0)
    return p == b + 1 or p == b - 1


class Game:
    """One deal played by the greedy player, with the level's stock and draw fairness."""

    def __init__(self, board, rng):
        self.rng = rng
        self.level = board["level"]
        st = board["settings"]
        self.cards = board["cards"]
        self.over = board["_over"]
        self.under = board["_under"]
        n = len(self.cards)
        self.active = [True] * n
        self.type = [c["card_type_selected"] for c in self.cards]
        self.pad = [c["padlock_model_selected"] if c["card_type_selected"] == NORMAL else "none" for c in self.cards]
        self.hp = [c["padlock_hp"] if self.pad[i] in ("web", "bomb") else 0 for i, c in enumerate(self.cards)]
        for i in range(n):
            if self.pad[i] == "rainbow":
                self.hp[i] = 5
        self.bomb_time = [float(c["padlock_hp"]) for c in self.cards]
        self.jelly_moves = [1] * n
        self.loop_colour = [c["loopColor"] for c in self.cards]
        self.bowl_left = [c["padlock_hp"] if self.type[i] == BOWL else 0 for i, c in enumerate(self.cards)]
        self.uh = st["uselessHard"]
        self.first_useful = st["firstCardAlwaysUsual"]
        self.never_same = st["neverSameCardRankTwiceInARow"]
        self.suit = [0] * n
        self.rank = [0] * n
        self.deal_values()
        self.stock = [(rng.randrange(4), rng.randrange(13)) for _ in range(st["totalCard"])]
        self.pos = 0
        self.pile = []  # (type, suit, rank)
        self.unused = 0

    # bucket decks: 13 draws give 13 ranks before any repeats
    def deal_values(self):
        bucket = []
        marks = [False] * 13

        def refill():
            bucket.extend((s, r) for s in range(4) for r in range(13))

        for i, c in enumerate(self.cards):
            s, r = c["card_suit_selected"], c["card_rank_selected"]
            if s == -1 or r == -1:
                if not bucket:
                    refill()
                    marks[:] = [False] * 13
                start = self.rng.randrange(len(bucket))
                if s == -1 and r == -1:
                    if all(marks):
                        marks[:] = [False] * 13
                    pick = next((k for k in list(range(start, len(bucket))) + list(range(start)) if not marks[bucket[k][1]]), None)
                    if pick is None:
                        pick = start
                    else:
                        marks[bucket[pick][1]] = True
                    s, r = bucket.pop(pick)
                elif s == -1:
                    pick = next((k for k in list(range(start, len(bucket))) + list(range(start)) if bucket[k][1] == r), None)
                    s = bucket.pop(pick)[0] if pick is not None else self.rng.randrange(4)
                else:
                    pick = next((k for k in list(range(start, len(bucket))) + list(range(start)) if bucket[k][0] == s), None)
                    r = bucket.pop(pick)[1] if pick is not None else self.rng.randrange(13)
            t = self.type[i]
            if t in (WILD, KNIFE, SNAKE, BOWL):
                s, r = -99, -99
            elif t == SUIT_ONLY:
                r = 0
            self.suit[i], self.rank[i] = s, r

    def free(self, i):
        return self.active[i] and not any(self.active[j] for j in self.over[i])

    def free_of(self, t):
        return any(self.type[i] == t and self.free(i) for i in range(len(self.cards)))

    def free_bowl(self, colour):
        return any(self.type[i] == BOWL and self.loop_colour[i] == colour and self.free(i) for i in range(len(self.cards)))

    def top(self):
        return self.pile[-1] if self.pile else (NORMAL, -99, -99)

    def decide(self, i, pile):
        t, pad, hp = self.type[i], self.pad[i], self.hp[i]
        pt, ps, pr = pile
        if t == BOWL:
            return None
        if pad == "jelly" or (pad == "rainbow" and hp > 0):
            return None
        if t == KNIFE:
            return "kill" if self.free_of(SNAKE) else None
        if t == SNAKE:
            return "kill" if self.free_of(KNIFE) else None

        def by_pile(ok):
            if pt == WILD:
                return ok
            if pt in (KNIFE, SNAKE):
                return None
            if pt == SUIT_ONLY:
                return ok if self.suit[i] == ps else None
            return ok if rank_fits(self.rank[i], pr) else None

        if hp > 0 and pad == "web":
            return by_pile("web")
        if pad == "frootLoop" and not self.free_bowl(self.loop_colour[i]):
            return None
        if t == WILD:
            return "take"
        if t == SUIT_ONLY:
            return "take" if pt == WILD or self.suit[i] == ps else None
        return by_pile("take")

    def is_move(self, i, q):
        t, pad, hp = self.type[i], self.pad[i], self.hp[i]
        qt, qs, qr = q
        if t == WILD:
            return True
        if t == KNIFE and self.free_of(SNAKE):
            return True
        if t == SNAKE and self.free_of(KNIFE):
            return True
        locked = (pad == "rainbow" and hp > 0) or pad == "jelly"
        if t == SUIT_ONLY or qt == SUIT_ONLY:
            return not locked and self.suit[i] == qs
        if locked or (pad == "frootLoop" and not self.free_bowl(self.loop_colour[i])):
            return False
        return rank_fits(self.rank[i], qr)

    def moves(self, q):
        return [i for i in range(len(self.cards)) if self.free(i) and self.is_move(i, q)]

    # ticks: rainbows count removals, rising and falling ranks every move, while free
    def tick(self, removal, skip=None):
        for i in range(len(self.cards)):
            if i == skip or not self.free(i):
                continue
            if self.pad[i] == "rainbow" and removal and self.hp[i] > 0:
                self.hp[i] -= 1
            elif self.pad[i] == "up":
                self.rank[i] = (self.rank[i] + 1) % 13
            elif self.pad[i] == "down":
                self.rank[i] = (self.rank[i] - 1) % 13

    def time_passes(self, seconds):
        for i in range(len(self.cards)):
            if self.pad[i] == "bomb" and self.free(i):
                self.bomb_time[i] -= seconds
                if self.bomb_time[i] <= 0:
                    return False
        return True

    def remove(self, i):
        self.active[i] = False
        self.tick(True)
        self.pad_after_removal(i)

    def pad_after_removal(self, i):
        if self.pad[i] == "fish":
            self.fish_eats(i)

    def fish_eats(self, fish):
        pile = self.top()
        cands = [j for j in range(len(self.cards)) if self.free(j) and self.type[j] == NORMAL and
                 (self.pad[j] == "none" or (self.pad[j] == "frootLoop" and self.free_bowl(self.loop_colour[j])) or
                  (self.pad[j] not in ("frootLoop",) and self.hp[j] <= 0))]
        near = [j for j in cands if rank_fits(self.rank[j], self.rank[fish])]
        far = [j for j in cands if j not in near]
        pool = far or near
        if pool:
            self.remove(self.rng.choice(pool))
        del pile

    def jellies_hop(self):
        jellies = [i for i in range(len(self.cards)) if self.free(i) and self.type[i] == NORMAL and self.pad[i] == "jelly"]
        if not jellies:
            return
        land = [i for i in range(len(self.cards)) if self.free(i) and self.type[i] == NORMAL and
                self.pad[i] not in ("bomb", "up", "down", "fish", "jelly", "frootLoop", "chocolate") and
                (self.pad[i] == "none" or self.hp[i] <= 0)]
        for j in jellies:
            self.pad[j] = "none"
            if self.jelly_moves[j] < 3 and land:
                d = land.pop(self.rng.randrange(len(land)))
                self.pad[d] = "jelly"
                self.jelly_moves[d] = self.jelly_moves[j] + 1

    def take(self, i):
        self.tick(True, skip=i)
        self.active[i] = False
        self.pile.append((self.type[i], self.suit[i], self.rank[i]))
        self.unused = 0
        self.jellies_hop()
        if self.pad[i] == "frootLoop":
            bowl = next(k for k in range(len(self.cards)) if self.type[k] == BOWL and self.loop_colour[k] == self.loop_colour[i] and self.free(k))
            self.bowl_left[bowl] -= 1
            if self.bowl_left[bowl] <= 0:
                self.active[bowl] = False
        self.pad_after_removal(i)

    def kill(self, i):
        partner_type = SNAKE if self.type[i] == KNIFE else KNIFE
        j = next(k for k in range(len(self.cards)) if self.type[k] == partner_type and self.free(k))
        self.remove(i)
        self.remove(j)

    def spend_on_web(self, i):
        self.hp[i] -= 1
        self.pile.pop()
        if not self.pile:
            if self.pos < len(self.stock):
                self.draw(auto=True)
        self.tick(False)

    def eligible(self):
        return [i for i in range(len(self.cards)) if self.rank[i] >= 0 and self.free(i) and
                not (self.pad[i] == "rainbow" and self.hp[i] > 0) and self.pad[i] != "jelly"]

    def useful_rewrite(self, entry):
        el = self.eligible()
        if not el:
            return entry
        b = self.rng.choice(el)
        s, r = entry
        if self.type[b] == SUIT_ONLY:
            s = self.suit[b]
        else:
            r = self.rank[b]
            if self.pad[b] == "up":
                r = (r + 1) % 13
            elif self.pad[b] == "down":
                r = (r - 1) % 13
        r = (r + 1) % 13 if self.rng.randrange(2) else (r - 1) % 13
        self.unused = 0
        return (s, r)

    def draw(self, auto=False):
        entry = self.stock[self.pos]
        first = not self.pile and self.pos == 0 and not auto
        previous = self.top()
        if first:
            if self.first_useful:
                entry = self.useful_rewrite(entry)
        elif self.pile or auto:
            if self.level < 3:
                max_uc = min_uc = 0
            else:
                n = max(1, sum(self.active))
                max_uc = round(math.sqrt(self.uh) / math.sqrt(n) * 5 + 0.4)
                min_uc = max(0, max_uc - 3)
            c = self.unused
            if c < min_uc:
                pass  # a useless card: the random stock is useless often enough
            elif c < max_uc:
                if self.never_same and entry[1] == previous[2]:
                    entry = (entry[0], (entry[1] + (1 if self.rng.randrange(2) else -1)) % 13)
            else:
                entry = self.useful_rewrite(entry)
            if self.pile and not self.moves(previous):
                self.unused += 1
        self.pos += 1
        self.pile.append((NORMAL, entry[0], entry[1]))
        self.tick(False)

    def play(self):
        self.draw()
        n = len(self.cards)
        webs = lambda: sum(self.hp[i] for i in range(n) if self.pad[i] == "web" and self.active[i])
        for _ in range(400):
            if not any(self.active) and webs() <= 0:
                return True
            pile = self.top()
            best, best_score, spend, kill = None, -1, None, None
            for i in range(n):
                if not self.free(i):
                    continue
                d = self.decide(i, pile)
                if d == "take":
                    score = len(self.under[i]) * 2 + (50 if self.pad[i] == "bomb" else 0) + (1 if self.type[i] != WILD else -5) + self.rng.random()
                    if score > best_score:
                        best, best_score = i, score
                elif d == "web" and spend is None:
                    spend = i
                elif d == "kill" and kill is None:
                    kill = i
            if kill is not None:
                self.kill(kill)
            elif best is not None:
                self.take(best)
            elif spend is not None:
                self.spend_on_web(spend)
            elif self.pos < len(self.stock):
                self.draw()
            else:
                return False
            if not self.time_passes(1.5):
                return False
        return False


def win_share(board, deals, seed):
    rng = random.Random(seed)
    wins = 0
    for _ in range(deals):
        if Game(board, rng).play():
            wins += 1
    return wins / deals


# ---------------------------------------------------------------- boards

def card_count_target(level):
    return round(18 + 22 * (level - 1) / (LEVELS - 1))


def target_share(level):
    """The share of deals the greedy player must clear: 95 % at the start, 60 % at the end."""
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
        over = cover_lists(cards)
        under = [[] for _ in cards]
        for i, ov in enumerate(over):
            for j in ov:
                under[j].append(i)
        board["_over"], board["_under"] = over, under
        # The smallest stock that clears the share; each layout gets its own seed.
        stock_lo = max(6, 16 - area_of(level))
        found = None
        for stock in range(stock_lo, cap + 1):
            board["settings"]["totalCard"] = stock
            share = win_share(board, deals, rng.randrange(1 << 30))
            if share >= share_needed:
                # Confirm on fresh deals so that a lucky run is not kept.
                share2 = win_share(board, deals, rng.randrange(1 << 30))
                if share2 >= share_needed - 0.03:
                    found = (stock, min(share, share2))
                    break
        if found is None:
            continue
        del board["_over"], board["_under"]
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
    ap.add_argument("--deals", type=int, default=200)
    ap.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) - 1))
    ap.add_argument("--seed", type=int, default=7)
    ap.add_argument("--out", default=os.path.join(os.path.dirname(__file__), "..", "..", "content", "Levels"))
    ap.add_argument("--levels", default="1-190")
    args = ap.parse_args()
    a, b = (int(v) for v in args.levels.split("-"))
    levels = list(range(a, b + 1))
    with multiprocessing.Pool(args.jobs) as pool:
        boards = pool.starmap(make_level, [(lvl, args.deals, args.seed) for lvl in levels])
    by_area = {}
    for bd in boards:
        by_area.setdefault(area_of(bd["level"]), []).append(bd)
        print(f'level {bd["level"]:3}: {bd["name"]:26} {len(bd["cards"]):2} cards, stock {bd["settings"]["totalCard"]:2}, '
              f'greedy share {bd["_share"]:.0%}', file=sys.stderr)
    os.makedirs(args.out, exist_ok=True)
    for area, bs in sorted(by_area.items()):
        write_area(os.path.join(args.out, f"area_{area}.json"), area, sorted(bs, key=lambda x: x["level"]))


if __name__ == "__main__":
    main()
