#!/usr/bin/env python3
"""Extract one face of a TrueType collection (.ttc) into a standalone .ttf.

Usage: extract_ttc_face.py COLLECTION.ttc OUTPUT.ttf [FACE_INDEX]

The face's table directory and tables are copied, laid out again with fresh
offsets and 4-byte padding, and all checksums are recomputed.
"""

import struct
import sys


def checksum(data):
    padded = data + b"\0" * (-len(data) % 4)
    return sum(struct.unpack(">%dI" % (len(padded) // 4), padded)) & 0xFFFFFFFF


def read_face_tables(collection, face_index):
    if collection[:4] != b"ttcf":
        sys.exit("not a font collection (no 'ttcf' header)")
    face_count = struct.unpack_from(">I", collection, 8)[0]
    if not 0 <= face_index < face_count:
        sys.exit("face %d not found; the collection has %d faces" % (face_index, face_count))
    face_offset = struct.unpack_from(">I", collection, 12 + 4 * face_index)[0]
    sfnt_version, table_count = struct.unpack_from(">IH", collection, face_offset)
    tables = []
    for i in range(table_count):
        tag, _, offset, length = struct.unpack_from(">4sIII", collection, face_offset + 12 + 16 * i)
        if offset + length > len(collection):
            sys.exit("table %r runs past the end of the collection" % tag)
        tables.append((tag, collection[offset:offset + length]))
    return sfnt_version, sorted(tables)


def build_font(sfnt_version, tables):
    count = len(tables)
    power = 1
    while power * 2 <= count:
        power *= 2
    search_range = power * 16
    entry_selector = power.bit_length() - 1
    header = struct.pack(">IHHHH", sfnt_version, count, search_range, entry_selector,
                         count * 16 - search_range)

    records = b""
    body = b""
    offset = len(header) + 16 * count
    head_offset = None
    for tag, data in tables:
        if tag == b"head":
            # The whole-file adjustment is computed with this field zeroed.
            data = data[:8] + b"\0\0\0\0" + data[12:]
            head_offset = offset
        records += struct.pack(">4sIII", tag, checksum(data), offset, len(data))
        padded = data + b"\0" * (-len(data) % 4)
        body += padded
        offset += len(padded)

    font = bytearray(header + records + body)
    if head_offset is not None:
        adjustment = (0xB1B0AFBA - checksum(bytes(font))) & 0xFFFFFFFF
        struct.pack_into(">I", font, head_offset + 8, adjustment)
    return bytes(font)


def main():
    if len(sys.argv) not in (3, 4):
        sys.exit(__doc__.strip().splitlines()[2])
    face_index = int(sys.argv[3]) if len(sys.argv) == 4 else 0
    with open(sys.argv[1], "rb") as source:
        collection = source.read()
    sfnt_version, tables = read_face_tables(collection, face_index)
    with open(sys.argv[2], "wb") as target:
        target.write(build_font(sfnt_version, tables))


if __name__ == "__main__":
    main()
