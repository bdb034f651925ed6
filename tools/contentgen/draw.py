"""Small drawing helpers over ImageMagick's convert.

Every picture is drawn at SS times its size in MVG and scaled down, which gives
clean anti-aliased edges. Coordinates passed to the helpers are in final pixels.
"""
import functools
import os
import subprocess

SS = 4
FONT_DIR = "/usr/share/fonts/truetype/dejavu"
SANS = os.path.join(FONT_DIR, "DejaVuSans.ttf")
BOLD = os.path.join(FONT_DIR, "DejaVuSans-Bold.ttf")
COND_BOLD = os.path.join(FONT_DIR, "DejaVuSansCondensed-Bold.ttf")
SERIF_BOLD = os.path.join(FONT_DIR, "DejaVuSerif-Bold.ttf")

CONVERT = os.environ.get("CONVERT", "convert")


def _q(text):
    # MVG strings are single-quoted; our texts never need a quote, refuse them.
    if "'" in text or "\\" in text:
        raise ValueError("unsupported character in MVG text: %r" % text)
    return "'" + text + "'"


def style(fill="none", stroke="none", width=0.0, opacity=None):
    s = "fill %s stroke %s stroke-width %.3f" % (_q(fill), _q(stroke), width)
    if stroke != "none":
        s += " stroke-linecap round stroke-linejoin round"
    # IM6 turns a "none" fill into translucent black when given an opacity
    if opacity is not None and fill != "none":
        s += " fill-opacity %.3f" % opacity
    if opacity is not None and stroke != "none":
        s += " stroke-opacity %.3f" % opacity
    return s


def draw(*stmts):
    """One -draw argument pair, scaled from final pixels to the working size."""
    body = " ".join(stmts)
    return ["-draw", "push graphic-context scale %d,%d %s pop graphic-context" % (SS, SS, body)]


def rrect(x0, y0, x1, y1, r, **st):
    return draw(style(**st), "roundrectangle %.2f,%.2f %.2f,%.2f %.2f,%.2f" % (x0, y0, x1, y1, r, r))


def rect(x0, y0, x1, y1, **st):
    return draw(style(**st), "rectangle %.2f,%.2f %.2f,%.2f" % (x0, y0, x1, y1))


def circle(cx, cy, r, **st):
    return draw(style(**st), "circle %.2f,%.2f %.2f,%.2f" % (cx, cy, cx + r, cy))


def ellipse(cx, cy, rx, ry, a0=0, a1=360, **st):
    return draw(style(**st), "ellipse %.2f,%.2f %.2f,%.2f %.1f,%.1f" % (cx, cy, rx, ry, a0, a1))


def line(x0, y0, x1, y1, **st):
    return draw(style(**st), "line %.2f,%.2f %.2f,%.2f" % (x0, y0, x1, y1))


def poly(points, **st):
    pts = " ".join("%.2f,%.2f" % p for p in points)
    return draw(style(**st), "polygon " + pts)


def polyline(points, **st):
    pts = " ".join("%.2f,%.2f" % p for p in points)
    return draw(style(**st), "polyline " + pts)


def path(d, **st):
    return draw(style(**st), "path " + _q(d))


@functools.lru_cache(maxsize=None)
def _bbox100(font, text):
    """Ink box of text at size 100, anchored middle on baseline (0, 0)."""
    out = subprocess.run(
        [CONVERT, "-size", "1200x600", "xc:none", "-draw",
         "font %s font-size 100 fill black text-anchor middle text 600,400 %s" % (_q(font), _q(text)),
         "-format", "%@", "info:"],
        check=True, capture_output=True, text=True).stdout.strip()
    wh, x, y = out.split("+")
    w, h = (int(v) for v in wh.split("x"))
    return int(x) - 600, int(y) - 400, w, h


def text_size(font, text, height=None, width=None):
    """Font size that gives the text's ink the given height (or width)."""
    _, _, w, h = _bbox100(font, text)
    sizes = []
    if height is not None:
        sizes.append(100.0 * height / h)
    if width is not None:
        sizes.append(100.0 * width / w)
    return min(sizes)


def text(cx, cy, s, font=BOLD, height=None, width=None, size=None, fill="black",
         stroke="none", sw=0.0, opacity=None):
    """Text whose ink box is centred on (cx, cy)."""
    if size is None:
        size = text_size(font, s, height, width)
    x, y, w, h = _bbox100(font, s)
    k = size / 100.0
    bx = cx - (x + w / 2.0) * k
    by = cy - (y + h / 2.0) * k
    return draw(style(fill=fill, stroke=stroke, width=sw, opacity=opacity),
                "font %s font-size %.3f text-anchor middle text %.2f,%.2f %s" % (_q(font), size, bx, by, _q(s)))


def canvas(w, h, bg="none"):
    return ["-size", "%dx%d" % (w * SS, h * SS), "xc:" + bg]


def gradient(w, h, top, bottom):
    return ["-size", "%dx%d" % (w * SS, h * SS), "gradient:%s-%s" % (top, bottom)]


def radial(w, h, inner, outer):
    return ["-size", "%dx%d" % (w * SS, h * SS), "radial-gradient:%s-%s" % (inner, outer)]


def flat(ops):
    """Flattens nested lists of arguments."""
    out = []
    for o in ops:
        if isinstance(o, str):
            out.append(o)
        else:
            out += flat(o)
    return out


def group(*args):
    """A parenthesised sub-image."""
    return ["("] + flat(args) + [")"]


def masked(fill_image, mask_ops, w, h):
    """fill_image cut out by a white-on-black mask drawn by mask_ops."""
    return group(fill_image,
                 group(canvas(w, h, "black"), *mask_ops),
                 ["-alpha", "off", "-compose", "CopyOpacity", "-composite", "-compose", "Over"])


def over():
    return ["-compose", "Over", "-composite"]


def render(out, w, h, *ops, final=None):
    """Runs one convert: ops build the working-size image, which is scaled to w x h."""
    os.makedirs(os.path.dirname(out), exist_ok=True)
    args = [CONVERT] + flat(ops)
    args += ["-filter", "Lanczos", "-resize", "%dx%d!" % (w, h)]
    if final:
        args += final
    args += ["-strip", "-define", "png:compression-level=9", "PNG32:" + out]
    subprocess.run(args, check=True)
    return out


def clip(layer_ops, mask_ops, w, h):
    """layer_ops (a full sub-image) kept only where mask_ops paint."""
    return group(layer_ops, group(canvas(w, h), *mask_ops), ["-compose", "DstIn", "-composite", "-compose", "Over"])


def shadowed(layer_ops, blur=2.0, dx=0, dy=2, opacity=0.45):
    """A sub-image with a soft drop shadow under it."""
    return group(layer_ops,
                 ["(", "+clone", "-fill", "black", "-colorize", "100", "-channel", "A", "-evaluate", "multiply",
                  "%.2f" % opacity, "+channel", "-blur", "0x%.1f" % (blur * SS), ")",
                  "-compose", "DstOver", "-geometry", "%+d%+d" % (dx * SS, dy * SS), "-composite",
                  "-geometry", "+0+0", "-compose", "Over"])
