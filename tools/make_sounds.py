#!/usr/bin/env python3
"""Synthesises the game's short sound effects into content/ResAudios as 16-bit mono WAV files.

Every sound is made here from sine waves and shaped noise, so the game ships no recorded audio.
Run from the repository root: python3 tools/make_sounds.py
"""
import math
import os
import random
import struct
import wave

RATE = 44100
OUT = os.path.join(os.path.dirname(__file__), "..", "content", "ResAudios")


def write(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.85 / peak
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))
    print("wrote", os.path.normpath(path), f"{len(samples) / RATE:.2f}s")


def env(t, attack, decay):
    """A quick attack followed by an exponential decay."""
    a = min(1.0, t / attack) if attack > 0 else 1.0
    return a * math.exp(-t / decay)


def click():
    n = int(0.06 * RATE)
    return [env(i / RATE, 0.001, 0.012) * math.sin(2 * math.pi * 1800 * i / RATE) for i in range(n)]


def cut():
    # A snappy swish: band-limited noise sweeping down, plus a short pluck.
    rnd = random.Random(7)
    n = int(0.22 * RATE)
    out, lp = [], 0.0
    for i in range(n):
        t = i / RATE
        cutoff = 0.55 - 0.45 * (t / 0.22)
        lp += cutoff * (rnd.uniform(-1, 1) - lp)
        pluck = math.sin(2 * math.pi * (900 - 2500 * t) * t) * env(t, 0.0005, 0.03)
        out.append(lp * env(t, 0.004, 0.06) * 1.6 + 0.5 * pluck)
    return out


def pop():
    n = int(0.12 * RATE)
    return [math.sin(2 * math.pi * (300 + 900 * math.exp(-i / RATE / 0.02)) * i / RATE) * env(i / RATE, 0.001, 0.04)
            for i in range(n)]


def boing():
    n = int(0.45 * RATE)
    out, phase = [], 0.0
    for i in range(n):
        t = i / RATE
        f = 180 + 260 * t + 40 * math.sin(2 * math.pi * 14 * t)
        phase += 2 * math.pi * f / RATE
        out.append(math.sin(phase) * env(t, 0.003, 0.18))
    return out


def win():
    notes = [523.25, 659.25, 783.99, 1046.5]
    out = []
    for k, f in enumerate(notes):
        length = 0.14 if k < 3 else 0.5
        for i in range(int(length * RATE)):
            t = i / RATE
            v = math.sin(2 * math.pi * f * t) + 0.3 * math.sin(2 * math.pi * 2 * f * t)
            out.append(v * env(t, 0.004, 0.12 if k < 3 else 0.3))
    return out


def fail():
    notes = [392.0, 349.23, 293.66]
    out = []
    for k, f in enumerate(notes):
        length = 0.18 if k < 2 else 0.45
        for i in range(int(length * RATE)):
            t = i / RATE
            v = math.sin(2 * math.pi * f * t) + 0.4 * math.sin(2 * math.pi * f * 1.5 * t)
            out.append(v * env(t, 0.01, 0.2))
    return out


def thud():
    rnd = random.Random(3)
    n = int(0.25 * RATE)
    out, lp = [], 0.0
    for i in range(n):
        t = i / RATE
        lp += 0.08 * (rnd.uniform(-1, 1) - lp)
        out.append((math.sin(2 * math.pi * (90 - 120 * t) * t) + 2.5 * lp) * env(t, 0.002, 0.06))
    return out


def boom():
    rnd = random.Random(11)
    n = int(0.9 * RATE)
    out, lp = [], 0.0
    for i in range(n):
        t = i / RATE
        lp += (0.3 * math.exp(-t / 0.3) + 0.02) * (rnd.uniform(-1, 1) - lp)
        out.append((lp * 3 + 0.6 * math.sin(2 * math.pi * 55 * t)) * env(t, 0.003, 0.25))
    return out


def coin():
    out = []
    for f, length in ((987.77, 0.07), (1318.5, 0.35)):
        for i in range(int(length * RATE)):
            t = i / RATE
            out.append(math.sin(2 * math.pi * f * t) * env(t, 0.002, 0.12))
    return out


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for fn in (click, cut, pop, boing, win, fail, thud, boom, coin):
        write(fn.__name__, fn())
