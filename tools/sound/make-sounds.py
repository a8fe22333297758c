#!/usr/bin/env python3
"""Synthesizes the game's sound effects as 16-bit PCM mono 44.1 kHz WAV files.

Standard library only. Run: python3 tools/sound/make-sounds.py
"""
import math
import os
import random
import struct
import wave

RATE = 44100
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'assets', 'sounds')


def silence(sec):
    return [0.0] * int(sec * RATE)


def env(n, attack=0.005, release=0.1, total=None):
    """Attack/exponential-decay envelope over n samples."""
    a = max(1, int(attack * RATE))
    out = []
    for i in range(n):
        t = i / RATE
        e = min(1.0, i / a)
        e *= math.exp(-t / release) if release else 1.0
        out.append(e)
    # short fade at the very end so nothing clicks
    f = min(n, int(0.004 * RATE))
    for i in range(f):
        out[n - 1 - i] *= i / f
    return out


def tone(freq, sec, vol=0.5, attack=0.005, release=0.15, shape='sine', bend=0.0):
    n = int(sec * RATE)
    e = env(n, attack, release)
    out, ph = [], 0.0
    for i in range(n):
        f = freq * (1 + bend * i / n)
        ph += 2 * math.pi * f / RATE
        if shape == 'sine':
            v = math.sin(ph)
        elif shape == 'tri':
            v = 2 / math.pi * math.asin(math.sin(ph))
        else:  # bell: a few inharmonic partials
            v = math.sin(ph) + 0.4 * math.sin(2.76 * ph) + 0.2 * math.sin(5.4 * ph)
            v /= 1.6
        out.append(v * e[i] * vol)
    return out


def noise(sec, vol=0.5, attack=0.002, release=0.05, seed=1, lowpass=0.5):
    rnd = random.Random(seed)
    n = int(sec * RATE)
    e = env(n, attack, release)
    out, y = [], 0.0
    for i in range(n):
        y += lowpass * (rnd.uniform(-1, 1) - y)
        out.append(y * e[i] * vol)
    return out


def mix(dst, src, at):
    start = int(at * RATE)
    need = start + len(src)
    if len(dst) < need:
        dst.extend([0.0] * (need - len(dst)))
    for i, v in enumerate(src):
        dst[start + i] += v
    return dst


def write_wav(folder, name, samples, rate, peak):
    """16-bit mono WAV, normalised below full scale: no clipping."""
    m = max(1e-9, max(abs(s) for s in samples))
    g = peak / m
    os.makedirs(folder, exist_ok=True)
    path = os.path.join(folder, name)
    with wave.open(path, 'wb') as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b''.join(struct.pack('<h', int(max(-1, min(1, s * g)) * 32767)) for s in samples))
    print(f'{name}: {len(samples) / rate:.2f} s')


def write(name, samples, peak=0.85):
    write_wav(OUT, name, samples, RATE, peak)


def main():
    # money: two bright bell notes, like a coin chime
    s = []
    mix(s, tone(1318.5, 0.5, 0.6, release=0.18, shape='bell'), 0)
    mix(s, tone(1975.5, 0.6, 0.6, release=0.22, shape='bell'), 0.08)
    write('money.wav', s)

    # up: rising major arpeggio
    s = []
    for k, f in enumerate([523.25, 659.25, 783.99, 1046.5]):
        mix(s, tone(f, 0.3, 0.5, release=0.12, shape='tri'), k * 0.08)
    write('up.wav', s)

    # down: falling, slightly sad tone
    s = []
    mix(s, tone(440, 0.6, 0.5, release=0.35, shape='tri', bend=-0.45), 0)
    mix(s, tone(330, 0.6, 0.3, release=0.35, shape='sine', bend=-0.45), 0.05)
    write('down.wav', s)

    # clap: many random claps (short noise bursts) swelling and fading
    rnd = random.Random(7)
    s = silence(1.6)
    for k in range(70):
        t = rnd.uniform(0, 1.35)
        swell = math.sin(math.pi * min(1, t / 1.35)) ** 0.5
        mix(s, noise(0.06, 0.3 * swell + 0.05, release=0.012, seed=k, lowpass=0.7), t)
    write('clap.wav', s, peak=0.7)

    # tap: soft short click
    s = []
    mix(s, tone(1200, 0.05, 0.5, attack=0.001, release=0.012), 0)
    mix(s, noise(0.02, 0.2, attack=0.0005, release=0.004, seed=3, lowpass=0.3), 0)
    write('tap.wav', s, peak=0.6)

    # cardpack: whoosh (filtered noise swelling) then sparkle
    n = int(0.5 * RATE)
    rnd = random.Random(11)
    whoosh, y = [], 0.0
    for i in range(n):
        t = i / n
        lp = 0.02 + 0.25 * t
        y += lp * (rnd.uniform(-1, 1) - y)
        whoosh.append(y * math.sin(math.pi * t) * 1.5)
    s = whoosh
    for k, f in enumerate([1568, 2093, 2637, 3136, 2637, 3520]):
        mix(s, tone(f, 0.25, 0.25, release=0.08, shape='bell'), 0.4 + k * 0.05)
    write('cardpack.wav', s)

    # gem: glassy high ping with a shimmer
    s = []
    mix(s, tone(2349, 0.5, 0.5, release=0.15, shape='bell'), 0)
    mix(s, tone(3136, 0.4, 0.3, release=0.12, shape='sine'), 0.05)
    mix(s, tone(4186, 0.3, 0.2, release=0.08, shape='sine'), 0.1)
    write('gem.wav', s)

    # trap: low buzzy thud
    s = []
    mix(s, tone(120, 0.4, 0.6, release=0.12, shape='tri', bend=-0.5), 0)
    mix(s, noise(0.25, 0.4, release=0.06, seed=5, lowpass=0.15), 0)
    mix(s, tone(180, 0.3, 0.3, release=0.1, shape='tri', bend=-0.4), 0.08)
    write('trap.wav', s)

    # jump: springy upward sweep
    s = tone(300, 0.35, 0.5, attack=0.003, release=0.15, shape='tri', bend=2.0)
    write('jump.wav', s)

    # deal: card slide (short noise swish) and a soft tap
    n = int(0.18 * RATE)
    rnd = random.Random(21)
    s, y = [], 0.0
    for i in range(n):
        t = i / n
        y += (0.1 + 0.4 * t) * (rnd.uniform(-1, 1) - y)
        s.append(y * math.sin(math.pi * t))
    mix(s, tone(700, 0.05, 0.3, attack=0.001, release=0.015), 0.16)
    write('deal.wav', s, peak=0.6)

    # merge: a soft pop and a bright rising blip, two items becoming one
    s = []
    mix(s, noise(0.03, 0.3, attack=0.001, release=0.008, seed=31, lowpass=0.4), 0)
    mix(s, tone(520, 0.12, 0.45, attack=0.002, release=0.05, shape='sine', bend=0.6), 0.01)
    mix(s, tone(1040, 0.3, 0.4, release=0.1, shape='bell'), 0.09)
    write('merge.wav', s)

    # gradeup: a small fanfare, a major arpeggio held on its top note with a sparkle
    s = []
    for k, f in enumerate([523.25, 659.25, 783.99]):
        mix(s, tone(f, 0.25, 0.45, release=0.1, shape='tri'), k * 0.1)
    mix(s, tone(1046.5, 0.9, 0.5, release=0.4, shape='tri'), 0.3)
    mix(s, tone(1568, 0.8, 0.25, release=0.3, shape='bell'), 0.3)
    for k, f in enumerate([2637, 3136, 3520, 4186]):
        mix(s, tone(f, 0.2, 0.15, release=0.06, shape='bell'), 0.38 + k * 0.06)
    write('gradeup.wav', s)


if __name__ == '__main__':
    main()
