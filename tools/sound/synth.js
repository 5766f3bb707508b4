// Building blocks of the game's sounds: oscillators, envelopes, filters, a fixed-seed noise,
// loudness normalisation and a 16-bit WAV writer. Everything is deterministic.
'use strict';
const fs = require('fs');

const RATE = 44100;

// Loudness (RMS, dBFS) every packaged file is normalised to, and the soft ceiling of its peaks.
// Effects sit a few dB over the music; the Vorbis encoder may lift the music's peaks a little,
// so its ceiling leaves room under -1 dBFS.
const LEVELS = { effect: -17, effectPeak: -1.2, music: -21, musicPeak: -2.5 };

function seconds(s) {
  return Math.round(s * RATE);
}

// Fixed-seed noise so reruns are byte-identical.
function noiseSource(seed) {
  let state = seed >>> 0;
  return () => {
    state = (Math.imul(state, 1664525) + 1013904223) >>> 0;
    return state / 2147483648 - 1;
  };
}

const NAMES = { C: 0, D: 2, E: 4, F: 5, G: 7, A: 9, B: 11 };
function midi(note) {
  const m = /^([A-G])([#b]?)(-?\d)$/.exec(note);
  if (!m) throw new Error(`bad note ${note}`);
  const accidental = m[2] === '#' ? 1 : m[2] === 'b' ? -1 : 0;
  return 12 * (Number(m[3]) + 1) + NAMES[m[1]] + accidental;
}
function hz(m) {
  return 440 * Math.pow(2, (m - 69) / 12);
}
function freq(note) {
  return hz(midi(note));
}

// Band-limited pulse (PolyBLEP), phase in [0, 1).
function blep(t, dt) {
  if (t < dt) { t /= dt; return t + t - t * t - 1; }
  if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
  return 0;
}
function pulse(phase, dt, duty) {
  let v = phase < duty ? 1 : -1;
  v += blep(phase, dt);
  v -= blep((phase - duty + 1) % 1, dt);
  return v;
}
const waves = {
  square: (p, dt) => pulse(p, dt, 0.5),
  thin: (p, dt) => pulse(p, dt, 0.25) + 0.5,
  triangle: (p) => 4 * Math.abs(p - 0.5) - 1,
  sine: (p) => Math.sin(2 * Math.PI * p),
  saw: (p, dt) => 2 * p - 1 - blep(p, dt),
};

// A pitched voice: attack, decay to sustain while held, a squared release after the gate.
// `glide` bends the pitch by that many semitones over the note.
function voice({ f, gate, attack, decay, sustain, release, wave, cutoff, vibrato = 0, detune = 0, glide = 0 }) {
  const total = gate + seconds(release);
  const out = new Float64Array(total);
  const alpha = 1 - Math.exp(-2 * Math.PI * cutoff / RATE);
  let p1 = 0, p2 = 0, lp = 0, held = 0;
  for (let i = 0; i < total; i++) {
    const t = i / RATE;
    let level;
    if (i < gate) {
      level = held = t < attack ? t / attack : sustain + (1 - sustain) * Math.exp(-(t - attack) / decay);
    } else {
      const remaining = 1 - (i - gate) / (total - gate);
      level = held * remaining * remaining;
    }
    const vib = vibrato && t > 0.12 ? 1 + vibrato * Math.sin(2 * Math.PI * 5.5 * t) : 1;
    const bend = glide ? Math.pow(2, glide * (i / total) / 12) : 1;
    const d1 = f * vib * bend / RATE, d2 = d1 * (1 + detune);
    const raw = waves[wave](p1, d1) + (detune ? waves[wave](p2, d2) : 0);
    p1 = (p1 + d1) % 1;
    p2 = (p2 + d2) % 1;
    lp += alpha * (raw - lp);
    out[i] = lp * level;
  }
  return out;
}

function scale(samples, gain) {
  return samples.map((v) => v * gain);
}

// Adds `samples` into `track` from `start`, wrapping past the end (a loop's tails land at its start).
function mixInto(track, start, samples, gain = 1, wrap = true) {
  const n = track.length;
  for (let i = 0; i < samples.length; i++) {
    let k = start + i;
    if (k >= n) {
      if (!wrap) break;
      k %= n;
    }
    track[k] += samples[i] * gain;
  }
}

// Echo taps (three, each `feedback` softer).
function echo(samples, delay, feedback, mix) {
  const out = new Float64Array(samples.length + delay * 3);
  out.set(samples);
  for (let tap = 1, g = mix; tap <= 3; tap++, g *= feedback) {
    for (let i = 0; i < samples.length; i++) out[i + tap * delay] += samples[i] * g;
  }
  return out;
}

function lowpass(samples, cutoff) {
  const alpha = 1 - Math.exp(-2 * Math.PI * cutoff / RATE);
  const out = new Float64Array(samples.length);
  let lp = 0;
  for (let i = 0; i < samples.length; i++) {
    lp += alpha * (samples[i] - lp);
    out[i] = lp;
  }
  return out;
}

function highpass(samples, cutoff) {
  const low = lowpass(samples, cutoff);
  return samples.map((v, i) => v - low[i]);
}

// Short linear fades at both ends so a one-shot starts and stops without a click.
function edges(samples, fadeIn = 0.002, fadeOut = 0.01) {
  const a = seconds(fadeIn), b = seconds(fadeOut), n = samples.length;
  for (let i = 0; i < a && i < n; i++) samples[i] *= i / a;
  for (let i = 0; i < b && i < n; i++) samples[n - 1 - i] *= i / b;
  return samples;
}

function concat(...parts) {
  const out = new Float64Array(parts.reduce((n, p) => n + p.length, 0));
  let at = 0;
  for (const p of parts) { out.set(p, at); at += p.length; }
  return out;
}

function rmsOf(channels) {
  let sum = 0, n = 0;
  for (const c of channels) for (const v of c) { sum += v * v; n++; }
  return Math.sqrt(sum / n);
}

const dB = (x) => 20 * Math.log10(x);
const fromDb = (d) => Math.pow(10, d / 20);

// Scales the channels so their RMS is `targetDb` dBFS, with a soft (tanh) ceiling at `peakDb`.
// The ceiling is memoryless, so a loop stays a loop.
function normalise(channels, targetDb, peakDb) {
  const ceiling = fromDb(peakDb);
  const target = fromDb(targetDb);
  const rmsShaped = (g) => {
    let sum = 0, n = 0;
    for (const c of channels) {
      for (let i = 0; i < c.length; i++) {
        const v = ceiling * Math.tanh(c[i] * g / ceiling);
        sum += v * v;
      }
      n += c.length;
    }
    return Math.sqrt(sum / n);
  };
  // The ceiling only takes level away, so the plain gain is the lower bound.
  let lo = target / rmsOf(channels), hi = lo;
  while (rmsShaped(hi) < target) hi *= 1.25;
  for (let i = 0; i < 24; i++) {
    const mid = (lo + hi) / 2;
    if (rmsShaped(mid) < target) lo = mid; else hi = mid;
  }
  const g = (lo + hi) / 2;
  return channels.map((c) => c.map((v) => ceiling * Math.tanh(v * g / ceiling)));
}

function writeWav(path, channels) {
  const n = channels[0].length, c = channels.length;
  const buffer = Buffer.alloc(44 + n * c * 2);
  buffer.write('RIFF', 0);
  buffer.writeUInt32LE(36 + n * c * 2, 4);
  buffer.write('WAVEfmt ', 8);
  buffer.writeUInt32LE(16, 16);
  buffer.writeUInt16LE(1, 20);
  buffer.writeUInt16LE(c, 22);
  buffer.writeUInt32LE(RATE, 24);
  buffer.writeUInt32LE(RATE * c * 2, 28);
  buffer.writeUInt16LE(c * 2, 32);
  buffer.writeUInt16LE(16, 34);
  buffer.write('data', 36);
  buffer.writeUInt32LE(n * c * 2, 40);
  for (let i = 0; i < n; i++) {
    for (let k = 0; k < c; k++) {
      const v = Math.max(-32767, Math.min(32767, Math.round(channels[k][i] * 32767)));
      buffer.writeInt16LE(v, 44 + (i * c + k) * 2);
    }
  }
  fs.writeFileSync(path, buffer);
}

module.exports = {
  RATE, LEVELS, seconds, noiseSource, midi, hz, freq, waves, voice, scale, mixInto, echo, lowpass,
  highpass, edges, concat, rmsOf, dB, fromDb, normalise, writeWav,
};
