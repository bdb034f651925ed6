"""Obstacle overlays, booster pictures, combo-track pictures and candies."""
import math

from cards import H as CH, SUITS, W as CW, star_points
from draw import (BOLD, SANS, canvas, circle, clip, ellipse, gradient, group, line, masked, over, path, poly,
                  polyline, radial, rect, rrect, shadowed, text)


def web_ops():
    """A cobweb over the whole card, white threads with a dark edge so they read on any face."""
    cx, cy = CW / 2, CH / 2 + 6
    spokes = 12
    reach = 130
    angles = [math.radians(i * 360.0 / spokes + 8) for i in range(spokes)]
    rings = [16, 30, 46, 64, 84, 106]
    threads = []
    for a in angles:
        threads.append("M %.1f %.1f L %.1f %.1f" % (cx, cy, cx + reach * math.cos(a), cy + reach * math.sin(a)))
    for r in rings:
        d = []
        for i in range(spokes):
            a0, a1 = angles[i], angles[(i + 1) % spokes]
            p0 = (cx + r * math.cos(a0), cy + r * math.sin(a0))
            p1 = (cx + r * math.cos(a1), cy + r * math.sin(a1))
            am = (a0 + a1) / 2 if i < spokes - 1 else (a0 + a1 + 2 * math.pi) / 2
            c = (cx + r * 0.8 * math.cos(am), cy + r * 0.8 * math.sin(am))
            d.append("M %.1f %.1f Q %.1f %.1f %.1f %.1f" % (p0 + c + p1))
        threads.append(" ".join(d))
    layer = [canvas(CW, CH)]
    for t in threads:
        layer.append(path(t, stroke="#263238", width=2.6, opacity=0.45))
    for t in threads:
        layer.append(path(t, stroke="#ffffff", width=1.3, opacity=0.95))
    layer.append(rrect(0.75, 0.75, CW - 0.75, CH - 0.75, 10, fill="#cfd8dc", opacity=0.18))
    return [canvas(CW, CH), clip(layer, [rrect(0.75, 0.75, CW - 0.75, CH - 0.75, 10, fill="white")], CW, CH), over()]


def bomb_ops():
    s = 100
    art = [canvas(s, s),
           path("M 62 30 C 66 18 74 14 82 16", stroke="#6d4c41", width=4),
           rrect(54, 24, 70, 36, 3, fill="#455a64", stroke="#263238", width=1.5),
           circle(50, 60, 32, fill="#263238", stroke="#0d1418", width=2),
           ellipse(40, 48, 11, 7, 0, 360, fill="#ffffff", opacity=0.35),
           poly(star_points(84, 15, 11, 4.5, 8), fill="#ffca28", stroke="#ff6f00", width=1.2),
           circle(84, 15, 3, fill="#fffde7")]
    return [shadowed(art)]


def arrow_ops(up):
    s = 100
    top, bottom, edge = ("#81c784", "#2e7d32", "#1b5e20") if up else ("#e57373", "#c62828", "#8e1111")
    pts = [(50, 12), (86, 50), (64, 50), (64, 88), (36, 88), (36, 50), (14, 50)]
    if not up:
        pts = [(x, 100 - y) for x, y in pts]
    art = [canvas(s, s),
           masked(gradient(s, s, top, bottom) if up else gradient(s, s, bottom, top), [poly(pts, fill="white")], s, s),
           over(),
           poly(pts, stroke=edge, width=3),
           poly(pts, stroke="#ffffff", width=1, opacity=0.5)]
    return [shadowed(art)]


def fish_ops():
    s = 100
    art = [canvas(s, s),
           poly([(70, 50), (94, 30), (88, 50), (94, 70)], fill="#ff8f00", stroke="#bf360c", width=2),
           ellipse(44, 50, 32, 21, 0, 360, fill="#ffa726", stroke="#bf360c", width=2),
           path("M 40 30 Q 50 18 62 32", fill="#ff7043", stroke="#bf360c", width=1.5),
           path("M 40 70 Q 50 80 60 68", fill="#ff7043", stroke="#bf360c", width=1.5),
           path("M 48 32 Q 56 50 48 68", stroke="#bf360c", width=1.5, opacity=0.6),
           ellipse(40, 42, 14, 6, 0, 360, fill="#ffffff", opacity=0.3),
           circle(26, 45, 5, fill="#ffffff", stroke="#3e2723", width=1),
           circle(25, 45, 2.4, fill="#111111"),
           path("M 14 56 Q 19 59 23 56", stroke="#3e2723", width=1.5)]
    return [shadowed(art)]


RAINBOW = ["#e53935", "#fb8c00", "#fdd835", "#43a047", "#1e88e5"]


def rainbow_ops(n, bands=5):
    """Rainbow lock with n of its bands still lit (n = hit points left)."""
    s = 120
    cx, cy = 60, 70
    art = [canvas(s, s)]
    for i in range(bands):
        r = 52 - i * 8
        col = RAINBOW[i] if i < n else "#9e9e9e"
        art.append(path("M %.1f %.1f A %d %d 0 0 1 %.1f %.1f" % (cx - r, cy, r, r, cx + r, cy),
                        stroke="#37474f", width=9))
        art.append(path("M %.1f %.1f A %d %d 0 0 1 %.1f %.1f" % (cx - r, cy, r, r, cx + r, cy),
                        stroke=col, width=7))
    # padlock body
    art.append(path("M 49 70 L 49 62 A 11 11 0 0 1 71 62 L 71 70", stroke="#546e7a", width=5))
    art.append(rrect(40, 68, 80, 100, 6, fill="#ffca28" if n > 0 else "#b0bec5", stroke="#6d4c41", width=2))
    art.append(circle(60, 81, 4, fill="#5d4037"))
    art.append(rect(58.5, 82, 61.5, 92, fill="#5d4037"))
    return [shadowed(art)]


def chocolate_ops():
    w, h = 110, 80
    art = [canvas(w, h),
           rrect(4, 4, w - 4, h - 4, 8, fill="#5d3a1a", stroke="#3e2210", width=2)]
    cols, rows = 4, 3
    cw, ch = (w - 16) / cols, (h - 16) / rows
    for i in range(cols):
        for j in range(rows):
            x0, y0 = 8 + i * cw, 8 + j * ch
            art.append(rrect(x0 + 1.5, y0 + 1.5, x0 + cw - 1.5, y0 + ch - 1.5, 3, fill="#7b4a22", stroke="#4a2a12", width=1))
            art.append(line(x0 + 3, y0 + 3, x0 + cw - 4, y0 + 3, stroke="#a0693a", width=1.2))
    art.append(path("M 86 4 Q 96 14 106 12 L 106 4 Z", fill="#3e2210"))
    return [shadowed(art)], w, h


def jelly_ops():
    s = 110
    art = [canvas(s, s)]
    for i, x in enumerate([34, 46, 58, 70, 80]):
        art.append(path("M %d 58 q %d 16 0 30 q %d 10 %d 20" % (x, 6 if i % 2 else -6, -4 if i % 2 else 4, 2),
                        stroke="#ba68c8", width=4, opacity=0.85))
    art.append(path("M 18 62 C 18 20 92 20 92 62 Q 80 56 70 62 Q 60 56 55 62 Q 45 56 40 62 Q 30 56 18 62 Z",
                    fill="#f48fb1", stroke="#ad1457", width=2, opacity=0.92))
    art.append(ellipse(40, 36, 12, 7, 0, 360, fill="#ffffff", opacity=0.5))
    art.append(circle(44, 48, 3.5, fill="#4a148c"))
    art.append(circle(66, 48, 3.5, fill="#4a148c"))
    art.append(path("M 49 54 Q 55 59 61 54", stroke="#4a148c", width=1.8))
    return [shadowed(art)]


def raspberry_ops(dark):
    s = 64
    base, edge, hi = ("#d81b60", "#880e4f", "#f48fb1") if not dark else ("#37343f", "#121015", "#8a8496")
    art = [canvas(s, s)]
    drupes = [(32, 20), (22, 28), (42, 28), (32, 32), (18, 40), (28, 42), (38, 42), (46, 40), (24, 52), (34, 54), (42, 50)]
    for x, y in drupes:
        art.append(circle(x, y + 4, 7, fill=base, stroke=edge, width=1.2))
        art.append(circle(x - 2, y + 2, 2, fill=hi, opacity=0.8))
    art.append(poly([(32, 12), (22, 6), (28, 14), (18, 16), (32, 18), (46, 16), (36, 14), (42, 6)],
                    fill="#43a047", stroke="#1b5e20", width=1.2))
    return [shadowed(art, blur=1.5, dy=1)]


LOOPS = ["#43a047", "#1e88e5", "#e53935", "#8e24aa"]  # green, blue, red, purple


def loop_ops(color, s):
    k = s / 100.0
    art = [canvas(s, s),
           circle(50 * k, 50 * k, 30 * k, stroke="#3e2723", width=26 * k, opacity=0.55),
           circle(50 * k, 50 * k, 30 * k, stroke=color, width=22 * k),
           path("M %.1f %.1f A %.1f %.1f 0 0 1 %.1f %.1f" % (28 * k, 40 * k, 24 * k, 24 * k, 56 * k, 23 * k),
                stroke="#ffffff", width=5 * k, opacity=0.55)]
    for i in range(8):
        a = math.radians(i * 45 + 20)
        art.append(circle(50 * k + 30 * k * math.cos(a), 50 * k + 30 * k * math.sin(a), 2 * k, fill="#ffffff", opacity=0.45))
    return [shadowed(art, blur=1.5 * k, dy=1)]


def mini_card(x0, y0, w, h, r, fill="#ffffff", edge="#90a4ae", rot=0):
    return rrect(x0, y0, x0 + w, y0 + h, r, fill=fill, stroke=edge, width=2)


def booster_remove_ops():
    s = 128
    art = [canvas(s, s)]
    # three fanned cards
    for i, (ang, col) in enumerate([(-18, "#e3f2fd"), (0, "#ffffff"), (18, "#fff8e1")]):
        cardl = group(canvas(s, s), rrect(44, 22, 84, 78, 6, fill=col, stroke="#78909c", width=2),
                      text(55, 34, "AK7"[i], font=BOLD, height=11, fill="#cf1020" if i != 1 else "#17181c"),
                      ["-distort", "SRT", "%.1f,%.1f %.1f" % (64 * 4, 100 * 4, ang)])
        art += [cardl, over()]
    # a hammer-free "remove": big red minus badge with 3
    art.append(circle(64, 90, 26, fill="#e53935", stroke="#ffffff", width=4))
    art.append(text(64, 90, "-3", font=BOLD, height=22, fill="#ffffff"))
    return [shadowed(art)]


def booster_wild_ops():
    s = 128
    art = [canvas(s, s),
           masked(gradient(s, s, "#8e3fd6", "#3d1a8c"), [rrect(34, 14, 94, 100, 8, fill="white")], s, s), over(),
           rrect(34, 14, 94, 100, 8, stroke="#ffffff", width=3),
           poly(star_points(64, 54, 24, 10), fill="#ffd54f", stroke="#ffffff", width=2),
           circle(90, 96, 22, fill="#43a047", stroke="#ffffff", width=4),
           text(90, 96, "+3", font=BOLD, height=20, fill="#ffffff")]
    return [shadowed(art)]


def coin_art(s):
    k = s / 64.0
    return [canvas(s, s),
            masked(radial(s, s, "#fff59d", "#f9a825"), [circle(32 * k, 32 * k, 29 * k, fill="white")], s, s), over(),
            circle(32 * k, 32 * k, 29 * k, stroke="#c17900", width=3 * k),
            circle(32 * k, 32 * k, 22 * k, stroke="#e0a000", width=2 * k),
            poly(star_points(32 * k, 33 * k, 13 * k, 5.5 * k), fill="#fbc02d", stroke="#b26a00", width=1.5 * k),
            path("M %.1f %.1f A %.1f %.1f 0 0 1 %.1f %.1f" % (12 * k, 26 * k, 21 * k, 21 * k, 26 * k, 12 * k),
                 stroke="#ffffff", width=2.5 * k, opacity=0.7)]


def combo_card_ops():
    s = 64
    art = [canvas(s, s),
           rrect(16, 6, 48, 50, 5, fill="#ffffff", stroke="#78909c", width=2),
           text(32, 28, "\u2665", font=SANS, height=20, fill="#cf1020"),
           circle(46, 48, 12, fill="#1e88e5", stroke="#ffffff", width=2.5),
           text(46, 48, "+", font=BOLD, height=12, fill="#ffffff")]
    return [shadowed(art, blur=1.5, dy=1)]


def combo_wild_ops():
    s = 64
    art = [canvas(s, s),
           masked(gradient(s, s, "#8e3fd6", "#3d1a8c"), [rrect(16, 6, 48, 50, 5, fill="white")], s, s), over(),
           rrect(16, 6, 48, 50, 5, stroke="#ffffff", width=2),
           poly(star_points(32, 28, 12, 5), fill="#ffd54f", stroke="#ffffff", width=1),
           circle(46, 48, 12, fill="#43a047", stroke="#ffffff", width=2.5),
           text(46, 48, "+", font=BOLD, height=12, fill="#ffffff")]
    return [shadowed(art, blur=1.5, dy=1)]


def dot_ops(top, bottom, edge):
    s = 32
    return [canvas(s, s),
            masked(gradient(s, s, top, bottom), [circle(16, 16, 13, fill="white")], s, s), over(),
            circle(16, 16, 13, stroke=edge, width=2),
            ellipse(12, 10, 5, 3, 0, 360, fill="#ffffff", opacity=0.45)]


CANDY = ["#e53935", "#fb8c00", "#fdd835", "#43a047", "#1e88e5", "#8e24aa",
         "#ec407a", "#00acc1", "#7cb342", "#5d4037", "#3949ab", "#f4511e"]


def candy_ops(i):
    s = 64
    col = CANDY[i]
    alt = "#ffffff"
    art = [canvas(s, s),
           poly([(16, 32), (4, 20), (6, 32), (4, 44)], fill=col, stroke="#00000055", width=1),
           poly([(48, 32), (60, 20), (58, 32), (60, 44)], fill=col, stroke="#00000055", width=1)]
    if i % 3 == 0:  # round sweet with stripes
        art += [circle(32, 32, 17, fill=col, stroke="#00000055", width=1.5),
                path("M 20 22 Q 32 32 26 48", stroke=alt, width=3, opacity=0.7),
                path("M 32 15 Q 42 30 38 49", stroke=alt, width=3, opacity=0.7)]
    elif i % 3 == 1:  # oval sweet with dots
        art += [ellipse(32, 32, 19, 14, 0, 360, fill=col, stroke="#00000055", width=1.5)]
        art += [circle(x, y, 2.2, fill=alt, opacity=0.8) for x, y in [(24, 28), (32, 36), (40, 27), (28, 40), (38, 40)]]
    else:  # square toffee
        art += [rrect(16, 17, 48, 47, 7, fill=col, stroke="#00000055", width=1.5),
                rrect(21, 22, 43, 42, 4, stroke=alt, width=2, opacity=0.6)]
    art.append(ellipse(26, 24, 6, 3.5, 0, 360, fill="#ffffff", opacity=0.5))
    return [shadowed(art, blur=1.5, dy=1)]


def pieces():
    jobs = [("Cards/web_padlock.png", CW, CH, web_ops()),
            ("Cards/bomb_padlock.png", 100, 100, bomb_ops()),
            ("Cards/up_padlock.png", 100, 100, arrow_ops(True)),
            ("Cards/down_padlock.png", 100, 100, arrow_ops(False)),
            ("Cards/fish_padlock.png", 100, 100, fish_ops()),
            ("Cards/rainbow_padlock.png", 120, 120, rainbow_ops(5)),
            ("Cards/jelly_padlock.png", 110, 110, jelly_ops()),
            ("Cards/raspberry_red.png", 64, 64, raspberry_ops(False)),
            ("Cards/raspberry_black.png", 64, 64, raspberry_ops(True)),
            ("Cards/booster_remove.png", 128, 128, booster_remove_ops()),
            ("Cards/booster_wild.png", 128, 128, booster_wild_ops()),
            ("Playing/combo_coin.png", 64, 64, [shadowed(coin_art(64), blur=1.5, dy=1)]),
            ("Playing/combo_card.png", 64, 64, combo_card_ops()),
            ("Playing/combo_wildcard.png", 64, 64, combo_wild_ops()),
            ("Playing/combo_dot_black.png", 32, 32, dot_ops("#5f6470", "#15171c", "#000000")),
            ("Playing/combo_dot_red.png", 32, 32, dot_ops("#ff6b6b", "#c2121f", "#7f0a12"))]
    ops, w, h = chocolate_ops()
    jobs.append(("Cards/chocolate_padlock.png", w, h, ops))
    for n in range(6):
        jobs.append(("Cards/RainBow/rainbow_%d.png" % n, 120, 120, rainbow_ops(n)))
    for c, col in enumerate(LOOPS):
        jobs.append(("Cards/froot_loops_%d.png" % c, 64, 64, loop_ops(col, 64)))
        jobs.append(("Cards/froot_loop_padlock_%d.png" % c, 100, 100, loop_ops(col, 100)))
    for i in range(12):
        jobs.append(("Candy/candy_%d.png" % (i + 1), 64, 64, candy_ops(i)))
    return jobs
