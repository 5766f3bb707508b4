// Synthesises the menu and play music: a cheerful C major loop, 150 BPM, 24 bars.
// Every note starts on an exact sample; effect tails wrap around the loop end, so the
// loop is seamless. The last bar thins out so the file ends (and loops) near silence.
// Usage: node music.js OUT.wav   (16-bit stereo, 44100 Hz)
'use strict';
const fs = require('fs');

const RATE = 44100;
/**
 * Must stay a whole number divisible by 4. A tempo that gives fractional steps would produce
 * fractional positions in the mix, and typed arrays silently ignore writes to those.
 */
const BEAT = RATE * 60 / 150;          // 17640 samples
const SIXTEENTH = BEAT / 4;            // 4410 samples
const EIGHTH = BEAT / 2;
const BAR = BEAT * 4;
const BARS = 24;
/**
 * 24 bars of 70560 samples make 1693440, or 38.4 seconds.
 */
const LENGTH = BAR * BARS;

/**
 * The shared mix: each part below adds into these two channels, and levels are limited only when
 * the file is written.
 */
const left = new Float64Array(LENGTH);
const right = new Float64Array(LENGTH);

// Fixed-seed noise so reruns are byte-identical.
let seed = 0x2f6b1a3d;
function noise() {
  // Math.imul keeps the product to 32 bits and the shift makes the sum unsigned, so the result
  // runs from -1 to just under 1. All drums draw from this one sequence, so adding, removing or
  // reordering a noise call changes the sound of those after it.
  seed = (Math.imul(seed, 1664525) + 1013904223) >>> 0;
  return seed / 2147483648 - 1;
}

const NAMES = { C: 0, D: 2, E: 4, F: 5, G: 7, A: 9, B: 11 };
function freq(note) {
  // Accepts a natural or sharp with a single-digit octave; anything else, including the rest mark,
  // fails on the next line, so callers filter rests first. A4 gives 12 × 5 + 9 = 69, hence 440 Hz.
  const m = /^([A-G])(#?)(\d)$/.exec(note);
  const midi = 12 * (Number(m[3]) + 1) + NAMES[m[1]] + (m[2] ? 1 : 0);
  return 440 * Math.pow(2, (midi - 69) / 12);
}

// Band-limited pulse (PolyBLEP), phase in [0, 1).
function blep(t, dt) {
  // Correction for the sample just after a jump, rising from -1 to 0; the next line handles the
  // one just before, rising from 0 to 1. dt is the phase step per sample.
  if (t < dt) { t /= dt; return t + t - t * t - 1; }
  if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
  return 0;
}
function pulse(phase, dt, duty) {
  let v = phase < duty ? 1 : -1;
  v += blep(phase, dt);
  // Shifts the phase so the falling edge at duty sits at zero, where blep expects a jump. The
  // added 1 keeps the operand from going negative, as % keeps the sign.
  v -= blep((phase - duty + 1) % 1, dt);
  return v;
}

function add(start, samples, pan) {
  // Equal-power panning: the squares of the two gains add up to 1, so loudness holds across
  // positions. Pan runs from -1 (left) to 1 (right); 0 gives both sides 0.707.
  const gl = Math.cos((pan + 1) * Math.PI / 4);
  const gr = Math.sin((pan + 1) * Math.PI / 4);
  for (let i = 0; i < samples.length; i++) {
    const k = (start + i) % LENGTH;
    left[k] += samples[i] * gl;
    right[k] += samples[i] * gr;
  }
}

// A pitched voice: attack, decay to sustain while held, release after the gate.
function voice({ f, gate, attack, decay, sustain, release, wave, cutoff, vibrato = 0, detune = 0 }) {
  // The gate is in samples, while attack, decay and release are in seconds. The result is longer
  // than the gate by the release.
  const total = gate + Math.round(release * RATE);
  const out = new Float64Array(total);
  const alpha = 1 - Math.exp(-2 * Math.PI * cutoff / RATE);
  let p1 = 0, p2 = 0, lp = 0, level = 0, held = 0;
  for (let i = 0; i < total; i++) {
    const t = i / RATE;
    if (i < gate) {
      // held remembers the last level reached, so the release starts from there without a jump,
      // even if the gate closes during the attack.
      level = held = t < attack ? t / attack : sustain + (1 - sustain) * Math.exp(-(t - attack) / decay);
    } else {
      const remaining = 1 - (i - gate) / (total - gate);
      level = held * remaining * remaining;
    }
    const vib = vibrato && t > 0.12 ? 1 + vibrato * Math.sin(2 * Math.PI * 5.5 * t) : 1;
    const d1 = f * vib / RATE, d2 = f * vib * (1 + detune) / RATE;
    // A non-zero detune adds a second oscillator at a slightly higher pitch, which also roughly
    // doubles the peak level. Phases are accumulated step by step, so vibrato bends the pitch
    // without clicks.
    const raw = wave(p1, d1) + (detune ? wave(p2, d2) : 0);
    p1 = (p1 + d1) % 1;
    p2 = (p2 + d2) % 1;
    lp += alpha * (raw - lp);
    out[i] = lp * level;
  }
  return out;
}

const square = (p, dt) => pulse(p, dt, 0.5);
/**
 * A quarter-width pulse averages -0.5; the offset centres it on zero.
 */
const thin = (p, dt) => pulse(p, dt, 0.25) + 0.5;
/**
 * Has no jumps, so it needs no correction and ignores the phase step.
 */
const triangle = (p) => 4 * Math.abs(p - 0.5) - 1;

// Echo that wraps around the loop end.
function echo(samples, delay, feedback, mix) {
  // Room for three repeats. With mix 0.3 and feedback 0.35 their gains are 0.3, 0.105 and about
  // 0.037. The wrapping itself happens in add.
  const out = new Float64Array(samples.length + delay * 3);
  for (let i = 0; i < samples.length; i++) out[i] += samples[i];
  for (let tap = 1, g = mix; tap <= 3; tap++, g *= feedback) {
    for (let i = 0; i < samples.length; i++) out[i + tap * delay] += samples[i] * g;
  }
  return out;
}

// Chords, one per bar (two for split bars), as root + triad in octave 4.
const CHORDS = {
  C: ['C', ['C4', 'E4', 'G4']], G: ['G', ['B3', 'D4', 'G4']], Am: ['A', ['A3', 'C4', 'E4']],
  F: ['F', ['A3', 'C4', 'F4']], Em: ['E', ['B3', 'E4', 'G4']],
};
const A_CHORDS = [['C'], ['G'], ['Am'], ['F'], ['C'], ['G'], ['F', 'G'], ['C']];
const B_CHORDS = [['F'], ['G'], ['Em'], ['Am'], ['F'], ['G'], ['C'], ['G']];
/**
 * Must hold exactly one entry per bar, 24 in all, as must TUNE.
 */
const PROGRESSION = [...A_CHORDS, ...B_CHORDS, ...A_CHORDS];

// Melody in eighths: [note or '-' for rest, length in eighths].
const A_TUNE = [
  [['E5', 2], ['G5', 2], ['C6', 3], ['B5', 1]],
  [['D6', 2], ['B5', 2], ['G5', 4]],
  [['A5', 2], ['C6', 2], ['E6', 3], ['D6', 1]],
  [['C6', 2], ['A5', 2], ['F5', 4]],
  [['E5', 1], ['F5', 1], ['G5', 2], ['E5', 1], ['F5', 1], ['G5', 2]],
  [['D6', 2], ['C6', 1], ['B5', 1], ['A5', 2], ['G5', 2]],
  [['A5', 2], ['C6', 2], ['B5', 2], ['D6', 2]],
  [['C6', 6], ['-', 2]],
];
const B_TUNE = [
  [['A5', 1], ['A5', 1], ['C6', 2], ['A5', 2], ['F5', 2]],
  [['B5', 1], ['B5', 1], ['D6', 2], ['B5', 2], ['G5', 2]],
  [['G5', 2], ['B5', 2], ['E6', 2], ['D6', 2]],
  [['C6', 3], ['B5', 1], ['A5', 4]],
  [['F5', 2], ['A5', 2], ['C6', 2], ['F6', 2]],
  [['E6', 2], ['D6', 2], ['B5', 2], ['G5', 2]],
  [['C6', 2], ['E6', 2], ['G6', 2], ['E6', 2]],
  [['D6', 4], ['-', 2], ['G5', 2]],
];
const ENDING = [['C6', 3], ['-', 5]];
const TUNE = [...A_TUNE, ...B_TUNE, ...A_TUNE.slice(0, 7), ENDING];

const lastBar = BARS - 1;

// Lead.
TUNE.forEach((bar, b) => {
  // Each bar starts from its own index, so a bar whose lengths do not total 8 overlaps its
  // neighbour or leaves a gap, but never shifts later bars.
  let pos = b * BAR;
  const phrase = [];
  for (const [note, eighths] of bar) {
    // The gate below takes 88% of this, so a repeated note is struck afresh: an eighth of 8820
    // samples is held for 7762.
    const len = eighths * EIGHTH;
    if (note !== '-') {
      phrase.push([pos, voice({
        f: freq(note), gate: Math.round(len * 0.88), attack: 0.006, decay: 0.12, sustain: 0.55,
        release: 0.08, wave: square, cutoff: 3200, vibrato: 0.004, detune: 0.004,
      })]);
    }
    pos += len;
  }
  for (const [start, s] of phrase) add(start, echo(s.map((v) => v * 0.16), 3 * SIXTEENTH, 0.35, 0.3), -0.15);
});

// Arpeggio: chord tones climbing in sixteenths.
PROGRESSION.forEach((chords, b) => {
  const steps = b === lastBar ? 8 : 16;
  for (let s = 0; s < steps; s++) {
    // Picks the chord by position in the bar: with two chords, steps 0 to 7 use the first and 8 to
    // 15 the second. The divisor stays 16 even in the shortened last bar.
    const chord = CHORDS[chords[Math.floor(s * chords.length / 16)]][1];
    const order = [0, 1, 2, 1];
    // Every second group of four is an octave higher, so C plays C4 E4 G4 E4, then C5 E5 G5 E5.
    const octave = s % 8 < 4 ? 0 : 12;
    const f = freq(chord[order[s % 4]]) * Math.pow(2, octave / 12);
    const tone = voice({
      f, gate: Math.round(SIXTEENTH * 0.6), attack: 0.002, decay: 0.05, sustain: 0.2,
      release: 0.05, wave: thin, cutoff: 2600,
    });
    add(b * BAR + s * SIXTEENTH, tone.map((v) => v * 0.055), 0.35);
  }
});

// Bass: root and octave in eighths.
PROGRESSION.forEach((chords, b) => {
  const steps = b === lastBar ? 5 : 8;
  for (let e = 0; e < steps; e++) {
    const root = CHORDS[chords[Math.floor(e * chords.length / 8)]][0];
    // The third eighth of each half bar jumps up an octave: C2 C2 C3 C2.
    const f = freq(`${root}2`) * (e % 4 === 2 ? 2 : 1);
    const tone = voice({
      f, gate: Math.round(EIGHTH * 0.8), attack: 0.004, decay: 0.15, sustain: 0.7,
      release: 0.04, wave: triangle, cutoff: 900,
    });
    add(b * BAR + e * EIGHTH, tone.map((v) => v * 0.34), 0);
  }
});

// Drums.
function kick() {
  const n = Math.round(0.22 * RATE);
  const out = new Float64Array(n);
  let phase = 0;
  for (let i = 0; i < n; i++) {
    const t = i / RATE;
    // The pitch drops from 160 Hz towards 45 Hz. Summing the phase keeps the wave continuous while
    // the frequency changes.
    phase += (45 + 115 * Math.exp(-t / 0.03)) / RATE;
    out[i] = Math.sin(2 * Math.PI * phase) * Math.exp(-t / 0.07) * (i < 2000 ? 1 : Math.max(0, 1 - (i - 2000) / (n - 2000)));
  }
  return out;
}
function snare() {
  const n = Math.round(0.18 * RATE);
  const out = new Float64Array(n);
  let lp = 0;
  for (let i = 0; i < n; i++) {
    const t = i / RATE;
    const x = noise();
    // Subtracting this smoothed copy from the noise leaves the bright part, which is used below.
    lp += 0.25 * (x - lp);
    const tone = Math.sin(2 * Math.PI * 190 * t) * Math.exp(-t / 0.03);
    out[i] = ((x - lp) * 0.8 * Math.exp(-t / 0.045) + tone * 0.5) * Math.max(0, 1 - t / 0.18);
  }
  return out;
}
function hat(length) {
  // Three decay times long; the linear fade then brings the remaining 5% to zero.
  const n = Math.round(length * 3 * RATE);
  const out = new Float64Array(n);
  let prev = 0;
  for (let i = 0; i < n; i++) {
    const x = noise();
    out[i] = (x - prev) * 0.5 * Math.exp(-i / RATE / length) * (1 - i / n);
    prev = x;
  }
  return out;
}

for (let b = 0; b < BARS; b++) {
  const at = (beat) => b * BAR + Math.round(beat * BEAT);
  const k = kick().map((v) => v * 0.6);
  // Made afresh for each bar, so the noise differs from bar to bar, though hits within a bar share
  // it.
  const sn = snare().map((v) => v * 0.3);
  add(at(0), k, 0);
  add(at(1), sn, 0.05);
  add(at(2), k, 0);
  // Ends on a snare roll growing from 0.7 to full level, then skips the hats.
  if (b === lastBar) {
    add(at(2.5), sn.map((v) => v * 0.7), 0.05);
    add(at(2.75), sn.map((v) => v * 0.85), 0.05);
    add(at(3), sn, 0.05);
    continue;
  }
  if (b % 4 === 3) add(at(3.5), k.map((v) => v * 0.6), 0);
  add(at(3), sn, 0.05);
  for (let e = 0; e < 8; e++) {
    // The last eighth of every second bar rings longer.
    const open = e === 7 && b % 2 === 1;
    add(at(e / 2), hat(open ? 0.09 : 0.018).map((v) => v * (e % 2 ? 0.09 : 0.06)), -0.3);
  }
}

const buffer = Buffer.alloc(44 + LENGTH * 4);
buffer.write('RIFF', 0);
// Counts everything after the first 8 bytes, hence 36 and not 44. This size, the data size and the
// buffer length must change together.
buffer.writeUInt32LE(36 + LENGTH * 4, 4);
buffer.write('WAVEfmt ', 8);
buffer.writeUInt32LE(16, 16);
buffer.writeUInt16LE(1, 20);
buffer.writeUInt16LE(2, 22);
buffer.writeUInt32LE(RATE, 24);
buffer.writeUInt32LE(RATE * 4, 28);
buffer.writeUInt16LE(4, 32);
buffer.writeUInt16LE(16, 34);
buffer.write('data', 36);
buffer.writeUInt32LE(LENGTH * 4, 40);
for (let i = 0; i < LENGTH; i++) {
  // tanh bends loud sums smoothly towards full scale instead of cutting them flat: 0.5 becomes
  // about 0.462, written as 15142.
  const clip = (v) => Math.max(-32767, Math.min(32767, Math.round(Math.tanh(v) * 32767)));
  buffer.writeInt16LE(clip(left[i]), 44 + i * 4);
  buffer.writeInt16LE(clip(right[i]), 46 + i * 4);
}
fs.writeFileSync(process.argv[2], buffer);
