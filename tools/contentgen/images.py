#!/usr/bin/env python3
"""Renders every picture under content/Textures. Usage: images.py [name-filter ...]"""
import os
import sys
from concurrent.futures import ThreadPoolExecutor

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import cards  # noqa: E402
import draw  # noqa: E402
import factory  # noqa: E402
import pieces  # noqa: E402
import skins  # noqa: E402
import ui  # noqa: E402

OUT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Textures"))


def main(filters):
    jobs = cards.faces() + pieces.pieces() + ui.pictures() + skins.skins() + factory.pictures()
    names = [j[0] for j in jobs]
    dupes = {n for n in names if names.count(n) > 1}
    if dupes:
        sys.exit("duplicate outputs: %s" % sorted(dupes))
    if filters:
        jobs = [j for j in jobs if any(f in j[0] for f in filters)]
    with ThreadPoolExecutor(max_workers=os.cpu_count() or 4) as ex:
        futures = [ex.submit(job_run, j) for j in jobs]
        for f in futures:
            f.result()
    print("rendered %d pictures into %s" % (len(jobs), OUT))


def job_run(job):
    name, w, h, ops = job[:4]
    if callable(ops):  # raw convert jobs (large backgrounds)
        return ops(os.path.join(OUT, name))
    return draw.render(os.path.join(OUT, name), w, h, *ops)


if __name__ == "__main__":
    main(sys.argv[1:])
