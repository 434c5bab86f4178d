#!/usr/bin/env python3
"""Writes the Creatures level's creature calls into content/sounds/ as small 16-bit mono WAV files.

AntSearch: the ant's call while it hunts from afar, a dry chitter of quick clicks.
AntAttack: its call up close, a harsh rising hiss with a rattle in it.
DroneHum: the drones' soft rotor buzz (a short loop).
Run it again after changing a recipe: python3 tools/make_creature_sounds.py
The noise comes from a fixed seed, so the files come out the same every time.
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "sounds")
noise = random.Random(19)


def click(t, at, pitch):
    # One mandible click: a short burst of a resonant tone and noise.
    u = t - at
    if u < 0 or u > 0.03:
        return 0.0
    env = math.exp(-u * 180)
    return env * (0.6 * math.sin(2 * math.pi * pitch * u) + 0.4 * noise.uniform(-1, 1))


def ant_search(t):
    # Three clusters of clicks, each a little higher, like a questioning chirr.
    total = 0.0
    for group, base in enumerate((0.0, 0.16, 0.32)):
        for k in range(4):
            total += click(t, base + k * 0.028, 2300 + 250 * group + 60 * k)
    return 0.8 * total


def ant_attack(t, length=0.45):
    rise = 0.25 + 0.75 * min(1.0, t / 0.12)
    fall = min(1.0, (length - t) / 0.08)
    rattle = 0.6 + 0.4 * math.sin(2 * math.pi * 38 * t)
    hiss = noise.uniform(-1, 1) * 0.55
    snarl = 0.35 * math.sin(2 * math.pi * (420 * t + 500 * t * t))
    return rise * max(0.0, fall) * rattle * (hiss + snarl)


def drone_hum(t):
    # Whole cycles only, so the loop joins without a click.
    return 0.18 * (math.sin(2 * math.pi * 180 * t) + 0.5 * math.sin(2 * math.pi * 360 * t) + 0.25 * math.sin(2 * math.pi * 540 * t)) \
        * (0.8 + 0.2 * math.sin(2 * math.pi * 20 * t))


def write(name, fn, length):
    frames = bytearray()
    n = int(RATE * length)
    for i in range(n):
        v = max(-1.0, min(1.0, fn(i / RATE)))
        frames += struct.pack("<h", int(v * 32000))
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))


if __name__ == "__main__":
    write("AntSearch", ant_search, 0.45)
    write("AntAttack", lambda t: ant_attack(t), 0.45)
    write("DroneHum", drone_hum, 0.5)
