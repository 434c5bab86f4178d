"""Fails unless the PNG exists and is a real picture: neither blank nor a single colour."""
import struct, sys, zlib

def pixels(path):
    data = open(path, 'rb').read()
    if data[:8] != b'\x89PNG\r\n\x1a\n':
        raise ValueError('not a PNG file')
    pos, idat, width, height, channels = 8, b'', 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b'IHDR':
            width, height, depth, colour = struct.unpack('>IIBB', body[:10])
            if depth != 8 or colour not in (2, 6):
                raise ValueError(f'unexpected PNG format (depth {depth}, colour type {colour})')
            channels = 3 if colour == 2 else 4
        elif kind == b'IDAT':
            idat += body
        pos += 12 + length
    raw, stride, rows, prev = zlib.decompress(idat), width * channels, [], bytearray(width * channels)
    for y in range(height):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b, c = prev[i], prev[i - channels] if i >= channels else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line); prev = line
    return width, height, channels, rows

path = sys.argv[1]
try:
    width, height, channels, rows = pixels(path)
except (OSError, ValueError, zlib.error) as e:
    print(f'smoke: {path}: {e}'); sys.exit(1)
colours = {bytes(r[x:x + 3]) for r in rows[::7] for x in range(0, len(r), channels * 5)}
if width == 0 or len(colours) < 64:
    print(f'smoke: {path} is blank or nearly one colour ({len(colours)} colours in {width}x{height})'); sys.exit(1)
print(f'smoke: {path} rendered {width}x{height} with {len(colours)}+ colours')
