#!/usr/bin/env python3
"""Synthesizes every clip under content/SoundOgg with sox (mono, 22050 Hz, OGG Vorbis).

Usage: sounds.py [name-filter ...]
"""
import os
import shutil
import subprocess
import sys
import tempfile
import zlib
from concurrent.futures import ThreadPoolExecutor

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import music  # noqa: E402

RATE = "22050"
OUT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "SoundOgg"))


def hz(name):
    """Note name such as C5 or F#4 to Hz."""
    steps = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}
    n = steps[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        n += 1
        rest = rest[1:]
    return 440.0 * 2 ** ((n + 12 * (int(rest) + 1) - 69) / 12.0)


def sox(*args):
    subprocess.run(["sox", "-V1", "-R"] + [str(a) for a in args], check=True)


def encode(wav, out):
    """WAV to OGG Vorbis; oggenc with a serial fixed per file keeps regenerated files byte-identical."""
    if shutil.which("oggenc"):
        serial = zlib.crc32(os.path.basename(out).encode()) & 0x7FFFFFFF
        subprocess.run(["oggenc", "-Q", "-q", "4", "-s", str(serial), "-o", out, wav], check=True)
    else:
        sox(wav, "-C", "4", out)


class Clip:
    """Temporary parts of one clip, mixed at offsets."""

    def __init__(self, tmp):
        self.tmp = tmp
        self.parts = []
        self.k = 0

    def _name(self):
        self.k += 1
        return os.path.join(self.tmp, "p%03d.wav" % self.k)

    def synth(self, at, dur, words, fx=(), vol=1.0):
        """One sox synth part starting at `at` seconds; words are the synth type and frequencies."""
        p = self._name()
        sox("-n", "-r", RATE, "-c", "1", "-b", "16", p, "synth", "%.4f" % dur, *words.split(), *fx)
        self.parts.append((p, at, vol))
        return self

    def tone(self, at, freq, dur, wave="sine", vol=1.0, fx=()):
        """A struck tone: quick attack, decay over its whole length."""
        return self.synth(at, dur, "%s %.2f" % (wave, freq),
                          ("fade", "l", "0.003", "%.4f" % dur, "%.4f" % (dur - 0.003)) + tuple(fx), vol)

    def bell(self, at, freq, dur, vol=1.0):
        self.tone(at, freq, dur, vol=vol)
        self.tone(at, freq * 2.76, dur * 0.5, vol=vol * 0.35)
        return self.tone(at, freq * 5.4, dur * 0.25, vol=vol * 0.15)

    def noise(self, at, dur, color="whitenoise", fx=(), vol=1.0, fade=("h", 0.002, None, None)):
        kind, fin, stop, fout = fade
        stop = dur if stop is None else stop
        fout = dur - fin if fout is None else fout
        return self.synth(at, dur, color, ("fade", kind, "%.4f" % fin, "%.4f" % stop, "%.4f" % fout) + tuple(fx), vol)

    def render(self, out, gain_db=-3, fx=()):
        padded = []
        for i, (p, at, vol) in enumerate(self.parts):
            q = os.path.join(self.tmp, "m%03d.wav" % i)
            sox("-v", "%.3f" % vol, p, q, "pad", "%.4f" % at)
            padded.append(q)
        mixed = os.path.join(self.tmp, "mix.wav")
        if len(padded) == 1:
            shutil.copy(padded[0], mixed)
        else:
            sox("-m", *padded, mixed)
        final = os.path.join(self.tmp, "final.wav")
        # normalise, then a 5 ms fade at both ends so every clip starts and stops at silence
        sox(mixed, final, *fx, "norm", gain_db, "fade", "t", "0.002", "-0", "0.005")
        encode(final, out)


def fx_button(c):
    c.synth(0, 0.07, "sine 1300-650", ("fade", "l", "0", "0.07", "0.068"))
    c.noise(0, 0.012, fx=("highpass", "2500"), vol=0.5)


def fx_card_get(c):
    c.noise(0, 0.07, fx=("bandpass", "4200", "1.2q"), vol=0.6, fade=("l", 0.002, None, None))
    c.tone(0.01, hz("E6"), 0.2, wave="triangle", vol=0.7)
    c.tone(0.01, hz("B6"), 0.12, vol=0.3)


def fx_flip_deck(c):
    c.noise(0, 0.1, fx=("bandpass", "2600", "1.5q"), fade=("t", 0.012, None, 0.08))
    c.tone(0, 180, 0.06, vol=0.5)


def fx_wrong_card(c):
    c.synth(0, 0.3, "square 150 square mix 158",
            ("lowpass", "1100", "tremolo", "16", "60", "fade", "h", "0.005", "0.3", "0.09"), vol=0.8)


def fx_miss_card(c):
    c.tone(0, hz("E5"), 0.14, wave="triangle")
    c.tone(0.12, hz("B4"), 0.22, wave="triangle")


def fx_undo(c):
    c.synth(0, 0.2, "triangle 950-420", ("fade", "q", "0.01", "0.2", "0.12"))
    c.noise(0, 0.2, color="pinknoise", fx=("lowpass", "1500"), vol=0.25, fade=("q", 0.05, None, 0.12))


def fx_level_intro(c):
    for i, n in enumerate(["C5", "E5", "G5"]):
        c.tone(i * 0.09, hz(n), 0.35, wave="triangle", vol=0.8)
    c.bell(0.27, hz("C6"), 0.9, vol=0.9)
    c.tone(0.27, hz("G5"), 0.8, wave="triangle", vol=0.4)


def whoosh(c, dur, rise, vol=1.0, lp="1800"):
    fin, fout = (dur * 0.7, dur * 0.3) if rise else (dur * 0.25, dur * 0.75)
    c.noise(0, dur, color="pinknoise", fx=("lowpass", lp, "highpass", "200"), vol=vol, fade=("h", fin, None, fout))


def fx_circle_in(c):
    whoosh(c, 0.5, True)
    c.synth(0, 0.5, "sine 220-660", ("fade", "h", "0.35", "0.5", "0.15"), vol=0.2)


def fx_circle_out(c):
    whoosh(c, 0.5, False)
    c.synth(0, 0.5, "sine 660-220", ("fade", "h", "0.1", "0.5", "0.4"), vol=0.2)


def pop(c, at, f0=300, f1=1200, vol=1.0):
    c.synth(at, 0.06, "sine %d-%d" % (f0, f1), ("fade", "l", "0.002", "0.06", "0.05"), vol=vol)
    c.tone(at + 0.02, f1, 0.1, vol=vol * 0.4)


def fx_lollipop(c):
    pop(c, 0)
    c.tone(0.05, hz("A6"), 0.25, vol=0.3)


def fx_up(c):
    c.synth(0, 0.1, "triangle 500-800", ("fade", "t", "0.005", "0.1", "0.03"))
    c.synth(0.09, 0.14, "triangle 800-1300", ("fade", "t", "0.005", "0.14", "0.08"))


def fx_down(c):
    c.synth(0, 0.1, "triangle 1300-800", ("fade", "t", "0.005", "0.1", "0.03"))
    c.synth(0.09, 0.14, "triangle 800-500", ("fade", "t", "0.005", "0.14", "0.08"))


def tick(c, at, vol=1.0, f=2400):
    c.synth(at, 0.025, "square %d" % f, ("highpass", "1500", "fade", "l", "0", "0.025", "0.022"), vol=vol * 0.6)
    c.tone(at, f / 2, 0.03, vol=vol * 0.5)


def fx_tick(c):
    tick(c, 0)


def fx_explode(c):
    c.noise(0, 1.3, color="brownnoise", fx=("lowpass", "700", "overdrive", "12"), fade=("l", 0.004, None, 1.28))
    c.synth(0, 0.6, "sine 90-30", ("fade", "l", "0.002", "0.6", "0.58"), vol=0.9)
    c.noise(0, 0.25, fx=("lowpass", "3000"), vol=0.5, fade=("l", 0.002, None, 0.24))


def fx_wrapping(c):
    c.noise(0, 0.45, fx=("highpass", "2500", "tremolo", "23", "95"), fade=("q", 0.03, None, 0.2))
    c.noise(0.05, 0.3, fx=("bandpass", "5000", "2q", "tremolo", "37", "90"), vol=0.6, fade=("q", 0.02, None, 0.15))


def fx_swim(c):
    for i, (at, f0, f1) in enumerate([(0, 300, 900), (0.08, 400, 1100), (0.15, 250, 800), (0.24, 350, 1000)]):
        c.synth(at, 0.06, "sine %d-%d" % (f0, f1), ("fade", "q", "0.005", "0.06", "0.03"), vol=0.8)
    c.noise(0, 0.35, color="pinknoise", fx=("lowpass", "900"), vol=0.3, fade=("h", 0.1, None, 0.2))


def fx_wild_drop(c):
    for i, n in enumerate(["G6", "E6", "C6", "G5"]):
        c.tone(i * 0.06, hz(n), 0.3, wave="triangle", vol=0.7)
    c.synth(0.26, 0.15, "sine 160-70", ("fade", "l", "0.002", "0.15", "0.14"), vol=0.8)


def fx_remove3(c):
    for i, (f0, f1) in enumerate([(300, 1000), (350, 1200), (400, 1450)]):
        pop(c, i * 0.12, f0, f1)


def fx_clear(c):
    c.synth(0, 0.45, "sine 400-2400", ("tremolo", "30", "50", "fade", "q", "0.02", "0.45", "0.1"), vol=0.6)
    for i, n in enumerate(["C6", "E6", "G6"]):
        c.bell(0.35 + i * 0.03, hz(n), 0.8, vol=0.6)


def fx_take_wild_card(c):
    for i, n in enumerate(["C6", "E6", "G6", "B6"]):
        c.tone(i * 0.035, hz(n), 0.55, wave="triangle", vol=0.6)
    c.synth(0, 0.5, "sine %.1f" % hz("C7"), ("tremolo", "14", "70", "fade", "q", "0.02", "0.5", "0.3"), vol=0.25)


def brass(c, at, freq, dur, vol=1.0):
    c.synth(at, dur, "sawtooth %.2f sawtooth mix %.2f" % (freq, freq * 1.004),
            ("lowpass", "1800", "fade", "q", "0.02", "%.3f" % dur, "%.3f" % min(0.15, dur * 0.5)), vol=vol)


def fx_win(c):
    for i, n in enumerate(["C5", "E5", "G5"]):
        brass(c, i * 0.14, hz(n), 0.16, vol=0.7)
        c.tone(i * 0.14, hz(n) * 2, 0.2, wave="triangle", vol=0.4)
    for n in ["C5", "E5", "G5", "C6"]:
        brass(c, 0.42, hz(n), 1.0, vol=0.45)
    c.bell(0.42, hz("C6"), 1.1, vol=0.6)
    c.bell(0.6, hz("G6"), 0.8, vol=0.3)


def fx_lose(c):
    for i, (n, d) in enumerate([("G4", 0.3), ("F#4", 0.3), ("F4", 0.3), ("E4", 0.9)]):
        c.synth(i * 0.32, d, "sawtooth %.2f" % hz(n),
                ("lowpass", "900", "tremolo", "5", "20" if i == 3 else "5",
                 "fade", "q", "0.02", "%.3f" % d, "%.3f" % (0.5 if i == 3 else 0.08)), vol=0.8)


def fx_coin_fly(c):
    c.tone(0, hz("B6"), 0.12, vol=0.8)
    c.tone(0.06, hz("E7"), 0.3, vol=0.8)
    c.tone(0.06, hz("E7") * 2.0, 0.15, vol=0.2)


def coin_tick(c, at, vol=1.0):
    c.tone(at, 2600, 0.05, vol=vol)
    c.tone(at, 3900, 0.03, vol=vol * 0.4)


def fx_coin_counter_loop(c):
    # six ticks on a 0.08 s grid: the clip is exactly 0.48 s and loops without a seam
    for i in range(6):
        coin_tick(c, i * 0.08, vol=1.0 if i % 2 == 0 else 0.8)
    c.synth(0, 0.48, "sine 0", ())


def fx_coin_counter_end(c):
    for n, v in [("E6", 0.8), ("B6", 0.6), ("E7", 0.5)]:
        c.bell(0, hz(n), 0.8, vol=v)


def fx_lucky_wheel(c):
    at, gap = 0.0, 0.045
    while at < 2.4:
        tick(c, at, vol=0.9, f=1800)
        at += gap
        gap *= 1.09


def fx_star_small(c):
    c.tone(0, hz("E7"), 0.18, vol=0.6)
    c.tone(0.04, hz("B7"), 0.12, vol=0.4)


def fx_collect(c):
    c.tone(0, hz("G5"), 0.15, wave="triangle")
    c.tone(0.1, hz("D6"), 0.35, wave="triangle")
    c.tone(0.1, hz("D7"), 0.2, vol=0.3)


def fx_combo(c):
    for i, n in enumerate(["C6", "E6", "G6", "C7"]):
        c.tone(i * 0.05, hz(n), 0.25 if i < 3 else 0.45, wave="triangle", vol=0.75)


def star(c, note, sparkle):
    c.bell(0, hz(note), 1.0)
    c.tone(0, hz(note) / 2, 0.6, wave="triangle", vol=0.35)
    if sparkle:
        for i, n in enumerate(["G7", "C8", "E8"]):
            c.tone(0.08 + i * 0.05, hz(n), 0.15, vol=0.25)


def fx_excess_card(c):
    c.noise(0, 0.07, fx=("bandpass", "3000", "1.5q"), fade=("t", 0.01, None, 0.055), vol=0.7)
    c.tone(0.04, hz("A6"), 0.2, vol=0.6)


def fx_whoosh(c):
    c.noise(0, 0.35, color="pinknoise", fx=("bandpass", "1200", "0.8q"), fade=("h", 0.15, None, 0.2))


def fx_end_deck(c):
    c.synth(0, 0.3, "sine 120-60", ("fade", "l", "0.002", "0.3", "0.29"))
    c.tone(0.05, hz("A4"), 0.2, wave="triangle", vol=0.6)
    c.tone(0.2, hz("E4"), 0.35, wave="triangle", vol=0.6)


EFFECTS = {
    "soundLevelIntro": fx_level_intro,
    "soundButton": fx_button,
    "soundCircleIn": fx_circle_in,
    "soundCircleOut": fx_circle_out,
    "soundUndo": fx_undo,
    "soundFlipDeck": fx_flip_deck,
    "soundCardGet": fx_card_get,
    "soundWrongCard": fx_wrong_card,
    "soundMissCard": fx_miss_card,
    "soundLollipop": fx_lollipop,
    "soundUp": fx_up,
    "soundDown": fx_down,
    "soundTick": fx_tick,
    "soundExplode": fx_explode,
    "soundWrapping": fx_wrapping,
    "soundSwim": fx_swim,
    "soundWildDrop": fx_wild_drop,
    "soundRemove3": fx_remove3,
    "soundClear": fx_clear,
    "soundTakeWildCard": fx_take_wild_card,
    "soundWin": fx_win,
    "soundLose": fx_lose,
    "soundCoinFly": fx_coin_fly,
    "soundCoinCounter_loop": fx_coin_counter_loop,
    "soundCoinCounter_end": fx_coin_counter_end,
    "soundLuckyWheel": fx_lucky_wheel,
    "soundStarSmall": fx_star_small,
    "soundCollect": fx_collect,
    "soundCombo": fx_combo,
    "soundStar1": lambda c: star(c, "C6", False),
    "soundStar2": lambda c: star(c, "E6", False),
    "soundStar3": lambda c: star(c, "G6", True),
    "soundExcessCard": fx_excess_card,
    "soundWhoosh": fx_whoosh,
    "soundEndDeck": fx_end_deck,
}

MUSIC = {"soundBgmMenu": music.menu_loop, "soundBgmArea1": music.level_loop}


def make_effect(name):
    with tempfile.TemporaryDirectory() as tmp:
        c = Clip(tmp)
        EFFECTS[name](c)
        if name.endswith("_loop"):
            # a loop keeps its exact length and its own silent ends; no extra fade
            padded = []
            for i, (p, at, vol) in enumerate(c.parts):
                q = os.path.join(tmp, "m%03d.wav" % i)
                sox("-v", "%.3f" % vol, p, q, "pad", "%.4f" % at)
                padded.append(q)
            mixed = os.path.join(tmp, "mix.wav")
            sox("-m", *padded, mixed, "trim", "0", "0.48", "norm", "-3")
            encode(mixed, os.path.join(OUT, name + ".ogg"))
        else:
            c.render(os.path.join(OUT, name + ".ogg"))
    return name


def make_music(name):
    with tempfile.TemporaryDirectory() as tmp:
        wav = os.path.join(tmp, name + ".wav")
        MUSIC[name](wav)
        # no fade or trim: the rendered loop is exactly a whole number of bars
        level = os.path.join(tmp, name + "-level.wav")
        sox(wav, level, "gain", "-n", "-4")
        encode(level, os.path.join(OUT, name + ".ogg"))
    return name


def main(filters):
    os.makedirs(OUT, exist_ok=True)
    names = [n for n in list(MUSIC) + list(EFFECTS) if not filters or any(f in n for f in filters)]
    with ThreadPoolExecutor(max_workers=os.cpu_count() or 4) as ex:
        futs = [ex.submit(make_music if n in MUSIC else make_effect, n) for n in names]
        for f in futs:
            f.result()
    print("made %d clips into %s" % (len(names), OUT))


if __name__ == "__main__":
    main(sys.argv[1:])
