#!/usr/bin/env python3
"""Builds the six popup-offer bundles into content/Offers/NAME.bundle and prints their hashes.

A bundle is a zip archive of data only: manifest.json, one layout per template (ModelOffer, OfferPackage,
OfferButton) and the PNG pictures they name. The archives are byte-for-byte reproducible (fixed dates and
order), so the hashes in the game's configuration stay valid until the content changes. A bundle's hash is
the first 128 bits of its SHA-256, as 32 hexadecimal digits.
Usage: bundles.py   (needs ImageMagick's convert, python3 and the DejaVu fonts, as tools/contentgen)
"""
import hashlib
import math
import json
import os
import sys
import tempfile
import zipfile

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "contentgen"))

from draw import canvas, circle, gradient, masked, over, poly, render, rrect, shadowed, text  # noqa: E402
from cards import star_points  # noqa: E402
import ui  # noqa: E402

OUT = os.path.normpath(os.path.join(HERE, "..", "..", "content", "Offers"))

# name, title, body colour, ribbon colour, background top, bottom, edge, what the dialog shows:
# "coins" text written by the game (else the authored line below it), double credits, a countdown (the scheduled ones)
BUNDLES = [
    ("sweetstarter", "SWEET STARTER", "#ec407a", "#fff176", "#fce4ec", "#f8bbd0", "#ad1457",
     dict(line="15,000 coins and items", double=False, timer=False)),
    ("keepfun", "KEEP UP THE FUN", "#42a5f5", "#ffca28", "#e3f2fd", "#bbdefb", "#1565c0",
     dict(line=None, double=False, timer=False)),
    ("bighuge", "BIG HUGE OFFER", "#66bb6a", "#ff7043", "#e8f5e9", "#c8e6c9", "#2e7d32",
     dict(line=None, double=True, timer=True)),
    ("superduper", "SUPER DUPER OFFER", "#ab47bc", "#4dd0e1", "#f3e5f5", "#e1bee7", "#6a1b9a",
     dict(line="4 super lucky spins", double=False, timer=True)),
    ("grandgody", "GRAND GODLY OFFER", "#ffa726", "#7e57c2", "#fff3e0", "#ffe0b2", "#e65100",
     dict(line=None, double=True, timer=True)),
    ("winner", "WINNER OFFER", "#ffd54f", "#e53935", "#fffde7", "#fff9c4", "#f9a825",
     dict(line=None, double=True, timer=False)),
]


def art_ops(body, ribbon):
    """The dialog's big picture: a gift on a burst of rays."""
    s = 300
    ops = [canvas(s, s)]
    for i in range(10):
        a = math.radians(i * 36)
        w = math.radians(8)
        ops.append(poly([(150, 150), (150 + 150 * math.cos(a - w), 150 + 150 * math.sin(a - w)),
                         (150 + 150 * math.cos(a + w), 150 + 150 * math.sin(a + w))], fill="#fff59d", opacity=0.6))
    ops += [shadowed(ui.gift_art(300, body, ribbon), blur=3, dy=3), over()]
    return ops


def header_ops(tier, colour):
    w, h = 420, 90
    art = [canvas(w, h),
           poly([(10, 12), (410, 12), (390, 45), (410, 78), (10, 78), (30, 45)], fill=colour, stroke="#5d4037", width=3),
           text(210, 45, "TIER %d" % tier, height=34, fill="#ffffff")]
    for dx in (-150, 150):
        art.append(poly(star_points(210 + dx, 45, 18, 8), fill="#fff176", stroke="#f57f17", width=1.5))
    return [shadowed(art, blur=2, dy=2)]


def dialog_layout(title, winner, shows):
    items = [
        {"type": "label", "name": "title", "text": title, "pos": [0, 300], "fontSize": 46, "color": "#3b2917"},
        {"type": "picture", "name": "art", "image": "art.png", "pos": [0, 120], "size": [280, 280]},
    ]
    if shows["line"]:
        items.append({"type": "label", "name": "line", "text": shows["line"], "pos": [0, -60], "fontSize": 40, "color": "#3b2917"})
    else:
        items += [{"type": "picture", "name": "coinIcon", "image": "ui:coin", "pos": [-120, -60], "size": [60, 60]},
                  {"type": "label", "name": "coinsText", "text": "", "pos": [20, -60], "fontSize": 52, "color": "#3b2917"}]
    if shows["double"]:
        items += [{"type": "label", "name": "doubleLabel", "text": "double credits:", "pos": [-80, -125], "fontSize": 26,
                   "color": "#3b2917"},
                  {"type": "label", "name": "doubleText", "text": "", "pos": [60, -125], "fontSize": 40, "color": "#e65100"}]
    if shows["timer"]:
        items += [{"type": "picture", "name": "clock", "image": "ui:clock", "pos": [-110, -185], "size": [44, 44]},
                  {"type": "label", "name": "timeText", "text": "", "pos": [20, -185], "fontSize": 36, "color": "#3b2917"}]
    items += [
        {"type": "button", "name": "button", "face": "green", "pos": [0, -285], "size": [320, 100], "caption": "GET IT!",
         "captionSize": 44, "action": "get"},
        {"type": "button", "name": "closeButton", "face": "red", "pos": [258, 338], "size": [70, 70], "caption": "X",
         "captionSize": 36, "action": "close"},
    ]
    if winner:
        items += [{"type": "picture", "name": "header%d" % i, "image": "header%d.png" % i, "pos": [0, 250], "size": [420, 90],
                   "hidden": True} for i in range(3)]
        items.append({"type": "label", "name": "footerText", "text": "", "pos": [0, -230], "fontSize": 26, "color": "#6d4c41"})
    return {"kind": "dialog", "size": [600, 760], "items": items}


def package_layout():
    return {"kind": "cell", "size": [460, 200], "items": [
        {"type": "picture", "name": "background", "image": "background.png", "pos": [0, 0], "size": [460, 200]},
        {"type": "picture", "name": "iconPack", "image": "icon.png", "pos": [-172, 8], "size": [100, 100]},
        {"type": "picture", "name": "sale", "image": "sale.png", "pos": [175, 72], "size": [96, 52]},
    ]}


def button_layout(timer):
    items = [{"type": "picture", "name": "icon", "image": "icon.png", "pos": [0, 18 if timer else 8], "size": [96, 96]}]
    if timer:
        items.append({"type": "label", "name": "timeText", "text": "", "pos": [0, -52], "fontSize": 22, "color": "#ffffff"})
    return {"kind": "button", "face": "orange", "size": [150, 150], "items": items}


def build(entry, work):
    name, title, body, ribbon, top, bottom, edge, shows = entry
    winner = name == "winner"
    pics = {
        "art.png": (300, 300, art_ops(body, ribbon)),
        "icon.png": (100, 100, [shadowed(ui.gift_art(100, body, ribbon), blur=1.5, dy=1.5)]),
        "background.png": (460, 200, ui.cell_ops(460, 200, top, bottom, edge)),
        "sale.png": (96, 52, ui.sale_ops("SALE", edge)),
    }
    if winner:
        for i, colour in enumerate(["#8d6e63", "#90a4ae", "#ffb300"]):
            pics["header%d.png" % i] = (420, 90, header_ops(i + 1, colour))
    files = {}
    for pic, (w, h, ops) in sorted(pics.items()):
        path = os.path.join(work, name + "_" + pic)
        render(path, w, h, *ops)
        with open(path, "rb") as f:
            files[pic] = f.read()
    layouts = {"ModelOffer": dialog_layout(title, winner, shows), "OfferPackage": package_layout(),
               "OfferButton": button_layout(shows["timer"])}
    manifest = {"format": 1, "name": name, "templates": ["ModelOffer", "OfferPackage", "OfferButton"]}
    out = os.path.join(OUT, name + ".bundle")
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED) as z:
        def add(arc, data):
            info = zipfile.ZipInfo(arc, date_time=(1980, 1, 1, 0, 0, 0))
            info.compress_type = zipfile.ZIP_DEFLATED
            info.external_attr = 0o644 << 16
            z.writestr(info, data)
        add("manifest.json", json.dumps(manifest, indent=1, sort_keys=True))
        for t in manifest["templates"]:
            add(t + ".json", json.dumps(layouts[t], indent=1, sort_keys=True))
        for pic in sorted(files):
            add(pic, files[pic])
    with open(out, "rb") as f:
        return name, hashlib.sha256(f.read()).hexdigest()[:32]


def main():
    os.makedirs(OUT, exist_ok=True)
    with tempfile.TemporaryDirectory() as work:
        for entry in BUNDLES:
            name, digest = build(entry, work)
            print("%-12s %s" % (name, digest))


if __name__ == "__main__":
    main()
