"""Reads the game's PNG files (8-bit RGB or RGBA, not interlaced) with nothing but the standard library.

    python3 tools/png.py colours FILE         prints the number of colours seen on a 4-pixel grid
    python3 tools/png.py diff A B [FUZZ]      prints the number of pixels whose channels differ by more than
                                              FUZZ (a fraction of 255, default 0) and the largest difference
    python3 tools/png.py region-diff A B X Y W H   the same, inside one rectangle
"""
import struct
import sys
import zlib


def decode(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", f"{path} is not a PNG"
    at, idat, width, height, channels = 8, b"", 0, 0, 4
    while at < len(data):
        length, kind = struct.unpack(">I4s", data[at:at + 8])
        body = data[at + 8:at + 8 + length]
        if kind == b"IHDR":
            width, height = struct.unpack(">II", body[:8])
            channels = {2: 3, 6: 4}[body[9]]
        elif kind == b"IDAT":
            idat += body
        at += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, previous = [], bytearray(stride)
    for y in range(height):
        kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = previous[x]
            c = previous[x - channels] if x >= channels else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        previous = line
    return width, height, channels, rows


def diff(a, b, fuzz=0.0, box=None):
    wa, ha, ca, ra = decode(a)
    wb, hb, cb, rb = decode(b)
    assert (wa, ha) == (wb, hb), f"sizes differ: {wa}x{ha} and {wb}x{hb}"
    x0, y0, w, h = box or (0, 0, wa, ha)
    limit, count, largest = fuzz * 255, 0, 0
    for y in range(y0, y0 + h):
        for x in range(x0, x0 + w):
            d = max(abs(ra[y][x * ca + i] - rb[y][x * cb + i]) for i in range(3))
            largest = max(largest, d)
            count += d > limit
    return count, largest


if __name__ == "__main__":
    command = sys.argv[1]
    if command == "colours":
        width, height, channels, rows = decode(sys.argv[2])
        seen = {row[x * channels:x * channels + 3] for row in rows[::4] for x in range(0, width, 4)}
        print(width, height, len(seen))
    elif command == "diff":
        print(*diff(sys.argv[2], sys.argv[3], float(sys.argv[4]) if len(sys.argv) > 4 else 0.0))
    elif command == "region-diff":
        print(*diff(sys.argv[2], sys.argv[3], 0.0, tuple(int(v) for v in sys.argv[4:8])))
    else:
        sys.exit(f"unknown command {command}")
