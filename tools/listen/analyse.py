#!/usr/bin/env python3
"""Listens to a recording of scripts/listen.txt (tools/listen/record.sh) and reports, per part of the run, its level
and the holes in it: the menu's music, standing and accelerating in town, the siren and the hose.

A hole is a run of 2-60 ms whose level falls at least HOLE_DB under the sound on both sides of it (a loop restarted
late, a buffer that ran dry); a step is a kink far sharper than the signal's own curve there (the click at a cut). With --check the exit status is 1 when the siren, the water or the music has a hole or a step, or
when accelerating is not louder than standing. Standard library only.
"""
import array
import math
import sys
import wave

FRAME_MS = 2
HOLE_DB = 12.0
SILENCE_DBFS = -60.0

# Seconds after the pause ends (the end of the run's only long silence), as scripts/listen.txt plays them.
WINDOWS = {
    "standing": (1.5, 4.5),
    "accelerating": (6.5, 8.5),
    "siren": (25.0, 33.0),
    "water": (38.0, 44.0),
}
MENU_MUSIC = (1.0, 18.0)  # seconds after the first sound of the run


def read(path):
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2:
            sys.exit(f"{path}: want 16-bit PCM, found {8 * w.getsampwidth()}-bit")
        rate, channels = w.getframerate(), w.getnchannels()
        data = array.array("h", w.readframes(w.getnframes()))
    if sys.byteorder == "big":
        data.byteswap()
    left = data[0::channels]
    right = data[1::channels] if channels > 1 else left
    return rate, left, right


def db(power):
    return 10 * math.log10(power) if power > 1e-12 else -120.0


def frame_powers(mono, n):
    """Mean square per frame of n samples, full scale 1."""
    scale = 1.0 / (32768.0 * 32768.0 * n)
    out = []
    for i in range(0, len(mono) - n + 1, n):
        seg = mono[i:i + n]
        out.append(sum(v * v for v in seg) * scale)
    return out


def level(powers, a, b):
    seg = powers[max(0, a):max(0, b)]
    return db(sum(seg) / len(seg)) if seg else -120.0


def holes(powers, a, b, frame_s, levels=None):
    """Runs of frames at least HOLE_DB under the sound 10-60 ms on either side; with levels given, only frames that
    are also near silence there count (for music and the engine, whose own notes and firings dip too)."""
    guard, reach = int(0.010 / frame_s), int(0.060 / frame_s)
    longest = int(0.060 / frame_s)
    found, run = [], 0
    for i in range(a, b):
        mine = db(powers[i])
        before = level(powers, i - guard - reach, i - guard)
        after = level(powers, i + guard, i + guard + reach)
        low = min(before, after) > -70 and mine < min(before, after) - HOLE_DB
        if low and levels is not None:
            low = db(levels[i]) < SILENCE_DBFS
        if low:
            run += 1
        elif run:
            if run <= longest:
                found.append(round((i - run) * frame_s, 3))
            run = 0
    return found


def steps(mono, a, b, rate):
    """Jumps in the signal's curvature (second difference) over 12x its typical size around them and over 4 % of
    full scale: a smooth wave, however steep, curves gently from sample to sample; a cut jumps."""
    found = []
    block = int(0.005 * rate)
    last = -1.0
    for start in range(max(1, a), b - block - 1, block):
        bends = [abs(mono[k + 1] - 2 * mono[k] + mono[k - 1]) for k in range(start, start + block)]
        typical = sorted(bends)[block // 2] + 1
        top = max(bends)
        if top > 12 * typical and top > 0.04 * 32768 * 2:
            t = start / rate
            if t - last > 0.05:
                found.append(round(t, 3))
            last = t
    return found


def main():
    args = [a for a in sys.argv[1:] if not a.startswith("--")]
    check = "--check" in sys.argv
    if len(args) != 1:
        sys.exit("usage: analyse.py RECORDING.wav [--check]")
    rate, left, right = read(args[0])
    mono = array.array("i", (l + r for l, r in zip(left, right)))
    n = rate * FRAME_MS // 1000
    frame_s = n / rate
    # Levels of the mean of the two sides; holes are looked for in the slope of the signal, which leaves out the low
    # notes whose single cycles are longer than a frame and would read as dips.
    powers = [p / 4 for p in frame_powers(mono, n)]
    slope = array.array("i", [0]) + array.array("i", (mono[k + 1] - mono[k] for k in range(len(mono) - 1)))
    slopes = frame_powers(slope, n)
    per_s = 1 / frame_s

    first = next((i for i, p in enumerate(powers) if db(p) > SILENCE_DBFS), None)
    if first is None:
        sys.exit("analyse: the recording is silent")
    # The pause: the first half second of silence or more once the town has started.
    quiet_from, anchor = None, None
    for i in range(first + int((MENU_MUSIC[1] + 2) * per_s), len(powers)):
        if db(powers[i]) < SILENCE_DBFS:
            quiet_from = i if quiet_from is None else quiet_from
        else:
            if quiet_from is not None and (i - quiet_from) * frame_s >= 0.5:
                anchor = i
                break
            quiet_from = None
    if anchor is None:
        sys.exit("analyse: no pause found (the run's silence that times the rest)")

    report, failures = {}, []
    parts = {"music": (first + int(MENU_MUSIC[0] * per_s), first + int(MENU_MUSIC[1] * per_s))}
    for name, (s, e) in WINDOWS.items():
        parts[name] = (anchor + int(s * per_s), anchor + int(e * per_s))
    for name, (a, b) in parts.items():
        if b > len(powers):
            failures.append(f"{name}: the recording ends before it")
            continue
        seconds = (b - a) * frame_s
        gaps = holes(slopes, a, b, frame_s, powers if name in ("music", "standing", "accelerating") else None)
        jumps = steps(mono, a * n, b * n, rate)
        lpow = sum(v * v for v in left[a * n:b * n]) / max(1, (b - a) * n) / 32768.0 ** 2
        rpow = sum(v * v for v in right[a * n:b * n]) / max(1, (b - a) * n) / 32768.0 ** 2
        report[name] = (level(powers, a, b), len(gaps) * 60 / seconds, len(jumps) * 60 / seconds, db(lpow) - db(rpow))
        print(f"{name:13s} {a * frame_s:7.2f}-{b * frame_s:6.2f} s  level {report[name][0]:6.1f} dBFS  "
              f"holes {len(gaps):3d} ({report[name][1]:5.1f}/min)  steps {len(jumps):3d}  L-R {report[name][3]:+5.1f} dB"
              + (f"  first holes at {gaps[:4]}" if gaps else "")
              + (f"  first steps at {jumps[:4]}" if jumps else ""))
    for name in ("music", "siren", "water"):
        if name in report and (report[name][1] > 0 or report[name][2] > 0):
            failures.append(f"{name}: holes or clicks while it loops")
    if "standing" in report and "accelerating" in report and report["accelerating"][0] < report["standing"][0] + 1.0:
        failures.append(f"engine: accelerating ({report['accelerating'][0]:.1f} dBFS) is not louder than standing "
                        f"({report['standing'][0]:.1f} dBFS)")
    for f in failures:
        print("listen: " + f)
    if check and failures:
        sys.exit(1)
    if check:
        print("listen: passed")


if __name__ == "__main__":
    main()
