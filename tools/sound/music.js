// Synthesises the two music loops: `menu` (calm, 100 BPM, 40 bars, 96 s) and `run`
// (driving, 150 BPM, 60 bars, 96 s). Every note starts on an exact sample and every tail
// wraps past the end onto the start, so the last beat leads straight into the first with
// no silence and no click. Melodies come from a fixed-seed generator over the chords.
// Usage: node music.js menu|run OUT.wav   (16-bit stereo, 44100 Hz)
'use strict';
const S = require('./synth');

const { RATE, voice, freq, midi, hz, echo } = S;

// Scales as semitones above the key's root.
const MAJOR = [0, 2, 4, 5, 7, 9, 11];
const MINOR = [0, 2, 3, 5, 7, 8, 10];

// A chord by its degree in the key (1..7), as MIDI notes of the triad from octave 4.
function triad(key, mode, degree) {
  const root = midi(`${key}4`);
  return [0, 2, 4].map((step) => {
    const i = degree - 1 + step;
    return root + mode[i % 7] + 12 * Math.floor(i / 7);
  });
}

function piece({ bpm, bars, key, mode, sections, seed }) {
  const beat = RATE * 60 / bpm;
  if (!Number.isInteger(beat / 4)) throw new Error('a sixteenth must be a whole number of samples');
  const bar = beat * 4;
  const length = bar * bars;
  const left = new Float64Array(length);
  const right = new Float64Array(length);
  const random = S.noiseSource(seed);
  const pick = (list) => list[Math.floor((random() + 1) / 2 * list.length) % list.length];

  function add(start, samples, pan, gain = 1) {
    const gl = Math.cos((pan + 1) * Math.PI / 4) * gain;
    const gr = Math.sin((pan + 1) * Math.PI / 4) * gain;
    S.mixInto(left, start, samples, gl);
    S.mixInto(right, start, samples, gr);
  }

  // The chord of every bar, and the section each bar belongs to.
  const chords = [];
  const barSection = [];
  for (const section of sections) {
    for (const degree of section.chords) {
      chords.push(degree);
      barSection.push(section);
    }
  }
  if (chords.length !== bars) throw new Error(`sections make ${chords.length} bars, not ${bars}`);

  // Scale notes within a range, to walk the melody over.
  const scaleNotes = [];
  for (let m = midi(`${key}3`); m <= midi(`${key}7`); m++) {
    if (mode.includes((m - midi(`${key}3`)) % 12)) scaleNotes.push(m);
  }
  const nearest = (m) => scaleNotes.reduce((best, n) => (Math.abs(n - m) < Math.abs(best - m) ? n : best), scaleNotes[0]);

  // A melody for each distinct motif name, made once and reused where a section repeats it.
  const motifs = new Map();
  function melody(name, degrees, rhythms, low, high, cadence) {
    const key = `${name}:${degrees.join(',')}`;
    if (motifs.has(key)) return motifs.get(key);
    const notes = [];
    let current = nearest((low + high) / 2);
    degrees.forEach((degree, b) => {
      const tones = triad(keyName, mode, degree).map((m) => m + 12);
      const rhythm = pick(rhythms);
      let at = 0;
      rhythm.forEach((len, k) => {
        const last = b === degrees.length - 1 && k === rhythm.length - 1;
        let target;
        if (len < 0) { at += -len; return; }
        if (last && cadence) {
          target = tones[0];
        } else if (at % 4 === 0) {
          // Strong beats land on a chord tone near the line.
          target = tones.map((t) => t + 12 * Math.round((current - t) / 12)).reduce((best, t) => (Math.abs(t - current) < Math.abs(best - current) ? t : best));
        } else {
          const i = scaleNotes.indexOf(nearest(current));
          target = scaleNotes[Math.max(0, Math.min(scaleNotes.length - 1, i + pick([-2, -1, -1, 1, 1, 2])))];
        }
        while (target < low) target += 12;
        while (target > high) target -= 12;
        notes.push({ bar: b, at, len, m: target });
        current = target;
        at += len;
      });
    });
    motifs.set(key, notes);
    return notes;
  }
  const keyName = key;

  return { beat, bar, length, left, right, add, chords, barSection, melody, pick, random, triad: (d) => triad(key, mode, d) };
}

// Drums, shared by both pieces.
function kick(noise) {
  const n = Math.round(0.22 * RATE);
  const out = new Float64Array(n);
  let phase = 0;
  for (let i = 0; i < n; i++) {
    const t = i / RATE;
    phase += (45 + 115 * Math.exp(-t / 0.03)) / RATE;
    out[i] = (Math.sin(2 * Math.PI * phase) + 0.05 * noise() * Math.exp(-t / 0.004)) * Math.exp(-t / 0.07) * Math.min(1, (n - i) / 2000);
  }
  return out;
}
function snare(noise) {
  const n = Math.round(0.18 * RATE);
  const out = new Float64Array(n);
  let lp = 0;
  for (let i = 0; i < n; i++) {
    const t = i / RATE;
    const x = noise();
    lp += 0.25 * (x - lp);
    const tone = Math.sin(2 * Math.PI * 190 * t) * Math.exp(-t / 0.03);
    out[i] = ((x - lp) * 0.8 * Math.exp(-t / 0.045) + tone * 0.5) * Math.max(0, 1 - t / 0.18);
  }
  return out;
}
function hat(noise, decay) {
  const n = Math.round(decay * 4 * RATE);
  const out = new Float64Array(n);
  let prev = 0;
  for (let i = 0; i < n; i++) {
    const x = noise();
    out[i] = (x - prev) * 0.5 * Math.exp(-i / RATE / decay) * (1 - i / n);
    prev = x;
  }
  return out;
}

function menu() {
  // F major, 100 BPM. Sections of 8 bars; the last bar turns round to the first.
  const A = [1, 6, 4, 5, 1, 6, 2, 5];
  const B = [4, 5, 3, 6, 4, 5, 1, 1];
  const C = [6, 4, 1, 5, 6, 4, 2, 5];
  const p = piece({
    bpm: 100, bars: 40, key: 'F', mode: MAJOR, seed: 0x6d656e75,
    sections: [
      { name: 'A', chords: A, lead: true },
      { name: 'B', chords: B, lead: true },
      { name: 'C', chords: C, lead: false },
      { name: 'A', chords: A, lead: true },
      { name: 'D', chords: [4, 5, 6, 3, 4, 1, 2, 5], lead: true },
    ],
  });
  const noise = S.noiseSource(0x1d2e3f);
  const eighth = p.beat / 2;
  const rhythms = [[2, 2, 4], [4, 2, 2], [3, 1, 4], [2, 2, 2, 2], [6, 2], [4, -2, 2], [8]];

  // Pad: the chord held through the bar, soft and wide.
  p.chords.forEach((degree, b) => {
    p.triad(degree).forEach((m, k) => {
      const tone = voice({ f: hz(m), gate: Math.round(p.bar * 0.96), attack: 0.35, decay: 1.2, sustain: 0.7, release: 0.5, wave: 'triangle', cutoff: 1400, detune: 0.004 });
      p.add(b * p.bar, tone, k === 1 ? 0 : k === 0 ? -0.5 : 0.5, 0.05);
    });
  });

  // Arpeggio in eighths, climbing and falling.
  p.chords.forEach((degree, b) => {
    const t = p.triad(degree);
    const order = [t[0], t[1], t[2], t[0] + 12, t[2], t[1], t[0] + 12, t[1]];
    order.forEach((m, e) => {
      const tone = voice({ f: hz(m + 12), gate: Math.round(eighth * 0.5), attack: 0.003, decay: 0.12, sustain: 0.15, release: 0.2, wave: 'thin', cutoff: 2200 });
      p.add(b * p.bar + e * eighth, echo(tone, Math.round(eighth * 1.5), 0.3, 0.25), 0.4, 0.035);
    });
  });

  // Bass on the first and third beats, with a passing note before the next chord.
  p.chords.forEach((degree, b) => {
    const root = p.triad(degree)[0] - 24;
    [[0, root, 1.8], [2, root + 7, 1.3], [3.5, root + 12, 0.4]].forEach(([at, m, len]) => {
      const tone = voice({ f: hz(m), gate: Math.round(p.beat * len), attack: 0.006, decay: 0.3, sustain: 0.6, release: 0.08, wave: 'triangle', cutoff: 700 });
      p.add(b * p.bar + Math.round(at * p.beat), tone, 0, 0.32);
    });
  });

  // Lead: a gentle, rounded voice with echo.
  let barAt = 0;
  for (let s = 0; s < 5; s++) {
    const section = p.barSection[barAt];
    const degrees = p.chords.slice(barAt, barAt + 8);
    if (section.lead) {
      const notes = p.melody(section.name, degrees, rhythms, midi('C5'), midi('C6'), true);
      for (const n of notes) {
        const start = (barAt + n.bar) * p.bar + n.at * eighth;
        const tone = voice({ f: hz(n.m), gate: Math.round(n.len * eighth * 0.9), attack: 0.02, decay: 0.25, sustain: 0.6, release: 0.25, wave: 'triangle', cutoff: 2400, vibrato: 0.005, detune: 0.002 });
        p.add(start, echo(tone, Math.round(p.beat * 0.75), 0.4, 0.3), -0.15, 0.16);
      }
    }
    barAt += 8;
  }

  // Soft kick, a shaker in eighths, a rim tap on the fourth beat; a small fill into the loop.
  const k = kick(noise), sn = snare(noise);
  for (let b = 0; b < 40; b++) {
    const at = (x) => b * p.bar + Math.round(x * p.beat);
    p.add(at(0), k, 0, 0.35);
    p.add(at(2.5), k, 0, 0.2);
    for (let e = 0; e < 8; e++) p.add(at(e / 2), hat(noise, e % 2 ? 0.03 : 0.015), 0.3, e % 2 ? 0.05 : 0.035);
    if (b % 8 === 7) {
      [3, 3.5, 3.75].forEach((x, i) => p.add(at(x), sn, -0.05, 0.06 + 0.02 * i));
    } else {
      p.add(at(3), sn, -0.05, 0.05);
    }
  }
  p.add(p.length - p.beat, riser(noise, p.beat, Math.round(p.beat / 2)), 0, 0.3);
  return p;
}

function run() {
  // A minor, 150 BPM. 60 bars: seven 8-bar sections and a 4-bar turnaround.
  const A = [1, 6, 3, 7, 1, 6, 4, 5];
  const B = [6, 7, 1, 1, 6, 7, 5, 5];
  const C = [4, 5, 3, 6, 4, 5, 1, 1];
  const D = [1, 4, 7, 3, 6, 4, 5, 5];
  const p = piece({
    bpm: 150, bars: 60, key: 'A', mode: MINOR, seed: 0x72756e21,
    sections: [
      { name: 'A', chords: A, lead: true },
      { name: 'B', chords: B, lead: true },
      { name: 'C', chords: C, lead: true },
      { name: 'A', chords: A, lead: true },
      { name: 'D', chords: D, lead: false },
      { name: 'B', chords: B, lead: true },
      { name: 'E', chords: C, lead: true },
      { name: 'T', chords: [6, 7, 5, 5], lead: true },
    ],
  });
  const noise = S.noiseSource(0x2f6b1a3d);
  const sixteenth = p.beat / 4;
  const eighth = p.beat / 2;
  const rhythms = [[2, 1, 1, 2, 2], [1, 1, 2, 1, 1, 2], [3, 1, 2, 2], [2, 2, 1, 1, 2], [1, 1, 1, 1, 2, 2], [4, 1, 1, 2], [2, -1, 1, 2, 2]];

  // Arpeggio: chord tones in sixteenths.
  p.chords.forEach((degree, b) => {
    const t = p.triad(degree);
    const order = [0, 1, 2, 1];
    for (let s = 0; s < 16; s++) {
      const m = t[order[s % 4]] + (s % 8 < 4 ? 12 : 24);
      const tone = voice({ f: hz(m), gate: Math.round(sixteenth * 0.6), attack: 0.002, decay: 0.05, sustain: 0.2, release: 0.05, wave: 'thin', cutoff: 2600 });
      p.add(b * p.bar + s * sixteenth, tone, 0.35, 0.05);
    }
  });

  // Bass: driving eighths, root with an octave jump.
  p.chords.forEach((degree, b) => {
    const root = p.triad(degree)[0] - 24;
    for (let e = 0; e < 8; e++) {
      const m = root + (e % 4 === 2 ? 12 : 0);
      const tone = voice({ f: hz(m), gate: Math.round(eighth * 0.75), attack: 0.003, decay: 0.12, sustain: 0.6, release: 0.03, wave: 'saw', cutoff: 650 });
      p.add(b * p.bar + e * eighth, tone, 0, 0.22);
    }
  });

  // Lead: square with echo; the D section leaves it out for the arpeggio and a counter-line.
  let barAt = 0;
  while (barAt < 60) {
    const section = p.barSection[barAt];
    const count = section.chords.length;
    const degrees = p.chords.slice(barAt, barAt + count);
    const notes = section.lead
      ? p.melody(section.name, degrees, rhythms, midi('E5'), midi('E6'), section.name !== 'T')
      : p.melody('counter', degrees, [[4, 4], [8], [6, 2]], midi('A4'), midi('A5'), true);
    for (const n of notes) {
      const start = (barAt + n.bar) * p.bar + n.at * eighth;
      const tone = voice({ f: hz(n.m), gate: Math.round(n.len * eighth * 0.85), attack: 0.006, decay: 0.12, sustain: 0.55, release: 0.08, wave: 'square', cutoff: section.lead ? 3200 : 1600, vibrato: 0.004, detune: 0.004 });
      p.add(start, echo(tone, 3 * sixteenth, 0.35, 0.3), -0.15, section.lead ? 0.14 : 0.12);
    }
    barAt += count;
  }

  // Drums: four on the floor, snare on two and four, sixteenth hats, fills every 8 bars.
  const k = kick(noise), sn = snare(noise);
  for (let b = 0; b < 60; b++) {
    const at = (x) => b * p.bar + Math.round(x * p.beat);
    const fill = b % 8 === 7 || b === 59;
    for (let q = 0; q < 4; q++) p.add(at(q), k, 0, 0.55);
    p.add(at(1), sn, 0.05, 0.3);
    if (fill) {
      [3, 3.25, 3.5, 3.75].forEach((x, i) => p.add(at(x), sn, 0.05, 0.18 + 0.05 * i));
    } else {
      p.add(at(3), sn, 0.05, 0.3);
    }
    for (let s = 0; s < 16; s++) {
      const open = s === 14 && b % 2 === 1;
      p.add(at(s / 4), hat(noise, open ? 0.08 : 0.012), -0.3, s % 4 === 2 ? 0.09 : 0.05);
    }
  }
  p.add(p.length - p.beat, riser(noise, p.beat, Math.round(p.beat / 2)), 0, 0.7);
  return p;
}

// A noise swell over the last beat that peaks on the downbeat and dies away after it:
// placed to end on the loop's first sample, so the last beat leads into the first.
function riser(noise, rise, fall) {
  const n = rise + fall;
  const out = new Float64Array(n);
  let low = 0, band = 0;
  for (let i = 0; i < n; i++) {
    const envelope = i < rise ? Math.pow(i / rise, 3) : Math.exp(-(i - rise) / (0.06 * RATE));
    band += 0.12 * (noise() - band);
    low += 0.015 * (band - low);
    out[i] = (band - low) * envelope;
  }
  return out;
}

const pieces = { menu, run };
const [name, out] = process.argv.slice(2);
if (!pieces[name]) throw new Error('usage: node music.js menu|run OUT.wav');
const p = pieces[name]();
const [l, r] = S.normalise([p.left, p.right], S.LEVELS.music, S.LEVELS.musicPeak);
S.writeWav(out, [l, r]);
