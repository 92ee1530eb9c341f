"""The beat benchmark: renders the pieces, tracks their beats with the game's chart maker and with aubio, and
scores both against each piece's own beats with mir_eval.

    python3 bench/beats/run.py [--work DIR] [--game "dotnet src/Arrowsong/bin/Release/net10.0/arrowsong.dll"]

Needs the Debian packages python3-mir-eval, aubio-tools, fluidsynth and fluid-soundfont-gm. Prints a markdown
table (per piece and by group, the held-out third apart) and writes results.json in the work folder.
"""
import argparse
import concurrent.futures
import json
import os
import shlex
import subprocess
import sys
import time

import mir_eval
import numpy as np

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
sys.path.insert(0, HERE)
import pieces as piece_set  # noqa: E402

SOUNDFONT = '/usr/share/sounds/sf2/FluidR3_GM.sf2'
GROUPS = ['steady', 'tempo', 'swing', 'syncopated', 'nodrums', 'rests', 'slow', 'fast']


def render(work, name):
    wav = os.path.join(work, name + '.wav')
    if not os.path.exists(wav):
        subprocess.run(['fluidsynth', '-ni', '-q', '-g', '0.7', '-r', '22050', '-F', wav, SOUNDFONT,
                        os.path.join(work, name + '.mid')], check=True, stdout=subprocess.DEVNULL)
    return wav


def run_aubio(wav):
    start = time.perf_counter()
    out = subprocess.run(['aubio', 'beat', wav], check=True, capture_output=True, text=True).stdout
    return [float(line.split()[0]) for line in out.splitlines() if line.strip()], time.perf_counter() - start


CHARTS = {'easy': 'chart-easy.json', 'normal': 'chart-normal.json', 'hard': 'chart.json'}


def run_game(game, work, wav, name):
    """Makes the three charts a song folder plays (in a folder of the piece's own, beside a link to its audio) and
    the beats file."""
    folder = os.path.join(work, 'songs', name)
    os.makedirs(folder, exist_ok=True)
    audio = os.path.join(folder, 'audio.wav')
    if not os.path.lexists(audio):
        os.symlink(os.path.abspath(wav), audio)
    beats = os.path.join(work, name + '.game.beats')
    start = time.perf_counter()
    out = subprocess.run(shlex.split(game) + ['chart', 'make', '--audio', audio, '--force', '--beats', beats],
                         capture_output=True, text=True)
    wall = time.perf_counter() - start
    if out.returncode != 0:
        print(f'{name}: {out.stderr.strip()}', file=sys.stderr)
        return [], {}, {}, wall
    charts = {}
    for level, file in CHARTS.items():
        with open(os.path.join(folder, file)) as f:
            charts[level] = json.load(f)
    with open(beats) as f:
        return [float(line) for line in f if line.strip()], json.loads(out.stdout), charts, wall


# a hold follows the music when one bass or lead note sounds through at least this share of it
HOLD_UNDER_NOTE = 0.8


def hold_check(piece, charts):
    """Per difficulty: the holds, and how many lie under one sustained bass or lead note of the MIDI for at least
    HOLD_UNDER_NOTE of their length. Beside them, the chart's taps each made 0.8 beat long: what taps made long
    at random would score, as dense lines cover much of a piece."""
    spans = piece.line_spans()
    tap_hold = 0.8 * 60 / piece.tempo[0][1]

    def under_a_note(start, end):
        return max((min(end, b) - max(start, a) for a, b in spans), default=0) >= HOLD_UNDER_NOTE * (end - start)

    result = {}
    for level, chart in charts.items():
        holds = under = taps = taps_under = 0
        for section in chart['song']['notes']:
            for time_ms, _, length_ms in section['sectionNotes']:
                start = time_ms / 1000
                if length_ms > 0:
                    holds += 1
                    under += under_a_note(start, start + length_ms / 1000)
                else:
                    taps += 1
                    taps_under += under_a_note(start, start + tap_hold)
        result[level] = {'holds': holds, 'under': under, 'taps': taps, 'taps_under': taps_under}
    return result


def score(truth, estimate):
    ref, est = mir_eval.beat.trim_beats(np.array(truth)), mir_eval.beat.trim_beats(np.array(sorted(estimate)))
    f = mir_eval.beat.f_measure(ref, est, 0.07)
    _, cmlt, _, amlt = mir_eval.beat.continuity(ref, est)
    ratio = local_ratio(truth, sorted(estimate))
    return {'f': f, 'cmlt': cmlt, 'amlt': amlt, 'tempo': bool(abs(ratio - 1) <= 0.04), 'ratio': ratio}


def local_ratio(truth, estimate):
    """The median, over the beats after the first 5 s, of the true beat length over the tracked one at that time:
    1 when the tempo is right through most of the piece (steps and ramps too), 2 at double tempo."""
    if len(estimate) < 3:
        return 0.0
    est = np.array(estimate)
    ratios = []
    for a, b in zip(truth, truth[1:]):
        if a < 5:
            continue
        k = np.searchsorted(est, a) - 1
        if 0 <= k < len(est) - 1:
            ratios.append((b - a) / (est[k + 1] - est[k]))
    return float(np.median(ratios)) if ratios else 0.0


def groups_of(piece):
    g = {piece.group}
    bpm = piece.tempo[0][1]
    if bpm <= 90:
        g.add('slow')
    if bpm >= 170:
        g.add('fast')
    return g


def one(args, i, piece):
    name = piece.name
    wav = render(args.work, name)
    truth = piece.truth()
    aubio_beats, aubio_wall = run_aubio(wav)
    game_beats, summary, charts, game_wall = run_game(args.game, args.work, wav, name)
    return {
        'name': name, 'groups': sorted(groups_of(piece)), 'held_out': piece_set.held_out(i),
        'seconds': piece.seconds(piece.beats), 'game': score(truth, game_beats), 'aubio': score(truth, aubio_beats),
        'game_bpm': summary.get('bpm'), 'tempi': summary.get('tempi'), 'analysis_seconds': summary.get('analysisSeconds'),
        'game_wall': game_wall, 'aubio_wall': aubio_wall, 'holds': hold_check(piece, charts),
    }


def mean(rows, who, key):
    return sum(float(r[who][key]) for r in rows) / len(rows) if rows else float('nan')


def level(s):
    return 'yes' if s['tempo'] else '×%.2f' % s['ratio']


def table(rows, title):
    lines = [f'### {title}', '', '| piece | F | CMLt | AMLt | tempo | aubio F | CMLt | AMLt | tempo |',
             '|---|---|---|---|---|---|---|---|---|']
    for r in rows:
        g, a = r['game'], r['aubio']
        lines.append(f"| {r['name']} | {g['f']:.3f} | {g['cmlt']:.3f} | {g['amlt']:.3f} | {level(g)} "
                     f"| {a['f']:.3f} | {a['cmlt']:.3f} | {a['amlt']:.3f} | {level(a)} |")
    lines.append(f"| **mean** | **{mean(rows, 'game', 'f'):.3f}** | {mean(rows, 'game', 'cmlt'):.3f} | {mean(rows, 'game', 'amlt'):.3f} "
                 f"| {mean(rows, 'game', 'tempo'):.0%} | {mean(rows, 'aubio', 'f'):.3f} | {mean(rows, 'aubio', 'cmlt'):.3f} "
                 f"| {mean(rows, 'aubio', 'amlt'):.3f} | {mean(rows, 'aubio', 'tempo'):.0%} |")
    return '\n'.join(lines)


def group_table(rows):
    lines = ['### By group (all pieces)', '', '| group | pieces | F | tempo | aubio F | aubio tempo |', '|---|---|---|---|---|---|']
    for g in GROUPS:
        sel = [r for r in rows if g in r['groups']]
        if sel:
            lines.append(f"| {g} | {len(sel)} | {mean(sel, 'game', 'f'):.3f} | {mean(sel, 'game', 'tempo'):.0%} "
                         f"| {mean(sel, 'aubio', 'f'):.3f} | {mean(sel, 'aubio', 'tempo'):.0%} |")
    return '\n'.join(lines)


def hold_table(rows):
    """Holds per minute of audio per difficulty, and the share of them under a sustained bass or lead note."""
    lines = ['### Holds', '', '| difficulty | holds | per minute | under a bass or lead note | taps made long, under one |',
             '|---|---|---|---|---|']
    minutes = sum(r['seconds'] for r in rows) / 60
    for level in CHARTS:
        holds = sum(r['holds'][level]['holds'] for r in rows if r['holds'])
        under = sum(r['holds'][level]['under'] for r in rows if r['holds'])
        taps = sum(r['holds'][level]['taps'] for r in rows if r['holds'])
        taps_under = sum(r['holds'][level]['taps_under'] for r in rows if r['holds'])
        lines.append(f"| {level} | {holds} | {holds / minutes:.2f} | {under / holds if holds else 0:.0%} "
                     f"| {taps_under / taps if taps else 0:.0%} |")
    return '\n'.join(lines)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument('--work', default='/tmp/arrowsong-beats')
    parser.add_argument('--game', default=f'dotnet {ROOT}/src/Arrowsong/bin/Release/net10.0/arrowsong.dll')
    parser.add_argument('--only', default='', help='run only pieces whose name holds this text')
    parser.add_argument('--jobs', type=int, default=os.cpu_count())
    args = parser.parse_args()
    os.makedirs(args.work, exist_ok=True)
    all_pieces = piece_set.pieces()
    for p in all_pieces:
        with open(os.path.join(args.work, p.name + '.mid'), 'wb') as f:
            f.write(p.midi())
    chosen = [(i, p) for i, p in enumerate(all_pieces) if args.only in p.name]
    with concurrent.futures.ThreadPoolExecutor(args.jobs) as pool:
        rows = list(pool.map(lambda ip: one(args, *ip), chosen))
    with open(os.path.join(args.work, 'results.json'), 'w') as f:
        json.dump(rows, f, indent=1)
    print(table([r for r in rows if not r['held_out']], 'Tuning set'))
    print()
    print(table([r for r in rows if r['held_out']], 'Held out'))
    print()
    print(table(rows, 'All'))
    print()
    print(group_table(rows))
    print()
    print(hold_table(rows))
    audio = sum(r['seconds'] for r in rows) / 60
    analysis = [r['analysis_seconds'] for r in rows if r['analysis_seconds'] is not None]
    print()
    print(f"audio {audio:.1f} min; game analysis {sum(analysis):.2f} s ({sum(analysis) / audio:.3f} s/min), "
          f"game command {sum(r['game_wall'] for r in rows):.1f} s, aubio command {sum(r['aubio_wall'] for r in rows):.1f} s "
          f"({sum(r['aubio_wall'] for r in rows) / audio:.3f} s/min)")


if __name__ == '__main__':
    main()
