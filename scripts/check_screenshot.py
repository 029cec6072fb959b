#!/usr/bin/env python3
"""Fails when a PNG screenshot is missing or blank (one colour, or nearly so)."""
import struct
import sys
import zlib


def pixels(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path} is not a PNG")
    pos, idat, width, height, channels = 8, b"", 0, 0, 4
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, color = struct.unpack(">IIBB", body[:10])
            channels = {2: 3, 6: 4, 0: 1, 4: 2}[color]
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels + 1
    # Sample rows without undoing filters: a blank picture's rows are all alike either way.
    rows = {raw[y * stride + 1:(y + 1) * stride] for y in range(0, height, max(1, height // 64))}
    return width, height, rows, raw


def main():
    path = sys.argv[1]
    try:
        width, height, rows, raw = pixels(path)
    except FileNotFoundError:
        raise SystemExit(f"screenshot missing: {path}")
    distinct = len(set(raw[::97]))
    if width < 100 or height < 100 or len(rows) < 8 or distinct < 24:
        raise SystemExit(f"screenshot looks blank: {path} ({width}x{height}, {len(rows)} distinct rows, {distinct} byte values)")
    print(f"screenshot ok: {path} ({width}x{height})")


main()
