// Writes the SVG source of every packaged picture and a manifest of what to render.
// Usage: node art.js ICONS_JSON OUT_DIR
// Manifest lines: <svg file> <png path under assets/sprites> <width> <height> <quantise 0|1>
'use strict';
const fs = require('fs');
const path = require('path');

/**
 * Both arguments are required, and OUT_DIR must already exist, because the writes below create
 * files but no folders.
 */
const [iconsFile, outDir] = process.argv.slice(2);
const icons = JSON.parse(fs.readFileSync(iconsFile, 'utf8'));
/**
 * Filled by emit in call order and written out once, at the very end. If a lookup throws part way,
 * the SVGs emitted so far are on disk but their manifest lines are lost.
 */
const manifest = [];

function body(name) {
  // A name that is not an icon itself is tried as an alias, one step deep: the alias's parent must
  // be a real icon, as an alias of an alias is not followed. The empty object lets an unknown name
  // fall through to the error below instead of failing on the property read.
  const icon = icons.icons[name] || icons.icons[(icons.aliases[name] || {}).parent];
  if (!icon) throw new Error(`no icon named ${name}`);
  return icon.body;
}

// Several copies of one emoji in a picture need their own gradient and filter ids.
function scoped(name, prefix) {
  // The definitions and both ways of referring to them must get the same prefix, or fills and
  // filters lose their target. With prefix c0, id="a" becomes id="c0a" and url(#a) becomes
  // url(#c0a). The last pattern also catches xlink:href, since it matches from href onwards.
  return body(name)
    .replace(/id="([^"]+)"/g, `id="${prefix}$1"`)
    .replace(/url\(#([^)]+)\)/g, `url(#${prefix}$1)`)
    .replace(/href="#([^"]+)"/g, `href="#${prefix}$1"`);
}

function svg(width, height, viewBox, content) {
  // The xlink namespace is declared so that a body using xlink:href is still well-formed XML.
  // Width and height here are the drawing's own size; the size to render is a separate pair given
  // to emit.
  return `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" ` +
    `width="${width}" height="${height}" viewBox="${viewBox}">${content}</svg>`;
}

function emit(out, width, height, text, quantise) {
  // Slashes become underscores so that every SVG sits directly in OUT_DIR: ui/Panel is written as
  // ui_Panel.svg, while its manifest line keeps ui/Panel as the sprite path. Names that differ
  // only in those two characters would overwrite each other.
  const file = out.replace(/\//g, '_') + '.svg';
  fs.writeFileSync(path.join(outDir, file), text);
  // Fields are separated by single spaces, so an output name must not contain one.
  manifest.push(`${file} ${out} ${width} ${height} ${quantise ? 1 : 0}`);
}

function emoji(out, name) {
  // The icon keeps its 32-unit coordinates and the manifest asks for 256 pixels. The ids need no
  // prefix, as the picture holds one copy.
  emit(out, 256, 256, svg(32, 32, '0 0 32 32', body(name)), true);
}

// Skins: higher unlock thresholds hold the more wanted emoji.
const skins = {
  ACust: [
    'grinning-face-with-big-eyes',      // 1  free
    'smiling-face-with-halo',           // 2  20
    'grinning-face-with-smiling-eyes',  // 3  free
    'smiling-face-with-sunglasses',     // 4  70
    'star-struck',                      // 5  70
    'upside-down-face',                 // 6  10
    'face-blowing-a-kiss',              // 7  10
    'hugging-face',                     // 8  10
    'thinking-face',                    // 9  10
    'beaming-face-with-smiling-eyes',   // 10 free
    'grinning-squinting-face',          // 11 free
    'grinning-face-with-sweat',         // 12 free
    'cowboy-hat-face',                  // 13 40
    'money-mouth-face',                 // 14 40
    'zany-face',                        // 15 40
    'smiling-face-with-heart-eyes',     // 16 30
    'nerd-face',                        // 17 30
    'rolling-on-the-floor-laughing',    // 18 30
    'partying-face',                    // 19 60
    'face-with-tears-of-joy',           // 20 20
    'winking-face-with-tongue',         // 21 20
    'slightly-smiling-face',            // 22 free
    'winking-face',                     // 23 free
    'smiling-face-with-smiling-eyes',   // 24 free
    'smiling-face-with-hearts',         // 25 free
    'face-savoring-food',               // 26 free
  ],
  BCust: [
    'dog-face',     // b1  free
    'wolf',         // b2  40
    'cat-face',     // b3  free
    'mouse-face',   // b4  free
    'hamster',      // b5  free
    'fox',          // b6  50
    'tiger-face',   // b7  60
    'lion',         // b8  60
    'panda',        // b9  60
    'rabbit-face',  // b10 free
    'cow-face',     // b11 free
    'pig-face',     // b12 free
    'monkey-face',  // b13 20
    'bear',         // b14 20
    'koala',        // b15 30
    'frog',         // b16 30
  ],
  CCust: [
    'red-apple', 'banana', 'watermelon', 'strawberry', 'cherries', 'avocado', 'pizza',
    'hamburger', 'hot-dog', 'french-fries', 'taco', 'cupcake', 'cookie', 'popcorn',
    'grapes', 'kiwi-fruit',
  ],
  DCust: [
    'clown-face',      // d1 70
    'ogre',            // d2 70
    'robot',           // d3 90
    'alien',           // d4 80
    'dragon-face',     // d5 90
    'ghost',           // d6 50
    'jack-o-lantern',  // d7 50
    'unicorn',         // d8 100
  ],
};
/**
 * File name prefix for each skin folder. Each key of skins needs an entry here, or its files would
 * be named with the text "undefined".
 */
const letter = { ACust: '', BCust: 'b', CCust: 'c', DCust: 'd' };
for (const [folder, names] of Object.entries(skins)) {
  // The number in the file name is the position in the list plus one, so wolf, second in BCust,
  // becomes BCust/b2. Inserting or reordering names renumbers the skins after them; only adding at
  // the end leaves existing files alone.
  names.forEach((name, i) => emoji(`${folder}/${letter[folder]}${i + 1}`, name));
}

/**
 * Output name on the left, icon name on the right. These land at the top of the sprites folder,
 * without a subfolder.
 */
const single = {
  a: 'grinning-face',
  Zombie: 'person-zombie',
  Poop: 'pile-of-poo',
  Gun: 'water-pistol',
  Shield: 'shield',
  Beer: 'beer-mug',
  Lollipop: 'lollipop',
  Doughnut: 'doughnut',
  IceCream: 'soft-ice-cream',
  Burrito: 'burrito',
  Flashlight: 'flashlight',
  Dead: 'knocked-out-face',
  Sun: 'sun',
  Audio: 'speaker-high-volume',
  AudioMut: 'muted-speaker',
  Pause: 'pause-button',
  Play: 'play-button',
  Leaderboard: 'trophy',
  Achievements: 'sports-medal',
  Customise: 'artist-palette',
  Back: 'left-arrow',
  Lock: 'locked',
  Star: 'star',
  Video: 'clapper-board',
};
for (const [out, name] of Object.entries(single)) emoji(out, name);

// The walker is another zombie, facing the other way, with toxic green skin.
emit('ZombieWalker', 256, 256, svg(32, 32, '0 0 32 32',
  '<defs><filter id="walkerTint" color-interpolation-filters="sRGB">' +
  '<feColorMatrix type="hueRotate" values="-40"/>' +
  '<feColorMatrix type="saturate" values="1.3"/></filter></defs>' +
  `<g filter="url(#walkerTint)"><g transform="translate(32 0) scale(-1 1)">${scoped('woman-zombie', 'w')}</g></g>`), true);

// Clouds: a 32×32 cloud emoji placed at (x, y) with scale s on a canvas of 32-unit height.
function clouds(out, widthUnits, placements) {
  // The offset is applied outside the scale, so x and y are in canvas units whatever s is: [27,
  // -2, 1.12] puts the 32-unit icon box at 27 to 62.84 across. The index gives each copy its own
  // ids, and later placements are painted over earlier ones.
  const parts = placements.map(([x, y, s], i) =>
    `<g transform="translate(${x} ${y}) scale(${s})">${scoped('cloud', `c${i}`)}</g>`);
  // Eight pixels per unit on both axes keeps clouds undistorted: 32 units high gives 256 pixels,
  // and a 64-unit canvas gives 512 across.
  emit(out, widthUnits * 8, 256, svg(widthUnits, 32, `0 0 ${widthUnits} 32`, parts.join('')), true);
}
clouds('r1', 32, [[0, 0, 1]]);
clouds('r2', 64, [[1, 2, 0.95], [27, -2, 1.12]]);
clouds('r3', 32, [[6, 5, 0.62]]);
clouds('r4', 64, [[0, 6, 0.72], [38, 5, 0.78], [14, -1, 1.05]]);

// Soft sprites drawn here: radial falloffs, white so the game can tint them.
function radial(out, stops) {
  // Each stop is [offset, colour, opacity], listed from the centre outwards with rising offsets.
  // Values between stops are interpolated: in Puff, offset 0.425 lies halfway between 0.3 and
  // 0.55, so about 54 pixels from the centre the opacity is 0.725.
  const s = stops.map(([o, c, a]) => `<stop offset="${o}" stop-color="${c}" stop-opacity="${a}"/>`).join('');
  // The gradient ends one pixel inside the canvas edge, and past that the last stop's value
  // continues. The last stop must therefore be fully transparent, or the corners would fill in and
  // the sprite would show as a square.
  emit(out, 256, 256, svg(256, 256, '0 0 256 256',
    `<defs><radialGradient id="g" cx="128" cy="128" r="127" gradientUnits="userSpaceOnUse">${s}</radialGradient></defs>` +
    '<rect width="256" height="256" fill="url(#g)"/>'), false);
}
radial('Puff', [[0, '#FFFFFF', 1], [0.3, '#FFFFFF', 0.9], [0.55, '#FFFFFF', 0.55], [0.78, '#FFFFFF', 0.2], [1, '#FFFFFF', 0]]);
radial('TrailDot', [[0, '#FFFFFF', 1], [0.2, '#FFFFFF', 0.95], [0.45, '#FFFFFF', 0.6], [0.7, '#FFFFFF', 0.22], [0.88, '#FFFFFF', 0.05], [1, '#FFFFFF', 0]]);
// Here the colour shifts as well as the opacity, from pale cream at the centre to orange at the
// rim.
radial('Glow', [[0, '#FFF8D6', 1], [0.18, '#FFEB8F', 0.85], [0.42, '#FFD94F', 0.5], [0.68, '#FFC933', 0.18], [0.86, '#FFC020', 0.05], [1, '#FFB800', 0]]);

// Smoke: overlapping grey puffs, each lit from the top left, softened at the rim.
const smokePuffs = [[92, 146, 44], [160, 150, 42], [128, 160, 40], [84, 108, 34], [170, 110, 36], [126, 100, 50]];
// The lit gradient is measured against each circle's own bounding box, so one definition gives
// each puff its own highlight: the first circle spans 48 to 136 across, which puts its bright spot
// at x = 78.8. Blur and opacity sit on the group, so they act on the merged cloud; set on the
// circles, they would let the overlaps show through.
emit('Smoke', 256, 256, svg(256, 256, '0 0 256 256',
  '<defs><filter id="soft" x="-20%" y="-20%" width="140%" height="140%"><feGaussianBlur stdDeviation="3.5"/></filter>' +
  '<radialGradient id="lit" cx="0.35" cy="0.3" r="0.8">' +
  '<stop offset="0" stop-color="#E4E7EB"/><stop offset="0.6" stop-color="#AEB3BB"/><stop offset="1" stop-color="#8A9099"/></radialGradient></defs>' +
  `<g filter="url(#soft)" opacity="0.9">${smokePuffs.map(([x, y, r]) => `<circle cx="${x}" cy="${y}" r="${r}" fill="url(#lit)"/>`).join('')}</g>`), false);

// The gradient uses canvas coordinates, so the stops fall at y = 0, 486, 864 and 1080.
emit('Sky', 1920, 1080, svg(1920, 1080, '0 0 1920 1080',
  '<defs><linearGradient id="sky" x1="0" y1="0" x2="0" y2="1080" gradientUnits="userSpaceOnUse">' +
  '<stop offset="0" stop-color="#3E9BEA"/><stop offset="0.45" stop-color="#6DBBF3"/>' +
  '<stop offset="0.8" stop-color="#B5E2FB"/><stop offset="1" stop-color="#E6F6FF"/></linearGradient></defs>' +
  // Slightly see-through: the camera's background colour (which the lollipop flashes) tints the sky.
  '<rect width="1920" height="1080" fill="url(#sky)" fill-opacity="0.8"/>'), false);

// Track: 128 px per world unit, centre line exactly on x ±5.5, y ±2.5 (pixel 64..1472, 64..704).
const trackRect = 'x="64" y="64" width="1408" height="640" fill="none" stroke-linejoin="round"';
// One rectangle is stroked three times, widest first: a blurred shadow 6 pixels lower, a blue
// band, then the white lane. Strokes are centred on the path, so widths 31 and 23 leave a 4-pixel
// blue rim on each side. Its position fixes the centre line: the canvas centre is 768, and 768 -
// 5.5 × 128 = 64.
emit('Track', 1536, 768, svg(1536, 768, '0 0 1536 768',
  '<defs><filter id="blur" x="-5%" y="-10%" width="110%" height="120%"><feGaussianBlur stdDeviation="5"/></filter></defs>' +
  `<rect ${trackRect} transform="translate(0 6)" stroke="#17325A" stroke-opacity="0.35" stroke-width="32" filter="url(#blur)"/>` +
  `<rect ${trackRect} stroke="#2C5A8C" stroke-width="31"/>` +
  `<rect ${trackRect} stroke="#FFFFFF" stroke-width="23"/>`), false);

// UI: white faces with a grey lip and a soft shadow, so a tint gives a coloured raised button.
function shadowFilter(id, sd) {
  // The percentages enlarge the filter area around the shape's box so the blur has room to fade.
  // For the 120-pixel-high button, 30% adds 36 pixels above and below, while a deviation of 5
  // spreads about 15.
  return `<filter id="${id}" x="-20%" y="-30%" width="140%" height="160%"><feGaussianBlur stdDeviation="${sd}"/></filter>`;
}
/**
 * Coordinates from 0 to 1 are relative to the shape being filled, so the same definition suits
 * both the pill and the circle. It has to be placed inside the defs of each picture that uses it.
 */
const faceGradient = '<linearGradient id="face" x1="0" y1="0" x2="0" y2="1">' +
  '<stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="#EEF0F3"/></linearGradient>';

function panel(out, w, h) {
  // Leaves 32 pixels at the sides, 24 above and 40 below; the extra room below is for the shadow,
  // drawn 8 pixels lower. At 512 × 512 the face ends at y = 472 and the unblurred shadow at 480.
  const x = 32, y = 24, fw = w - 64, fh = h - 64;
  emit(out, w, h, svg(w, h, `0 0 ${w} ${h}`,
    `<defs>${shadowFilter('sh', 10)}</defs>` +
    `<rect x="${x}" y="${y + 8}" width="${fw}" height="${fh}" rx="48" fill="#0B1E3A" fill-opacity="0.3" filter="url(#sh)"/>` +
    `<rect x="${x}" y="${y}" width="${fw}" height="${fh}" rx="48" fill="#FFFFFF"/>`), false);
}
panel('ui/Panel', 512, 512);
// The corner radius and margins are in pixels, not proportions, so the wide panel has the same
// corners as the square one.
panel('ui/PanelWide', 1024, 512);

// Painted back to front: shadow, grey lip, face, gloss. The lip is the same pill as the face set 8
// pixels lower, so only its bottom strip shows. A radius of 60, half the height, makes the ends
// fully round.
emit('ui/Button', 512, 160, svg(512, 160, '0 0 512 160',
  `<defs>${shadowFilter('sh', 5)}${faceGradient}</defs>` +
  '<rect x="16" y="20" width="480" height="120" rx="60" fill="#0B1E3A" fill-opacity="0.3" filter="url(#sh)"/>' +
  '<rect x="16" y="16" width="480" height="120" rx="60" fill="#C4C8CF"/>' +
  '<rect x="16" y="8" width="480" height="120" rx="60" fill="url(#face)"/>' +
  '<rect x="44" y="18" width="424" height="34" rx="17" fill="#FFFFFF" fill-opacity="0.7"/>'), false);

// Same stack as the pill button, with the 8-pixel lip made by centres at 128 and 120. The shadow
// reaches y = 238, leaving 18 pixels for its blur, three times the deviation of 6.
emit('ui/RoundButton', 256, 256, svg(256, 256, '0 0 256 256',
  `<defs>${shadowFilter('sh', 6)}${faceGradient}</defs>` +
  '<circle cx="128" cy="134" r="104" fill="#0B1E3A" fill-opacity="0.3" filter="url(#sh)"/>' +
  '<circle cx="128" cy="128" r="104" fill="#C4C8CF"/>' +
  '<circle cx="128" cy="120" r="104" fill="url(#face)"/>' +
  '<ellipse cx="128" cy="62" rx="62" ry="28" fill="#FFFFFF" fill-opacity="0.75"/>'), false);

// Solid white right to its edges, so it can be stretched to any size and stay one even colour.
emit('ui/Pixel', 8, 8, svg(8, 8, '0 0 8 8', '<rect width="8" height="8" fill="#FFFFFF"/>'), false);

// The blur is vertical only, since the gradient already fades the ends, over the first and last
// 15% of the width. The bar is just 4 pixels high, so the filter area is tripled in height to give
// the blur 4 pixels on either side.
emit('ui/Divider', 1024, 16, svg(1024, 16, '0 0 1024 16',
  '<defs><linearGradient id="fade" x1="0" y1="0" x2="1" y2="0">' +
  '<stop offset="0" stop-color="#FFFFFF" stop-opacity="0"/><stop offset="0.15" stop-color="#FFFFFF"/>' +
  '<stop offset="0.85" stop-color="#FFFFFF"/><stop offset="1" stop-color="#FFFFFF" stop-opacity="0"/></linearGradient>' +
  '<filter id="soft" x="0" y="-100%" width="100%" height="300%"><feGaussianBlur stdDeviation="0 1.2"/></filter></defs>' +
  '<rect x="0" y="6" width="1024" height="4" rx="2" fill="url(#fade)" filter="url(#soft)"/>'), false);

// Paging arrows: a rounded white chevron with a dark outline and a soft shadow.
function chevron(out, points) {
  // Shared by the three strokes, which must follow the same line. Widths 68 and 42 leave a
  // 13-pixel dark outline all round the white.
  const line = `points="${points}" fill="none" stroke-linecap="round" stroke-linejoin="round"`;
  emit(out, 256, 256, svg(256, 256, '0 0 256 256',
    `<defs>${shadowFilter('sh', 6)}</defs>` +
    `<polyline ${line} transform="translate(0 8)" stroke="#0B1E3A" stroke-opacity="0.35" stroke-width="68" filter="url(#sh)"/>` +
    `<polyline ${line} stroke="#1F3B63" stroke-width="68"/>` +
    `<polyline ${line} stroke="#FFFFFF" stroke-width="42"/>`), false);
}
chevron('ArrowLeft', '156,52 84,128 156,204');
// Mirror image of the left arrow about x = 128: each x is 256 minus its counterpart, so 156
// becomes 100 and 84 becomes 172.
chevron('ArrowRight', '100,52 172,128 100,204');

// Has to stay below the last emit call: a picture added after this line would get its SVG but no
// manifest entry.
fs.writeFileSync(path.join(outDir, 'manifest.txt'), manifest.join('\n') + '\n');
