// Merge characters: portrait, five grade illustrations, background and item set each.
const L = require('./lib');
const lorelei = require('@dicebear/lorelei');
const { outfit, tiara } = require('./cards');
const I = require('./items');

/**
 * Array order sets the output folder, so the first entry becomes char1. The name seeds both the
 * avatar and the random layout, so renaming a character changes her pictures. Colours carry no #,
 * since scene adds it for the sky and the avatar options take bare hex.
 */
const CHARS = [
  { name: 'Mimi', kind: 'sweets', hair: 'variant24', hairColor: 'f7a1c4', skin: 'fbe0cf', eyes: 'variant04', brows: 'variant02', mouth: 'happy05', hue: 330, sky: ['ffe3ef', 'ffb3d1'] },
  { name: 'Rosa', kind: 'flowers', hair: 'variant42', hairColor: '7a4a2a', skin: 'e8b896', eyes: 'variant21', brows: 'variant06', mouth: 'happy02', hue: 120, sky: ['d9f7ff', '9fe3b0'] },
  { name: 'Gemma', kind: 'jewels', hair: 'variant29', hairColor: '2c3e8f', skin: 'f6d3bd', eyes: 'variant14', brows: 'variant01', mouth: 'happy06', hue: 300, sky: ['2b2470', '7a4fd8'] },
];

/**
 * Probabilities are set to 0 or 100 so that the grade, not the seed, decides what appears:
 * earrings from grade 1, hair accessories from 2, glow at 4. The glow is a reference by id, so the
 * enclosing document must include GLOW in its defs.
 */
function avatar(c, grade, x, y, S) {
  return `<image x="${x}" y="${y}" width="${S}" height="${S}" href="${L.avatarUri(lorelei, {
    seed: c.name, hair: [c.hair], hairColor: [c.hairColor], skinColor: [c.skin], eyes: [c.eyes], eyebrows: [c.brows], mouth: [c.mouth],
    nose: ['variant02'], beardProbability: 0, frecklesProbability: 0, glassesProbability: 0,
    earringsProbability: grade >= 1 ? 100 : 0, earrings: ['variant02'], earringsColor: ['f5c542'],
    hairAccessoriesProbability: grade >= 2 ? 100 : 0, hairAccessoriesColor: [L.hslHex(c.hue + 180, 80, 72)],
  })}" ${grade >= 4 ? 'filter="url(#glow)"' : ''}/>`;
}
/**
 * The filter area reaches 20% past the image on each side to leave room for the blurred halo.
 */
const GLOW = `<filter id="glow" x="-20%" y="-20%" width="140%" height="140%"><feDropShadow dx="0" dy="0" stdDeviation="14" flood-color="#fff6b0" flood-opacity="1"/></filter>`;

/**
 * Returns defs apart from the body so callers can merge them with their own. The gradient ids are
 * fixed, so use one scene per document. It also draws from the caller's r: none for sweets, 8
 * values for flowers and 240 for jewels, which shifts whatever the caller draws at random
 * afterwards.
 */
function scene(c, w, h, richness, r) {
  // richness 0..4 turns a plain scene into a festive one
  const [a, b] = c.sky;
  let defs = `<linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#${a}"/><stop offset="1" stop-color="#${b}"/></linearGradient>`;
  let s = `<rect width="${w}" height="${h}" fill="url(#sky)"/>`;
  if (c.kind === 'sweets') {
    for (let x = 0; x < w; x += 90) s += `<rect x="${x}" y="0" width="45" height="${h}" fill="#fff" opacity="0.25"/>`;
    // Twelve scallops hang from 10% of the height. A quadratic curve reaches only halfway to its
    // control point, so they dip to 13%, not 16%.
    s += `<path d="M0 ${h * 0.1} ` + Array.from({ length: 12 }, (_, i) => `Q${(i + 0.5) * w / 12} ${h * 0.16} ${(i + 1) * w / 12} ${h * 0.1}`).join(' ') + ` L${w} 0 L0 0Z" fill="#ff7eb6"/>`;
    s += `<rect x="0" y="${h * 0.78}" width="${w}" height="${h * 0.22}" fill="#f2c6a0"/><rect x="0" y="${h * 0.78}" width="${w}" height="${h * 0.03}" fill="#d99a6c"/>`;
  } else if (c.kind === 'flowers') {
    s += `<circle cx="${w * 0.82}" cy="${h * 0.12}" r="${w * 0.09}" fill="#fff3a0"/>`;
    for (let i = 0; i < 4; i++) s += `<ellipse cx="${r() * w}" cy="${h * (0.08 + r() * 0.2)}" rx="${w * 0.12}" ry="${w * 0.05}" fill="#fff" opacity="0.85"/>`;
    s += `<ellipse cx="${w * 0.2}" cy="${h * 0.86}" rx="${w * 0.7}" ry="${h * 0.2}" fill="#7ccf6b"/><ellipse cx="${w * 0.9}" cy="${h * 0.9}" rx="${w * 0.7}" ry="${h * 0.2}" fill="#5fb85a"/>`;
  } else {
    for (let i = 0; i < 60; i++) s += L.star(r() * w, r() * h * 0.7, 2 + r() * 5, '#fff', `opacity="${(0.4 + r() * 0.6).toFixed(2)}"`);
    // The second circle, in the colour at the top of the sky, covers part of the first and leaves
    // a crescent.
    s += `<circle cx="${w * 0.8}" cy="${h * 0.14}" r="${w * 0.07}" fill="#fff7d6"/><circle cx="${w * 0.83}" cy="${h * 0.13}" r="${w * 0.06}" fill="#${a}"/>`;
    s += `<path d="M0 ${h} L0 ${h * 0.8} L${w * 0.15} ${h * 0.72} L${w * 0.15} ${h * 0.62} L${w * 0.2} ${h * 0.56} L${w * 0.25} ${h * 0.62} L${w * 0.25} ${h * 0.74} L${w * 0.75} ${h * 0.74} L${w * 0.75} ${h * 0.6} L${w * 0.8} ${h * 0.53} L${w * 0.85} ${h * 0.6} L${w * 0.85} ${h * 0.72} L${w} ${h * 0.8} L${w} ${h}Z" fill="#3b2f8f"/>`;
  }
  if (richness >= 3) {
    defs += `<radialGradient id="sg" cx="0.5" cy="0.4" r="0.6"><stop offset="0" stop-color="#fffbe0" stop-opacity="${0.3 + richness * 0.12}"/><stop offset="1" stop-color="#fffbe0" stop-opacity="0"/></radialGradient>`;
    s += `<rect width="${w}" height="${h}" fill="url(#sg)"/>`;
  }
  // Twenty rays start 18 degrees apart, and their length of 3000 carries them past the canvas
  // edges.
  if (richness >= 4) for (let i = 0; i < 20; i++) { const a0 = i * Math.PI / 10; s += `<path d="M${w / 2} ${h * 0.4} L${w / 2 + 3000 * Math.cos(a0)} ${h * 0.4 + 3000 * Math.sin(a0)} L${w / 2 + 3000 * Math.cos(a0 + 0.08)} ${h * 0.4 + 3000 * Math.sin(a0 + 0.08)}Z" fill="#fff" opacity="0.14"/>`; }
  return { defs, body: s };
}

function itemImg(c, lv, x, y, size) {
  // Called without a file name, render only returns the PNG, which is embedded directly.
  return `<image x="${x}" y="${y}" width="${size}" height="${size}" href="data:image/png;base64,${L.render(I.itemSvg(c.kind, lv)).toString('base64')}"/>`;
}

function grade(c, g) {
  // The grade is part of the seed, so each grade gets its own repeatable layout. Everything below
  // is painted back to front, so the order of the appends decides what covers what.
  const w = 720, h = 1080, r = L.rng(c.name + g);
  const sc = scene(c, w, h, g, r);
  let b = sc.body;
  if (g === 0) b += `<rect width="${w}" height="${h}" fill="#8a8496" opacity="0.45"/>`; // plain, greyish start
  const S = 600, ax = (w - S) / 2, ay = 180;
  const girl = { hue: c.hue, skin: c.skin };
  // The outfit goes in before the avatar so that the head overlaps it. Its level stops at 3; grade
  // 4 stands out through the rays, the glow and a larger tiara.
  b += outfit(girl, Math.min(3, g), w / 2, ay + S * 0.80, 1.4);
  b += avatar(c, g, ax, ay, S);
  if (g >= 3) b += tiara(w / 2 - 8, ay + 30, 150 + (g - 3) * 40, 66 + (g - 3) * 18, L.hsl(c.hue + 180, 85, 55));
  // reward items around her: more and better with each grade
  const spots = [[30, 820], [540, 830], [20, 560], [560, 560], [280, 880], [40, 300], [560, 300], [150, 900]];
  // Grade 4 places 8 items and uses up all the spots, so a higher grade needs more entries or the
  // destructuring throws. Levels cycle through three values: grade 4 gives 6, 7, 8 and grade 1
  // gives 3, 4.
  for (let i = 0; i < g * 2; i++) { const [x, y] = spots[i]; b += itemImg(c, Math.min(8, 2 + g + (i % 3)), x, y, 150); }
  // Sparkles that fall in the central box are moved 180 sideways to keep the face clear: x = 300
  // goes to 120 and x = 400 to 580.
  if (g >= 2) for (let i = 0; i < g * 6; i++) { let x = r() * w, y = r() * h * 0.85; if (x > 180 && x < 540 && y > 200 && y < 700) x = x < 360 ? x - 180 : x + 180; b += L.sparkle(x, y, 8 + r() * 16, i % 3 ? '#fff' : '#fff3a0', 0.9); }
  b += `<rect x="${w / 2 - 170}" y="${h - 110}" width="340" height="76" rx="38" fill="#fff" stroke="${L.hsl(c.hue, 70, 60)}" stroke-width="6" opacity="0.95"/><text x="${w / 2}" y="${h - 58}" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="44" fill="${L.hsl(c.hue, 60, 35)}">${c.name}</text>`;
  for (let i = 0; i < 5; i++) b += L.star(w / 2 - 100 + i * 50, h - 140, 18, i < g ? '#ffd54a' : '#d8d4e0', 'stroke="#8a6a00" stroke-width="2"');
  return L.svgDoc(w, h, b, sc.defs + GLOW);
}

function portrait(c) {
  const w = 512, r = L.rng(c.name + 'p');
  // The scene is 819.2 high and is moved up by 120 below, so the square canvas shows a middle
  // slice of it.
  const sc = scene(c, w, w * 1.6, 2, r);
  let b = `<g transform="translate(0 -120)">${sc.body}</g>`;
  b += outfit({ hue: c.hue, skin: c.skin }, 2, 256, 60 + 420 * 0.80, 1);
  b += avatar(c, 2, 46, 60, 420);
  // With a 12 wide stroke centred on its edge, the frame reaches exactly from 0 to 512.
  b += `<rect x="6" y="6" width="500" height="500" rx="40" fill="none" stroke="#fff" stroke-width="12"/>`;
  return L.svgDoc(w, w, b, sc.defs + GLOW);
}

function background(c) {
  const w = 1080, h = 1920, r = L.rng(c.name + 'bg');
  const sc = scene(c, w, h, 1, r);
  let b = sc.body;
  // Arguments are evaluated left to right, so each item takes its level, x, y and size from r in
  // that order. Levels run from 1 to 4.
  for (let i = 0; i < 14; i++) b += `<g opacity="0.35">${itemImg(c, 1 + Math.floor(r() * 4), r() * (w - 160), r() * (h - 160), 120 + r() * 60)}</g>`;
  return L.svgDoc(w, h, b, sc.defs);
}

function make() {
  CHARS.forEach((c, i) => {
    // Folder numbers and item levels start at 1, while grades start at 0.
    const n = i + 1;
    L.render(portrait(c), `merge/char${n}/portrait.png`);
    for (let g = 0; g < 5; g++) L.render(grade(c, g), `merge/char${n}/grade${g}.png`);
    L.render(background(c), `merge/char${n}/background.png`);
    for (let lv = 1; lv <= 8; lv++) L.render(I.itemSvg(c.kind, lv), `merge/char${n}/item_lv${lv}.png`);
  });
}

module.exports = { make, CHARS };
// Runs only when this script is started directly; make-art.js calls make itself.
if (require.main === module) make();
