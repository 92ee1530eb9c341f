"""Draws a few seconds of a recording as the beat trackers see it, where listening is not at hand: the onset
strength over the whole band (grey) and below 150 Hz (green), the game's beats (red ticks) and another tracker's
(blue ticks), with a mark on every second along the top. Writes a PNG; needs sox and numpy.

    python3 bench/beats/beat_plot.py MUSIC OURS.beats THEIRS.beats START SECONDS OUT.png

Beats files hold seconds, one a line (the first column is read, so `aubio beat` output will do).
"""
import struct
import subprocess
import sys
import zlib

import numpy as np


def png(path, img):
    h, w, _ = img.shape
    raw = b''.join(b'\x00' + img[y].tobytes() for y in range(h))

    def chunk(kind, data):
        return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)

    with open(path, 'wb') as f:
        f.write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 2, 0, 0, 0))
                + chunk(b'IDAT', zlib.compress(raw)) + chunk(b'IEND', b''))


def main():
    music, ours, theirs, start, seconds, out = sys.argv[1:7]
    start, seconds, rate = float(start), float(seconds), 22050
    x = np.frombuffer(subprocess.run(['sox', music, '-t', 'raw', '-r', str(rate), '-c', '1', '-e', 'float', '-b', '32', '-',
                                      'trim', str(start), str(seconds)], capture_output=True, check=True).stdout, dtype=np.float32)
    size, hop = 1024, 128
    frames = (len(x) - size) // hop
    if frames <= 0:
        sys.exit(f'{music} has nothing from {start} s')
    spectra = np.abs(np.fft.rfft(x[np.arange(size)[None, :] + hop * np.arange(frames)[:, None]] * np.hanning(size), axis=1))
    rises = np.maximum(0, np.diff(np.log1p(1000 / size * spectra), axis=0))
    hz = np.fft.rfftfreq(size, 1 / rate)
    width, height = 1600, 420
    img = np.full((height, width, 3), 255, np.uint8)

    def curve(values, top, tall, colour):
        values = np.clip(values / (np.percentile(values, 99.5) + 1e-9), 0, 1)
        for i, v in enumerate(values):
            px = int((i * hop + size / 2) / rate / seconds * width)
            if 0 <= px < width:
                img[top + tall - int(v * tall):top + tall, px] = colour

    curve(rises.sum(1), 10, 150, (60, 60, 60))
    curve(rises[:, hz < 150].sum(1), 170, 100, (0, 130, 0))
    for path, colour, y0, y1 in ((ours, (220, 0, 0), 280, 345), (theirs, (0, 0, 220), 350, 415)):
        for t in np.loadtxt(path, usecols=0, ndmin=1):
            px = int((t - start) / seconds * width)
            if 0 <= px < width:
                img[y0:y1, max(0, px - 1):px + 2] = colour
    for s in range(int(seconds) + 1):
        px = int(s / seconds * width)
        img[0:6, max(0, px - 1):px + 1] = (0, 0, 0)
    png(out, img)
    print(out)


if __name__ == '__main__':
    main()
