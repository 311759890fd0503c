#!/usr/bin/env python3
"""Reads a Reedwater recording (the layout is in the README): lists the frames whose keys changed, or changes one byte."""
import struct, sys

def var(data, at):
    value = shift = 0
    while True:
        b = data[at]; at += 1
        value |= (b & 0x7F) << shift; shift += 7
        if not b & 0x80:
            return value, at

def keys(data):
    """(frame, offset of the key code, key code) for every key that went down or up."""
    at = 14 + struct.unpack_from("<I", data, 10)[0]
    frame, found = 0, []
    while at < len(data):
        tag = data[at]; at += 1
        if tag == 0x40:
            _, at = var(data, at); at += 8; continue
        if tag == 0x41:
            break
        frame += 1
        if tag & 0x01: _, at = var(data, at)
        if tag & 0x02: at += 8
        if tag & 0x04: at += 8
        if tag & 0x08:
            n, at = var(data, at)
            for _ in range(n):
                start = at
                code, at = var(data, at)
                found.append((frame, start, code))
        if tag & 0x10: at += 5
        if tag & 0x20: at += 8
    return found

def next_hash_frame(data, frame):
    """The first frame at or after `frame` whose state hash the recording holds."""
    at = 14 + struct.unpack_from("<I", data, 10)[0]
    count = 0
    while at < len(data):
        tag = data[at]; at += 1
        if tag in (0x40, 0x41):
            stored, at = var(data, at); at += 8
            if stored >= frame:
                return stored
            at += 1 if tag == 0x41 else 0
            continue
        count += 1
        if tag & 0x01: _, at = var(data, at)
        if tag & 0x02: at += 8
        if tag & 0x04: at += 8
        if tag & 0x08:
            n, at = var(data, at)
            for _ in range(n): _, at = var(data, at)
        if tag & 0x10: at += 5
        if tag & 0x20: at += 8
    return None

if __name__ == "__main__":
    # recording.py keys FILE: one line per key change, "frame offset code"
    # recording.py change FILE OUT KEY NEW: the first change of key KEY becomes key NEW; prints the frame of the
    # change and the first stored hash's frame at or after it
    data = bytearray(open(sys.argv[2], "rb").read())
    if sys.argv[1] == "keys":
        for frame, offset, code in keys(data):
            print(frame, offset, code)
    elif sys.argv[1] == "change":
        old, new = int(sys.argv[4]), int(sys.argv[5])
        frame, offset, _ = next(k for k in keys(data) if k[2] == old)
        assert old < 128 and new < 128, "one-byte key codes only"
        data[offset] = new
        open(sys.argv[3], "wb").write(data)
        print(frame, next_hash_frame(data, frame))
