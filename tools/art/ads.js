// House ads for the ad stand-in: imaginary games, full-screen posters and banners.
const L = require('./lib');
const I = require('./items');

/**
 * The position in this list goes into the file name and the random seed, so reordering changes
 * both. The art value 'bubbles' is drawn with circles; other values are passed to itemSvg as they
 * stand.
 */
const GAMES = [
  { title: ['BUBBLE', 'POP PARTY'], tag: 'Pop 1000 levels of bubbles!', top: '#7cc4ff', bottom: '#a36bff', accent: '#ffd23f', art: 'bubbles' },
  { title: ['SWEET', 'BAKERY'], tag: 'Bake, decorate and serve!', top: '#ffd1e8', bottom: '#ff7eb6', accent: '#ffffff', art: 'sweets' },
  { title: ['GARDEN', 'FRIENDS'], tag: 'Grow the prettiest garden in town', top: '#c9f7ff', bottom: '#5fb85a', accent: '#fff3a0', art: 'flowers' },
  { title: ['TREASURE', 'QUEST'], tag: 'Dig for gems and crowns', top: '#2b2470', bottom: '#7a4fd8', accent: '#ffd54a', art: 'jewels' },
];

/**
 * Returns an SVG fragment for the middle of a poster (big) or the right part of a banner. It draws
 * its random numbers from r in a fixed order, so an added call shifts the shapes after it.
 */
function artFor(g, r, w, h, big) {
  let s = '';
  if (g.art === 'bubbles') {
    const cols = ['#ff5fa2', '#4fd1ff', '#ffd23f', '#57e389', '#ff8a1f'];
    for (let i = 0; i < (big ? 40 : 12); i++) {
      // On a poster the centres spread over the full width between 30 and 75 % of the height,
      // clear of title and button. On a banner they stay between x 600 and 840, left of the PLAY
      // button at 860.
      const x = big ? r() * w : 600 + r() * 240, y = big ? h * 0.3 + r() * h * 0.45 : r() * h, rr = big ? 40 + r() * 60 : 20 + r() * 30;
      s += `<circle cx="${x}" cy="${y}" r="${rr}" fill="${cols[i % 5]}" stroke="#fff" stroke-width="6"/><circle cx="${x - rr * 0.35}" cy="${y - rr * 0.35}" r="${rr * 0.22}" fill="#fff" opacity="0.7"/>`;
    }
  } else {
    const n = big ? 7 : 3;
    for (let i = 0; i < n; i++) {
      // A poster shows levels 2 to 8, the last at 480 pixels instead of 260; a banner shows levels
      // 3 to 5 at 100 pixels. The cap of 8 further down matters once n is raised.
      const lv = big ? 2 + i : 3 + i, size = big ? 260 + (i === n - 1 ? 220 : 0) : 100;
      // The last poster item is centred, as 540 - 240 = 300. The others alternate between a left
      // and a right column, with up to 60 pixels of random shift.
      const x = big ? (i === n - 1 ? w / 2 - 240 : (i % 2 ? 0.62 : 0.06) * w + r() * 60) : 560 + i * 100;
      // Pairs share a row: items 0 and 1 at 0.30 of the height, 2 and 3 at 0.42, 4 and 5 at 0.54.
      // The large item is painted last and so lies over its neighbours.
      const y = big ? (i === n - 1 ? h * 0.42 : h * (0.3 + 0.12 * Math.floor(i / 2))) : 30;
      // The item is rendered to a PNG first and embedded as a data URI, so the finished SVG refers
      // to no outside file. This relies on render returning a buffer when it gets no path.
      s += `<image x="${x}" y="${y}" width="${size}" height="${size}" href="data:image/png;base64,${L.render(I.itemSvg(g.art, Math.min(8, lv))).toString('base64')}"/>`;
    }
  }
  return s;
}

/**
 * Layers are painted in the order they are appended: background, rays, art, then texts and button,
 * so the wording stays on top of the art.
 */
function poster(g, i) {
  const w = 1080, h = 1920, r = L.rng('ad' + i);
  const defs = `<linearGradient id="bg" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${g.top}"/><stop offset="1" stop-color="${g.bottom}"/></linearGradient>
  <linearGradient id="btn" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#7fe08a"/><stop offset="1" stop-color="#36b44f"/></linearGradient>`;
  let b = `<rect width="${w}" height="${h}" fill="url(#bg)"/>`;
  // Sixteen rays, 22.5 degrees apart and 0.1 radian wide. Their length of 3000 carries them past
  // the corners, so their ends don't show.
  for (let k = 0; k < 16; k++) { const a = k * Math.PI / 8; b += `<path d="M540 1000 L${540 + 3000 * Math.cos(a)} ${1000 + 3000 * Math.sin(a)} L${540 + 3000 * Math.cos(a + 0.1)} ${1000 + 3000 * Math.sin(a + 0.1)}Z" fill="#fff" opacity="0.08"/>`; }
  b += artFor(g, r, w, h, true);
  // With paint-order set to stroke the outline lies beneath the fill, so its 14 pixels don't eat
  // into the letters.
  b += `<text x="540" y="300" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="150" fill="${g.accent}" stroke="#3b2a4a" stroke-width="14" paint-order="stroke">${g.title[0]}</text>`;
  b += `<text x="540" y="460" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="130" fill="#fff" stroke="#3b2a4a" stroke-width="14" paint-order="stroke">${g.title[1]}</text>`;
  b += `<rect x="90" y="1480" width="900" height="90" rx="45" fill="#000" opacity="0.25"/><text x="540" y="1540" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="50" fill="#fff">${g.tag}</text>`;
  // The dark rectangle sits 15 pixels lower than the green one and shows as a lip beneath it,
  // which makes the button look raised.
  b += `<rect x="240" y="1640" width="600" height="160" rx="80" fill="#1f7a33"/><rect x="240" y="1625" width="600" height="160" rx="80" fill="url(#btn)" stroke="#fff" stroke-width="8"/><text x="540" y="1735" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="80" fill="#fff" stroke="#1f7a33" stroke-width="6" paint-order="stroke">PLAY NOW</text>`;
  for (let k = 0; k < 5; k++) b += L.star(340 + k * 100, 1420, 36, '#ffd23f', 'stroke="#3b2a4a" stroke-width="5"');
  b += `<rect x="40" y="40" width="110" height="56" rx="14" fill="#000" opacity="0.35"/><text x="95" y="80" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="34" fill="#fff">AD</text>`;
  return L.svgDoc(w, h, b, defs);
}

function banner(g, i) {
  const w = 1080, h = 160, r = L.rng('banner' + i);
  const defs = `<linearGradient id="bg" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="${g.top}"/><stop offset="1" stop-color="${g.bottom}"/></linearGradient>`;
  let b = `<rect width="${w}" height="${h}" fill="url(#bg)"/>`;
  // Painted before the title, so a long title runs over the art and stays readable.
  b += artFor(g, r, w, h, false);
  b += `<text x="40" y="78" font-family="Quicksand" font-weight="bold" font-size="58" fill="${g.accent}" stroke="#3b2a4a" stroke-width="8" paint-order="stroke">${g.title.join(' ')}</text>`;
  b += `<text x="40" y="130" font-family="Quicksand" font-weight="bold" font-size="32" fill="#fff" stroke="#3b2a4a" stroke-width="4" paint-order="stroke">${g.tag}</text>`;
  b += `<rect x="860" y="40" width="190" height="80" rx="40" fill="#36b44f" stroke="#fff" stroke-width="5"/><text x="955" y="93" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="40" fill="#fff">PLAY</text>`;
  // The stroke is centred on the picture's edge, so 3 of its 6 pixels are visible.
  b += `<rect x="0" y="0" width="${w}" height="${h}" fill="none" stroke="#fff" stroke-width="6"/>`;
  return L.svgDoc(w, h, b, defs);
}

function make() {
  GAMES.forEach((g, i) => L.render(poster(g, i), `ads/house_${i}.png`));
  // Banners exist for the first two games, and their index matches the one in GAMES because the
  // two are taken from its start.
  [GAMES[0], GAMES[1]].forEach((g, i) => L.render(banner(g, i), `ads/banner_${i}.png`));
}
module.exports = { make };
if (require.main === module) make();
