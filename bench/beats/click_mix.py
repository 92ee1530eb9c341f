"""Mixes a click on every beat over a recording, to hear whether the beats sit on the music.

    python3 bench/beats/click_mix.py MUSIC BEATS OUT.wav

BEATS is a beats file (seconds, one a line) as `chart make --beats` writes it. Needs sox.
"""
import subprocess
import sys
import tempfile
import wave

import numpy as np

music, beats_path, out = sys.argv[1:4]
rate = 44100
seconds = float(subprocess.run(['soxi', '-D', music], capture_output=True, text=True, check=True).stdout)
beats = [float(line) for line in open(beats_path) if line.strip()]
click = np.sin(2 * np.pi * 1500 * np.arange(int(0.02 * rate)) / rate) * np.exp(-np.arange(int(0.02 * rate)) / (0.004 * rate))
track = np.zeros(int(seconds * rate) + len(click))
for t in beats:
    at = int(t * rate)
    track[at:at + len(click)] += 0.5 * click
with tempfile.NamedTemporaryFile(suffix='.wav') as clicks:
    with wave.open(clicks.name, 'wb') as w:
        w.setnchannels(1), w.setsampwidth(2), w.setframerate(rate)
        w.writeframes((np.clip(track, -1, 1) * 32767).astype('<i2').tobytes())
    subprocess.run(['sox', '-m', '-v', '0.8', music, '-v', '1', '-c', '1', '-r', str(rate), clicks.name, '-c', '2', '-r', str(rate), out], check=True)
print(out)
