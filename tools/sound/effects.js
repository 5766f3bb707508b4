// Synthesises the game's sound effects, one mono 16-bit WAV per event, each normalised to
// the effects' loudness. Usage: node effects.js OUT_DIR
'use strict';
const path = require('path');
const S = require('./synth');

const { seconds, voice, scale, mixInto, echo, lowpass, highpass, edges, concat, freq } = S;
const noise = S.noiseSource(0x51a7e3);

function track(length) {
  return new Float64Array(seconds(length));
}

function noiseBurst(length, decay) {
  const n = seconds(length);
  const out = new Float64Array(n);
  for (let i = 0; i < n; i++) out[i] = noise() * Math.exp(-i / S.RATE / decay);
  return out;
}

// A sine partial with an exponential decay.
function ping(f, length, decay, phase = 0) {
  const n = seconds(length);
  const out = new Float64Array(n);
  for (let i = 0; i < n; i++) out[i] = Math.sin(2 * Math.PI * f * i / S.RATE + phase) * Math.exp(-i / S.RATE / decay);
  return out;
}

function tremolo(samples, rate, depth) {
  return samples.map((v, i) => v * (1 - depth / 2 + (depth / 2) * Math.sin(2 * Math.PI * rate * i / S.RATE)));
}

const effects = {
  // A hop: a square sweeping up an octave and a half.
  jump() {
    const body = voice({ f: 330, gate: seconds(0.16), attack: 0.004, decay: 0.08, sustain: 0.5, release: 0.06, wave: 'square', cutoff: 4500, glide: 19 });
    return echo(tremolo(body, 18, 0.5), seconds(0.045), 0.5, 0.25);
  },

  // Any pick-up: a short step up a fifth, the second note shimmering.
  pickup() {
    const a = voice({ f: freq('C6'), gate: seconds(0.07), attack: 0.003, decay: 0.05, sustain: 0.6, release: 0.02, wave: 'square', cutoff: 4500 });
    const b = tremolo(voice({ f: freq('G6'), gate: seconds(0.08), attack: 0.003, decay: 0.1, sustain: 0.4, release: 0.18, wave: 'square', cutoff: 4500 }), 9, 0.5);
    return echo(concat(a, b), seconds(0.07), 0.6, 0.3);
  },

  // A zombie on the shield, which holds: a dull knock with a metal ring.
  hit() {
    const out = track(0.4);
    mixInto(out, 0, highpass(noiseBurst(0.05, 0.012), 1800), 0.5);
    mixInto(out, 0, voice({ f: 300, gate: seconds(0.25), attack: 0.002, decay: 0.08, sustain: 0.2, release: 0.07, wave: 'triangle', cutoff: 3000, glide: -16 }), 1);
    mixInto(out, 0, tremolo(ping(1170, 0.4, 0.12), 31, 0.8), 0.3);
    return lowpass(out, 6000);
  },

  // The shield's last charge goes: glass breaking into falling shards over a thud.
  shieldbreak() {
    const out = track(0.7);
    mixInto(out, 0, highpass(noiseBurst(0.3, 0.06), 3000), 0.6);
    mixInto(out, 0, voice({ f: 220, gate: seconds(0.2), attack: 0.002, decay: 0.06, sustain: 0.1, release: 0.1, wave: 'triangle', cutoff: 1500, glide: -12 }), 0.9);
    const shards = [3951, 3136, 4699, 2637, 3520, 2349, 2960];
    shards.forEach((f, k) => mixInto(out, seconds(0.03 + k * 0.055), ping(f, 0.3, 0.05 + 0.01 * k, k), 0.35 * (1 - k / 10)));
    return out;
  },

  // The game-over tune: three falling notes and a long wobbling last one.
  gameover() {
    const notes = [['G4', 0.24], ['F#4', 0.24], ['F4', 0.24]].map(([n, d]) =>
      voice({ f: freq(n), gate: seconds(d - 0.04), attack: 0.01, decay: 0.1, sustain: 0.7, release: 0.04, wave: 'square', cutoff: 1800 }));
    const last = tremolo(voice({ f: freq('E4'), gate: seconds(0.7), attack: 0.01, decay: 0.3, sustain: 0.6, release: 0.4, wave: 'square', cutoff: 1800 }), 6, 0.45);
    const tune = concat(...notes, last);
    return edges(echo(tune, seconds(0.11), 0.45, 0.3), 0.002, 0.25);
  },

  // A new best score: a rising arpeggio into a bright held chord with sparkle.
  newbest() {
    const out = track(1.7);
    ['C5', 'E5', 'G5'].forEach((n, k) => mixInto(out, seconds(k * 0.11), voice({ f: freq(n), gate: seconds(0.1), attack: 0.004, decay: 0.06, sustain: 0.6, release: 0.04, wave: 'square', cutoff: 4000 }), 0.5));
    ['C6', 'E6', 'G6'].forEach((n, k) => mixInto(out, seconds(0.33), voice({ f: freq(n), gate: seconds(0.7), attack: 0.006, decay: 0.3, sustain: 0.5, release: 0.55, wave: 'square', cutoff: 3500, vibrato: 0.005, detune: 0.003 }), 0.28 - k * 0.04));
    [5274, 6272, 4699, 7040, 5588].forEach((f, k) => mixInto(out, seconds(0.4 + k * 0.12), ping(f, 0.3, 0.07), 0.12));
    return edges(echo(out, seconds(0.13), 0.4, 0.25), 0.002, 0.2);
  },

  // A zombie scored: a short two-note coin blip (played at slightly varied pitch).
  point() {
    const a = voice({ f: freq('B5'), gate: seconds(0.045), attack: 0.002, decay: 0.04, sustain: 0.7, release: 0.005, wave: 'square', cutoff: 5000 });
    const b = voice({ f: freq('E6'), gate: seconds(0.06), attack: 0.002, decay: 0.05, sustain: 0.5, release: 0.07, wave: 'square', cutoff: 5000 });
    return edges(concat(a, b));
  },

  // The gun fires a burrito: a soft falling pew with a puff of air.
  shot() {
    const out = track(0.2);
    mixInto(out, 0, voice({ f: 900, gate: seconds(0.09), attack: 0.002, decay: 0.04, sustain: 0.3, release: 0.06, wave: 'square', cutoff: 3000, glide: -26 }), 0.8);
    mixInto(out, 0, lowpass(noiseBurst(0.12, 0.03), 2500), 0.6);
    return edges(out);
  },

  // A burrito lands on a zombie: a wet squelch with a low bump.
  splat() {
    const out = track(0.25);
    const wet = noiseBurst(0.2, 0.05);
    let lp = 0;
    for (let i = 0; i < wet.length; i++) {
      const cutoff = 2500 * Math.exp(-i / S.RATE / 0.05) + 200;
      lp += (1 - Math.exp(-2 * Math.PI * cutoff / S.RATE)) * (wet[i] - lp);
      wet[i] = lp;
    }
    mixInto(out, 0, wet, 1.4);
    mixInto(out, 0, voice({ f: 180, gate: seconds(0.1), attack: 0.002, decay: 0.05, sustain: 0.3, release: 0.08, wave: 'sine', cutoff: 2000, glide: -18 }), 0.9);
    return edges(out);
  },

  // An achievement's toast: three bell tones climbing.
  achievement() {
    const out = track(1.1);
    [['E6', 0], ['G6', 0.09], ['C7', 0.18]].forEach(([n, at]) => {
      const f = freq(n);
      const bell = ping(f, 0.9, 0.3);
      mixInto(bell, 0, ping(f * 2.76, 0.9, 0.08), 0.25);
      mixInto(out, seconds(at), bell, 0.4);
    });
    return edges(out, 0.002, 0.15);
  },

  // Every button but play: a short tick.
  click() {
    return edges(voice({ f: 1500, gate: seconds(0.03), attack: 0.001, decay: 0.02, sustain: 0.3, release: 0.02, wave: 'sine', cutoff: 6000, glide: -14 }), 0.001, 0.005);
  },

  // The play button: a quick rising two-note go.
  start() {
    const a = voice({ f: freq('G5'), gate: seconds(0.07), attack: 0.003, decay: 0.05, sustain: 0.6, release: 0.01, wave: 'thin', cutoff: 5000 });
    const b = voice({ f: freq('D6'), gate: seconds(0.12), attack: 0.003, decay: 0.1, sustain: 0.5, release: 0.12, wave: 'thin', cutoff: 5000, vibrato: 0.006 });
    return edges(echo(concat(a, b), seconds(0.08), 0.5, 0.25));
  },
};

const outDir = process.argv[2];
for (const [name, make] of Object.entries(effects)) {
  const [mono] = S.normalise([make()], S.LEVELS.effect, S.LEVELS.effectPeak);
  S.writeWav(path.join(outDir, `${name}.wav`), [mono]);
}
