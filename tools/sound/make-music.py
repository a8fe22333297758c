#!/usr/bin/env python3
"""Synthesizes the game's three looping music tracks as 16-bit PCM mono 22.05 kHz WAV files.

Standard library only, and deterministic: the same files every time. Each track is a whole number of bars,
and every note and drum hit ends before the loop point (tails that would cross it are folded back to the
start), so the loop is seamless. Run: python3 tools/sound/make-music.py
"""
import importlib.util
import math
import os
import random

# The WAV writer is the sound effects' own.
_spec = importlib.util.spec_from_file_location('make_sounds', os.path.join(os.path.dirname(os.path.abspath(__file__)), 'make-sounds.py'))
SOUNDS = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(SOUNDS)

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'assets', 'music')

A4 = 440.0


def freq(note):
    """MIDI note number to Hz."""
    return A4 * 2 ** ((note - 69) / 12)


class Track:
    def __init__(self, bpm, bars, beats_per_bar=4):
        self.beat = 60.0 / bpm
        self.length = int(round(bars * beats_per_bar * self.beat * RATE))
        self.buf = [0.0] * self.length

    def at(self, beat):
        return int(round(beat * self.beat * RATE))

    def add(self, start, samples):
        # Wrapped round the loop point: a tail that runs past the end sounds at the start, as it would when looping.
        n = self.length
        for i, v in enumerate(samples):
            self.buf[(start + i) % n] += v


def voice(f, sec, vol, shape='sine', attack=0.01, release=0.25, vibrato=0.0):
    n = int(sec * RATE)
    out, ph = [], 0.0
    a = max(1, int(attack * RATE))
    fade = max(1, int(0.01 * RATE))
    for i in range(n):
        t = i / RATE
        fi = f * (1 + vibrato * math.sin(2 * math.pi * 5.0 * t))
        ph += 2 * math.pi * fi / RATE
        if shape == 'sine':
            v = math.sin(ph)
        elif shape == 'tri':
            v = 2 / math.pi * math.asin(math.sin(ph))
        elif shape == 'square':
            v = 0.6 * (1 if math.sin(ph) >= 0 else -1) + 0.4 * math.sin(ph)
        elif shape == 'bell':
            v = (math.sin(ph) + 0.35 * math.sin(2.0 * ph) + 0.15 * math.sin(3.01 * ph)) / 1.5
        else:  # soft pad: two detuned sines
            v = 0.5 * math.sin(ph) + 0.5 * math.sin(ph * 1.004)
        e = min(1.0, i / a) * math.exp(-t / release) if release else min(1.0, i / a)
        if i > n - fade:
            e *= (n - i) / fade
        out.append(v * e * vol)
    return out


def kick(vol=0.9):
    n = int(0.25 * RATE)
    out, ph = [], 0.0
    for i in range(n):
        t = i / RATE
        f = 110 * math.exp(-t * 18) + 45
        ph += 2 * math.pi * f / RATE
        out.append(math.sin(ph) * math.exp(-t * 14) * vol)
    return out


def hat(seed, vol=0.18, sec=0.05):
    rnd = random.Random(seed)
    n = int(sec * RATE)
    out, prev = [], 0.0
    for i in range(n):
        x = rnd.uniform(-1, 1)
        out.append((x - prev) * math.exp(-i / RATE * 70) * vol)  # differenced noise: bright
        prev = x
    return out


def snare(seed, vol=0.35):
    rnd = random.Random(seed)
    n = int(0.18 * RATE)
    out, y = [], 0.0
    for i in range(n):
        t = i / RATE
        y += 0.6 * (rnd.uniform(-1, 1) - y)
        body = 0.5 * math.sin(2 * math.pi * 185 * t) * math.exp(-t * 30)
        out.append((y * math.exp(-t * 22) + body) * vol)
    return out


def chord_notes(root, kind):
    return [root + i for i in ((0, 4, 7) if kind == 'maj' else (0, 3, 7) if kind == 'min' else (0, 4, 7, 10) if kind == '7' else (0, 3, 7, 10))]


def write(name, track, peak=0.8):
    SOUNDS.write_wav(OUT, name, track.buf, RATE, peak)


def hub_and_run():
    """Bright and driving, 124 bpm, C major: I V vi IV, twice, the second time with a lead on top."""
    t = Track(124, 8)
    prog = [(60, 'maj'), (67, 'maj'), (69, 'min'), (65, 'maj')] * 2
    lead = [76, 79, 81, 79, 76, 74, 72, 74, 76, 76, 74, 72, 74, 76, 79, 76]
    for bar, (root, kind) in enumerate(prog):
        b0 = bar * 4
        notes = chord_notes(root, kind)
        for k in range(8):  # eighth-note arpeggio
            n = notes[k % 3] + (12 if k % 4 == 3 else 0)
            t.add(t.at(b0 + k * 0.5), voice(freq(n), 0.3, 0.16, 'tri', release=0.12))
        for k in range(4):  # bass on each beat, octave jump on the off-beats
            t.add(t.at(b0 + k), voice(freq(root - 24), 0.45, 0.35, 'sine', release=0.2))
            t.add(t.at(b0 + k + 0.5), voice(freq(root - 12), 0.2, 0.18, 'sine', release=0.1))
        for k in range(4):
            t.add(t.at(b0 + k), kick(0.7 if k % 2 == 0 else 0.45))
            if k % 2 == 1:
                t.add(t.at(b0 + k), snare(bar * 4 + k))
        for k in range(8):
            t.add(t.at(b0 + k * 0.5 + 0.25), hat(bar * 8 + k))
        if bar >= 4:
            for k in range(4):
                n = lead[(bar - 4) * 4 + k]
                t.add(t.at(b0 + k), voice(freq(n), 0.9 * t.beat, 0.14, 'square', attack=0.02, release=0.35, vibrato=0.004))
    write('hub.wav', t)


def trade_room():
    """A lounge at the card table, 92 bpm: ii V I vi in F, swung brushes, walking bass, a soft electric piano."""
    t = Track(92, 8)
    prog = [(67, 'm7'), (60, '7'), (65, 'maj'), (62, 'm7')] * 2
    rnd = random.Random(11)
    for bar, (root, kind) in enumerate(prog):
        b0 = bar * 4
        notes = chord_notes(root, kind)
        for k, at in enumerate((0, 1.66, 2.5)):  # comped chords, a little late on the and-of-two
            for n in notes:
                t.add(t.at(b0 + at), voice(freq(n - 12), 0.7, 0.07, 'bell', attack=0.005, release=0.4))
        walk = [root - 24, root - 24 + notes[1] - root, root - 24 + 7, root - 24 + (12 if kind != 'maj' else 9)]
        for k, n in enumerate(walk):
            t.add(t.at(b0 + k), voice(freq(n), 0.55, 0.32, 'sine', attack=0.01, release=0.3))
        for k in range(4):  # brushes: swung eighths
            t.add(t.at(b0 + k), hat(bar * 16 + k, vol=0.09, sec=0.12))
            t.add(t.at(b0 + k + 0.66), hat(bar * 16 + k + 8, vol=0.06, sec=0.08))
        if bar % 2 == 1:
            melody = [notes[-1] + 12, notes[2] + 12, notes[1] + 12]
            for k, n in enumerate(melody):
                t.add(t.at(b0 + 0.5 + k * 1.0 + rnd.choice((0, 0.33))), voice(freq(n), 0.6, 0.08, 'sine', release=0.4, vibrato=0.003))
    write('trade.wav', t)


def favour_board():
    """Gentle and warm, 80 bpm: a music box over a soft pad, I vi IV V in G."""
    t = Track(80, 8)
    prog = [(67, 'maj'), (64, 'min'), (60, 'maj'), (62, 'maj')] * 2
    box = [0, 2, 1, 2, 0, 2, 1, 2]
    for bar, (root, kind) in enumerate(prog):
        b0 = bar * 4
        notes = chord_notes(root, kind)
        for n in notes:
            t.add(t.at(b0), voice(freq(n - 12), 4 * t.beat, 0.06, 'pad', attack=0.6, release=3.0))
        t.add(t.at(b0), voice(freq(root - 24), 2 * t.beat, 0.22, 'sine', attack=0.05, release=0.9))
        t.add(t.at(b0 + 2), voice(freq(root - 24 + 7), 2 * t.beat, 0.16, 'sine', attack=0.05, release=0.9))
        for k, i in enumerate(box):
            n = notes[i] + 12 + (12 if bar >= 4 and k == 4 else 0)
            t.add(t.at(b0 + k * 0.5), voice(freq(n), 0.9, 0.12, 'bell', attack=0.003, release=0.5))
    write('favour.wav', t)


def main():
    hub_and_run()
    trade_room()
    favour_board()


if __name__ == '__main__':
    main()
