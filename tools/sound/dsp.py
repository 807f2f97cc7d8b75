"""Small mono DSP kit for the sound tool: buffers are lists of floats at RATE samples per second."""
import math
import random
import struct
import wave

RATE = 22050
TAU = 2 * math.pi


def n_of(seconds):
    return max(0, int(round(seconds * RATE)))


def silence(seconds):
    return [0.0] * n_of(seconds)


def noise(seconds, seed, amp=1.0):
    rng = random.Random(seed)
    return [amp * (rng.random() * 2 - 1) for _ in range(n_of(seconds))]


def tone(seconds, freq, amp=1.0, shape="sine", vibrato=0.0, vib_rate=5.0, jitter=0.0, seed=1, phase=0.0):
    """A tone; freq is a number or a function of time (s) giving Hz."""
    rng = random.Random(seed)
    out = []
    ph = phase
    wobble = 0.0
    for i in range(n_of(seconds)):
        t = i / RATE
        f = freq(t) if callable(freq) else freq
        if vibrato:
            f *= 1 + vibrato * math.sin(TAU * vib_rate * t)
        if jitter:
            wobble = wobble * 0.995 + (rng.random() * 2 - 1) * jitter * 0.005
            f *= 1 + wobble
        ph += f / RATE
        x = ph - math.floor(ph)
        if shape == "sine":
            v = math.sin(TAU * x)
        elif shape == "saw":
            v = 2 * x - 1
        elif shape == "square":
            v = 1.0 if x < 0.5 else -1.0
        elif shape == "triangle":
            v = 4 * x - 1 if x < 0.5 else 3 - 4 * x
        elif shape == "pulse":  # a glottal-like pulse: a sharp rise and a slow fall
            v = (1 - x) ** 3 * 2 - 0.5
        else:
            raise ValueError(shape)
        out.append(amp * v)
    return out


def env_ad(buf, attack, decay_tau, hold=0.0):
    """Linear attack, optional hold, then exponential decay with time constant decay_tau."""
    a = max(1, n_of(attack))
    h = n_of(hold)
    out = []
    for i, v in enumerate(buf):
        if i < a:
            g = i / a
        elif i < a + h:
            g = 1.0
        else:
            g = math.exp(-(i - a - h) / RATE / decay_tau)
        out.append(v * g)
    return out


def env_points(buf, points):
    """Piecewise-linear gain through (time, gain) points; held after the last one."""
    out = []
    j = 0
    for i, v in enumerate(buf):
        t = i / RATE
        while j + 1 < len(points) and points[j + 1][0] <= t:
            j += 1
        if j + 1 < len(points):
            (t0, g0), (t1, g1) = points[j], points[j + 1]
            g = g0 + (g1 - g0) * (t - t0) / (t1 - t0) if t1 > t0 else g1
        else:
            g = points[-1][1]
        out.append(v * g)
    return out


def fade(buf, fade_in=0.003, fade_out=0.01):
    n = len(buf)
    fi, fo = max(1, n_of(fade_in)), max(1, n_of(fade_out))
    return [v * min(1.0, i / fi, (n - 1 - i) / fo) for i, v in enumerate(buf)]


def _biquad(buf, b0, b1, b2, a0, a1, a2):
    b0, b1, b2, a1, a2 = b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0
    x1 = x2 = y1 = y2 = 0.0
    out = []
    for x in buf:
        y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, x, y1, y
        out.append(y)
    return out


def lowpass(buf, cutoff, q=0.707):
    w = TAU * min(cutoff, RATE * 0.45) / RATE
    c, s = math.cos(w), math.sin(w)
    alpha = s / (2 * q)
    return _biquad(buf, (1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha)


def highpass(buf, cutoff, q=0.707):
    w = TAU * min(cutoff, RATE * 0.45) / RATE
    c, s = math.cos(w), math.sin(w)
    alpha = s / (2 * q)
    return _biquad(buf, (1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha)


def bandpass(buf, centre, q=4.0):
    w = TAU * min(centre, RATE * 0.45) / RATE
    c, s = math.cos(w), math.sin(w)
    alpha = s / (2 * q)
    return _biquad(buf, alpha, 0.0, -alpha, 1 + alpha, -2 * c, 1 - alpha)


def sweep_lowpass(buf, cutoff_of_t, q=0.707, block=64):
    """A lowpass whose cutoff follows a function of time, updated every block of samples."""
    x1 = x2 = y1 = y2 = 0.0
    out = []
    for start in range(0, len(buf), block):
        w = TAU * min(max(cutoff_of_t(start / RATE), 20.0), RATE * 0.45) / RATE
        c, s = math.cos(w), math.sin(w)
        alpha = s / (2 * q)
        a0 = 1 + alpha
        b0, b1, b2 = (1 - c) / 2 / a0, (1 - c) / a0, (1 - c) / 2 / a0
        a1, a2 = -2 * c / a0, (1 - alpha) / a0
        for x in buf[start:start + block]:
            y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, x, y1, y
            out.append(y)
    return out


def formants(buf, vowel, gains=(1.0, 0.6, 0.3)):
    """A voice's vowel: the source through three resonances."""
    out = [0.0] * len(buf)
    for (f, q), g in zip(vowel, gains):
        band = bandpass(buf, f, q)
        for i, v in enumerate(band):
            out[i] += v * g
    return out


def mix(length_s, *parts):
    """Mixes (offset seconds, buffer, gain) parts into a buffer of the given length."""
    out = [0.0] * n_of(length_s)
    for offset, buf, gain in parts:
        o = n_of(offset)
        for i, v in enumerate(buf):
            j = o + i
            if j >= len(out):
                break
            out[j] += v * gain
    return out


def add_into(out, offset_samples, buf, gain=1.0):
    for i, v in enumerate(buf):
        j = offset_samples + i
        if j >= len(out):
            break
        out[j] += v * gain


def echo(buf, delays, extra_s=0.0):
    """Adds delayed copies: delays are (seconds, gain)."""
    out = buf + [0.0] * n_of(extra_s)
    for d, g in delays:
        add_into(out, n_of(d), buf, g)
    return out


def soft_clip(buf, drive=1.0):
    return [math.tanh(v * drive) / math.tanh(drive) for v in buf]


def normalise(buf, peak=0.89):
    m = max((abs(v) for v in buf), default=0.0)
    return buf if m == 0 else [v * peak / m for v in buf]


def write_wav(path, buf):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, v)) * 32767))) for v in buf))
