"""The two music loops, rendered sample by sample into WAV files (sounds.py encodes them).

Every note is written into a circular buffer exactly one loop long, so a tail that
runs past the end continues at the start: the loop has no seam. The last beat of
each loop is kept quiet so the file also starts and ends near silence.
"""
import math
import random
import struct
import wave

RATE = 22050


def midi(n):
    return 440.0 * 2 ** ((n - 69) / 12.0)


class Loop:
    def __init__(self, bpm, beats):
        self.beat = 60.0 / bpm
        self.n = int(round(beats * self.beat * RATE))
        self.buf = [0.0] * self.n

    def add(self, start_beat, samples):
        i0 = int(round(start_beat * self.beat * RATE))
        n = self.n
        buf = self.buf
        for k, v in enumerate(samples):
            buf[(i0 + k) % n] += v


def env_decay(t, attack, decay):
    if t < attack:
        return t / attack
    return math.exp(-(t - attack) / decay)


def marimba(freq, dur, vol):
    out = []
    n = int(dur * RATE)
    for i in range(n):
        t = i / RATE
        e = env_decay(t, 0.004, 0.28)
        e2 = env_decay(t, 0.002, 0.05)
        fade = min(1.0, (n - i) / (0.02 * RATE))
        out.append(vol * fade * (e * math.sin(2 * math.pi * freq * t) + 0.35 * e2 * math.sin(2 * math.pi * freq * 4 * t)))
    return out


def epiano(freq, dur, vol):
    out = []
    n = int(dur * RATE)
    for i in range(n):
        t = i / RATE
        e = env_decay(t, 0.006, 0.6)
        fade = min(1.0, (n - i) / (0.03 * RATE))
        trem = 1.0 + 0.08 * math.sin(2 * math.pi * 4.5 * t)
        s = math.sin(2 * math.pi * freq * t) + 0.25 * math.sin(2 * math.pi * 2 * freq * t) * math.exp(-t / 0.2)
        out.append(vol * fade * e * trem * s)
    return out


def bass(freq, dur, vol):
    out = []
    n = int(dur * RATE)
    for i in range(n):
        t = i / RATE
        e = env_decay(t, 0.008, 0.5)
        fade = min(1.0, (n - i) / (0.03 * RATE))
        s = math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(2 * math.pi * 2 * freq * t)
        out.append(vol * fade * e * s)
    return out


def pad(freqs, dur, vol):
    out = []
    n = int(dur * RATE)
    for i in range(n):
        t = i / RATE
        e = min(1.0, t / 0.4) * min(1.0, (dur - t) / 0.5)
        s = sum(math.sin(2 * math.pi * f * t) + 0.2 * math.sin(2 * math.pi * f * 1.003 * 2 * t) for f in freqs)
        out.append(vol * e * s / len(freqs))
    return out


def hat(vol, rnd):
    out = []
    prev = 0.0
    n = int(0.05 * RATE)
    for i in range(n):
        t = i / RATE
        w = rnd.uniform(-1, 1)
        hp = w - prev
        prev = w
        out.append(vol * hp * math.exp(-t / 0.012))
    return out


def write_wav(path, samples, peak=0.7):
    m = max(1e-9, max(abs(v) for v in samples))
    k = peak / m
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, v * k)) * 32767)) for v in samples))


def taper_edges(loop, ms=6):
    """Pulls the first and last few milliseconds to zero (the quiet last beat makes this inaudible)."""
    n = int(ms / 1000.0 * RATE)
    for i in range(n):
        g = i / n
        loop.buf[i] *= g
        loop.buf[-1 - i] *= g


# chords as midi notes (root position triads plus bass root)
C, Am, F, G, Dm, Em = ([60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [50, 53, 57], [52, 55, 59])


def menu_loop(path):
    """Calm 96 bpm, four bars of C - Am - F - G: pad, e-piano arpeggio, soft bass."""
    lp = Loop(96, 16)
    prog = [C, Am, F, G]
    for bar, ch in enumerate(prog):
        b0 = bar * 4
        last = bar == len(prog) - 1
        lp.add(b0, pad([midi(n) for n in ch], 4 * lp.beat - (0.35 if last else -0.3), 0.16))
        lp.add(b0, bass(midi(ch[0] - 24), 1.8 * lp.beat, 0.35))
        lp.add(b0 + 2, bass(midi(ch[0] - 24 + 7), (1.4 if last else 1.8) * lp.beat, 0.25))
        arp = [ch[0], ch[1], ch[2], ch[1], ch[0] + 12, ch[2], ch[1], ch[2]]
        for k, note in enumerate(arp):
            if last and k >= 7:
                break
            lp.add(b0 + k * 0.5, epiano(midi(note + 12), 0.9 * lp.beat if not (last and k == 6) else 0.45, 0.2))
    taper_edges(lp)
    write_wav(path, lp.buf)


def level_loop(path):
    """Light 120 bpm, eight bars: marimba melody over F - G - Em - Am - Dm - G - C - C."""
    lp = Loop(120, 32)
    rnd = random.Random(3)
    prog = [F, G, Em, Am, Dm, G, C, C]
    melody = [  # (beat within bar, midi note, length in beats), a pentatonic tune
        [(0, 72, 1), (1, 69, 0.5), (1.5, 72, 0.5), (2, 74, 1), (3, 72, 1)],
        [(0, 74, 1.5), (1.5, 71, 0.5), (2, 67, 1), (3, 71, 1)],
        [(0, 71, 1), (1, 67, 0.5), (1.5, 71, 0.5), (2, 76, 1.5), (3.5, 74, 0.5)],
        [(0, 72, 1.5), (1.5, 69, 0.5), (2, 64, 1), (3, 69, 1)],
        [(0, 69, 1), (1, 74, 0.5), (1.5, 72, 0.5), (2, 69, 1), (3, 65, 1)],
        [(0, 67, 1), (1, 71, 0.5), (1.5, 74, 0.5), (2, 79, 1), (3, 74, 1)],
        [(0, 76, 1), (1, 74, 0.5), (1.5, 72, 0.5), (2, 67, 1), (3, 72, 1)],
        [(0, 72, 2), (2, 67, 0.5), (2.5, 69, 0.5)],
    ]
    for bar, ch in enumerate(prog):
        b0 = bar * 4
        last = bar == len(prog) - 1
        lp.add(b0, pad([midi(n) for n in ch], 4 * lp.beat - (0.4 if last else -0.3), 0.12))
        for beat in (0, 2):
            lp.add(b0 + beat, bass(midi(ch[0] - 24), (1.5 if last and beat == 2 else 1.8) * lp.beat, 0.33))
        for beat in (1, 3):
            if not (last and beat == 3):
                lp.add(b0 + beat, epiano(midi(ch[1]), 0.6 * lp.beat, 0.07))
                lp.add(b0 + beat, epiano(midi(ch[2]), 0.6 * lp.beat, 0.07))
        for k in range(8):
            if not (last and k >= 6):
                lp.add(b0 + k * 0.5, hat(0.05 if k % 2 else 0.08, rnd))
        for beat, note, length in melody[bar]:
            lp.add(b0 + beat, marimba(midi(note), min(1.2, length * lp.beat + 0.2), 0.3))
    taper_edges(lp)
    write_wav(path, lp.buf)
