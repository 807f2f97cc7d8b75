"""Writes the game's sound set into content/resources/Sounds as mono 16-bit WAV files.

Every clip is synthesised from seeded noise and oscillators, so a run always writes the same bytes:

    cd tools/sound && python3 make_sounds.py            # all clips
    cd tools/sound && python3 make_sounds.py Fire Music  # only these
"""
import math
import os
import sys

from dsp import (RATE, TAU, n_of, silence, noise, tone, env_ad, env_points, fade, lowpass, highpass, bandpass,
                 sweep_lowpass, formants, mix, add_into, echo, soft_clip, normalise, write_wav)

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "resources", "Sounds")

CLIPS = {}


def clip(name):
    def register(fn):
        CLIPS[name] = fn
        return fn
    return register


def midi(n):
    return 440.0 * 2 ** ((n - 69) / 12)


def glide(f0, f1, seconds, curve=1.0):
    """Hz from f0 to f1 over the given time, exponential in pitch."""
    def f(t):
        x = min(1.0, t / seconds) ** curve
        return f0 * (f1 / f0) ** x
    return f


# ---- guns -----------------------------------------------------------------------------------------

def gunshot(seed, crack_hp=1500, body=(110, 45), body_tau=0.08, tail_s=1.3, tail_tau=0.35, room=(0.18, 0.41), crack_gain=1.0):
    crack = env_ad(highpass(noise(0.02, seed), crack_hp), 0.0003, 0.004)
    thump = env_ad(tone(0.3, glide(body[0], body[1], 0.25)), 0.001, body_tau)
    punch = env_ad(lowpass(noise(0.2, seed + 1), 700), 0.0005, 0.05)
    tail = env_ad(sweep_lowpass(noise(tail_s, seed + 2), lambda t: 2600 * math.exp(-t * 2.2) + 250), 0.004, tail_tau)
    dry = mix(tail_s + 0.1, (0, crack, crack_gain), (0, thump, 0.95), (0, punch, 0.7), (0.002, tail, 0.32))
    wet = echo(lowpass(dry, 1400), [(room[0], 0.22), (room[1], 0.1)], 0.0)
    out = [a + b * 0.6 for a, b in zip(dry, wet)]
    return fade(soft_clip(normalise(out, 1.0), 2.2), 0.0005, 0.2)


@clip("Fire")
def fire():
    return normalise(gunshot(11))


@clip("LastShot")
def last_shot():
    # the last shot heard slowed down: the same crack stretched, deeper and with a long room
    shot = gunshot(11, body=(80, 30), body_tau=0.16, tail_s=2.4, tail_tau=0.8, room=(0.33, 0.71))
    stretched = []
    k = 0.62
    for i in range(int(len(shot) / k)):
        x = i * k
        j = int(x)
        a = shot[j] if j < len(shot) else 0.0
        b = shot[j + 1] if j + 1 < len(shot) else 0.0
        stretched.append(a + (b - a) * (x - j))
    return normalise(fade(stretched, 0.001, 0.4))


@clip("PistolShot")
def pistol_shot():
    return normalise(gunshot(31, crack_hp=2200, body=(170, 80), body_tau=0.05, tail_s=0.7, tail_tau=0.18, room=(0.12, 0.27)))


@clip("PistolHit")
def pistol_hit():
    # the same gun further off: duller crack, more room
    s = gunshot(37, crack_hp=1800, body=(150, 70), body_tau=0.05, tail_s=0.8, tail_tau=0.22, room=(0.2, 0.38), crack_gain=0.5)
    return normalise(lowpass(s, 2600), 0.7)


def metal_clack(seed, k=1.0, ring_tau=0.03):
    hit = env_ad(bandpass(noise(0.01, seed), 3200 * k, 1.5), 0.0002, 0.003)
    ring = [0.0] * n_of(0.15)
    for p, (f, g) in enumerate([(2150, 0.5), (3420, 0.35), (4870, 0.25), (6050, 0.15)]):
        add_into(ring, 0, env_ad(tone(0.15, f * k, phase=p * 0.13), 0.0002, ring_tau / (1 + p * 0.4)), g)
    low = env_ad(tone(0.06, 420 * k), 0.0003, 0.012)
    return mix(0.16, (0, hit, 1.0), (0, ring, 0.45), (0, low, 0.5))


def slide(seed, seconds, centre=1800):
    s = bandpass(noise(seconds, seed), centre, 1.2)
    return env_points(s, [(0, 0), (seconds * 0.3, 1), (seconds * 0.8, 0.7), (seconds, 0)])


@clip("BoltAction")
def bolt_action():
    return normalise(fade(mix(0.8,
        (0.00, metal_clack(41, 1.1), 0.7),      # handle up
        (0.04, slide(42, 0.12), 0.22),           # bolt back
        (0.17, metal_clack(43, 0.85), 1.0),      # stop
        (0.33, slide(44, 0.1, 2100), 0.2),       # bolt forward
        (0.44, metal_clack(45, 0.95), 0.9),      # chambered
        (0.53, metal_clack(46, 1.25, 0.02), 0.55),  # handle down
    ), 0.001, 0.05))


def scope_click(seed, hi, body):
    tick = env_ad(bandpass(noise(0.004, seed), hi, 2.0), 0.0001, 0.0015)
    knock = env_ad(tone(0.03, body), 0.0002, 0.006)
    return mix(0.04, (0, tick, 1.0), (0, knock, 0.5))


@clip("Zoomin")
def zoom_in():
    return normalise(mix(0.14, (0, scope_click(51, 5200, 2900), 1.0), (0.045, scope_click(52, 6000, 3300), 0.8), (0.09, scope_click(53, 6400, 3500), 0.5)), 0.8)


@clip("Zoomout")
def zoom_out():
    return normalise(mix(0.12, (0, scope_click(54, 3200, 1800), 1.0), (0.06, scope_click(55, 2600, 1500), 0.6)), 0.75)


@clip("Aimin")
def aim_in():
    rustle = env_points(bandpass(noise(0.3, 61), 1300, 0.8), [(0, 0), (0.08, 1), (0.2, 0.5), (0.3, 0)])
    cheek = env_ad(lowpass(noise(0.05, 62), 500), 0.002, 0.015)
    return normalise(mix(0.34, (0, rustle, 0.5), (0.18, cheek, 0.6), (0.24, scope_click(63, 4400, 2300), 0.4)), 0.6)


# ---- bodies and voices ----------------------------------------------------------------------------

def thud(seed, f0=80, tau=0.07):
    low = env_ad(tone(0.25, glide(f0, f0 * 0.5, 0.2)), 0.001, tau)
    dirt = env_ad(lowpass(noise(0.15, seed), 450), 0.001, 0.04)
    return mix(0.26, (0, low, 1.0), (0, dirt, 0.6))


def body_fall(seed):
    cloth = env_points(bandpass(noise(0.35, seed + 5), 900, 0.7), [(0, 0), (0.05, 1), (0.35, 0)])
    return mix(0.75, (0, cloth, 0.2), (0.05, thud(seed, 85), 1.0), (0.22, thud(seed + 1, 70, 0.05), 0.45),
               (0.36, thud(seed + 2, 95, 0.03), 0.18))


@clip("BodyFall")
def body_fall_clip():
    return normalise(body_fall(71), 0.8)


VOWELS = {
    "a": ((800, 6), (1200, 8), (2600, 10)),
    "o": ((520, 6), (900, 8), (2400, 10)),
    "u": ((360, 6), (720, 8), (2300, 10)),
    "e": ((480, 6), (1850, 9), (2550, 10)),
    "ae": ((700, 5), (1750, 7), (2900, 9)),
}


def voice(seconds, pitch, vowel, seed, breath=0.15, vibrato=0.0, vib_rate=5.5, jitter=1.0, gains=(1.0, 0.6, 0.3)):
    src = tone(seconds, pitch, shape="pulse", vibrato=vibrato, vib_rate=vib_rate, jitter=jitter, seed=seed)
    air = highpass(noise(seconds, seed + 100), 900)
    src = [s + a * breath for s, a in zip(src, air)]
    return formants(src, VOWELS[vowel], gains)


def scream(seed, f0, f_peak, seconds, vowel="ae"):
    def pitch(t):
        rise = min(1.0, t / 0.18)
        fall = max(0.0, (t - seconds * 0.6) / (seconds * 0.4))
        return f0 + (f_peak - f0) * rise - (f_peak - f0) * 0.35 * fall
    v = voice(seconds, pitch, vowel, seed, breath=0.25, vibrato=0.025, vib_rate=6.5, jitter=3.0, gains=(0.8, 1.0, 0.6))
    return env_points(v, [(0, 0), (0.05, 1), (seconds * 0.7, 0.8), (seconds, 0)])


@clip("Screaming")
def screaming():
    return normalise(fade(mix(1.7,
        (0.00, scream(81, 620, 900, 1.2), 1.0),
        (0.14, scream(82, 520, 740, 1.1, "a"), 0.7),
        (0.30, scream(83, 800, 1120, 0.9), 0.55),
        (0.05, highpass(env_points(noise(1.4, 84), [(0, 0), (0.1, 1), (1.4, 0)]), 2500), 0.04),
    ), 0.005, 0.1))


def pain(seed, f0, f1, seconds, vowel):
    v = voice(seconds, glide(f0, f1, seconds), vowel, seed, breath=0.35, jitter=2.0)
    v = env_points(v, [(0, 0), (0.012, 1), (seconds * 0.35, 0.8), (seconds, 0)])
    return fade(v, 0.002, 0.03)


def death_cry(seed, f0, f1, seconds, vowel):
    def pitch(t):
        x = min(1.0, t / seconds)
        return f0 * (f1 / f0) ** (x ** 0.7)
    v = voice(seconds, pitch, vowel, seed, breath=0.3, vibrato=0.02, vib_rate=4.5, jitter=2.5)
    v = env_points(v, [(0, 0), (0.04, 1), (seconds * 0.45, 0.85), (seconds * 0.85, 0.35), (seconds, 0)])
    sigh = env_points(lowpass(noise(0.4, seed + 7), 1500), [(0, 0), (0.05, 1), (0.4, 0)])
    return mix(seconds + 0.4, (0, v, 1.0), (seconds - 0.05, sigh, 0.08))


PAINS = [(91, 190, 130, 0.32, "u"), (92, 240, 170, 0.28, "a"), (93, 150, 110, 0.36, "e")]
DEATHS = [(101, 330, 105, 0.95, "a"), (102, 420, 140, 0.8, "o"), (103, 260, 90, 1.1, "ae")]

for _i, _p in enumerate(PAINS, 1):
    clip(f"Pain{_i}")(lambda p=_p: normalise(pain(*p), 0.8))
for _i, _d in enumerate(DEATHS, 1):
    clip(f"Death{_i}")(lambda d=_d: normalise(death_cry(*d), 0.85))


@clip("ActorHit")
def actor_hit():
    smack = env_ad(bandpass(noise(0.05, 111), 900, 1.0), 0.0005, 0.015)
    return normalise(mix(0.45, (0, smack, 0.8), (0, thud(112, 120, 0.03), 0.5), (0.02, pain(113, 210, 150, 0.3, "u"), 0.9)), 0.85)


@clip("ActorDeath")
def actor_death():
    return normalise(mix(1.7, (0, death_cry(121, 340, 110, 0.9, "a"), 1.0), (0.85, body_fall(122), 0.9)), 0.9)


@clip("ActorHeadShot")
def actor_head_shot():
    crack = env_ad(highpass(noise(0.015, 131), 2500), 0.0002, 0.004)
    splat = env_ad(bandpass(noise(0.12, 132), 700, 0.9), 0.001, 0.03)
    return normalise(mix(1.1, (0, crack, 0.9), (0.004, splat, 0.9), (0, thud(133, 140, 0.03), 0.5), (0.35, body_fall(134), 0.9)), 0.9)


# ---- stage cues -----------------------------------------------------------------------------------

def bell(seconds, f, seed=1, tau=0.5):
    out = [0.0] * n_of(seconds)
    for k, (ratio, g) in enumerate([(1, 1.0), (2.76, 0.4), (5.4, 0.2), (8.93, 0.08)]):
        add_into(out, 0, env_ad(tone(seconds, f * ratio, phase=k * 0.21), 0.001, tau / (1 + k)), g)
    return out


def brass(seconds, f, seed=1):
    s = tone(seconds, f, shape="saw", vibrato=0.004, vib_rate=5, jitter=0.3, seed=seed)
    s = [a + b for a, b in zip(s, tone(seconds, f * 1.004, shape="saw", seed=seed + 1))]
    s = sweep_lowpass(s, lambda t: 600 + 2400 * min(1.0, t / 0.06) * math.exp(-t * 1.5))
    return env_points(s, [(0, 0), (0.02, 1), (seconds * 0.7, 0.8), (seconds, 0)])


def whoosh(seconds, seed, f0, f1, q=1.2):
    s = noise(seconds, seed)
    # a sweeping band: two lowpass/highpass stages following the sweep
    lp = sweep_lowpass(s, lambda t: f0 * (f1 / f0) ** (t / seconds) * 1.6)
    hp = highpass(lp, min(f0, f1) * 0.5)
    return env_points(hp, [(0, 0), (seconds * 0.6, 1), (seconds, 0)])


@clip("Intro")
def intro():
    boom = env_ad(tone(1.5, glide(70, 35, 1.2)), 0.005, 0.4)
    return normalise(fade(mix(1.8, (0, whoosh(0.9, 141, 300, 3000), 0.6), (0.85, boom, 1.0),
                             (0.85, env_ad(lowpass(noise(0.8, 142), 300), 0.002, 0.25), 0.5)), 0.005, 0.3), 0.85)


@clip("TitleOpen")
def title_open():
    return normalise(fade(mix(0.9, (0, whoosh(0.45, 151, 600, 5000), 0.7), (0.35, bell(0.55, midi(88), tau=0.35), 0.35),
                             (0.38, bell(0.5, midi(95), tau=0.3), 0.2)), 0.005, 0.15), 0.7)


@clip("Win")
def win():
    notes = [(0.0, 69, 0.18), (0.16, 73, 0.18), (0.32, 76, 0.18), (0.48, 81, 1.4)]
    parts = [(t, brass(d, midi(n), seed=160 + i), 0.5) for i, (t, n, d) in enumerate(notes)]
    parts += [(0.48, brass(1.4, midi(n), seed=170 + n), 0.25) for n in (69, 73, 76)]
    parts += [(0.48, bell(1.5, midi(93), tau=0.6), 0.15)]
    return normalise(fade(mix(2.2, *parts), 0.002, 0.3), 0.85)


@clip("Lose")
def lose():
    notes = [(0.0, 64), (0.4, 62), (0.8, 60), (1.2, 57)]
    parts = []
    for i, (t, n) in enumerate(notes):
        d = 0.5 if i < 3 else 1.1
        s = lowpass(tone(d, midi(n), shape="square", vibrato=0.006 if i == 3 else 0.0), 1200)
        parts.append((t, env_points(s, [(0, 0), (0.02, 1), (d * 0.6, 0.7), (d, 0)]), 0.4))
        parts.append((t, env_points(tone(d, midi(n - 12), shape="triangle"), [(0, 0), (0.03, 1), (d, 0)]), 0.35))
    return normalise(fade(mix(2.4, *parts), 0.002, 0.3), 0.8)


@clip("TargetStart")
def target_start():
    s = env_points(tone(0.18, glide(600, 950, 0.15), shape="triangle"), [(0, 0), (0.01, 1), (0.12, 0.6), (0.18, 0)])
    return normalise(s, 0.5)


@clip("TargetSuccess")
def target_success():
    return normalise(mix(0.8, (0, bell(0.6, midi(84), tau=0.3), 1.0), (0.1, bell(0.7, midi(91), tau=0.35), 0.9)), 0.7)


def tick(seed, f, body_f, gain_body=0.5):
    t = env_ad(bandpass(noise(0.01, seed), f, 3.0), 0.0002, 0.003)
    b = env_ad(tone(0.04, body_f), 0.0005, 0.01)
    return mix(0.05, (0, t, 1.0), (0, b, gain_body))


@clip("HurryUp")
def hurry_up():
    parts = []
    for i in range(8):
        parts.append((i * 0.25, tick(180 + i, 3800 if i % 2 == 0 else 2600, 1600 if i % 2 == 0 else 1100), 0.7))
    for i, n in enumerate((57, 60, 63)):
        parts.append((i * 0.5, brass(0.32, midi(n), seed=190 + i), 0.45))
        parts.append((i * 0.5, brass(0.32, midi(n + 6), seed=195 + i), 0.3))
    parts.append((1.5, brass(0.6, midi(66), seed=199), 0.5))
    parts.append((1.5, brass(0.6, midi(72), seed=198), 0.35))
    return normalise(fade(mix(2.2, *parts), 0.002, 0.15), 0.85)


@clip("AlertWatch")
def alert_watch():
    def blast(seconds, seed):
        s = tone(seconds, lambda t: 2900 + 250 * math.sin(TAU * 28 * t), jitter=0.5, seed=seed)
        air = bandpass(noise(seconds, seed + 1), 2900, 2.0)
        return env_points([a + b * 0.4 for a, b in zip(s, air)], [(0, 0), (0.02, 1), (seconds - 0.04, 0.9), (seconds, 0)])
    return normalise(mix(1.0, (0, blast(0.28, 201), 1.0), (0.38, blast(0.5, 203), 1.0)), 0.7)


@clip("GoldDrop")
def gold_drop():
    import random
    rng = random.Random(211)
    parts = []
    for i in range(9):
        f = rng.uniform(2600, 5200)
        parts.append((i * 0.045 + rng.uniform(0, 0.02), env_ad(tone(0.25, f), 0.0005, 0.05 + rng.uniform(0, 0.05)), rng.uniform(0.4, 1.0)))
        parts.append((i * 0.045, env_ad(bandpass(noise(0.01, 212 + i), 5000, 2), 0.0002, 0.003), 0.4))
    return normalise(mix(0.75, *parts), 0.65)


@clip("DeathFly")
def death_fly():
    return normalise(fade(whoosh(0.8, 221, 2500, 250, 1.0), 0.01, 0.1), 0.7)


@clip("Cutscene")
def cutscene():
    swell = whoosh(0.9, 231, 200, 1800)
    boom = env_ad(tone(0.8, glide(90, 40, 0.6)), 0.002, 0.22)
    return normalise(fade(mix(1.6, (0, swell, 0.6), (0.85, boom, 1.0), (0.85, env_ad(lowpass(noise(0.5, 232), 500), 0.001, 0.12), 0.5)), 0.005, 0.2), 0.85)


@clip("NextStage")
def next_stage():
    return normalise(mix(0.5, (0, tick(241, 3000, 1400, 0.8), 1.0), (0.03, whoosh(0.35, 242, 800, 4000), 0.5)), 0.6)


@clip("SkillRoll")
def skill_roll():
    # twelve ticks that loop seamlessly
    parts = [(i * 0.07, tick(250 + i, 3000 + 300 * (i % 3), 1300 + 90 * (i % 4)), 0.8) for i in range(12)]
    return normalise(mix(0.84, *parts), 0.6)


@clip("SkillStand")
def skill_stand():
    return normalise(mix(0.7, (0, thud(261, 160, 0.03), 0.6), (0, tick(262, 2500, 900, 1.0), 0.8), (0.03, bell(0.6, midi(86), tau=0.3), 0.5)), 0.7)


@clip("SkillReset")
def skill_reset():
    parts = [(i * 0.04, tick(270 + i, 4200 - 250 * i, 1800 - 80 * i), 0.7) for i in range(8)]
    parts.append((0.0, whoosh(0.4, 280, 3000, 500), 0.4))
    return normalise(mix(0.55, *parts), 0.65)


@clip("SkillOn")
def skill_on():
    parts = [(i * 0.06, bell(0.7, midi(n), tau=0.3), 0.6) for i, n in enumerate((76, 81, 85, 88))]
    parts.append((0, whoosh(0.3, 290, 1000, 6000), 0.3))
    return normalise(mix(1.0, *parts), 0.75)


@clip("SkillSlow")
def skill_slow():
    s = tone(1.3, glide(420, 70, 1.2, 0.6), shape="saw")
    s = sweep_lowpass(s, lambda t: 3000 * math.exp(-t * 2.5) + 200)
    s = env_points(s, [(0, 0), (0.03, 1), (1.0, 0.6), (1.3, 0)])
    return normalise(fade(mix(1.4, (0, s, 0.8), (0, whoosh(0.6, 301, 3000, 300), 0.4)), 0.005, 0.1), 0.8)


@clip("Star1")
def star1():
    return normalise(bell(0.7, midi(88), tau=0.35), 0.6)


@clip("Star2")
def star2():
    return normalise(bell(0.7, midi(91), tau=0.35), 0.6)


@clip("Star3")
def star3():
    return normalise(mix(0.9, (0, bell(0.8, midi(95), tau=0.4), 1.0), (0.05, bell(0.8, midi(100), tau=0.3), 0.4)), 0.65)


@clip("CountTick")
def count_tick():
    beep = env_points(tone(0.12, 1046.5, shape="triangle"), [(0, 0), (0.005, 1), (0.08, 0.5), (0.12, 0)])
    return normalise(mix(0.14, (0, tick(311, 2800, 1200), 0.7), (0, beep, 0.5)), 0.6)


@clip("MissionSuccess")
def mission_success():
    parts = [(i * 0.09, bell(0.7, midi(n), tau=0.3), 0.7) for i, n in enumerate((79, 84, 88))]
    return normalise(mix(1.0, *parts), 0.7)


# ---- music ----------------------------------------------------------------------------------------

BPM = 100
BEAT = 60.0 / BPM
BARS = 16
# the chords of the sixteen bars: (root note, minor?)
CHORDS = [(57, True), (57, True), (53, False), (55, False), (57, True), (57, True), (50, True), (52, False),
          (53, False), (55, False), (57, True), (52, True), (53, False), (50, True), (52, False), (52, False)]


def chord_notes(root, minor):
    return [root, root + (3 if minor else 4), root + 7]


def pluck(seconds, f, shape="saw", cutoff=1800, tau=0.18, seed=1):
    s = tone(seconds, f, shape=shape, seed=seed)
    s = sweep_lowpass(s, lambda t: cutoff * math.exp(-t * 6) + 150)
    return env_ad(s, 0.003, tau)


def wrap_add(out, at_seconds, buf, gain):
    o = n_of(at_seconds)
    n = len(out)
    for i, v in enumerate(buf):
        out[(o + i) % n] += v * gain


@clip("Music")
def music():
    length = BARS * 4 * BEAT
    out = [0.0] * n_of(length)
    cache = {}

    def cached(key, make):
        if key not in cache:
            cache[key] = make()
        return cache[key]

    for bar, (root, minor) in enumerate(CHORDS):
        t0 = bar * 4 * BEAT
        notes = chord_notes(root, minor)
        late = bar >= 8
        # pad: the chord held softly across the bar
        for k, n in enumerate(notes):
            pad = cached(("pad", n), lambda n=n: env_points(lowpass(tone(4 * BEAT + 0.4, midi(n), shape="triangle", vibrato=0.003, vib_rate=4.2), 1500),
                                                           [(0, 0), (0.5, 1), (4 * BEAT, 0.8), (4 * BEAT + 0.4, 0)]))
            wrap_add(out, t0, pad, 0.06)
        # bass: a walking figure on eighths, an octave hop on the off-beats
        pattern = [0, None, 0, 12, None, 0, 7, 12] if not late else [0, 0, 12, 0, 7, 0, 12, 10]
        for e, step in enumerate(pattern):
            if step is None:
                continue
            n = root - 24 + step
            wrap_add(out, t0 + e * BEAT / 2, cached(("bass", n), lambda n=n: pluck(0.45, midi(n), cutoff=900, tau=0.14)), 0.32)
        # kick on 1 and 3, a soft rim on 2 and 4 in the second half
        for b in (0, 2):
            wrap_add(out, t0 + b * BEAT, cached("kick", lambda: env_ad(tone(0.3, glide(95, 42, 0.12)), 0.001, 0.08)), 0.5)
        if late or bar % 4 == 3:
            for b in (1, 3):
                wrap_add(out, t0 + b * BEAT, cached("rim", lambda: mix(0.2, (0, env_ad(bandpass(noise(0.15, 401), 1900, 1.5), 0.0005, 0.03), 1.0),
                                                                        (0, env_ad(tone(0.1, 210), 0.0005, 0.02), 0.4))), 0.22)
        # hats on eighths, the off-beats stronger, sixteenths in the last bar of each phrase
        steps = 16 if bar % 8 == 7 else 8
        for e in range(steps):
            accent = 1.0 if (e * 8 // steps) % 2 == 1 else 0.55
            wrap_add(out, t0 + e * 4 * BEAT / steps, cached(("hat", e % 4), lambda e=e: env_ad(highpass(noise(0.06, 410 + e % 4), 7000), 0.0005, 0.018)), 0.09 * accent)
        # lead: a sparse motif in the first half, an arpeggio answering it in the second
        if not late:
            motif = [(0, 2, 1.5), (2.5, 0, 0.5), (3, 1, 1.0)] if bar % 2 == 0 else [(0, 1, 1.0), (1.5, 2, 2.0)]
            for beat, idx, dur in motif:
                n = notes[idx] + 12
                wrap_add(out, t0 + beat * BEAT, cached(("lead", n, dur), lambda n=n, dur=dur: env_points(
                    lowpass(tone(dur * BEAT + 0.3, midi(n), shape="square", vibrato=0.005, vib_rate=5.0), 1400),
                    [(0, 0), (0.02, 1), (dur * BEAT, 0.6), (dur * BEAT + 0.3, 0)])), 0.07)
        else:
            arp = [0, 1, 2, 1, 2, 0, 1, 2] if bar % 2 == 0 else [2, 1, 0, 1, 0, 2, 1, 0]
            for e, idx in enumerate(arp):
                n = notes[idx] + 12 + (12 if e == 4 else 0)
                wrap_add(out, t0 + e * BEAT / 2, cached(("arp", n), lambda n=n: pluck(0.4, midi(n), shape="triangle", cutoff=3000, tau=0.12)), 0.13)
    return normalise(soft_clip(out, 1.3), 0.8)


def main(names):
    os.makedirs(OUT, exist_ok=True)
    for name in names or sorted(CLIPS):
        if name not in CLIPS:
            raise SystemExit(f"no clip named {name}; known: {', '.join(sorted(CLIPS))}")
        write_wav(os.path.join(OUT, name + ".wav"), CLIPS[name]())
        print(name)


if __name__ == "__main__":
    main(sys.argv[1:])
