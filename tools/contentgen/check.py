#!/usr/bin/env python3
"""Checks that content/ holds every picture and clip the game asks for, in the expected shape."""
import os
import struct
import subprocess
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content"))

SUIT_ARRAYS = ["clubs", "spades", "diamonds", "hearts"]
CARD = (140, 190)

# name -> (width, height) or None when any size will do
PICTURES = {}
for s in SUIT_ARRAYS:
    for r in range(13):
        PICTURES["Cards/%s_%d" % (s, r)] = CARD
        PICTURES["Cards/gold_%s_%d" % (s, r)] = CARD
for n in ["card_back", "gold_card_back", "wild_card", "knife_card", "snake_card", "suite_only_club",
          "suite_only_spade", "suite_only_diamond", "suite_only_heart", "froot_loop_front", "booster_clear",
          "web_padlock"]:
    PICTURES["Cards/" + n] = CARD
for n in ["bomb_padlock", "up_padlock", "down_padlock", "fish_padlock", "rainbow_padlock", "chocolate_padlock",
          "jelly_padlock", "raspberry_red", "raspberry_black", "booster_remove", "booster_wild"]:
    PICTURES["Cards/" + n] = None
for skin in ["Night", "Jumbo"]:
    for s in SUIT_ARRAYS:
        for r in range(13):
            PICTURES["Skins/%s/%s_%d" % (skin, s, r)] = CARD
            PICTURES["Skins/%s/gold_%s_%d" % (skin, s, r)] = CARD
    for n in ["card_back", "gold_card_back", "web_padlock"]:
        PICTURES["Skins/%s/%s" % (skin, n)] = CARD
    for n in ["bomb_padlock", "up_padlock", "down_padlock"]:
        PICTURES["Skins/%s/%s" % (skin, n)] = None
for n in ["back_red", "back_green"]:
    PICTURES["Skins/" + n] = CARD
for n in ["bg_night", "bg_sunset"]:
    PICTURES["Skins/" + n] = (800, 1422)
PICTURES["Cards/card_selected"] = CARD
for i in range(6):
    PICTURES["Cards/RainBow/rainbow_%d" % i] = None
for i in range(4):
    PICTURES["Cards/froot_loops_%d" % i] = None
    PICTURES["Cards/froot_loop_padlock_%d" % i] = None
for n in ["combo_coin", "combo_card", "combo_wildcard", "combo_dot_black", "combo_dot_red"]:
    PICTURES["Playing/" + n] = None
for n in ["playing_bg", "playing_bg2", "playing_bg3", "UI/menu_bg"]:
    PICTURES[n] = (800, 1422)
for n in ["sound_icon", "mute_icon", "music_icon", "music_off_icon", "plus_icon", "check_icon"]:
    PICTURES["Icon/" + n] = None
for i in range(1, 13):
    PICTURES["Candy/candy_%d" % i] = None
PICTURES["MainMenu/avatar"] = None
for i in range(1, 13):
    PICTURES["Factory/factory_%d" % i] = (720, 800)
for n in ["level_button", "lock", "marker", "factory_mark", "lucky_button", "stick", "arrow_left", "arrow_right", "smoke"]:
    PICTURES["Factory/" + n] = None
PICTURES["Shop/dot_stick"] = None
PICTURES["Shop/dot_plus"] = None
for c in ["green", "blue", "orange", "red", "grey"]:
    PICTURES["UI/button_" + c] = None
for n in ["coin", "star", "star_empty", "dialog_box", "dim_panel", "progress_back", "progress_fill", "spinner",
          "circle", "close_button", "halo", "clock", "video", "ticket"]:
    PICTURES["UI/" + n] = None
PICTURES["Tutorial/hand"] = None
PICTURES["Tutorial/hole"] = None

CLIPS = ["soundBgmMenu", "soundBgmArea1", "soundLevelIntro", "soundButton", "soundCircleIn", "soundCircleOut",
         "soundUndo", "soundFlipDeck", "soundCardGet", "soundWrongCard", "soundMissCard", "soundLollipop", "soundUp",
         "soundDown", "soundTick", "soundExplode", "soundWrapping", "soundSwim", "soundWildDrop", "soundRemove3",
         "soundClear", "soundTakeWildCard", "soundWin", "soundLose", "soundCoinFly", "soundCoinCounter_loop",
         "soundCoinCounter_end", "soundLuckyWheel", "soundStarSmall", "soundCollect", "soundCombo", "soundStar1",
         "soundStar2", "soundStar3", "soundExcessCard", "soundWhoosh", "soundEndDeck"]
LOOPS = ["soundBgmMenu", "soundBgmArea1", "soundCoinCounter_loop"]


def png_header(path):
    with open(path, "rb") as f:
        head = f.read(33)
    if head[:8] != b"\x89PNG\r\n\x1a\n" or head[12:16] != b"IHDR":
        return None
    w, h, depth, ctype = struct.unpack(">IIBB", head[16:26])
    return w, h, depth, ctype


def decoded(path):
    raw = subprocess.run(["sox", path, "-t", "f32", "-"], check=True, capture_output=True).stdout
    return struct.unpack("<%df" % (len(raw) // 4), raw)


def main():
    errors = []
    for name, size in sorted(PICTURES.items()):
        p = os.path.join(ROOT, "Textures", name + ".png")
        if not os.path.isfile(p):
            errors.append("missing picture " + name)
            continue
        hdr = png_header(p)
        if hdr is None:
            errors.append("not a PNG: " + name)
            continue
        w, h, _, ctype = hdr
        opaque_ok = name.startswith("playing_bg") or name.startswith("Skins/bg_") or name == "UI/menu_bg" or name == "UI/dim_panel"
        if ctype != 6 and not opaque_ok:
            errors.append("%s has no alpha channel (colour type %d)" % (name, ctype))
        if size and (w, h) != size:
            errors.append("%s is %dx%d, expected %dx%d" % (name, w, h, size[0], size[1]))
    for name in CLIPS:
        p = os.path.join(ROOT, "SoundOgg", name + ".ogg")
        if not os.path.isfile(p):
            errors.append("missing clip " + name)
            continue
        with open(p, "rb") as f:
            head = f.read(64)
        if head[:4] != b"OggS" or b"vorbis" not in head:
            errors.append("not OGG Vorbis: " + name)
            continue
        s = decoded(p)
        peak = max(abs(v) for v in s)
        if not s or peak < 0.05:
            errors.append("%s is silent" % name)
        if peak > 0.999:
            errors.append("%s clips" % name)
        if name in LOOPS:
            edge = max(abs(v) for v in s[-64:])
            if edge > 0.01 or abs(s[0]) > 0.02:
                errors.append("%s does not start and end at silence (%.3f, %.3f)" % (name, s[0], edge))
    for f in ["Fonts/DejaVuSans.ttf", "Fonts/DejaVuSans-Bold.ttf", "Fonts/LICENSE-DejaVu.txt"]:
        if not os.path.isfile(os.path.join(ROOT, f)):
            errors.append("missing " + f)
    total = sum(os.path.getsize(os.path.join(d, f)) for d, _, fs in os.walk(ROOT) for f in fs)
    if total > 15 * 1024 * 1024:
        errors.append("content is %.1f MB, over 15 MB" % (total / 1048576.0))
    for e in errors:
        print("content check: " + e, file=sys.stderr)
    if errors:
        sys.exit(1)
    print("content check: %d pictures, %d clips, %.1f MB in all" % (len(PICTURES), len(CLIPS), total / 1048576.0))


if __name__ == "__main__":
    main()
