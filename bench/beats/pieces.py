"""Writes the beat benchmark's pieces: a MIDI file and its beats (seconds, one a line) for each.

Every piece is made from a seed, so the same set comes out each time. The beat is the time signature's beat
(a dotted quarter in 12/8); beat times come from the piece's own tempo map, the same events the MIDI file holds.
"""
import os
import random
import struct
import sys

TICKS = 480  # per beat

# General MIDI drums
KICK, SNARE, STICK, CLAP, HAT, OPEN_HAT, RIDE, CRASH, SHAKER = 36, 38, 37, 39, 42, 46, 51, 49, 70
PIANO, EPIANO, GUITAR, OVERDRIVE, DISTORTION, BASS, PICKED_BASS, SYNTH_BASS, STRINGS, PAD, LEAD, ORGAN, HARP = \
    0, 4, 25, 29, 30, 33, 34, 38, 48, 89, 80, 16, 46

PROGRESSIONS = [[0, 5, 3, 4], [0, 3, 4, 4], [5, 3, 0, 4], [0, 4, 5, 3], [1, 4, 0, 0]]
MAJOR = [0, 2, 4, 5, 7, 9, 11]


class Piece:
    def __init__(self, name, group, bpm, bars, meter=4, sub=2, swing=0.0, seed=0):
        self.name, self.group = name, group
        self.meter, self.sub, self.swing = meter, sub, swing
        self.bars = bars
        self.rng = random.Random(seed)
        self.notes = []  # (beat, length in beats, channel, pitch, velocity)
        self.tempo = []  # (beat, bpm): piecewise constant from each beat on
        self.set_tempo(0, bpm)
        self.key = 48 + self.rng.randrange(0, 7)
        self.progression = self.rng.choice(PROGRESSIONS)
        self.programs = {}
        self.lines = set()  # indices in notes of the bass and lead lines (not chords, pads or arpeggios)

    # tempo map -------------------------------------------------------------------------------------------------
    def set_tempo(self, beat, bpm):
        self.tempo = [t for t in self.tempo if t[0] < beat] + [(beat, bpm)]

    def ramp(self, start, end, bpm_from, bpm_to, steps_per_beat=4):
        """A linear ramp of the tempo over beats start..end, written as small steps."""
        n = int(round((end - start) * steps_per_beat))
        self.tempo = [t for t in self.tempo if t[0] < start]
        for i in range(n):
            b = start + i / steps_per_beat
            self.tempo.append((b, bpm_from + (bpm_to - bpm_from) * (i + 0.5) / n))
        self.tempo.append((end, bpm_to))

    def seconds(self, beat):
        t, prev_beat, prev_bpm = 0.0, 0.0, self.tempo[0][1]
        for b, bpm in self.tempo:
            if b >= beat:
                break
            t += (b - prev_beat) * 60 / prev_bpm
            prev_beat, prev_bpm = b, bpm
        return t + (beat - prev_beat) * 60 / prev_bpm

    # notes ---------------------------------------------------------------------------------------------------------
    def program(self, channel, program):
        self.programs[channel] = program

    def note(self, beat, length, channel, pitch, velocity):
        self.notes.append((beat, length, channel, pitch, max(1, min(127, int(velocity)))))

    def line_note(self, beat, length, channel, pitch, velocity):
        """A note of the bass or the lead, which a chart's hold may follow."""
        self.lines.add(len(self.notes))
        self.note(beat, length, channel, pitch, velocity)

    def line_spans(self):
        """The bass and lead notes as (start, end) in seconds."""
        return [(self.seconds(self.notes[i][0]), self.seconds(self.notes[i][0] + self.notes[i][1])) for i in sorted(self.lines)]

    def at(self, bar, beat, part=0.0):
        """Beat position of a bar's beat plus a part of a beat, with swing on the off-beat eighth (straight time)."""
        if self.sub == 2 and abs(part - 0.5) < 1e-9:
            part += self.swing
        return bar * self.meter + beat + part

    def chord(self, bar):
        degree = self.progression[bar % len(self.progression)]
        root = self.key + MAJOR[degree % 7]
        third = self.key + MAJOR[(degree + 2) % 7] + (12 if (degree + 2) >= 7 else 0)
        fifth = self.key + MAJOR[(degree + 4) % 7] + (12 if (degree + 4) >= 7 else 0)
        return root, third, fifth

    def scale_note(self, bar, step):
        root = self.chord(bar)[0]
        return root + 12 + MAJOR[step % 7] - MAJOR[0] + 12 * (step // 7)

    @property
    def beats(self):
        return self.bars * self.meter

    def truth(self):
        return [self.seconds(b) for b in range(self.beats)]

    # output --------------------------------------------------------------------------------------------------------
    def midi(self):
        events = []
        for b, bpm in self.tempo:
            us = int(round(60_000_000 / bpm))
            events.append((int(round(b * TICKS)), 0, b'\xff\x51\x03' + us.to_bytes(3, 'big')))
        for ch, prog in self.programs.items():
            events.append((0, 1, bytes([0xC0 | ch, prog])))
        for beat, length, ch, pitch, vel in self.notes:
            on = int(round(beat * TICKS))
            off = max(on + 1, int(round((beat + length) * TICKS)))
            events.append((on, 3, bytes([0x90 | ch, pitch, vel])))
            events.append((off, 2, bytes([0x80 | ch, pitch, 0])))
        events.sort(key=lambda e: (e[0], e[1]))
        track, last = bytearray(), 0
        for tick, _, data in events:
            track += varlen(tick - last) + data
            last = tick
        track += varlen(TICKS * 4) + b'\xff\x2f\x00'
        return b'MThd' + struct.pack('>IHHH', 6, 0, 1, TICKS) + b'MTrk' + struct.pack('>I', len(track)) + bytes(track)


def varlen(v):
    out = [v & 0x7F]
    v >>= 7
    while v:
        out.append(0x80 | (v & 0x7F))
        v >>= 7
    return bytes(reversed(out))


# parts ---------------------------------------------------------------------------------------------------------
def drums_backbeat(p, bar, vel=1.0, hats=2, kick_extra=True):
    r = p.rng
    for beat in range(p.meter):
        if beat % 2 == 0:
            p.note(p.at(bar, beat), 0.25, 9, KICK, 110 * vel)
        else:
            p.note(p.at(bar, beat), 0.25, 9, SNARE, 105 * vel)
        for h in range(hats):
            part = h / hats
            p.note(p.at(bar, beat, part), 0.1, 9, HAT, (75 if h == 0 else 55) * vel + r.randint(-5, 5))
    if kick_extra and r.random() < 0.6:
        p.note(p.at(bar, 2, 0.5), 0.25, 9, KICK, 90 * vel)


def drums_four_floor(p, bar, vel=1.0):
    for beat in range(p.meter):
        p.note(p.at(bar, beat), 0.25, 9, KICK, 115 * vel)
        p.note(p.at(bar, beat, 0.5), 0.25, 9, OPEN_HAT, 70 * vel)
        if beat % 2 == 1:
            p.note(p.at(bar, beat), 0.25, 9, CLAP, 95 * vel)


def drums_dnb(p, bar, vel=1.0):
    p.note(p.at(bar, 0), 0.25, 9, KICK, 115 * vel)
    p.note(p.at(bar, 1), 0.25, 9, SNARE, 110 * vel)
    p.note(p.at(bar, 2, 0.5), 0.25, 9, KICK, 105 * vel)
    p.note(p.at(bar, 3), 0.25, 9, SNARE, 110 * vel)
    for beat in range(4):
        for h in range(2):
            p.note(p.at(bar, beat, h / 2), 0.1, 9, HAT, 60 + 10 * (h == 0))


def drums_metal(p, bar, vel=1.0):
    for beat in range(4):
        for h in range(2):
            p.note(p.at(bar, beat, h / 2), 0.2, 9, KICK, 100 - 15 * h)
        if beat % 2 == 1:
            p.note(p.at(bar, beat), 0.25, 9, SNARE, 115)
        p.note(p.at(bar, beat), 0.1, 9, CRASH if beat == 0 and bar % 4 == 0 else HAT, 80)


def drums_one_drop(p, bar, vel=1.0):
    # the kick and a rim shot together on the third beat, the hats on the eighths
    p.note(p.at(bar, 2), 0.25, 9, KICK, 110 * vel)
    p.note(p.at(bar, 2), 0.25, 9, STICK, 100 * vel)
    for beat in range(4):
        for h in range(2):
            p.note(p.at(bar, beat, h / 2), 0.1, 9, HAT, (70 if h == 0 else 50) * vel)


def drums_shuffle(p, bar, vel=1.0):
    # 12/8: beats are dotted quarters of three eighths
    for beat in range(p.meter):
        p.note(p.at(bar, beat), 0.25, 9, KICK if beat % 2 == 0 else SNARE, 108 * vel)
        for e in range(3):
            p.note(p.at(bar, beat, e / 3), 0.1, 9, RIDE if e != 1 else HAT, (80, 35, 60)[e] * vel)


def drums_swing(p, bar, vel=1.0):
    # the ride's "ding, ding-a ding", the hat on two and four, a light kick ("feathered") on every beat
    for beat in range(p.meter):
        p.note(p.at(bar, beat), 0.2, 9, RIDE, 85 * vel)
        if beat % 2 == 1:
            p.note(p.at(bar, beat, 0.5), 0.1, 9, RIDE, 60 * vel)
            p.note(p.at(bar, beat), 0.1, 9, HAT, 75 * vel)
        p.note(p.at(bar, beat), 0.2, 9, KICK, 55 * vel)


def bass_roots(p, bar, pattern=((0, 0, 1.0),), vel=95, channel=1):
    root = p.chord(bar)[0] - 12
    for beat, part, length in pattern:
        p.line_note(p.at(bar, beat, part), length * 0.9, channel, root, vel + p.rng.randint(-6, 6))


def walking_bass(p, bar, channel=1):
    root = p.chord(bar)[0] - 12
    steps = [0, 2, 4, 5, 7, 9, 11, 12]
    for beat in range(p.meter):
        pitch = root + (0 if beat == 0 else p.rng.choice(steps))
        p.line_note(p.at(bar, beat), 0.9, channel, pitch, 90 + p.rng.randint(-5, 5))


def pad(p, bar, channel=2, vel=60, length=None):
    for pitch in p.chord(bar):
        p.note(p.at(bar, 0), (length or p.meter) * 0.98, channel, pitch + 12, vel)


def chords_on(p, bar, positions, channel=2, vel=80, length=0.4):
    for beat, part in positions:
        for pitch in p.chord(bar):
            p.note(p.at(bar, beat, part), length, channel, pitch + 12, vel + p.rng.randint(-5, 5))


def melody(p, bar, channel=3, vel=85, density=0.6, rhythm=(0.0, 0.5)):
    r = p.rng
    for beat in range(p.meter):
        for part in rhythm:
            if r.random() < density * (1.0 if part == 0 else 0.6):
                p.line_note(p.at(bar, beat, part), 0.45 if part else 0.9, channel, p.scale_note(bar, r.randrange(0, 8)),
                       vel + r.randint(-10, 10))


def arpeggio(p, bar, channel=2, vel=70, per_beat=2):
    notes = list(p.chord(bar)) + [p.chord(bar)[0] + 12]
    i = 0
    for beat in range(p.meter):
        for k in range(per_beat):
            p.note(p.at(bar, beat, k / per_beat), 1.0 / per_beat, channel, notes[i % 4] + 12,
                   vel + (12 if k == 0 else 0) + p.rng.randint(-4, 4))
            i += 1


# styles ---------------------------------------------------------------------------------------------------------
def rock(p, bars=None, vel=1.0, hats=2):
    p.program(1, PICKED_BASS), p.program(2, OVERDRIVE), p.program(3, LEAD)
    for bar in bars or range(p.bars):
        drums_backbeat(p, bar, vel, hats)
        bass_roots(p, bar, ((0, 0, 1), (1, 0.5, 0.5), (2, 0, 1), (3, 0, 1)))
        chords_on(p, bar, [(0, 0), (2, 0)], vel=70, length=1.8)
        melody(p, bar)


def pop_four_floor(p, bars=None):
    p.program(1, SYNTH_BASS), p.program(2, PAD), p.program(3, LEAD)
    for bar in bars or range(p.bars):
        drums_four_floor(p, bar)
        bass_roots(p, bar, tuple((b, 0.5, 0.5) for b in range(p.meter)))
        pad(p, bar)
        melody(p, bar, density=0.5)


def funk(p, bars=None):
    p.program(1, BASS), p.program(2, EPIANO), p.program(3, GUITAR)
    for bar in bars or range(p.bars):
        drums_backbeat(p, bar, hats=4)
        bass_roots(p, bar, ((0, 0, 0.5), (0, 0.75, 0.25), (1, 0.5, 0.5), (2, 0, 0.5), (3, 0.25, 0.25)))
        chords_on(p, bar, [(1, 0), (3, 0)], vel=70, length=0.3)
        melody(p, bar, density=0.5, rhythm=(0.0, 0.5))


def dnb(p):
    p.program(1, SYNTH_BASS), p.program(2, PAD), p.program(3, LEAD)
    for bar in range(p.bars):
        drums_dnb(p, bar)
        bass_roots(p, bar, ((0, 0, 2), (2, 0.5, 1.5)))
        pad(p, bar)
        melody(p, bar, density=0.3)


def metal(p):
    p.program(1, PICKED_BASS), p.program(2, DISTORTION)
    for bar in range(p.bars):
        drums_metal(p, bar)
        bass_roots(p, bar, tuple((b, h / 2, 0.5) for b in range(4) for h in range(2)), vel=90)
        chords_on(p, bar, [(b, 0) for b in range(4)], vel=90, length=0.9)


def reggae(p):
    p.program(1, BASS), p.program(2, ORGAN), p.program(3, GUITAR)
    for bar in range(p.bars):
        drums_one_drop(p, bar)
        bass_roots(p, bar, ((0, 0, 1), (1, 0.5, 0.5), (2, 0.5, 1), (3, 0, 0.5)))
        chords_on(p, bar, [(b, 0.5) for b in range(4)], channel=3, vel=80, length=0.25)
        melody(p, bar, channel=2, density=0.3)


def hiphop(p):
    p.program(1, SYNTH_BASS), p.program(2, EPIANO), p.program(3, LEAD)
    for bar in range(p.bars):
        p.note(p.at(bar, 0), 0.25, 9, KICK, 115)
        p.note(p.at(bar, 1, 0.75), 0.25, 9, KICK, 95)
        p.note(p.at(bar, 2, 0.5), 0.25, 9, KICK, 105)
        p.note(p.at(bar, 1), 0.25, 9, SNARE, 110)
        p.note(p.at(bar, 3), 0.25, 9, SNARE, 110)
        for beat in range(4):
            for q in range(4):
                p.note(p.at(bar, beat, q / 4), 0.1, 9, HAT, (70, 40, 55, 40)[q])
        bass_roots(p, bar, ((0, 0, 1.5), (2, 0.5, 1)))
        chords_on(p, bar, [(0, 0)], vel=65, length=3.8)
        melody(p, bar, density=0.35)


def shuffle(p, bars=None):
    p.program(1, BASS), p.program(2, PIANO), p.program(3, GUITAR)
    for bar in bars or range(p.bars):
        drums_shuffle(p, bar)
        bass_roots(p, bar, tuple((b, e, 1 / 3) for b in range(p.meter) for e in (0, 2 / 3)))
        chords_on(p, bar, [(b, 2 / 3) for b in range(p.meter)], vel=70, length=0.3)
        melody(p, bar, density=0.4, rhythm=(0.0, 2 / 3))


def swing_jazz(p):
    p.program(1, BASS), p.program(2, PIANO), p.program(3, 66)
    for bar in range(p.bars):
        drums_swing(p, bar)
        walking_bass(p, bar)
        chords_on(p, bar, [(1, 0.5), (3, 0)] if bar % 2 else [(0, 0.5), (2, 0.5)], vel=65, length=0.3)
        melody(p, bar, density=0.55)


def syncopated(p, kick_every_beat=True):
    """Accents every three sixteenths (3 against 4, no triplets) in the bass and chords over a steady kick."""
    p.program(1, SYNTH_BASS), p.program(2, 81), p.program(3, PAD)
    for bar in range(p.bars):
        for beat in range(p.meter):
            if kick_every_beat or beat % 2 == 0:
                p.note(p.at(bar, beat), 0.25, 9, KICK, 100)
            p.note(p.at(bar, beat, 0.5), 0.1, 9, HAT, 45)
        for k in range(0, 16, 3):
            beat, q = divmod(k, 4)
            root = p.chord(bar)[0]
            p.line_note(p.at(bar, beat, q / 4), 0.3, 1, root - 12, 115)
            for pitch in p.chord(bar):
                p.note(p.at(bar, beat, q / 4), 0.25, 2, pitch + 12, 95)
        pad(p, bar, channel=3, vel=40)


def offbeats(p):
    """Nearly every note-on falls on an off-beat: the skank, the bass and the hats; a soft kick on one and three."""
    p.program(1, BASS), p.program(2, ORGAN), p.program(3, GUITAR)
    for bar in range(p.bars):
        for beat in range(p.meter):
            if beat % 2 == 0:
                p.note(p.at(bar, beat), 0.25, 9, KICK, 80)
            p.note(p.at(bar, beat, 0.5), 0.1, 9, OPEN_HAT, 90)
            p.line_note(p.at(bar, beat, 0.5), 0.4, 1, p.chord(bar)[0] - 12, 105)
            for pitch in p.chord(bar):
                p.note(p.at(bar, beat, 0.5), 0.25, 3, pitch + 12, 95)
        if p.rng.random() < 0.5:
            p.line_note(p.at(bar, 3, 0.75), 0.2, 2, p.scale_note(bar, 4), 80)


def piano_ballad(p, per_beat=2):
    p.program(1, PIANO), p.program(2, PIANO), p.program(3, STRINGS)
    for bar in range(p.bars):
        bass_roots(p, bar, ((0, 0, p.meter),), vel=85)
        arpeggio(p, bar, per_beat=per_beat)
        melody(p, bar, channel=3, density=0.4, rhythm=(0.0,))


def waltz(p):
    p.program(1, PIANO), p.program(2, PIANO), p.program(3, 73)
    for bar in range(p.bars):
        bass_roots(p, bar, ((0, 0, 1),), vel=95)
        chords_on(p, bar, [(1, 0), (2, 0)], vel=65, length=0.8)
        melody(p, bar, channel=3, density=0.5)


def strings_bass(p):
    p.program(1, BASS), p.program(2, STRINGS), p.program(3, HARP)
    for bar in range(p.bars):
        bass_roots(p, bar, tuple((b, 0, 1) for b in range(p.meter)), vel=100)
        pad(p, bar, vel=55)
        arpeggio(p, bar, channel=3, per_beat=p.sub if p.sub == 3 else 2, vel=65)


def guitar_picking(p):
    p.program(1, GUITAR), p.program(2, GUITAR), p.program(3, 73)
    for bar in range(p.bars):
        bass_roots(p, bar, ((0, 0, 1), (2, 0, 1)), vel=90, channel=1)
        arpeggio(p, bar, channel=2, per_beat=2, vel=65)
        melody(p, bar, channel=3, density=0.3, rhythm=(0.0,))


def quiet_bars(p, bars):
    """A soft passage: a pad and a few quiet melody notes, no drums."""
    for bar in bars:
        pad(p, bar, vel=45)
        melody(p, bar, vel=50, density=0.35, rhythm=(0.0,))


# the set --------------------------------------------------------------------------------------------------------
def pieces():
    out = []

    def add(p):
        out.append(p)
        return p

    for i, (bpm, style) in enumerate([(96, rock), (104, funk), (112, pop_four_floor), (120, rock), (128, funk),
                                      (136, pop_four_floor), (145, rock), (155, funk), (124, pop_four_floor)]):
        p = add(Piece(f'steady-{style.__name__.replace("_", "-")}-{bpm}', 'steady', bpm, 28, seed=100 + i))
        style(p)
    for i, (bpm, style) in enumerate([(174, dnb), (180, metal), (190, rock), (200, rock), (172, dnb)]):
        p = add(Piece(f'fast-{style.__name__}-{bpm}', 'fast', bpm, 40, seed=200 + i))
        style(p)
    for i, (name, bpm, style) in enumerate([('reggae', 78, reggae), ('hiphop', 88, hiphop), ('rock', 72, rock),
                                             ('hiphop', 82, hiphop), ('rock', 64, rock)]):
        p = add(Piece(f'slow-{name}-{bpm}', 'slow', bpm, 16, seed=300 + i))
        style(p)
    # tempo changes
    p = add(Piece('change-step-100-130', 'tempo', 100, 32, seed=400)); rock(p); p.set_tempo(64, 130)
    p = add(Piece('change-steps-90-110-140', 'tempo', 90, 36, seed=401)); funk(p); p.set_tempo(48, 110); p.set_tempo(96, 140)
    p = add(Piece('change-ramp-120-150-120', 'tempo', 120, 40, seed=402)); rock(p); p.ramp(16, 64, 120, 150); p.ramp(96, 144, 150, 120)
    p = add(Piece('change-ramp-84-108', 'tempo', 84, 28, seed=403)); pop_four_floor(p); p.ramp(16, 96, 84, 108)
    p = add(Piece('change-step-140-105', 'tempo', 140, 36, seed=404)); funk(p); p.set_tempo(72, 105)
    p = add(Piece('change-piano-ramp-90-120', 'tempo', 90, 32, seed=405)); piano_ballad(p); p.ramp(8, 112, 90, 120)
    # swing and shuffle
    p = add(Piece('swing-jazz-140', 'swing', 140, 32, swing=1 / 6, seed=500)); swing_jazz(p)
    p = add(Piece('swing-pop-116', 'swing', 116, 28, swing=0.12, seed=501)); rock(p)
    p = add(Piece('shuffle-12-8-96', 'swing', 96, 28, sub=3, seed=502)); shuffle(p)
    p = add(Piece('shuffle-12-8-70', 'swing', 70, 20, sub=3, seed=503)); shuffle(p)
    p = add(Piece('swing-jazz-180', 'swing', 180, 40, swing=1 / 6, seed=504)); swing_jazz(p)
    # syncopation
    p = add(Piece('sync-3-4-120', 'syncopated', 120, 28, seed=600)); syncopated(p)
    p = add(Piece('sync-3-4-132-half-kick', 'syncopated', 132, 28, seed=601)); syncopated(p, kick_every_beat=False)
    p = add(Piece('sync-offbeats-110', 'syncopated', 110, 28, seed=602)); offbeats(p)
    p = add(Piece('sync-offbeats-126', 'syncopated', 126, 28, seed=603)); offbeats(p)
    # no drums
    p = add(Piece('nodrums-piano-66', 'nodrums', 66, 16, seed=700)); piano_ballad(p, per_beat=4)
    p = add(Piece('nodrums-waltz-3-4-138', 'nodrums', 138, 36, meter=3, seed=701)); waltz(p)
    p = add(Piece('nodrums-strings-110', 'nodrums', 110, 28, seed=702)); strings_bass(p)
    p = add(Piece('nodrums-guitar-126', 'nodrums', 126, 28, seed=703)); guitar_picking(p)
    p = add(Piece('nodrums-12-8-80', 'nodrums', 80, 20, sub=3, seed=704)); strings_bass(p)
    p = add(Piece('nodrums-piano-100', 'nodrums', 100, 24, seed=705)); piano_ballad(p)
    # rests and quiet passages
    p = add(Piece('rests-rock-118', 'rests', 118, 32, seed=800)); rock(p, bars=[b for b in range(32) if not 12 <= b < 20 and b not in (26, 27)]); quiet_bars(p, range(12, 20))
    p = add(Piece('rests-breakdown-126', 'rests', 126, 32, seed=801)); pop_four_floor(p, bars=[b for b in range(32) if not 14 <= b < 22]); quiet_bars(p, range(14, 22))
    p = add(Piece('rests-pad-intro-100', 'rests', 100, 28, seed=802)); pad(p, 0, length=16, vel=50); rock(p, bars=range(4, 28))
    return out


def held_out(index):
    """A third of the set, taken from every group, is kept out of all tuning."""
    return index % 3 == 2


if __name__ == '__main__':
    folder = sys.argv[1] if len(sys.argv) > 1 else 'pieces'
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, 'index.tsv'), 'w') as index:
        for i, p in enumerate(pieces()):
            with open(os.path.join(folder, p.name + '.mid'), 'wb') as f:
                f.write(p.midi())
            with open(os.path.join(folder, p.name + '.beats'), 'w') as f:
                f.write(''.join(f'{t:.6f}\n' for t in p.truth()))
            index.write(f'{p.name}\t{p.group}\t{"held-out" if held_out(i) else "tuning"}\n')
    print(f'{len(pieces())} pieces in {folder}')
