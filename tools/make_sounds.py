#!/usr/bin/env python3
"""Makes the level's sound effects in content/sounds/ from plain tones (no samples, no libraries).

Run from the repository root: python3 tools/make_sounds.py
"""
import math, os, struct, wave

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), '..', 'content', 'sounds')


def tone(freq, seconds, volume=0.5, attack=0.01, release=0.08):
    n = int(RATE * seconds)
    out = []
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / attack) * min(1.0, (seconds - t) / release)
        # A square-ish tone: fundamental plus odd harmonics, softened.
        s = math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(6 * math.pi * freq * t) + 0.12 * math.sin(10 * math.pi * freq * t)
        out.append(volume * env * s / 1.42)
    return out


def silence(seconds):
    return [0.0] * int(RATE * seconds)


def write(name, samples):
    os.makedirs(OUT, exist_ok=True)
    with wave.open(os.path.join(OUT, name), 'wb') as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b''.join(struct.pack('<h', int(max(-1, min(1, s)) * 32000)) for s in samples))


def notes(seq, length, gap=0.0, volume=0.5):
    out = []
    for f in seq:
        out += tone(f, length, volume) + silence(gap)
    return out


C4, E4, G4, C5, E5, G5 = 261.6, 329.6, 392.0, 523.3, 659.3, 784.0
write('level_complete.wav', notes([C5, E5, G5], 0.16) + tone(1046.5, 0.7, 0.5, release=0.4))
write('level_failed.wav', notes([G4, 370.0, 349.2], 0.22, 0.03) + tone(311.1, 0.8, 0.5, release=0.5))
write('countdown.wav', tone(880.0, 0.12, 0.45) + silence(0.88))
bars = []
for root in [C4, 220.0, 174.6, 196.0]:
    for step in range(8):
        f = [root, root * 1.25, root * 1.5, root * 2][step % 4]
        bars += tone(f, 0.22, 0.22) + silence(0.03)
write('music_level.wav', bars)
