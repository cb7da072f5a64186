#!/usr/bin/env python3
"""Writes the shell's sample sound clips (content/resources/Audio/<n>.wav), synthesised here.

The clips are our own work and free for any use (CC0). Sound numbers: 1 background music (a
looping pad), 2 ambient hum (looping), 9 button click, 10 hint chime.
"""
import math, random, struct, wave, os

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), "..", "content", "resources", "Audio")


def write(n, samples):
    path = os.path.join(OUT, f"{n}.wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples))


def music():
    # Four chords of two seconds each; the loop point falls on a chord boundary.
    chords = [(220.0, 277.18, 329.63), (196.0, 246.94, 293.66), (174.61, 220.0, 261.63), (196.0, 246.94, 329.63)]
    out = []
    per = RATE * 2
    for notes in chords:
        for i in range(per):
            t = i / RATE
            env = min(1.0, i / (RATE * 0.25)) * min(1.0, (per - i) / (RATE * 0.25))
            s = sum(math.sin(2 * math.pi * f * t) + 0.3 * math.sin(4 * math.pi * f * t) for f in notes)
            out.append(0.12 * env * s)
    return out


def ambient():
    random.seed(7)
    out, low = [], 0.0
    n = RATE * 4
    for i in range(n):
        low += (random.uniform(-1, 1) - low) * 0.02
        t = i / RATE
        out.append(0.25 * low + 0.05 * math.sin(2 * math.pi * 55 * t) * (0.6 + 0.4 * math.sin(2 * math.pi * 0.25 * t)))
    return out


def click():
    n = int(RATE * 0.06)
    return [0.6 * math.exp(-i / (RATE * 0.008)) * math.sin(2 * math.pi * 1800 * i / RATE) for i in range(n)]


def chime():
    n = int(RATE * 0.5)
    return [0.35 * math.exp(-i / (RATE * 0.12)) * (math.sin(2 * math.pi * 880 * i / RATE) + 0.5 * math.sin(2 * math.pi * 1320 * i / RATE)) for i in range(n)]


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write(1, music())
    write(2, ambient())
    write(9, click())
    write(10, chime())
