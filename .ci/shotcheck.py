"""Checks a screenshot for what it must show, so that a missing panel, a black surface or a one-colour frame fails.

    python3 .ci/shotcheck.py SHOT.png "what it must show" CHECK [CHECK ...]

A CHECK is a rule over the whole picture or over a region of it:
    varied                      the picture has at least 16 colours and no colour covers more than 90 % of it
    REGION:detail[=F]           at least F (0.02) of the region's pixels differ from their right-hand or lower
                                neighbour by more than 24 in a channel: text, a frame, a texture, not a flat fill
    REGION:flat[=F]             at most F (0.02) of them do: nothing drawn there
    REGION:lit[=L]              the region's mean luma is at least L (40): not black
    REGION:dark[=L]             the region's mean luma is at most L (40)
    REGION:near=RRGGBB[~T]      the region's mean colour is within T (40) of RRGGBB in every channel
    REGION:hue=r|g|b|y          the region's mean colour leans to red, green, blue or yellow (that channel leads)
    REGION:covers=RRGGBB[~T][/F]
                                at least F (0.25) of the region's pixels are within T (40) of RRGGBB in every
                                channel: a surface of that colour shows there, whatever else stands in front of it
    REGION:muted[=S]            the mean over the region's pixels of their strongest channel less their weakest is at
                                most S (60): a washed-out, near-grey picture, not the full colours of the world
    REGION:differs=OTHER[~T]    the region differs from the same region of OTHER.png by a mean of at least T (8)
    REGION:same=OTHER[~T]       ... by a mean of at most T (8)
    REGION:ref=REF[~T]          ... the same against a committed reference picture REF (T 10)
REGION is X,Y,W,H in pixels, or as fractions of the picture's width and height when a number has a dot
(0.25,0.1,0.5,0.8); a negative X or Y counts from the right or bottom edge; "all" is the whole picture.
Exits 1 naming the check that failed and what it measured; prints what every check measured either way.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import png  # noqa: E402


def region(text, w, h):
    if text == "all":
        return 0, 0, w, h
    parts = text.split(",")
    if len(parts) != 4:
        raise ValueError(f"region {text!r} is not X,Y,W,H")

    def num(text, full):
        v = float(text)
        return int(round(v * full)) if "." in text else int(v)

    x, y, rw, rh = num(parts[0], w), num(parts[1], h), num(parts[2], w), num(parts[3], h)
    if x < 0:
        x += w
    if y < 0:
        y += h
    x, y = max(0, x), max(0, y)
    rw, rh = min(rw, w - x), min(rh, h - y)
    if rw <= 0 or rh <= 0:
        raise ValueError(f"region {text!r} lies outside the {w}x{h} picture")
    return x, y, rw, rh


def rgb(rows, bpp, x, y):
    line = rows[y]
    i = x * bpp
    return line[i], line[i + 1], line[i + 2]


def box_pixels(rows, bpp, box):
    """The region's pixels as (r, g, b), row by row."""
    x0, y0, rw, rh = box
    for y in range(y0, y0 + rh):
        line = rows[y]
        for x in range(x0, x0 + rw):
            i = x * bpp
            yield line[i], line[i + 1], line[i + 2]


def mean_colour(rows, bpp, box):
    sr = sg = sb = 0
    for r, g, b in box_pixels(rows, bpp, box):
        sr += r
        sg += g
        sb += b
    n = box[2] * box[3]
    return sr / n, sg / n, sb / n


def mean_spread(rows, bpp, box):
    total = sum(max(p) - min(p) for p in box_pixels(rows, bpp, box))
    return total / (box[2] * box[3])


def colour_share(rows, bpp, box, want, tol):
    hits = sum(1 for p in box_pixels(rows, bpp, box) if all(abs(p[k] - want[k]) <= tol for k in range(3)))
    return hits / max(1, box[2] * box[3])


def luma(c):
    return 0.299 * c[0] + 0.587 * c[1] + 0.114 * c[2]


def edge_share(rows, bpp, box):
    x0, y0, rw, rh = box
    edges = total = 0
    for y in range(y0, y0 + rh):
        line = rows[y]
        below = rows[y + 1] if y + 1 < y0 + rh else None
        for x in range(x0, x0 + rw):
            i = x * bpp
            total += 1
            a = line[i:i + 3]
            if x + 1 < x0 + rw:
                b = line[i + bpp:i + bpp + 3]
                if max(abs(a[0] - b[0]), abs(a[1] - b[1]), abs(a[2] - b[2])) > 24:
                    edges += 1
                    continue
            if below is not None:
                b = below[i:i + 3]
                if max(abs(a[0] - b[0]), abs(a[1] - b[1]), abs(a[2] - b[2])) > 24:
                    edges += 1
    return edges / total


def mean_difference(rows, bpp, other, box):
    ow, oh, obpp, orows = other
    x0, y0, rw, rh = box
    if x0 + rw > ow or y0 + rh > oh:
        raise ValueError(f"the other picture ({ow}x{oh}) is smaller than the region")
    s = 0
    for y in range(y0, y0 + rh):
        a, b = rows[y], orows[y]
        for x in range(x0, x0 + rw):
            i, j = x * bpp, x * obpp
            s += abs(a[i] - b[j]) + abs(a[i + 1] - b[j + 1]) + abs(a[i + 2] - b[j + 2])
    return s / (3 * rw * rh)


def split_tolerance(value, default):
    if "~" in value:
        name, tol = value.rsplit("~", 1)
        return name, float(tol)
    return value, default


def check(shot, rule, w, h, bpp, rows):
    """Returns (passed, what was measured)."""
    if rule == "varied":
        counts = {}
        step = max(1, (w * h) // 200000)
        n = 0
        for y in range(0, h, step):
            line = rows[y]
            for x in range(0, w, step):
                i = x * bpp
                key = (line[i], line[i + 1], line[i + 2])
                counts[key] = counts.get(key, 0) + 1
                n += 1
        top = max(counts.values()) / n
        return len(counts) >= 16 and top <= 0.9, f"{len(counts)} colours, the commonest covers {top:.0%}"
    where, _, what = rule.partition(":")
    box = region(where, w, h)
    kind, _, value = what.partition("=")
    if kind in ("detail", "flat"):
        share = edge_share(rows, bpp, box)
        limit = float(value) if value else 0.02
        ok = share >= limit if kind == "detail" else share <= limit
        return ok, f"{share:.3f} of its pixels are edges"
    if kind in ("lit", "dark"):
        m = luma(mean_colour(rows, bpp, box))
        limit = float(value) if value else 40
        return (m >= limit if kind == "lit" else m <= limit), f"mean luma {m:.1f}"
    if kind == "near":
        hexcode, tol = split_tolerance(value, 40)
        want = tuple(int(hexcode[k:k + 2], 16) for k in (0, 2, 4))
        c = mean_colour(rows, bpp, box)
        ok = all(abs(c[k] - want[k]) <= tol for k in range(3))
        return ok, "mean colour %02x%02x%02x" % tuple(int(v) for v in c)
    if kind == "covers":
        colour, _, least = value.partition("/")
        hexcode, tol = split_tolerance(colour, 40)
        want = tuple(int(hexcode[k:k + 2], 16) for k in (0, 2, 4))
        share = colour_share(rows, bpp, box, want, tol)
        limit = float(least) if least else 0.25
        return share >= limit, f"{share:.3f} of its pixels are near {hexcode}"
    if kind == "hue":
        c = mean_colour(rows, bpp, box)
        r, g, b = c
        ok = {"r": r > g and r > b, "g": g > r and g > b, "b": b > r and b > g,
              "y": r > b + 10 and g > b + 10}[value]
        return ok, "mean colour %02x%02x%02x" % tuple(int(v) for v in c)
    if kind == "muted":
        m = mean_spread(rows, bpp, box)
        limit = float(value) if value else 60
        return m <= limit, f"mean channel spread {m:.1f}"
    if kind in ("differs", "same", "ref"):
        path, tol = split_tolerance(value, 10 if kind == "ref" else 8)
        if not os.path.isabs(path) and not os.path.exists(path):
            path = os.path.join(os.path.dirname(shot), path)
        d = mean_difference(rows, bpp, png.pixels(path), box)
        ok = d >= tol if kind == "differs" else d <= tol
        return ok, f"mean difference {d:.1f} from {os.path.basename(path)}"
    raise ValueError(f"unknown check {rule!r}")


def main(argv):
    if len(argv) < 4:
        print(__doc__)
        return 2
    shot, label, rules = argv[1], argv[2], argv[3:]
    if not os.path.exists(shot):
        print(f"shot check: {shot} is missing ({label})")
        return 1
    try:
        w, h, bpp, rows = png.pixels(shot)
    except Exception as e:  # a cut or damaged file is a failed check, not a crash of the step
        print(f"shot check: {shot} is not a readable PNG ({e}) ({label})")
        return 1
    failed = []
    notes = []
    for rule in rules:
        try:
            ok, measured = check(shot, rule, w, h, bpp, rows)
        except (ValueError, KeyError, OSError) as e:
            ok, measured = False, str(e)
        notes.append(f"{rule}: {measured}{'' if ok else ' (FAILED)'}")
        if not ok:
            failed.append(rule)
    name = os.path.basename(shot)
    print(f"shot check {name} ({label}): " + "; ".join(notes))
    if failed:
        print(f"shot check: {name} does not show {label}: {', '.join(failed)} failed")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
