"""Card skins the skin screen offers beside the classic cards: two face sets (each with its gold twin,
its backs and its four padlock pictures), two more backs, two more backgrounds and the pick marker.

A skin folder holds the same names as Cards/: clubs_R ... hearts_R, gold_clubs_R ..., card_back,
gold_card_back, web_padlock, bomb_padlock, up_padlock, down_padlock.
"""
import cards
import pieces
import ui
from draw import BOLD, COND_BOLD, SANS, SERIF_BOLD, canvas, gradient, group, masked, over, rrect, text

W, H, R = cards.W, cards.H, cards.R
PIPS = ["\u2663", "\u2660", "\u2666", "\u2665"]
RANKS = cards.RANKS

SKINS = {
    # Dark faces with light ink.
    "Night": dict(top="#26324f", bottom="#121a2e", edge="#6d7fa8", inner="#3c4b70",
                  ink=["#9fd3ff", "#eef1fa", "#ff9e80", "#ff6f9a"], court="#1b2440",
                  gold_top="#4a3a12", gold_bottom="#1f170a", gold_edge="#f0c850",
                  rank_font=SERIF_BOLD, hue=140, back=("#1c2748", "#0b1020", "#f0c850")),
    # Four colours and big indices on cream.
    "Jumbo": dict(top="#fffaf0", bottom="#f4ead2", edge="#8a7a5a", inner="#e6d8b8",
                  ink=["#1b8a3a", "#17181c", "#1565c0", "#cf1020"], court="#fff3d6",
                  gold_top="#fff2c4", gold_bottom="#e8c060", gold_edge="#a87a12",
                  rank_font=COND_BOLD, hue=60, back=("#e0622a", "#8c2a0c", "#fff3d6")),
}


def face_body(s, gold):
    top, bottom, edge = (s["gold_top"], s["gold_bottom"], s["gold_edge"]) if gold else (s["top"], s["bottom"], s["edge"])
    return [canvas(W, H),
            masked(gradient(W, H, top, bottom), [rrect(0.75, 0.75, W - 0.75, H - 0.75, R, fill="white")], W, H),
            over(),
            rrect(1.25, 1.25, W - 1.25, H - 1.25, R, stroke=edge, width=2.5 if gold else 1.5),
            rrect(6, 6, W - 6, H - 6, R - 4, stroke=s["inner"] if not gold else edge, width=0.8, opacity=0.8)]


def face_ops(s, suit, rank, gold=False):
    pip, ink = PIPS[suit], s["ink"][suit]
    ops = face_body(s, gold)
    big = s is SKINS["Jumbo"]
    corner = [text(24 if big else 20, 30 if big else 26, RANKS[rank], font=s["rank_font"],
                   height=44 if big else 30, width=40 if big else 30, fill=ink),
              text(24 if big else 20, 66 if big else 55, pip, font=SANS, height=22, fill=ink)]
    ops += cards.index_pair(corner)
    if rank >= 10:
        ops.append(rrect(38, 40, 102, 150, 8, fill=s["court"], stroke=ink, width=1.8))
        ops.append(text(70, 82, RANKS[rank], font=BOLD, height=46, fill=ink))
        ops.append(text(70, 126, pip, font=SANS, height=30, fill=ink))
    elif big:
        ops.append(text(70, 95, RANKS[rank], font=COND_BOLD, height=66, width=80, fill=ink))
        ops.append(text(70, 148, pip, font=SANS, height=26, fill=ink))
    else:
        ops.append(text(70, 95, pip, font=SANS, height=84 if rank == 0 else 64, fill=ink))
    return ops


def back_ops(top, bottom, ink, stripes=False):
    """A back of its own: a framed field of diamonds (or stripes) with a suit medallion."""
    ops = [canvas(W, H), rrect(0.75, 0.75, W - 0.75, H - 0.75, R, fill="#fefefe", stroke="#aeb4bc", width=1.5)]
    field = [gradient(W, H, top, bottom)]
    if stripes:
        for x in range(-H, W + H, 14):
            field.append(["-draw", "push graphic-context scale 4,4 stroke '%s' stroke-width 3 stroke-opacity 0.35 "
                                   "line %d,0 %d,%d pop graphic-context" % (ink, x, x + H, H)])
    else:
        field += cards.lattice_ops(9, 9, W - 9, H - 9, 12, ink, 1.0)
    ops.append(masked(group(*field), [rrect(9, 9, W - 9, H - 9, 6, fill="white")], W, H))
    ops.append(over())
    ops.append(rrect(13, 13, W - 13, H - 13, 4, stroke=ink, width=1.6, opacity=0.9))
    ops.append(rrect(44, 62, 96, 128, 10, fill=bottom, stroke=ink, width=2))
    ops.append(text(70, 95, "\u2660", font=SANS, height=36, fill=ink))
    return ops


def padlock_jobs(folder, hue):
    """The four padlock pictures of a skin: the classic ones in the skin's own colours."""
    jobs = [("%s/web_padlock.png" % folder, pieces.CW, pieces.CH, pieces.web_ops()),
            ("%s/bomb_padlock.png" % folder, 100, 100, pieces.bomb_ops()),
            ("%s/up_padlock.png" % folder, 100, 100, pieces.arrow_ops(True)),
            ("%s/down_padlock.png" % folder, 100, 100, pieces.arrow_ops(False))]
    return [(n, w, h, ops + ["-modulate", "100,115,%d" % hue]) for n, w, h, ops in jobs]


def skins():
    jobs = []
    for name, s in SKINS.items():
        folder = "Skins/" + name
        for suit, suit_name in enumerate(["clubs", "spades", "diamonds", "hearts"]):
            for rank in range(13):
                jobs.append(("%s/%s_%d.png" % (folder, suit_name, rank), W, H, face_ops(s, suit, rank)))
                jobs.append(("%s/gold_%s_%d.png" % (folder, suit_name, rank), W, H, face_ops(s, suit, rank, gold=True)))
        top, bottom, ink = s["back"]
        jobs.append(("%s/card_back.png" % folder, W, H, back_ops(top, bottom, ink)))
        jobs.append(("%s/gold_card_back.png" % folder, W, H, back_ops(s["gold_top"], s["gold_bottom"], s["gold_edge"])))
        jobs += padlock_jobs(folder, s["hue"])
    jobs += [("Skins/back_red.png", W, H, back_ops("#c62828", "#6d0f0f", "#ffd54f")),
             ("Skins/back_green.png", W, H, back_ops("#2e7d32", "#0f3d13", "#c8e6c9", stripes=True)),
             ("Skins/bg_night.png", ui.BG_W, ui.BG_H, ui.background("#34406b", "#0a0f22", 21)),
             ("Skins/bg_sunset.png", ui.BG_W, ui.BG_H, ui.background("#e0874a", "#5a1a2e", 22)),
             ("Cards/card_selected.png", W, H, selected_ops())]
    return jobs


def selected_ops():
    """The pick marker: a glowing outline the size of a card."""
    return [canvas(W, H),
            rrect(2, 2, W - 2, H - 2, R, stroke="#ffe14d", width=4),
            rrect(6, 6, W - 6, H - 6, R - 3, stroke="#fff6b0", width=1.5, opacity=0.8),
            rrect(2, 2, W - 2, H - 2, R, fill="#ffe14d", opacity=0.16)]
