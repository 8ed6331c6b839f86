#!/usr/bin/env python3
"""Compares screenshots pixel by pixel: bench/diff-screens.py A.png B.png [DIFF.ppm]. Prints
"pixels_differ N pixels M max_channel_diff D", and where they differ the bounding box of the
differences (box_left, box_top, box_right, box_bottom); with DIFF.ppm also writes a picture of them (the differing pixels white on black).
8-bit RGB or RGBA PNGs of the same size, as the game and the bench save them; no library needed."""
import struct, sys, zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, width = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise SystemExit(f"{path}: only 8-bit RGB or RGBA, not interlaced")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        row = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if kind == 1:
            for i in range(channels, stride): row[i] = (row[i] + row[i - channels]) & 255
        elif kind == 2:
            for i in range(stride): row[i] = (row[i] + prev[i]) & 255
        elif kind == 3:
            for i in range(stride): row[i] = (row[i] + ((row[i - channels] if i >= channels else 0) + prev[i]) // 2) & 255
        elif kind == 4:
            for i in range(stride):
                a = row[i - channels] if i >= channels else 0
                b, c = prev[i], prev[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(row)
        prev = row
    # RGB only: the window's alpha is not what a player sees
    return width, height, [bytes(r[i:i + 3]) for r in rows for i in range(0, stride, channels)]


def main():
    if len(sys.argv) not in (3, 4):
        raise SystemExit(__doc__)
    w1, h1, a = read_png(sys.argv[1])
    w2, h2, b = read_png(sys.argv[2])
    if (w1, h1) != (w2, h2):
        raise SystemExit(f"sizes differ: {w1}x{h1} and {w2}x{h2}")
    differ = [i for i in range(len(a)) if a[i] != b[i]]
    worst = max((max(abs(x - y) for x, y in zip(a[i], b[i])) for i in differ), default=0)
    line = f"pixels_differ {len(differ)} pixels {len(a)} max_channel_diff {worst}"
    if differ:
        xs, ys = [i % w1 for i in differ], [i // w1 for i in differ]
        line += f" box_left {min(xs)} box_top {min(ys)} box_right {max(xs)} box_bottom {max(ys)}"
    print(line)
    if len(sys.argv) == 4:
        picture = bytearray(len(a) * 3)
        for i in differ: picture[i * 3:i * 3 + 3] = b"\xff\xff\xff"
        with open(sys.argv[3], "wb") as f:
            f.write(b"P6 %d %d 255\n" % (w1, h1) + bytes(picture))


main()
