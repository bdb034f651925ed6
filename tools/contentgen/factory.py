"""The factory map: twelve factory pictures with their road, level buttons, locks, markers, marks and arrows.

The road of every factory follows the curve the game places its level buttons on (FactoryTemplates.cs):
x = -330 + 660 t, y = -150 + 140 sin(3 pi t) for t in [0, 1], in picture units from the centre, y up.
"""
import math

from cards import star_points
from draw import (BOLD, canvas, circle, ellipse, gradient, line, masked, over, path, poly, polyline, radial, rect,
                  rrect, shadowed, text)

W, H = 720, 800

# body, roof, accent per factory
COLOURS = [
    ("#ef9a9a", "#c62828", "#ffebee"), ("#ffcc80", "#ef6c00", "#fff3e0"), ("#fff59d", "#f9a825", "#fffde7"),
    ("#c5e1a5", "#558b2f", "#f1f8e9"), ("#80deea", "#00838f", "#e0f7fa"), ("#b39ddb", "#4527a0", "#ede7f6"),
    ("#f48fb1", "#ad1457", "#fce4ec"), ("#a5d6a7", "#2e7d32", "#e8f5e9"), ("#90caf9", "#1565c0", "#e3f2fd"),
    ("#ffab91", "#d84315", "#fbe9e7"), ("#ce93d8", "#6a1b9a", "#f3e5f5"), ("#bcaaa4", "#4e342e", "#efebe9"),
]
SKIES = [("#8fd3ff", "#e8f7ff"), ("#ffd9a8", "#fff4e2"), ("#b8e4ff", "#f0fbff"), ("#c8f0c0", "#f4fff0")]


def px(x, y):
    """Picture units (centre origin, y up) to pixels (top-left origin, y down)."""
    return x + W / 2.0, H / 2.0 - y


def road_points(n=120):
    pts = []
    for i in range(n + 1):
        t = i / float(n)
        pts.append(px(-330 + 660 * t, -150 + 140 * math.sin(3 * math.pi * t)))
    # Run the road off both edges so that neighbouring factories join.
    return [(pts[0][0] - 40, pts[0][1])] + pts + [(pts[-1][0] + 40, pts[-1][1])]


def factory_ops(i):
    body, roof, accent = COLOURS[i]
    sky_top, sky_bottom = SKIES[i % len(SKIES)]
    ops = [gradient(W, H, sky_top, sky_bottom)]
    # hills and ground
    ops.append(ellipse(*px(-200, 120), 320, 120, fill="#9ccc65"))
    ops.append(ellipse(*px(260, 110), 300, 110, fill="#8bc34a"))
    ops.append(rect(0, H / 2.0 - 80, W, H, fill="#aed581"))
    ops.append(rect(0, H / 2.0 + 150, W, H, fill="#9ccc65"))
    # the factory: a hall with a saw-tooth roof, two chimneys, windows and a door
    x0, x1, yb, yt = -230, 230, 60, 250
    ax0, ayt = px(x0, yt)
    ax1, ayb = px(x1, yb)
    for k, cx in enumerate((120, 190)):
        cx0, cy0 = px(cx - 22, 390)
        cx1, cy1 = px(cx + 22, yt)
        ops.append(rect(cx0, cy0, cx1, cy1, fill=roof, stroke="#3e2723", width=3))
        ops.append(rect(cx0 - 4, cy0, cx1 + 4, cy0 + 14, fill=accent, stroke="#3e2723", width=2))
    ops.append(rrect(ax0, ayt, ax1, ayb, 10, fill=body, stroke="#3e2723", width=4))
    teeth = []
    n = 5
    for k in range(n):
        a = x0 + (x1 - x0) * k / n
        b = x0 + (x1 - x0) * (k + 1) / n
        teeth += [px(a, yt), px(a, yt + 60), px(b, yt)]
    ops.append(poly(teeth + [px(x1, yt - 2), px(x0, yt - 2)], fill=roof, stroke="#3e2723", width=3))
    for k in range(4):
        wx = x0 + 40 + k * 110
        w0, w1 = px(wx, 220), px(wx + 60, 170)
        ops.append(rrect(w0[0], w0[1], w1[0], w1[1], 6, fill="#fffde7", stroke="#3e2723", width=3))
        ops.append(line((w0[0] + w1[0]) / 2, w0[1], (w0[0] + w1[0]) / 2, w1[1], stroke="#3e2723", width=2))
    d0, d1 = px(-40, 150), px(40, yb)
    ops.append(rrect(d0[0], d0[1], d1[0], d1[1], 8, fill=roof, stroke="#3e2723", width=3))
    ops.append(circle(d1[0] - 14, (d0[1] + d1[1]) / 2, 4, fill=accent))
    # the sign with the factory's number
    s0, s1 = px(-90, 320), px(90, 262)
    ops.append(rrect(s0[0], s0[1], s1[0], s1[1], 12, fill=accent, stroke="#3e2723", width=3))
    ops.append(text((s0[0] + s1[0]) / 2, (s0[1] + s1[1]) / 2, "FACTORY %d" % (i + 1), width=150, fill="#3e2723"))
    # the road the level buttons sit on
    pts = road_points()
    ops.append(polyline(pts, stroke="#6d4c41", width=46))
    ops.append(polyline(pts, stroke="#d7b98a", width=36))
    ops.append(polyline(pts, stroke="#fff3d6", width=3, opacity=0.8))
    # candy trees along the road
    for k, (tx, ty) in enumerate([(-300, 20), (300, -300), (-60, -330), (140, 40)]):
        cx, cy = px(tx, ty)
        ops.append(rect(cx - 4, cy, cx + 4, cy + 40, fill="#8d6e63"))
        ops.append(circle(cx, cy, 20, fill=COLOURS[(i + k + 3) % 12][1], stroke="#ffffff", width=3))
    return ops


def button_ops():
    s = 64
    art = [canvas(s, s),
           masked(radial(s, s, "#ffffff", "#f06292"), [circle(32, 32, 28, fill="white")], s, s), over(),
           circle(32, 32, 28, stroke="#ad1457", width=4),
           ellipse(32, 20, 16, 7, fill="#ffffff", opacity=0.45)]
    return [shadowed(art, blur=1.5, dy=2)]


def lock_ops():
    s = 48
    return [shadowed([canvas(s, s),
                      path("M 15 22 L 15 15 Q 24 4 33 15 L 33 22", stroke="#5d4037", width=5),
                      rrect(9, 21, 39, 43, 5, fill="#ffb300", stroke="#5d4037", width=3),
                      circle(24, 31, 4, fill="#5d4037"), rect(22.5, 32, 25.5, 38, fill="#5d4037")], blur=1, dy=1)]


def marker_ops():
    w, h = 88, 108
    pin = "M 44 104 C 30 84 6 66 6 42 A 38 38 0 1 1 82 42 C 82 66 58 84 44 104 Z"
    return [shadowed([canvas(w, h), path(pin, fill="#ffffff", stroke="#e65100", width=4),
                      circle(44, 42, 32, fill="#ffe0b2")], blur=2, dy=2)]


def mark_ops():
    s = 72
    pts = star_points(36, 38, 32, 14)
    return [shadowed([canvas(s, s), circle(36, 36, 33, fill="#4caf50", stroke="#ffffff", width=4),
                      poly(star_points(36, 38, 22, 9), fill="#fff59d", stroke="#f9a825", width=2)], blur=1.5, dy=2)]


def lucky_ops():
    s = 88
    ops = [canvas(s, s)]
    cols = ["#e53935", "#fdd835", "#43a047", "#1e88e5", "#8e24aa", "#fb8c00", "#00acc1", "#d81b60"]
    for k in range(8):
        a0 = math.radians(k * 45 - 90)
        a1 = math.radians((k + 1) * 45 - 90)
        ops.append(poly([(44, 44), (44 + 38 * math.cos(a0), 44 + 38 * math.sin(a0)),
                         (44 + 38 * math.cos((a0 + a1) / 2), 44 + 38 * math.sin((a0 + a1) / 2)),
                         (44 + 38 * math.cos(a1), 44 + 38 * math.sin(a1))], fill=cols[k]))
    ops += [circle(44, 44, 38, stroke="#ffffff", width=5), circle(44, 44, 9, fill="#ffffff", stroke="#795548", width=2)]
    return [shadowed(ops, blur=1.5, dy=2)]


def stick_ops():
    s = 40
    return [canvas(s, s), circle(20, 20, 17, fill="#43a047", stroke="#ffffff", width=3),
            polyline([(11, 21), (17, 27), (29, 13)], stroke="#ffffff", width=4)]


def arrow_ops(left):
    w, h = 72, 96
    pts = [(60, 10), (14, 48), (60, 86)] if left else [(12, 10), (58, 48), (12, 86)]
    return [shadowed([canvas(w, h), poly(pts, fill="#ff7043", stroke="#ffffff", width=5)], blur=1.5, dy=2)]


def smoke_ops():
    s = 96
    return [canvas(s, s), circle(30, 66, 20, fill="#ffffff", opacity=0.85), circle(52, 48, 24, fill="#ffffff", opacity=0.8),
            circle(70, 24, 18, fill="#ffffff", opacity=0.75)]


def pictures():
    jobs = [("Factory/factory_%d.png" % (i + 1), W, H, factory_ops(i)) for i in range(12)]
    jobs += [
        ("Factory/level_button.png", 64, 64, button_ops()),
        ("Factory/lock.png", 48, 48, lock_ops()),
        ("Factory/marker.png", 88, 108, marker_ops()),
        ("Factory/factory_mark.png", 72, 72, mark_ops()),
        ("Factory/lucky_button.png", 88, 88, lucky_ops()),
        ("Factory/stick.png", 40, 40, stick_ops()),
        ("Factory/arrow_left.png", 72, 96, arrow_ops(True)),
        ("Factory/arrow_right.png", 72, 96, arrow_ops(False)),
        ("Factory/smoke.png", 96, 96, smoke_ops()),
    ]
    return jobs
