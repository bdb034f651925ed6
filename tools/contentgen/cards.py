"""Card pictures: 52 faces, their gold twins, backs and the special faces.

Faces are named after the board controller's suit arrays: clubs_R, spades_R,
diamonds_R, hearts_R and gold_clubs_R ... for rank R from 0 (ace) to 12 (king).
"""
import math

from draw import (BOLD, COND_BOLD, SANS, SERIF_BOLD, canvas, circle, draw, ellipse, gradient, group, line,
                  masked, over, path, poly, polyline, radial, rect, render, rrect, style, text)

W, H = 140, 190
R = 10  # corner radius

SUITS = [  # index = suit value
    ("clubs", "\u2663", "#17181c"),
    ("spades", "\u2660", "#17181c"),
    ("diamonds", "\u2666", "#cf1020"),
    ("hearts", "\u2665", "#cf1020"),
]
RANKS = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"]
COURT = {10: "\u265e", 11: "\u265b", 12: "\u265a"}  # knight, queen, king chess men as court figures

GOLD_TOP, GOLD_BOTTOM = "#fff7da", "#f0cc6a"
GOLD_EDGE, GOLD_LINE = "#a87a12", "#d7ad3e"


def body(gold=False):
    """White (or gold) rounded card with a thin border."""
    edge = [0.75, 0.75, W - 0.75, H - 0.75]
    if not gold:
        return [canvas(W, H),
                rrect(*edge, R, fill="#fefefe", stroke="#aeb4bc", width=1.5)]
    return [canvas(W, H),
            masked(gradient(W, H, GOLD_TOP, GOLD_BOTTOM), [rrect(*edge, R, fill="white")], W, H),
            over(),
            rrect(1.5, 1.5, W - 1.5, H - 1.5, R - 0.5, stroke=GOLD_EDGE, width=3),
            rrect(5.5, 5.5, W - 5.5, H - 5.5, R - 4, stroke=GOLD_LINE, width=1)]


def index_pair(top):
    """Draw ops of the top-left corner, repeated upside down in the bottom-right corner."""
    return [group(canvas(W, H), *top, group(["+clone", "-rotate", "180"]), over()), over()]


def corner(rank_text, pip, color):
    ops = []
    if rank_text:
        # Large enough to read at the board's card size, where a small 6 passes for a 9.
        ops.append(text(23, 30, rank_text, font=COND_BOLD, height=44, width=40, fill=color))
        ops.append(text(23, 68, pip, font=SANS, height=22, fill=color))
    else:
        ops.append(text(20, 27, pip, font=SANS, height=28, fill=color))
    return ops


def face_ops(suit, rank, gold=False):
    name, pip, color = SUITS[suit]
    ops = body(gold)
    ops += index_pair(corner(RANKS[rank], pip, color))
    if rank in COURT:
        red = suit >= 2
        panel = ("#fbe3e1" if red else "#e3e8f2") if not gold else ("#fbe7b0")
        ops.append(rrect(37, 33, 103, 157, 7, fill=panel, stroke=color, width=1.6))
        ops.append(rrect(41, 37, 99, 153, 4, stroke=color, width=0.6, opacity=0.6))
        ops.append(text(70, 80, COURT[rank], font=SANS, height=54, fill=color))
        ops.append(text(70, 131, pip, font=SANS, height=28, fill=color))
    elif rank == 0:
        ops.append(text(70, 95, pip, font=SANS, height=92, width=92, fill=color))
    else:
        ops.append(text(70, 95, pip, font=SANS, height=70, width=70, fill=color))
    return ops


def lattice_ops(x0, y0, x1, y1, step, color, width):
    ops = []
    span = (x1 - x0) + (y1 - y0)
    k = -span
    while k < span:
        ops.append(line(x0 + k, y0, x0 + k + (y1 - y0), y1, stroke=color, width=width))
        ops.append(line(x1 - k, y0, x1 - k - (y1 - y0), y1, stroke=color, width=width))
        k += step
    return ops


def back_ops(gold=False):
    """Patterned back: deep blue (or gold) field, diamond lattice, white frame, medallion."""
    base_top, base_bottom = ("#2a5cb8", "#173a80") if not gold else ("#e9bf4a", "#b98a1c")
    line_color = "#5f8ee0" if not gold else "#fff0b8"
    ink = "#173a80" if not gold else "#8a6510"
    ix0, iy0, ix1, iy1 = 9, 9, W - 9, H - 9
    ops = [canvas(W, H),
           rrect(0.75, 0.75, W - 0.75, H - 0.75, R, fill="#fefefe", stroke="#aeb4bc", width=1.5)]
    field = group(gradient(W, H, base_top, base_bottom),
                  *lattice_ops(ix0, iy0, ix1, iy1, 11, line_color, 1.2))
    ops.append(masked(field, [rrect(ix0, iy0, ix1, iy1, 6, fill="white")], W, H))
    ops.append(over())
    ops.append(rrect(ix0, iy0, ix1, iy1, 6, stroke=ink, width=1.2))
    ops.append(rrect(ix0 + 4, iy0 + 4, ix1 - 4, iy1 - 4, 4, stroke="#ffffff", width=1.4, opacity=0.85))
    cx, cy = W / 2, H / 2
    ops.append(ellipse(cx, cy, 34, 44, fill="#ffffff", stroke=ink, width=1.5))
    ops.append(ellipse(cx, cy, 29, 39, stroke=base_bottom, width=1.2))
    # four pips in a ring
    for i, (dx, dy) in enumerate([(0, -20), (16, 0), (0, 20), (-16, 0)]):
        _, pip, _ = SUITS[[1, 3, 0, 2][i]]
        col = "#cf1020" if [1, 3, 0, 2][i] >= 2 else "#17181c"
        ops.append(text(cx + dx, cy + dy, pip, font=SANS, height=15, fill=col))
    ops.append(circle(cx, cy, 3, fill=base_bottom))
    return ops


def special_body(top, bottom, edge):
    ops = [canvas(W, H),
           masked(gradient(W, H, top, bottom), [rrect(0.75, 0.75, W - 0.75, H - 0.75, R, fill="white")], W, H),
           over(),
           rrect(1.25, 1.25, W - 1.25, H - 1.25, R, stroke=edge, width=2.5),
           rrect(6, 6, W - 6, H - 6, R - 4, stroke="#ffffff", width=1.2, opacity=0.7)]
    return ops


def star_points(cx, cy, r_out, r_in, n=5, rot=-90):
    pts = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + i * 180.0 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def wild_ops():
    ops = special_body("#8e3fd6", "#3d1a8c", "#2a0f66")
    colors = ["#ff4d4d", "#ffa726", "#ffee58", "#66bb6a", "#42a5f5", "#ab47bc"]
    for i, c in enumerate(colors):
        a = math.radians(-90 + i * 60)
        ops.append(circle(70 + 38 * math.cos(a), 92 + 38 * math.sin(a), 11, fill=c, stroke="#ffffff", width=1.5))
    ops.append(poly(star_points(70, 92, 34, 15), fill="#ffd54f", stroke="#ffffff", width=2))
    ops.append(text(70, 160, "WILD", font=BOLD, height=18, fill="#ffffff", stroke="#2a0f66", sw=0.8))
    ops += index_pair([poly(star_points(20, 22, 11, 5), fill="#ffd54f", stroke="#ffffff", width=1)])
    return ops


def knife_ops():
    ops = special_body("#e8f1f8", "#b9cad8", "#5d7388")
    # blade pointing up, handle below
    ops.append(path("M 70 28 C 86 52 88 90 84 112 L 56 112 C 56 80 60 50 70 28 Z",
                    fill="#dfe6ec", stroke="#4a5b6b", width=2))
    ops.append(path("M 70 34 C 80 56 82 88 79 108 L 70 108 Z", fill="#ffffff", opacity=0.8))
    ops.append(rrect(48, 110, 92, 120, 3, fill="#8d6e63", stroke="#4e342e", width=1.5))
    ops.append(rrect(61, 120, 79, 164, 6, fill="#6d4c41", stroke="#3e2723", width=1.5))
    for y in (132, 144, 156):
        ops.append(circle(70, y, 2, fill="#d7ccc8"))
    return ops


def snake_ops():
    ops = special_body("#e9f7df", "#b7dea0", "#3f7d2a")
    body_d = "M 52 160 C 20 150 30 120 62 118 C 100 116 112 92 84 84 C 56 76 40 62 58 48 C 66 42 76 40 86 44"
    ops.append(path(body_d, stroke="#2e6b1f", width=17))
    ops.append(path(body_d, stroke="#6cc04a", width=13))
    ops.append(path(body_d, stroke="#a5e07f", width=3, opacity=0.8))
    ops.append(ellipse(92, 46, 14, 10, fill="#6cc04a", stroke="#2e6b1f", width=2))
    ops.append(circle(96, 42, 2.8, fill="#ffffff"))
    ops.append(circle(96.6, 42, 1.4, fill="#111111"))
    ops.append(polyline([(105, 48), (114, 50), (118, 46)], stroke="#d32f2f", width=1.6))
    ops.append(polyline([(114, 50), (118, 54)], stroke="#d32f2f", width=1.6))
    return ops


def suit_only_ops(suit):
    name, pip, color = SUITS[suit]
    ops = body()
    ops += index_pair(corner(None, pip, color))
    ops.append(circle(70, 95, 44, fill="#f3f5f8" if suit < 2 else "#fdeeee", stroke=color, width=1.2))
    ops.append(text(70, 95, pip, font=SANS, height=62, width=62, fill=color))
    return ops


def bowl_ops():
    """Cereal bowl card (the bowl's own face)."""
    ops = special_body("#fff3e0", "#ffd9a8", "#b5651d")
    ops.append(ellipse(70, 92, 48, 14, fill="#fff8e1", stroke="#8d4a12", width=2))
    ops.append(path("M 22 92 C 24 140 116 140 118 92 Z", fill="#e57373", stroke="#8d2e2e", width=2))
    ops.append(path("M 30 104 C 40 128 100 128 110 104", stroke="#ffcdd2", width=3, opacity=0.8))
    ops.append(rrect(56, 130, 84, 138, 3, fill="#c62828", stroke="#8d2e2e", width=1.5))
    ops.append(ellipse(70, 90, 42, 10, fill="#ffe0b2"))
    return ops


def clear_card_ops():
    """The clear booster's card: a bright card with a sweep of light."""
    ops = special_body("#4fc3f7", "#0277bd", "#01579b")
    ops.append(circle(70, 92, 44, fill="#ffffff", opacity=0.18))
    bolt = [(80, 38), (48, 100), (68, 100), (58, 148), (94, 80), (73, 80), (84, 38)]
    ops.append(poly(bolt, fill="#fff176", stroke="#f57f17", width=2.2))
    ops.append(text(70, 166, "CLEAR", font=BOLD, height=15, fill="#ffffff", stroke="#01579b", sw=0.8))
    return ops


def faces():
    jobs = []
    for suit, (name, _, _) in enumerate(SUITS):
        for rank in range(13):
            jobs.append(("Cards/%s_%d.png" % (name, rank), W, H, face_ops(suit, rank)))
            jobs.append(("Cards/gold_%s_%d.png" % (name, rank), W, H, face_ops(suit, rank, gold=True)))
    jobs.append(("Cards/card_back.png", W, H, back_ops()))
    jobs.append(("Cards/gold_card_back.png", W, H, back_ops(gold=True)))
    jobs.append(("Cards/wild_card.png", W, H, wild_ops()))
    jobs.append(("Cards/knife_card.png", W, H, knife_ops()))
    jobs.append(("Cards/snake_card.png", W, H, snake_ops()))
    for suit, short in enumerate(["club", "spade", "diamond", "heart"]):
        jobs.append(("Cards/suite_only_%s.png" % short, W, H, suit_only_ops(suit)))
    jobs.append(("Cards/froot_loop_front.png", W, H, bowl_ops()))
    jobs.append(("Cards/booster_clear.png", W, H, clear_card_ops()))
    return jobs
