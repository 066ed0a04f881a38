#!/usr/bin/env python3
"""Fails unless every PNG given is a real picture: the right size and not one flat colour."""
import struct
import sys
import zlib


def main(path: str) -> int:
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        print(f"{path}: not a PNG")
        return 1
    pos, idat, width, height, ctype = 8, b"", 0, 0, 0
    while pos < len(data):
        (length,) = struct.unpack(">I", data[pos:pos + 4])
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    channels = {2: 3, 6: 4, 0: 1, 4: 2}.get(ctype, 3)
    stride = width * channels + 1
    colours = set()
    for y in range(0, height, max(1, height // 64)):
        row = raw[y * stride + 1:(y + 1) * stride]
        for x in range(0, width, max(1, width // 64)):
            colours.add(bytes(row[x * channels:x * channels + 3]))
    print(f"{path}: {width}x{height}, {len(colours)} distinct colours in a 64x64 sample")
    if width < 64 or height < 64 or len(colours) < 16:
        print("the screenshot looks blank")
        return 1
    return 0


if __name__ == "__main__":
    if len(sys.argv) < 2:
        print("usage: png_check.py FILE.png [FILE.png ...]")
        sys.exit(2)
    sys.exit(max(main(p) for p in sys.argv[1:]))
