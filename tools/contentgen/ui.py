"""UI pictures, icons, the avatar, shop dots and the full-screen backgrounds."""
import os
import subprocess

from cards import SUITS, star_points
from draw import (BOLD, CONVERT, SANS, canvas, circle, ellipse, gradient, line, masked, over, path, poly,
                  polyline, radial, rect, rrect, shadowed, text)
from pieces import coin_art

BG_W, BG_H = 800, 1422


def background(inner, outer, seed, suits=False):
    """Portrait felt: radial gradient with a fine noise grain; the menu one carries faint suit pips."""
    def run(out):
        os.makedirs(os.path.dirname(out), exist_ok=True)
        args = [CONVERT, "-size", "%dx%d" % (BG_W, BG_H), "radial-gradient:%s-%s" % (inner, outer),
                "(", "-size", "%dx%d" % (BG_W, BG_H), "xc:gray50", "-seed", str(seed), "-attenuate", "0.5",
                "+noise", "Gaussian", "-colorspace", "Gray", "-blur", "0x0.8", ")",
                "-compose", "Overlay", "-composite"]
        if suits:
            layer = ["(", "-size", "%dx%d" % (BG_W, BG_H), "xc:none", "-fill", "#ffffff14", "-font", SANS,
                     "-pointsize", "64"]
            k = 0
            for row, y in enumerate(range(40, BG_H + 60, 120)):
                for x in range(-40 + (60 if row % 2 else 0), BG_W + 60, 120):
                    layer += ["-annotate", "+%d+%d" % (x, y), SUITS[k % 4][1]]
                    k += 1
            layer += [")"]
            args += layer + ["-compose", "Over", "-composite"]
        args += ["-strip", "-define", "png:compression-level=9", "PNG24:" + out]
        subprocess.run(args, check=True)
        return out
    return run


BUTTONS = {  # body top, body bottom, lip, edge
    "green": ("#7bd66b", "#34a13a", "#1f7a27", "#17611e"),
    "blue": ("#6ec1ff", "#2a7fe0", "#1b5cb0", "#13468a"),
    "orange": ("#ffc35c", "#f58a1f", "#c4630c", "#9a4c08"),
    "red": ("#ff7a6e", "#e0352b", "#a8231b", "#861a14"),
    "grey": ("#d6dbe0", "#99a3ad", "#6f7a85", "#59636d"),
}


def button_ops(top, bottom, lip, edge):
    """Rounded button: a darker lip below the body and a gloss on top (borders of 28 px stay 9-slice safe)."""
    w, h, r = 192, 80, 24
    return [canvas(w, h),
            rrect(1, 5, w - 1, h - 1, r, fill=lip, stroke=edge, width=2),
            masked(gradient(w, h, top, bottom), [rrect(1, 1, w - 1, h - 7, r, fill="white")], w, h), over(),
            rrect(1, 1, w - 1, h - 7, r, stroke=edge, width=2),
            rrect(8, 5, w - 8, 30, 14, fill="#ffffff", opacity=0.28)]


def dialog_ops():
    s, r = 512, 40
    return [canvas(s, s),
            rrect(2, 2, s - 2, s - 2, r, fill="#c7873a", stroke="#7a4a17", width=3),
            masked(gradient(s, s, "#fffaf0", "#f6e6c8"), [rrect(14, 14, s - 14, s - 14, r - 10, fill="white")], s, s),
            over(),
            rrect(14, 14, s - 14, s - 14, r - 10, stroke="#a86a27", width=2),
            rrect(6, 5, s - 6, 12, 4, fill="#ffffff", opacity=0.25)]


def progress_back_ops():
    w, h = 256, 32
    return [canvas(w, h),
            rrect(1, 1, w - 1, h - 1, 15, fill="#2b2118", stroke="#17110c", width=2, opacity=0.85),
            rrect(4, 4, w - 4, 12, 6, fill="#000000", opacity=0.25)]


def progress_fill_ops():
    w, h = 256, 32
    return [canvas(w, h),
            masked(gradient(w, h, "#b6f26a", "#3aa83a"), [rrect(3, 3, w - 3, h - 3, 13, fill="white")], w, h), over(),
            rrect(3, 3, w - 3, h - 3, 13, stroke="#23762a", width=1.5),
            rrect(10, 6, w - 10, 13, 4, fill="#ffffff", opacity=0.4)]


def spinner_ops():
    import math
    s = 96
    ops = [canvas(s, s)]
    n = 12
    for i in range(n):
        a = math.radians(-90 + i * 360.0 / n)
        alpha = 0.15 + 0.85 * (i + 1) / n
        ops.append(circle(48 + 34 * math.cos(a), 48 + 34 * math.sin(a), 4 + 3.5 * (i + 1) / n,
                          fill="#ffffff", opacity=alpha))
    return ops


def star_ops(filled):
    s = 64
    pts = star_points(32, 34, 29, 13)
    if filled:
        art = [canvas(s, s),
               masked(gradient(s, s, "#fff176", "#f9a825"), [poly(pts, fill="white")], s, s), over(),
               poly(pts, stroke="#c17900", width=2.5),
               poly(star_points(32, 34, 16, 7), fill="#ffffff", opacity=0.25)]
    else:
        art = [canvas(s, s),
               poly(pts, fill="#5b6470", stroke="#3a4048", width=2.5, opacity=0.85),
               poly(star_points(32, 34, 16, 7), fill="#ffffff", opacity=0.08)]
    return [shadowed(art, blur=1.5, dy=1)]


def close_ops():
    s = 64
    art = [canvas(s, s),
           masked(gradient(s, s, "#ff7a6e", "#d32f2f"), [circle(32, 32, 28, fill="white")], s, s), over(),
           circle(32, 32, 28, stroke="#ffffff", width=3.5),
           line(21, 21, 43, 43, stroke="#ffffff", width=7),
           line(43, 21, 21, 43, stroke="#ffffff", width=7)]
    return [shadowed(art, blur=1.5, dy=1.5)]


ICON = 96
WHITE = "#ffffff"
EDGE = "#1d2a36"


def _icon(*parts):
    """White icon with a soft dark shadow, readable on any button."""
    return [shadowed([canvas(ICON, ICON)] + list(parts), blur=2, dy=2, opacity=0.5)]


def speaker():
    return [poly([(14, 38), (30, 38), (50, 20), (50, 76), (30, 58), (14, 58)], fill=WHITE, stroke=WHITE, width=2)]


def sound_icon_ops():
    return _icon(*speaker(),
                 path("M 60 36 Q 68 48 60 60", stroke=WHITE, width=6),
                 path("M 70 26 Q 84 48 70 70", stroke=WHITE, width=6))


def mute_icon_ops():
    return _icon(*speaker(), line(62, 36, 84, 60, stroke=WHITE, width=7), line(84, 36, 62, 60, stroke=WHITE, width=7))


def note():
    return [ellipse(32, 70, 12, 9, 0, 360, fill=WHITE),
            ellipse(66, 62, 12, 9, 0, 360, fill=WHITE),
            rect(40, 22, 46, 70, fill=WHITE),
            rect(74, 14, 80, 62, fill=WHITE),
            poly([(40, 22), (80, 12), (80, 24), (40, 34)], fill=WHITE)]


def music_icon_ops():
    return _icon(*note())


def music_off_icon_ops():
    return _icon(*note(), line(14, 14, 84, 84, stroke=EDGE, width=12), line(14, 14, 84, 84, stroke=WHITE, width=7))


def plus_icon_ops():
    return _icon(rrect(40, 14, 56, 82, 5, fill=WHITE), rrect(14, 40, 82, 56, 5, fill=WHITE))


def check_icon_ops():
    return _icon(polyline([(18, 50), (38, 70), (78, 26)], stroke=WHITE, width=13))


def avatar_ops():
    s = 128
    return [canvas(s, s),
            masked(gradient(s, s, "#90caf9", "#3f78c9"), [circle(64, 64, 61, fill="white")], s, s), over(),
            masked(gradient(s, s, "#ffffff", "#dfe8f3"),
                   [circle(64, 50, 22, fill="white"),
                    path("M 24 112 C 26 82 44 76 64 76 C 84 76 102 82 104 112 Z", fill="white")], s, s), over(),
            circle(64, 64, 61, stroke="#ffffff", width=4)]


def dot_stick_ops():
    s = 48
    return [canvas(s, s),
            circle(24, 24, 21, fill="#43a047", stroke="#ffffff", width=3),
            polyline([(14, 25), (21, 32), (34, 17)], stroke="#ffffff", width=5)]


def dot_plus_ops():
    s = 48
    return [canvas(s, s),
            circle(24, 24, 21, fill="#1e88e5", stroke="#ffffff", width=3),
            rrect(21.5, 12, 26.5, 36, 2, fill="#ffffff"),
            rrect(12, 21.5, 36, 26.5, 2, fill="#ffffff")]


def halo_ops():
    """Soft golden rays around a glow, turned behind a reward."""
    import math
    s = 256
    c = s / 2
    ops = [canvas(s, s), circle(c, c, 62, fill="#fff3b0", opacity=0.55)]
    n = 12
    for i in range(n):
        a = math.radians(i * 360.0 / n)
        w = math.radians(9)
        pts = [(c + 40 * math.cos(a - w * 1.6), c + 40 * math.sin(a - w * 1.6)),
               (c + 126 * math.cos(a - w), c + 126 * math.sin(a - w)),
               (c + 126 * math.cos(a + w), c + 126 * math.sin(a + w)),
               (c + 40 * math.cos(a + w * 1.6), c + 40 * math.sin(a + w * 1.6))]
        ops.append(poly(pts, fill="#ffe066", opacity=0.55))
    return ops


def clock_ops():
    s = 64
    art = [canvas(s, s),
           circle(32, 33, 27, fill="#ffffff", stroke="#3a4a5c", width=4),
           line(32, 33, 32, 16, stroke="#3a4a5c", width=4),
           line(32, 33, 44, 38, stroke="#d84315", width=3.5),
           circle(32, 33, 3, fill="#3a4a5c")]
    return [shadowed(art, blur=1.5, dy=1)]


def video_ops():
    s = 64
    art = [canvas(s, s),
           rrect(4, 12, 60, 52, 10, fill="#ffffff"),
           poly([(26, 21), (26, 43), (44, 32)], fill="#e0352b")]
    return [shadowed(art, blur=1.5, dy=1)]


def ticket_ops():
    w, h = 96, 64
    art = [canvas(w, h),
           path("M 6 10 L 90 10 L 90 24 A 8 8 0 0 0 90 40 L 90 54 L 6 54 L 6 40 A 8 8 0 0 0 6 24 Z",
                fill="#ffca28", stroke="#b26a00", width=3),
           line(66, 14, 66, 50, stroke="#b26a00", width=2.5),
           text(36, 32, "FREE", height=16, fill="#7a3e00")]
    return [shadowed(art, blur=1.5, dy=1)]


def hand_ops():
    """A pointing hand: the index finger up at the left, the other fingers folded to its right, the thumb across."""
    s = 128
    skin, edge = "#ffe0c2", "#8a5a3c"
    art = [canvas(s, s),
           rrect(30, 48, 108, 122, 22, fill=skin, stroke=edge, width=3),
           rrect(28, 4, 52, 80, 12, fill=skin, stroke=edge, width=3),
           rrect(50, 54, 74, 78, 10, fill=skin, stroke=edge, width=2.5),
           rrect(70, 58, 92, 82, 10, fill=skin, stroke=edge, width=2.5),
           rrect(88, 64, 108, 88, 9, fill=skin, stroke=edge, width=2.5),
           rrect(36, 84, 84, 104, 10, fill=skin, stroke=edge, width=2.5),
           rrect(33, 8, 47, 20, 6, fill="#ffffff", opacity=0.5)]
    return [shadowed(art, blur=2, dy=2)]


def hole_ops():
    """The frame of a light hole: a soft white rounded border, open inside."""
    s = 128
    return [canvas(s, s),
            rrect(5, 5, 123, 123, 22, stroke="#ffffff", width=6, opacity=0.9),
            rrect(11, 11, 117, 117, 18, stroke="#fff3b0", width=3, opacity=0.6)]


def gift_art(s, body, ribbon, lid=None):
    """A wrapped gift box: body, lid and a ribbon bow, in the given colours."""
    k = s / 100.0
    lid = lid or body
    return [canvas(s, s),
            rrect(14 * k, 42 * k, 86 * k, 92 * k, 6 * k, fill=body, stroke="#3b2917", width=2.5 * k),
            rrect(8 * k, 30 * k, 92 * k, 46 * k, 5 * k, fill=lid, stroke="#3b2917", width=2.5 * k),
            rect(44 * k, 30 * k, 56 * k, 92 * k, fill=ribbon),
            path("M %.1f %.1f C %.1f %.1f %.1f %.1f %.1f %.1f" % (50 * k, 30 * k, 30 * k, 4 * k, 14 * k, 22 * k, 50 * k, 30 * k),
                 fill=ribbon, stroke="#3b2917", width=2 * k),
            path("M %.1f %.1f C %.1f %.1f %.1f %.1f %.1f %.1f" % (50 * k, 30 * k, 70 * k, 4 * k, 86 * k, 22 * k, 50 * k, 30 * k),
                 fill=ribbon, stroke="#3b2917", width=2 * k),
            rrect(18 * k, 46 * k, 40 * k, 52 * k, 3 * k, fill="#ffffff", opacity=0.35)]


def sale_ops(label="SALE", fill="#e53935"):
    w, h = 96, 52
    art = [canvas(w, h),
           poly([(4, 6), (92, 6), (84, 26), (92, 46), (4, 46), (12, 26)], fill=fill, stroke="#7f0000", width=2),
           text(48, 26, label, height=20, fill="#ffffff")]
    return [shadowed(art, blur=1.5, dy=1)]


def undo_ops():
    s = 64
    art = [canvas(s, s),
           circle(32, 32, 28, fill="#42a5f5", stroke="#0d47a1", width=3),
           path("M 44 40 A 13 13 0 1 0 30 45", stroke="#ffffff", width=5.5),
           poly([(22, 38), (35, 38), (28, 50)], fill="#ffffff")]
    return [shadowed(art, blur=1.5, dy=1)]


def five_cards_ops():
    s = 64
    art = [canvas(s, s),
           rrect(8, 14, 34, 50, 4, fill="#ffffff", stroke="#546e7a", width=2),
           rrect(18, 10, 44, 46, 4, fill="#ffffff", stroke="#546e7a", width=2),
           rrect(28, 6, 54, 42, 4, fill="#ffffff", stroke="#546e7a", width=2),
           circle(46, 46, 14, fill="#43a047", stroke="#ffffff", width=2.5),
           text(46, 46, "5", height=14, fill="#ffffff")]
    return [shadowed(art, blur=1.5, dy=1)]


def wild_ops():
    s = 64
    art = [canvas(s, s),
           rrect(14, 6, 50, 58, 5, fill="#7e57c2", stroke="#311b92", width=2.5),
           poly(star_points(32, 32, 15, 6.5), fill="#ffeb3b", stroke="#f57f17", width=1.5)]
    return [shadowed(art, blur=1.5, dy=1)]


def double_credit_ops():
    s = 64
    art = [canvas(s, s),
           circle(32, 32, 28, fill="#ffb300", stroke="#e65100", width=3),
           text(32, 33, "x2", height=22, fill="#ffffff")]
    return [shadowed(art, blur=1.5, dy=1)]


def lucky_ops():
    import math
    s = 64
    ops = [canvas(s, s), circle(32, 32, 28, fill="#ffffff", stroke="#6d4c41", width=3)]
    cols = ["#e53935", "#fdd835", "#43a047", "#1e88e5"]
    for i in range(8):
        a0 = math.radians(i * 45)
        a1 = math.radians(i * 45 + 45)
        ops.append(poly([(32, 32), (32 + 26 * math.cos(a0), 32 + 26 * math.sin(a0)),
                         (32 + 26 * math.cos((a0 + a1) / 2), 32 + 26 * math.sin((a0 + a1) / 2)),
                         (32 + 26 * math.cos(a1), 32 + 26 * math.sin(a1))], fill=cols[i % 4]))
    ops.append(circle(32, 32, 6, fill="#6d4c41"))
    return [shadowed(ops, blur=1.5, dy=1)]


def cell_ops(w, h, top, bottom, edge):
    return [canvas(w, h),
            masked(gradient(w, h, top, bottom), [rrect(2, 2, w - 2, h - 2, 18, fill="white")], w, h), over(),
            rrect(2, 2, w - 2, h - 2, 18, stroke=edge, width=3)]


def pictures():
    jobs = []
    for name, cols in BUTTONS.items():
        jobs.append(("UI/button_%s.png" % name, 192, 80, button_ops(*cols)))
    jobs += [
        ("UI/coin.png", 64, 64, [shadowed(coin_art(64), blur=1.5, dy=1.5)]),
        ("UI/star.png", 64, 64, star_ops(True)),
        ("UI/star_empty.png", 64, 64, star_ops(False)),
        ("UI/dialog_box.png", 512, 512, dialog_ops()),
        ("UI/dim_panel.png", 4, 4, [canvas(4, 4, "black")]),
        ("UI/progress_back.png", 256, 32, progress_back_ops()),
        ("UI/progress_fill.png", 256, 32, progress_fill_ops()),
        ("UI/spinner.png", 96, 96, spinner_ops()),
        ("UI/circle.png", 256, 256, [canvas(256, 256), circle(128, 128, 127, fill="white")]),
        ("UI/close_button.png", 64, 64, close_ops()),
        ("UI/halo.png", 256, 256, halo_ops()),
        ("UI/clock.png", 64, 64, clock_ops()),
        ("UI/video.png", 64, 64, video_ops()),
        ("UI/ticket.png", 96, 64, ticket_ops()),
        ("Tutorial/hand.png", 128, 128, hand_ops()),
        ("Tutorial/hole.png", 128, 128, hole_ops()),
        ("Icon/sound_icon.png", ICON, ICON, sound_icon_ops()),
        ("Icon/mute_icon.png", ICON, ICON, mute_icon_ops()),
        ("Icon/music_icon.png", ICON, ICON, music_icon_ops()),
        ("Icon/music_off_icon.png", ICON, ICON, music_off_icon_ops()),
        ("Icon/plus_icon.png", ICON, ICON, plus_icon_ops()),
        ("Icon/check_icon.png", ICON, ICON, check_icon_ops()),
        ("MainMenu/avatar.png", 128, 128, avatar_ops()),
        ("Shop/dot_stick.png", 48, 48, dot_stick_ops()),
        ("Shop/dot_plus.png", 48, 48, dot_plus_ops()),
        ("Shop/pack.png", 100, 100, [shadowed(gift_art(100, "#ef5350", "#ffd54f"), blur=1.5, dy=1.5)]),
        ("Shop/sale.png", 96, 52, sale_ops()),
        ("Shop/undo.png", 64, 64, undo_ops()),
        ("Shop/five_cards.png", 64, 64, five_cards_ops()),
        ("Shop/wild.png", 64, 64, wild_ops()),
        ("Shop/double_credit.png", 64, 64, double_credit_ops()),
        ("Shop/lucky.png", 64, 64, lucky_ops()),
        ("Shop/cell_offer.png", 460, 200, cell_ops(460, 200, "#fff8e1", "#ffe0b2", "#c7873a")),
        ("Shop/cell_coin.png", 660, 84, cell_ops(660, 84, "#fffdf5", "#f3e5c8", "#c7873a")),
        ("playing_bg.png", BG_W, BG_H, background("#43a35c", "#0e4424", 11)),
        ("playing_bg2.png", BG_W, BG_H, background("#3f9fb0", "#0d3f5a", 12)),
        ("playing_bg3.png", BG_W, BG_H, background("#4f6fc4", "#141f4f", 13)),
        ("UI/menu_bg.png", BG_W, BG_H, background("#7a5cc9", "#22124f", 14, suits=True)),
    ]
    return jobs
