#!/usr/bin/env python3
"""Writes the Playground's sounds (the projectile and ray guns; the beam guns,
explosions and splashes have theirs already) and the fireworks' sounds into content/sounds/ as
small 16-bit mono WAV files.

Every gun gets a sound of its own, so a player can tell the guns apart with eyes closed.
Run it again after changing a recipe: python3 tools/make_sounds.py
The noise comes from a fixed seed, so the files come out the same every time.
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "sounds")
noise = random.Random(14)


def tone(t, hz):
    return math.sin(2 * math.pi * hz * t)


def sweep(t, start_hz, end_hz, length):
    # Phase of a linear chirp, so the pitch glides without clicks.
    k = (end_hz - start_hz) / length
    return math.sin(2 * math.pi * (start_hz * t + 0.5 * k * t * t))


def decay(t, rate):
    return math.exp(-t * rate)


def attack(t, seconds=0.004):
    return min(1.0, t / seconds)


def fade_out(t, length, seconds=0.02):
    return min(1.0, max(0.0, (length - t) / seconds))


def pop(t):  # Ball Gun: a round, thumpy pop
    return attack(t) * decay(t, 28) * (0.8 * sweep(t, 320, 90, 0.18) + 0.3 * noise.uniform(-1, 1) * decay(t, 90))


def rattle(t):  # Machine Gun: one sharp crack per shot; fired fast it rattles
    return attack(t, 0.001) * decay(t, 60) * (0.7 * noise.uniform(-1, 1) + 0.4 * tone(t, 140))


def black_hole(t):  # Black Hole: a deep whoosh falling away
    return attack(t, 0.03) * decay(t, 3.5) * (0.6 * sweep(t, 180, 40, 0.7) + 0.25 * noise.uniform(-1, 1) * decay(t, 6))


def white_hole(t):  # White Hole: an airy whoosh rising up
    return attack(t, 0.05) * decay(t, 3.5) * (0.45 * sweep(t, 200, 900, 0.7) + 0.2 * noise.uniform(-1, 1) * decay(t, 5))


def anti_grav(t):  # Anti Grav: a warble climbing
    return 0.5 * attack(t) * decay(t, 5) * sweep(t, 300, 700, 0.4) * (0.7 + 0.3 * tone(t, 25))


def gravity(t):  # Gravity Gun: a heavy thump dropping
    return 0.8 * attack(t) * decay(t, 12) * sweep(t, 160, 50, 0.3)


def clone(t):  # Clone Gun: two quick identical blips
    blip = t % 0.09
    return 0.5 * (decay(blip, 40) * tone(t, 1046.5)) if t < 0.18 else 0.0


def grow(t):  # Grow Gun: a fast rising sweep
    return 0.5 * attack(t) * fade_out(t, 0.35) * sweep(t, 200, 1200, 0.35)


def shrink(t):  # Shrink Gun: a fast falling sweep
    return 0.5 * attack(t) * fade_out(t, 0.35) * sweep(t, 1200, 200, 0.35)


def balloon(t):  # Balloon Gun: a rubbery stretch and puff of air
    return attack(t, 0.02) * decay(t, 5) * (0.35 * sweep(t, 500, 900, 0.4) * (0.6 + 0.4 * tone(t, 18)) + 0.25 * noise.uniform(-1, 1) * decay(t, 12))


def bubble(t):  # Bubble Gun: a liquid bloop
    return 0.6 * attack(t) * decay(t, 18) * sweep(t, 400, 1400, 0.12)


def duck(t):  # Rubber Duckie Gun: a squeak, up then a little down
    hz = 1100 + 500 * math.sin(math.pi * min(1.0, t / 0.22))
    return 0.45 * attack(t, 0.01) * fade_out(t, 0.24, 0.04) * math.sin(2 * math.pi * hz * t) * (0.8 + 0.2 * tone(t, 45))


def whoosh(t):  # a rocket leaving: a rising rush of air with a thin whistle on top
    rush = noise.uniform(-1, 1) * (0.5 + 0.5 * tone(t, 7 + 6 * t))
    return attack(t, 0.06) * decay(t, 2.2) * (0.55 * rush + 0.18 * sweep(t, 900, 2400, 1.2))


def firework_boom(t):  # a shell bursting high up: a deep thud and a long rumbling tail
    thud = sweep(t, 110, 38, 1.8) * decay(t, 4.5)
    rumble = noise.uniform(-1, 1) * decay(t, 2.4) * (0.6 + 0.4 * tone(t, 9))
    return attack(t, 0.002) * (0.75 * thud + 0.45 * rumble)


def crackle(t):  # a crackling shell: dozens of dry snaps scattered over a second
    snap = 0.0
    if noise.random() < 0.0022 * decay(t, 1.5):
        crackle.left = int(RATE * 0.004)
    if getattr(crackle, "left", 0) > 0:
        crackle.left -= 1
        snap = noise.uniform(-1, 1)
    return 0.8 * snap + 0.06 * noise.uniform(-1, 1) * decay(t, 3)


def fuse(t):  # a burning fuse or fountain: a steady sizzle that flickers; it loops cleanly
    flicker = 0.7 + 0.3 * tone(t, 13) * tone(t, 3.5)
    return 0.32 * noise.uniform(-1, 1) * flicker * min(1.0, t / 0.05, (2.0 - t) / 0.05)


def spinner(t):  # a spinner: sizzle and a whine that rises and falls with the whirl
    hz = 700 + 500 * math.sin(math.pi * min(1.0, t / 5.4))
    return attack(t, 0.05) * fade_out(t, 5.4, 0.2) * (0.25 * noise.uniform(-1, 1) + 0.16 * math.sin(2 * math.pi * hz * t))


SOUNDS = {
    "BallGun": (pop, 0.2),
    "MachineGun": (rattle, 0.08),
    "BlackHole": (black_hole, 0.8),
    "WhiteHole": (white_hole, 0.8),
    "AntiGrav": (anti_grav, 0.4),
    "GravityGun": (gravity, 0.3),
    "CloneGun": (clone, 0.2),
    "GrowGun": (grow, 0.35),
    "ShrinkGun": (shrink, 0.35),
    "BalloonGun": (balloon, 0.4),
    "BubbleGun": (bubble, 0.15),
    "RubberDuckieGun": (duck, 0.25),
    "FireworkWhoosh": (whoosh, 1.2),
    "FireworkBoom": (firework_boom, 1.8),
    "FireworkCrackle": (crackle, 1.2),
    "FireworkFuse": (fuse, 2.0),
    "FireworkSpinner": (spinner, 5.4),
}


def write(name, recipe, seconds):
    frames = bytearray()
    for i in range(int(seconds * RATE)):
        value = max(-1.0, min(1.0, recipe(i / RATE)))
        frames += struct.pack("<h", int(value * 32000))
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(bytes(frames))


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for name, (recipe, seconds) in SOUNDS.items():
        write(name, recipe, seconds)
    print(f"wrote {len(SOUNDS)} sounds to {os.path.normpath(OUT)}")
