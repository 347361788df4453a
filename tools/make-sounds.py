#!/usr/bin/python3
"""Synthesises the game's sound effects into assets/sounds/ and its music into assets/music/:
16-bit mono WAV at 22050 Hz, from oscillators, filtered noise and envelopes only.

Needs Debian's python3-numpy; run with Debian's interpreter: /usr/bin/python3 tools/make-sounds.py
Deterministic: every random source is seeded. Prints peak, RMS and DC offset of every file it writes.

  --out DIR     root folder that receives sounds/ and music/ (default: assets next to this tools folder)
  --only NAMES  make only these (comma separated, e.g. hit,menu; "fight" is both the effect and the track)
"""
import argparse
import math
import os
import sys
import wave

import numpy as np

SR = 22050
PEAK_SFX = 10 ** (-3.0 / 20)     # effects are normalised to -3 dBFS
PEAK_MUSIC = 10 ** (-1.5 / 20)   # music peaks stay under -1.5 dBFS; both stay under the -1 dBFS ceiling
MUSIC_RMS = 10 ** (-16.0 / 20)   # every track at the same loudness, -16 dBFS RMS
MUSIC_KNEE = 10 ** (-4.5 / 20)   # above this a track's peaks are bent softly toward the ceiling


# ---------------------------------------------------------------------------------------------------------
# Building blocks

def ns(dur):
    """Samples in dur seconds; every length in this file goes through here so arrays line up."""
    return int(round(dur * SR))


def t_axis(dur):
    return np.arange(ns(dur)) / SR


def rng_for(name):
    # one seeded generator per sound, so changing one sound never changes another
    return np.random.default_rng(sum((i + 1) * ord(c) for i, c in enumerate(name)))


def sweep(f0, f1, dur, curve="exp"):
    """Instantaneous frequency from f0 to f1 over dur; returns phase (radians)."""
    t = t_axis(dur)
    if curve == "exp":
        f = f0 * (f1 / f0) ** (t / dur)
    else:
        f = f0 + (f1 - f0) * (t / dur)
    return 2 * np.pi * np.cumsum(f) / SR


def env_exp(dur, decay, attack=0.002):
    """Fast attack, exponential decay with time constant `decay` seconds."""
    t = t_axis(dur)
    a = np.clip(t / attack, 0, 1) if attack > 0 else np.ones_like(t)
    return a * np.exp(-t / decay)


def adsr(n, a, d, s, r, sr=SR):
    """ADSR envelope for a note of n samples, release included at the end."""
    a_n, d_n, r_n = int(a * sr), int(d * sr), int(r * sr)
    sus_n = max(0, n - a_n - d_n - r_n)
    parts = [np.linspace(0, 1, a_n, endpoint=False), np.linspace(1, s, d_n, endpoint=False),
             np.full(sus_n, s), np.linspace(s, 0, r_n)]
    e = np.concatenate(parts)
    if len(e) < n:
        e = np.pad(e, (0, n - len(e)))
    return e[:n]


def filtered_noise(n, rng, lo=0.0, hi=None, tilt=0.0):
    """White noise band-limited in the frequency domain (soft edges); tilt < 0 darkens it."""
    x = rng.standard_normal(n)
    bins = np.fft.rfft(x)
    f = np.fft.rfftfreq(n, 1 / SR)
    hi = hi or SR / 2
    edge = 0.15
    g = np.ones_like(f)
    if lo > 0:
        g *= np.clip((f - lo * (1 - edge)) / (lo * edge * 2), 0, 1)
    g *= np.clip((hi * (1 + edge) - f) / (hi * edge * 2), 0, 1)
    if tilt:
        g *= (np.maximum(f, 20) / 1000.0) ** tilt
    y = np.fft.irfft(bins * g, n)
    return y / (np.max(np.abs(y)) + 1e-12)


def additive(phase, harmonics):
    """Sum of sines over a phase track: harmonics is a list of (multiple, amplitude)."""
    out = np.zeros_like(phase)
    for k, a in harmonics:
        out += a * np.sin(k * phase)
    return out


def square_h(f0, top=7000):
    return [(k, 1.0 / k) for k in range(1, 40, 2) if k * f0 < top]


def saw_h(f0, top=7000):
    return [(k, 1.0 / k) for k in range(1, 60) if k * f0 < top]


def tri_h(f0, top=7000):
    return [(k, (1.0 / (k * k)) * (-1 if (k // 2) % 2 else 1)) for k in range(1, 30, 2) if k * f0 < top]


def tail_off(x, dur=0.005):
    """Ramps the last few ms to zero, so a note cut short does not click."""
    k = min(len(x), ns(dur))
    x = x.copy()
    x[-k:] *= np.linspace(1, 0, k)
    return x


def soft_clip(x, drive):
    return np.tanh(x * drive) / np.tanh(drive)


def mix_at(dst, src, start):
    """Adds src into dst from sample `start`, wrapping past the end (for loops)."""
    n = len(dst)
    start %= n
    end = start + len(src)
    if end <= n:
        dst[start:end] += src
    else:
        first = n - start
        dst[start:] += src[:first]
        rest = src[first:]
        while len(rest):
            take = min(len(rest), n)
            dst[:take] += rest[:take]
            rest = rest[take:]


def cat(*xs):
    return np.concatenate(xs)


def pad_to(x, n):
    return np.pad(x, (0, max(0, n - len(x))))[:n] if len(x) != n else x


def finish_sfx(x, fade_in=0.003, fade_out=0.02):
    """Fades both ends to silence, removes DC, normalises to the effects peak."""
    n_in, n_out = max(1, ns(fade_in)), max(1, ns(fade_out))
    w = np.ones(len(x))
    w[:n_in] = np.linspace(0, 1, n_in) ** 2
    w[-n_out:] = np.linspace(1, 0, n_out) ** 2
    x = x * w
    # take the offset out in the shape of the fade window, so the ends stay at exactly zero
    x -= np.sum(x) / np.sum(w) * w
    return x / np.max(np.abs(x)) * PEAK_SFX


def midi_hz(m):
    return 440.0 * 2 ** ((m - 69) / 12)


NOTE_INDEX = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def note(name):
    """'A4', 'G#5', 'Bb3' -> midi number."""
    letter, rest = name[0], name[1:]
    acc = 0
    while rest and rest[0] in "#b":
        acc += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return 12 * (int(rest) + 1) + NOTE_INDEX[letter] + acc


# ---------------------------------------------------------------------------------------------------------
# Sound effects. Each returns a float array; finish_sfx makes it safe to play.

SFX = {}


def sfx(name):
    def wrap(fn):
        SFX[name] = fn
        return fn
    return wrap


@sfx("hit")
def hit(rng):
    d = 0.2
    body = np.sin(sweep(190, 55, d)) * env_exp(d, 0.05)
    smack = filtered_noise(len(body), rng, 300, 3500) * env_exp(d, 0.012)
    return soft_clip(body * 0.9 + smack * 0.7, 2.0)


@sfx("hit_heavy")
def hit_heavy(rng):
    d = 0.42
    body = np.sin(sweep(140, 38, d)) * env_exp(d, 0.11)
    crunch = filtered_noise(len(body), rng, 150, 2500, tilt=-0.5) * env_exp(d, 0.04)
    snap = filtered_noise(len(body), rng, 2000, 8000) * env_exp(d, 0.006)
    return soft_clip(body * 1.0 + crunch * 0.8 + snap * 0.3, 3.0)


@sfx("jump")
def jump(rng):
    d = 0.18
    ph = sweep(260, 640, d)
    tone = additive(ph, [(1, 1.0), (2, 0.25), (3, 0.1)]) * adsr(len(ph), 0.005, 0.05, 0.6, 0.09)
    air = filtered_noise(len(ph), rng, 1500, 6000) * env_exp(d, 0.03) * 0.15
    return tone + air


@sfx("land")
def land(rng):
    d = 0.18
    thud = np.sin(sweep(110, 45, d)) * env_exp(d, 0.04)
    dust = filtered_noise(len(thud), rng, 100, 1800, tilt=-0.6) * env_exp(d, 0.03)
    return thud + dust * 0.6


@sfx("pickup")
def pickup(rng):
    out = []
    for m, dur in ((note("E6"), 0.07), (note("B6"), 0.22)):
        ph = 2 * np.pi * midi_hz(m) * t_axis(dur)
        out.append(tail_off(additive(ph, tri_h(midi_hz(m))) * env_exp(dur, dur * 0.45, 0.003)))
    click = filtered_noise(400, rng, 3000, 9000) * np.linspace(1, 0, 400) * 0.3
    x = cat(*out)
    x[:400] += click
    return x


@sfx("swing")
def swing(rng):
    d = 0.26
    n = ns(d)
    t = t_axis(d)
    low = filtered_noise(n, rng, 300, 900)
    mid = filtered_noise(n, rng, 900, 2400)
    high = filtered_noise(n, rng, 2400, 5000)
    # the band rises and falls like a limb cutting the air
    p = np.sin(np.pi * t / d)
    wl, wm, wh = (1 - p) ** 2, 2 * p * (1 - p), p ** 2
    e = np.sin(np.pi * t / d) ** 1.5
    return (low * wl + mid * wm + high * wh * 0.7) * e


@sfx("die")
def die(rng):
    d = 0.8
    t = t_axis(d)
    ph = sweep(420, 70, d) + 0.35 * np.sin(2 * np.pi * 9 * t)
    tone = additive(ph, saw_h(200, 4000)) * adsr(len(t), 0.01, 0.2, 0.6, 0.35) * 0.5
    thump = np.sin(sweep(120, 40, d)) * env_exp(d, 0.08)
    grit = filtered_noise(len(t), rng, 200, 2000) * env_exp(d, 0.1) * 0.4
    return soft_clip(tone + thump + grit, 1.5)


def gunshot(rng, d, body_f0, body_f1, body_decay, crack_decay, tail_decay, tail_hi, weights, drive=2.5):
    n = ns(d)
    crack = filtered_noise(n, rng, 1500, 9000) * env_exp(d, crack_decay, 0.0005)
    body = np.sin(sweep(body_f0, body_f1, d)) * env_exp(d, body_decay, 0.0005)
    tail = filtered_noise(n, rng, 80, tail_hi, tilt=-0.4) * env_exp(d, tail_decay, 0.001)
    wc, wb, wt = weights
    return soft_clip(crack * wc + body * wb + tail * wt, drive)


@sfx("shot_pistol")
def shot_pistol(rng):
    return gunshot(rng, 0.25, 900, 160, 0.025, 0.008, 0.05, 4000, (0.9, 0.8, 0.6))


@sfx("shot_rifle")
def shot_rifle(rng):
    return gunshot(rng, 0.45, 600, 90, 0.04, 0.01, 0.11, 3000, (0.9, 1.0, 0.8), drive=3.0)


@sfx("shot_shotgun")
def shot_shotgun(rng):
    x = gunshot(rng, 0.6, 300, 50, 0.07, 0.015, 0.16, 2500, (0.8, 1.0, 1.0), drive=3.5)
    # pump rack after the blast
    n = len(x)
    rack = np.zeros(n)
    for start, dur in ((0.42, 0.03), (0.5, 0.025)):
        s, k = ns(start), ns(dur)
        rack[s:s + k] += filtered_noise(k, rng, 1200, 5000) * np.linspace(1, 0, k) * 0.25
    return x + rack


@sfx("shot_smg")
def shot_smg(rng):
    return gunshot(rng, 0.12, 1200, 250, 0.015, 0.005, 0.03, 5000, (1.0, 0.6, 0.5))


@sfx("shot_grenade")
def shot_grenade(rng):
    d = 0.4
    thoomp = np.sin(sweep(160, 60, d)) * env_exp(d, 0.07, 0.003)
    air = filtered_noise(len(thoomp), rng, 200, 1500) * env_exp(d, 0.05, 0.004)
    pop = filtered_noise(len(thoomp), rng, 800, 4000) * env_exp(d, 0.008, 0.0005)
    return soft_clip(thoomp * 1.0 + air * 0.6 + pop * 0.4, 2.0)


@sfx("shot_bounce")
def shot_bounce(rng):
    d = 0.32
    t = t_axis(d)
    f = 500 + 700 * (1 - np.exp(-t / 0.03)) + 120 * np.sin(2 * np.pi * 28 * t) * np.exp(-t / 0.12)
    ph = 2 * np.pi * np.cumsum(f) / SR
    tone = additive(ph, [(1, 1.0), (2, 0.3), (3, 0.15)]) * env_exp(d, 0.09, 0.002)
    return tone + filtered_noise(len(t), rng, 2000, 7000) * env_exp(d, 0.006) * 0.3


@sfx("explosion")
def explosion(rng):
    d = 1.4
    n = ns(d)
    t = t_axis(d)
    bright = filtered_noise(n, rng, 60, 5000, tilt=-0.3)
    dark = filtered_noise(n, rng, 30, 700, tilt=-0.6)
    # the roar darkens as it dies away
    k = np.exp(-t / 0.18)
    roar = (bright * k + dark * (1 - k)) * adsr(n, 0.004, 0.25, 0.5, d - 0.3) * np.exp(-t / 0.5)
    boom = np.sin(sweep(75, 28, d)) * env_exp(d, 0.3, 0.003)
    crackle = np.zeros(n)
    for _ in range(22):
        s = int(rng.uniform(0.05, 0.9) * SR)
        k2 = ns(0.012)
        crackle[s:s + k2] += filtered_noise(k2, rng, 1500, 7000) * np.linspace(1, 0, k2) * rng.uniform(0.2, 0.6) \
            * math.exp(-s / SR / 0.4)
    return soft_clip(roar * 1.0 + boom * 1.1 + crackle * 0.5, 2.5)


@sfx("laser")
def laser(rng):
    d = 0.38
    t = t_axis(d)
    f = 1900 * (600 / 1900) ** (t / d) * (1 + 0.04 * np.sin(2 * np.pi * 60 * t))
    ph = 2 * np.pi * np.cumsum(f) / SR
    tone = additive(ph, [(1, 1.0), (2, 0.5), (3, 0.3), (4, 0.15)]) * adsr(len(t), 0.004, 0.1, 0.5, 0.2)
    return tone


@sfx("click")
def click(rng):
    d = 0.06
    ph = 2 * np.pi * 1400 * t_axis(d)
    tick = np.sin(ph) * env_exp(d, 0.012, 0.0005)
    return tick + filtered_noise(len(ph), rng, 3000, 9000) * env_exp(d, 0.002, 0.0002) * 0.5


@sfx("coin")
def coin(rng):
    parts = []
    for m, dur in ((note("B5"), 0.08), (note("E6"), 0.32)):
        ph = 2 * np.pi * midi_hz(m) * t_axis(dur)
        parts.append(tail_off(additive(ph, square_h(midi_hz(m), 6000)) * env_exp(dur, dur * 0.5, 0.002)))
    return cat(*parts)


@sfx("countdown")
def countdown(rng):
    d = 0.22
    ph = 2 * np.pi * 880 * t_axis(d)
    return additive(ph, [(1, 1.0), (2, 0.2), (3, 0.25)]) * adsr(len(ph), 0.004, 0.05, 0.7, 0.12)


@sfx("fight")
def fight(rng):
    # a brassy stab chord with a drum hit under it, then a rising tail
    d = 0.9
    n = ns(d)
    t = t_axis(d)
    x = np.zeros(n)
    for m in (note("A3"), note("E4"), note("A4"), note("C5"), note("E5")):
        for det in (-0.004, 0.004):
            f = midi_hz(m) * (1 + det)
            ph = 2 * np.pi * f * t
            # brightness falls with time: upper harmonics decay faster
            tone = np.zeros(n)
            for k, a in saw_h(f, 6000):
                tone += a * np.sin(k * ph) * np.exp(-t * (1.5 + k * 0.8))
            x += tone
    x *= adsr(n, 0.01, 0.1, 0.8, 0.4) * 0.25
    kick = np.sin(sweep(150, 45, d)) * env_exp(d, 0.12)
    snare = filtered_noise(n, rng, 400, 7000) * env_exp(d, 0.09)
    return soft_clip(x + kick * 0.9 + snare * 0.5, 1.8)


def jingle(rng, notes, step, tail, wave_h=tri_h, drum=False):
    total = step * (len(notes) - 1) + tail
    n = ns(total)
    x = np.zeros(n)
    for i, (m, length) in enumerate(notes):
        dur = min(total - i * step, step * length + 0.3)
        ph = 2 * np.pi * midi_hz(m) * t_axis(dur)
        tone = additive(ph, wave_h(midi_hz(m), 6000)) * adsr(len(ph), 0.005, 0.08, 0.6, min(0.25, dur / 2))
        s = ns(i * step)
        x[s:s + len(tone)] += tone[:n - s]
    return x


@sfx("win")
def win(rng):
    seq = [(note("C5"), 1), (note("E5"), 1), (note("G5"), 1), (note("C6"), 1), (note("G5"), 1), (note("C6"), 4)]
    x = jingle(rng, seq, 0.11, 0.9, square_h)
    bell = jingle(rng, [(note("E6"), 1), (note("G6"), 1), (note("C7"), 4)], 0.11, 0.9)
    s = ns(0.44)
    x[s:s + len(bell)] += bell[:len(x) - s] * 0.4
    return x


@sfx("lose")
def lose(rng):
    seq = [(note("G4"), 1), (note("F#4"), 1), (note("F4"), 1), (note("E4"), 5)]
    x = jingle(rng, seq, 0.28, 1.2, saw_h)
    t = np.arange(len(x)) / SR
    return x * (1 + 0.15 * np.sin(2 * np.pi * 5 * t)) * 0.8


# ---------------------------------------------------------------------------------------------------------
# Music: a tiny step sequencer. Melodies are written as 'NOTE:steps' tokens per bar ('r' is a rest).

def parse_bar(text):
    out, pos = [], 0
    for tok in text.split():
        name, steps = tok.split(":")
        steps = float(steps)
        if name != "r":
            out.append((pos, steps, note(name)))
        pos += steps
    return out, pos


CHORDS = {
    "C": ["C3", "E3", "G3", "B3"], "Am": ["A2", "C3", "E3", "G3"], "F": ["F2", "A2", "C3", "E3"],
    "G": ["G2", "B2", "D3", "E3"], "Dm": ["D3", "F3", "A3", "C4"], "E": ["E2", "G#2", "B2", "D3"],
    "Am-": ["A2", "C3", "E3"], "F-": ["F2", "A2", "C3"], "C-": ["C3", "E3", "G3"], "G-": ["G2", "B2", "D3"],
    "Dm-": ["D3", "F3", "A3"], "E-": ["E2", "G#2", "B2"],
    "Em": ["E2", "G2", "B2", "D3"], "D": ["D3", "F#3", "A3", "C#4"], "Bm": ["B2", "D3", "F#3", "A3"],
    "Em-": ["E3", "G3", "B3"], "D-": ["D3", "F#3", "A3"], "Bm-": ["B2", "D3", "F#3"],
}


class Song:
    def __init__(self, bpm, bars, steps_per_bar, seed):
        self.step = 60.0 / bpm * 4 / steps_per_bar
        self.spb = steps_per_bar
        self.bars = bars
        self.n = int(round(bars * steps_per_bar * self.step * SR))
        self.tracks = {}
        self.rng = np.random.default_rng(seed)

    def track(self, name):
        return self.tracks.setdefault(name, np.zeros(self.n))

    def at(self, bar, step):
        return int(round((bar * self.spb + step) * self.step * SR))

    def render(self, gains):
        x = np.zeros(self.n)
        for name, buf in self.tracks.items():
            x += buf * gains.get(name, 1.0)
        x -= np.mean(x)
        x = loudness(x)
        # The playlist plays tracks back to back: each starts and ends at silence, so no click between them.
        edge = ns(0.01)
        ramp = np.linspace(0.0, 1.0, edge)
        x[:edge] *= ramp
        x[-edge:] *= ramp[::-1]
        return x


def loudness(x):
    """Every track to the same RMS, so switching tracks never jumps in level; a soft knee keeps the few peaks
    that would pass the ceiling under it (each pass nudges the level back up, three are plenty)."""
    for _ in range(3):
        x = x * (MUSIC_RMS / math.sqrt(np.mean(x * x)))
        over = np.abs(x) > MUSIC_KNEE
        if not over.any():
            break
        sign = np.sign(x[over])
        excess = np.abs(x[over]) - MUSIC_KNEE
        x[over] = sign * (MUSIC_KNEE + (PEAK_MUSIC - MUSIC_KNEE) * np.tanh(excess / (PEAK_MUSIC - MUSIC_KNEE)))
    return x


# instruments: each returns the samples of one note

def inst_pad(m, dur):
    n = ns(dur + 0.8)
    t = np.arange(n) / SR
    f = midi_hz(m)
    x = np.zeros(n)
    for det in (-0.0035, 0.0, 0.0035):
        ph = 2 * np.pi * f * (1 + det) * t
        x += additive(ph, [(1, 1.0), (2, 0.35), (3, 0.18), (4, 0.08), (5, 0.05)])
    return x * adsr(n, 0.45, 0.3, 0.75, 0.8) / 3


def inst_bass_soft(m, dur):
    n = ns(dur + 0.1)
    t = np.arange(n) / SR
    ph = 2 * np.pi * midi_hz(m) * t
    return additive(ph, [(1, 1.0), (2, 0.3), (3, 0.08)]) * adsr(n, 0.008, 0.2, 0.6, 0.1)


def inst_bass_pluck(m, dur):
    n = ns(dur + 0.05)
    t = np.arange(n) / SR
    f = midi_hz(m)
    ph = 2 * np.pi * f * t
    x = np.zeros(n)
    for k, a in saw_h(f, 3500):
        x += a * np.sin(k * ph) * np.exp(-t * (2 + k * 3.5))   # a closing filter, additively
    x += 0.6 * np.sin(ph)                                        # solid fundamental
    return soft_clip(x * adsr(n, 0.003, 0.05, 0.8, 0.04), 1.5)


def inst_lead_soft(m, dur):
    n = ns(dur + 0.25)
    t = np.arange(n) / SR
    f = midi_hz(m)
    vib = 0.004 * np.sin(2 * np.pi * 5.2 * t) * np.clip((t - 0.18) / 0.2, 0, 1)
    ph = 2 * np.pi * f * np.cumsum(1 + vib) / SR
    return additive(ph, [(1, 1.0), (2, 0.12), (3, 0.1), (5, 0.02)]) * adsr(n, 0.02, 0.15, 0.7, 0.25)


def inst_lead_square(m, dur):
    n = ns(dur + 0.08)
    t = np.arange(n) / SR
    f = midi_hz(m)
    vib = 0.005 * np.sin(2 * np.pi * 6 * t) * np.clip((t - 0.12) / 0.15, 0, 1)
    ph = 2 * np.pi * f * np.cumsum(1 + vib) / SR
    h = [(k, a * (0.55 if k > 1 else 1.0)) for k, a in square_h(f, 6500)]
    return additive(ph, h) * adsr(n, 0.005, 0.08, 0.65, 0.07)


def inst_bell(m, dur):
    n = ns(min(dur + 0.8, 1.6))
    t = np.arange(n) / SR
    f = midi_hz(m)
    ph = 2 * np.pi * f * t
    return (np.sin(ph) * np.exp(-t / 0.5) + 0.4 * np.sin(2.76 * ph) * np.exp(-t / 0.15)
            + 0.2 * np.sin(5.4 * ph) * np.exp(-t / 0.06)) * adsr(n, 0.002, 0.0, 1.0, 0.05)


def inst_pluck_arp(m, dur):
    n = ns(dur + 0.15)
    t = np.arange(n) / SR
    f = midi_hz(m)
    ph = 2 * np.pi * f * t
    x = np.zeros(n)
    for k, a in square_h(f, 5000):
        x += a * np.sin(k * ph) * np.exp(-t * (6 + k * 4))
    return x * adsr(n, 0.002, 0.0, 1.0, 0.05)


DRUM_CACHE = {}


def drum(kind, rng):
    if kind in DRUM_CACHE:
        return DRUM_CACHE[kind]
    if kind == "kick":
        d = 0.35
        x = np.sin(sweep(150, 45, d)) * env_exp(d, 0.11, 0.001)
        x += filtered_noise(len(x), rng, 1000, 5000) * env_exp(d, 0.003, 0.0003) * 0.3
    elif kind == "kick_soft":
        d = 0.35
        x = np.sin(sweep(110, 45, d)) * env_exp(d, 0.1, 0.003) * 0.8
    elif kind == "snare":
        d = 0.25
        x = filtered_noise(ns(d), rng, 700, 8000) * env_exp(d, 0.06, 0.001) * 0.8
        x += np.sin(sweep(220, 170, d)) * env_exp(d, 0.04, 0.001) * 0.6
    elif kind == "rim":
        d = 0.08
        x = np.sin(2 * np.pi * 820 * t_axis(d)) * env_exp(d, 0.012, 0.0005) * 0.6
        x += filtered_noise(len(x), rng, 2000, 7000) * env_exp(d, 0.004, 0.0003) * 0.4
    elif kind == "hat":
        d = 0.05
        x = filtered_noise(ns(d), rng, 6000, 10500) * env_exp(d, 0.012, 0.0005)
    elif kind == "hat_open":
        d = 0.3
        x = filtered_noise(ns(d), rng, 5500, 10500) * env_exp(d, 0.09, 0.001)
    elif kind == "shaker":
        d = 0.07
        x = filtered_noise(ns(d), rng, 4000, 9000) * adsr(ns(d), 0.02, 0.04, 0.0, 0.0) * 0.7
    elif kind == "crash":
        d = 1.8
        x = filtered_noise(ns(d), rng, 3500, 10500) * env_exp(d, 0.6, 0.002) * 0.9
    elif kind == "tom":
        d = 0.3
        x = np.sin(sweep(200, 90, d)) * env_exp(d, 0.09, 0.001)
    else:
        raise KeyError(kind)
    x = x * np.linspace(1, 0, len(x)) ** 0.3     # every hit ends at zero
    DRUM_CACHE[kind] = x
    return x


def play_melody(song, trk, bar, text, inst, vel=1.0, transpose=0, unit=1):
    """Plays one bar written in tokens of `unit` sequencer steps; a bar that does not add up is an error."""
    notes, length = parse_bar(text)
    if length * unit != song.spb:
        raise ValueError(f"bar '{text}' lasts {length * unit} steps, not {song.spb}")
    for pos, steps, m in notes:
        x = inst(m + transpose, steps * unit * song.step)
        mix_at(song.track(trk), x * vel, song.at(bar, pos * unit))


def play_chord(song, trk, bar, chord, inst, beats, vel=1.0, transpose=0):
    for name in CHORDS[chord]:
        x = inst(note(name) + transpose, beats * song.step)
        mix_at(song.track(trk), x * vel, song.at(bar, 0))


def play_drums(song, bar, pattern, vel=1.0):
    """pattern: dict kind -> string of steps, 'x' full, 'o' soft, '.' rest."""
    for kind, steps in pattern.items():
        if len(steps) != song.spb:
            raise ValueError(f"{kind} pattern '{steps}' has {len(steps)} steps, not {song.spb}")
        for i, ch in enumerate(steps):
            if ch in "xo":
                v = vel * (1.0 if ch == "x" else 0.45)
                mix_at(song.track("drums"), drum(kind, song.rng) * v, song.at(bar, i))


# ---------------------------------------------------------------------------------------------------------

MENU_PROG = ["C", "Am", "F", "G"]
MENU_A = ["E5:3 G5:1 B5:2 A5:2", "G5:4 E5:2 C5:2", "A4:2 C5:2 F5:3 E5:1", "D5:6 r:2",
          "E5:3 G5:1 C6:2 B5:2", "A5:3 G5:1 E5:4", "F5:2 E5:2 C5:2 A4:2", "B4:2 D5:2 G5:4"]
MENU_B = ["G5:2 E5:2 G5:2 A5:2", "C6:4 B5:2 A5:2", "A5:2 F5:2 C5:2 F5:2", "G5:4 D5:4",
          "E5:2 D5:2 E5:2 G5:2", "A5:4 C6:2 A5:2", "G5:3 F5:1 E5:2 D5:2", "D5:4 r:4"]
MENU_BELLS = {"C": "C6:2 G5:2 E6:2 G5:2", "Am": "A5:2 E5:2 C6:2 E5:2", "F": "F5:2 C6:2 A5:2 C6:2",
              "G": "G5:2 D6:2 B5:2 D6:2"}


def make_menu():
    # 90 bpm, eighth-note steps, 24 bars = 64 s: intro 4, A 8, B 8, outro 4
    s = Song(90, 24, 8, seed=5)
    for bar in range(24):
        chord = MENU_PROG[bar % 4]
        play_chord(s, "pad", bar, chord, inst_pad, 8, vel=0.5)
        root = note(CHORDS[chord][0])
        for pos, steps, m in ((0, 3, root), (3, 3, root), (6, 2, root + 7)):
            mix_at(s.track("bass"), inst_bass_soft(m, steps * s.step), s.at(bar, pos))
        section = "intro" if bar < 4 else "A" if bar < 12 else "B" if bar < 20 else "outro"
        if section in ("intro", "outro"):
            play_melody(s, "bells", bar, MENU_BELLS[chord], inst_bell, vel=0.35)
        if section == "A":
            play_melody(s, "lead", bar, MENU_A[bar - 4], inst_lead_soft)
        if section == "B":
            play_melody(s, "lead", bar, MENU_B[bar - 12], inst_lead_soft)
            play_melody(s, "bells", bar, MENU_BELLS[chord], inst_bell, vel=0.18, transpose=12)
        if section in ("A", "B"):
            play_drums(s, bar, {"kick_soft": "x....o..", "rim": "..x...x.", "shaker": "oxoxoxox"}, vel=0.8)
        elif section == "outro":
            play_drums(s, bar, {"shaker": "o.o.o.o.", "kick_soft": "x......."}, vel=0.6)
    return s.render({"pad": 0.55, "bass": 0.9, "lead": 0.55, "bells": 0.5, "drums": 0.55})


FIGHT_A = ["A4:1 C5:1 E5:1 A5:2 G5:1 E5:2", "F5:3 E5:1 C5:2 A4:2", "G4:1 C5:1 E5:1 G5:2 E5:1 C5:2",
           "D5:3 B4:1 G4:2 B4:2", "A4:1 C5:1 E5:1 A5:2 B5:1 C6:2", "A5:3 G5:1 F5:2 E5:2",
           "E5:2 G5:2 C6:2 B5:1 A5:1", "B5:4 G5:2 r:2"]
FIGHT_B = ["D5:2 F5:2 A5:3 G5:1", "E5:2 A5:2 C6:3 B5:1", "A5:2 F5:2 C5:2 F5:2", "E5:2 G#5:2 B5:2 E5:2",
           "F5:1 E5:1 D5:1 F5:1 A5:2 D6:2", "C6:2 B5:1 A5:1 E5:4", "F5:2 A5:2 C6:2 A5:2", "B5:4 G#5:2 E5:2"]
PROG_A = ["Am", "F", "C", "G"]
PROG_B = ["Dm", "Am", "F", "E"]

BEAT_MAIN = {"kick": "x......x x.x.....".replace(" ", ""), "snare": "....x.......x...",
             "hat": "x.o.x.o.x.o.x.o.", "hat_open": "..............o."}
BEAT_FOUR = {"kick": "x...x...x...x...", "hat": "x.o.x.o.x.o.x.o."}
BEAT_HALF = {"kick": "x...............", "snare": "........x.......", "hat": "x...x...x...x..."}
FILL = {"kick": "x.......x.......", "snare": "....x...xoxoxxxx", "tom": "............x.x."}


def make_fight():
    # 140 bpm, sixteenth steps, 48 bars ≈ 82 s:
    # intro 4, A 8, B 8, break 4, A' 8, B' 8, outro 8 (ends with a fill back into the intro)
    s = Song(140, 48, 16, seed=7)
    plan = ["intro"] * 4 + ["A"] * 8 + ["B"] * 8 + ["break"] * 4 + ["A2"] * 8 + ["B2"] * 8 + ["outro"] * 8
    first = {}
    for bar, sec in enumerate(plan):
        first.setdefault(sec, bar)
        i = bar - first[sec]
        prog = PROG_B if sec in ("B", "B2") else PROG_A
        chord = prog[i % 4]
        root = note(CHORDS[chord][0])
        if root < note("C2") + 2:
            root += 12
        # bass: driving eighths, octave jumps on the off-beats
        if sec != "break":
            for k in range(8):
                m = root + (12 if k % 4 == 3 else 0) - 12
                mix_at(s.track("bass"), inst_bass_pluck(m + 12, s.step * 1.6), s.at(bar, k * 2))
        else:
            mix_at(s.track("bass"), inst_bass_soft(root, s.step * 16), s.at(bar, 0))
        # chords
        if sec in ("break", "B", "B2"):
            play_chord(s, "pad", bar, chord + "-", inst_pad, 16, vel=0.5, transpose=12)
        # arpeggio
        if sec in ("intro", "break", "outro", "A2"):
            tones = [note(n) + 12 for n in CHORDS[chord + "-"]]
            seq = tones + [tones[0] + 12]
            for k in range(16):
                m = seq[[0, 1, 2, 3, 2, 1][k % 6] % len(seq)]
                mix_at(s.track("arp"), inst_pluck_arp(m + 12, s.step), s.at(bar, k))
        # lead
        if sec == "A":
            play_melody(s, "lead", bar, FIGHT_A[i], inst_lead_square, unit=2)
        elif sec == "A2":
            play_melody(s, "lead", bar, FIGHT_A[i], inst_lead_square, unit=2)
            play_melody(s, "lead", bar, FIGHT_A[i], inst_lead_soft, vel=0.4, transpose=-12, unit=2)
        elif sec in ("B", "B2"):
            play_melody(s, "lead", bar, FIGHT_B[i], inst_lead_square, unit=2)
            if sec == "B2":
                play_melody(s, "lead", bar, FIGHT_B[i], inst_lead_soft, vel=0.35, transpose=12, unit=2)
        # drums
        if sec == "intro":
            beat = dict(BEAT_FOUR)
            if i >= 2:
                beat["snare"] = "....x.......x..."
        elif sec == "break":
            beat = BEAT_HALF if i < 3 else FILL
        elif sec == "outro" and i == 7:
            beat = FILL
        else:
            beat = BEAT_MAIN
        play_drums(s, bar, beat)
        if i == 0 and sec in ("A", "B", "A2", "B2", "outro"):
            mix_at(s.track("drums"), drum("crash", s.rng) * 0.7, s.at(bar, 0))
    return s.render({"bass": 0.6, "pad": 0.35, "arp": 0.22, "lead": 0.4, "drums": 0.75})


DRIFT_PROG = ["Am", "F", "C", "G", "Dm", "Am", "F", "E"]
DRIFT_LEAD = ["E5:4 C5:2 D5:2", "C5:3 A4:1 F4:4", "G4:2 C5:2 E5:3 D5:1", "D5:6 r:2",
              "F5:3 E5:1 D5:2 A4:2", "C5:4 E5:4", "A5:3 G5:1 F5:2 C5:2", "B4:6 r:2"]
DRIFT_BELLS = {"Am": "A5:2 C6:2 E6:2 C6:2", "F": "F5:2 A5:2 C6:2 A5:2", "C": "C6:2 E6:2 G5:2 E6:2",
               "G": "G5:2 B5:2 D6:2 B5:2", "Dm": "D6:2 F5:2 A5:2 F5:2", "E": "E5:2 G#5:2 B5:2 G#5:2"}


def make_drift():
    # 76 bpm, eighth steps, 20 bars ≈ 63 s, slow and wistful: pads alone, bells, the tune twice, pads to close
    s = Song(76, 20, 8, seed=11)
    for bar in range(20):
        chord = DRIFT_PROG[bar % 8]
        play_chord(s, "pad", bar, chord, inst_pad, 8, vel=0.6)
        root = note(CHORDS[chord][0])
        mix_at(s.track("bass"), inst_bass_soft(root, 6 * s.step), s.at(bar, 0))
        mix_at(s.track("bass"), inst_bass_soft(root + 7, 2 * s.step), s.at(bar, 6))
        if 2 <= bar < 18:
            play_melody(s, "bells", bar, DRIFT_BELLS[chord], inst_bell, vel=0.3)
        if 4 <= bar < 12:
            play_melody(s, "lead", bar, DRIFT_LEAD[bar - 4], inst_lead_soft)
        if 12 <= bar < 18:
            play_melody(s, "lead", bar, DRIFT_LEAD[bar - 12], inst_lead_soft, vel=0.8, transpose=-12)
        if 4 <= bar < 18:
            play_drums(s, bar, {"kick_soft": "x.......", "rim": "....x...", "shaker": "o.o.o.o."}, vel=0.6)
    return s.render({"pad": 0.7, "bass": 0.8, "lead": 0.5, "bells": 0.45, "drums": 0.5})


RUSH_PROG = ["Em", "C", "G", "D"]
RUSH_A = ["E5:1 G5:1 B5:2 A5:1 G5:1 E5:2", "E5:2 G5:2 C6:3 B5:1", "B5:1 A5:1 G5:2 D5:2 G5:2", "F#5:3 E5:1 D5:4",
          "E5:1 G5:1 B5:2 E6:2 D6:2", "C6:2 B5:2 G5:2 E5:2", "D5:1 G5:1 B5:2 D6:3 B5:1", "A5:4 F#5:2 D5:2"]
RUSH_B = ["B5:2 G5:2 E5:2 G5:2", "C6:4 E6:2 C6:2", "B5:2 D6:2 G5:2 B5:2", "A5:4 D6:4",
          "G5:1 A5:1 B5:2 E6:2 B5:2", "C6:2 E6:2 G6:2 E6:2", "D6:2 B5:2 G5:2 D5:2", "F#5:4 A5:2 D6:2"]
BEAT_RUSH = {"kick": "x...x...x...x...", "snare": "....x.......x...", "hat": ".xox.xox.xox.xox"}


def make_rush():
    # 160 bpm, sixteenth steps, 44 bars = 66 s, bright and driving: intro 4, A 8, B 8, break 4, A 8, B 8, outro 4
    s = Song(160, 44, 16, seed=13)
    plan = ["intro"] * 4 + ["A"] * 8 + ["B"] * 8 + ["break"] * 4 + ["A2"] * 8 + ["B2"] * 8 + ["outro"] * 4
    first = {}
    for bar, sec in enumerate(plan):
        first.setdefault(sec, bar)
        i = bar - first[sec]
        chord = RUSH_PROG[i % 4]
        root = note(CHORDS[chord][0])
        if sec != "break":
            for k in range(16):
                m = root + (12 if k % 2 else 0)
                mix_at(s.track("bass"), inst_bass_pluck(m, s.step * 0.9), s.at(bar, k))
        else:
            mix_at(s.track("bass"), inst_bass_soft(root, s.step * 16), s.at(bar, 0))
        tones = [note(n) + 24 for n in CHORDS[chord + "-"]]
        if sec in ("intro", "break", "B", "B2", "outro"):
            for k in range(16):
                mix_at(s.track("arp"), inst_pluck_arp(tones[[0, 1, 2, 1][k % 4]], s.step), s.at(bar, k))
        if sec in ("break", "B", "B2"):
            play_chord(s, "pad", bar, chord + "-", inst_pad, 16, vel=0.45, transpose=12)
        if sec in ("A", "A2"):
            play_melody(s, "lead", bar, RUSH_A[i], inst_lead_square, unit=2)
        elif sec in ("B", "B2"):
            play_melody(s, "lead", bar, RUSH_B[i], inst_lead_square, unit=2)
            if sec == "B2":
                play_melody(s, "lead", bar, RUSH_B[i], inst_lead_soft, vel=0.35, transpose=-12, unit=2)
        if sec == "break":
            play_drums(s, bar, BEAT_HALF if i < 3 else FILL)
        elif sec == "outro" and i == 3:
            play_drums(s, bar, FILL)
        elif sec == "intro" and i < 2:
            play_drums(s, bar, {"kick": "x...x...x...x...", "hat": "..x...x...x...x."})
        else:
            play_drums(s, bar, BEAT_RUSH)
        if i == 0 and sec in ("A", "B", "A2", "B2"):
            mix_at(s.track("drums"), drum("crash", s.rng) * 0.6, s.at(bar, 0))
    return s.render({"bass": 0.55, "pad": 0.3, "arp": 0.2, "lead": 0.38, "drums": 0.7})


MUSIC = {"menu": make_menu, "fight": make_fight, "drift": make_drift, "rush": make_rush}


# ---------------------------------------------------------------------------------------------------------

def write_wav(path, x):
    pcm = np.clip(np.round(x * 32767), -32768, 32767).astype("<i2")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(pcm.tobytes())
    return pcm


def levels(pcm):
    x = pcm.astype(np.float64) / 32768
    peak = np.max(np.abs(x))
    rms = math.sqrt(np.mean(x * x))
    db = lambda v: 20 * math.log10(max(v, 1e-9))
    return dict(seconds=len(x) / SR, peak_db=db(peak), rms_db=db(rms), dc=float(np.mean(x)),
                first=int(pcm[0]), last=int(pcm[-1]))


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    here = os.path.dirname(os.path.abspath(__file__))
    ap.add_argument("--out", default=os.path.join(here, "..", "assets"))
    ap.add_argument("--only", default="")
    args = ap.parse_args()
    only = {n for n in args.only.split(",") if n}
    unknown = only - set(SFX) - set(MUSIC)
    if unknown:
        sys.exit(f"no such sound: {sorted(unknown)}")
    out = os.path.normpath(args.out)
    os.makedirs(os.path.join(out, "sounds"), exist_ok=True)
    os.makedirs(os.path.join(out, "music"), exist_ok=True)
    print(f"{'file':<24}{'seconds':>8}{'peak dBFS':>11}{'RMS dBFS':>10}{'DC':>11}{'first':>7}{'last':>6}")
    jobs = [(n, "sounds", lambda fn=fn, n=n: finish_sfx(fn(rng_for(n)))) for n, fn in SFX.items()]
    jobs += [(n, "music", fn) for n, fn in MUSIC.items()]
    for name, sub, make in jobs:
        if only and name not in only:
            continue
        DRUM_CACHE.clear()
        x = make()
        pcm = write_wav(os.path.join(out, sub, name + ".wav"), x)
        lv = levels(pcm)
        if lv["peak_db"] > -1.0:
            sys.exit(f"{name}: peak {lv['peak_db']:.2f} dBFS is above -1 dBFS")
        print(f"{sub + '/' + name + '.wav':<24}{lv['seconds']:>8.2f}{lv['peak_db']:>11.2f}{lv['rms_db']:>10.2f}"
              f"{lv['dc']:>11.1e}{lv['first']:>7}{lv['last']:>6}")


if __name__ == "__main__":
    main()
