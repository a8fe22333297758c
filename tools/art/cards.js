// Card pictures: ordinary girls (lorelei), special girls (micah), frames and card back.
const L = require('./lib');
const lorelei = require('@dicebear/lorelei');
const micah = require('@dicebear/micah');

/**
 * Card size in pixels. Many shapes below use fixed coordinates, such as 256 for the middle, so
 * changing W or H alone would leave them off centre.
 */
const W = 512, H = 768;
/**
 * With no offset the shadow spreads evenly and becomes a halo. The filter area is 20 % larger on
 * each side so the blur isn't cut off. The definition goes into each card, but the avatar uses it
 * at level 3.
 */
const GLOW = `<filter id="glow" x="-20%" y="-20%" width="140%" height="140%"><feDropShadow dx="0" dy="0" stdDeviation="9" flood-color="#fff6b0" flood-opacity="1"/></filter>`;

// One entry per ordinary girl: identity stays the same over the four levels.
const GIRLS = [
  { name: 'Aiko',  hair: 'variant23', hairColor: '2b1d17', skin: 'f6d3bd', eyes: 'variant02', brows: 'variant03', mouth: 'happy02', hue: 340 },
  { name: 'Bella', hair: 'variant35', hairColor: 'c8602c', skin: 'f9dcc8', eyes: 'variant04', brows: 'variant05', mouth: 'happy05', hue: 150, freckles: true },
  { name: 'Chloe', hair: 'variant21', hairColor: 'e9c46a', skin: 'fbe3d2', eyes: 'variant09', brows: 'variant01', mouth: 'happy09', hue: 205 },
  { name: 'Daisy', hair: 'variant45', hairColor: '6b3e26', skin: 'd9a27e', eyes: 'variant14', brows: 'variant06', mouth: 'happy01', hue: 45 },
  { name: 'Emma',  hair: 'variant13', hairColor: '8e3b59', skin: 'f3cdb3', eyes: 'variant20', brows: 'variant02', mouth: 'happy06', hue: 280 },
  { name: 'Fiona', hair: 'variant31', hairColor: 'd94f30', skin: 'fde7d9', eyes: 'variant21', brows: 'variant01', mouth: 'happy08', hue: 120 },
  { name: 'Grace', hair: 'variant40', hairColor: '1c1c2e', skin: '9c6646', eyes: 'variant23', brows: 'variant07', mouth: 'happy02', hue: 20 },
  { name: 'Hana',  hair: 'variant26', hairColor: '3d2a4f', skin: 'f5d5c0', eyes: 'variant24', brows: 'variant08', mouth: 'happy11', hue: 320 },
  { name: 'Isla',  hair: 'variant17', hairColor: 'b48ede', skin: 'f8dccb', eyes: 'variant10', brows: 'variant09', mouth: 'happy05', hue: 190, glasses: 'variant01' },
  { name: 'Julia', hair: 'variant32', hairColor: '4a2c1a', skin: 'b97a56', eyes: 'variant04', brows: 'variant10', mouth: 'happy09', hue: 0 },
  { name: 'Kira',  hair: 'variant41', hairColor: 'f28cb1', skin: 'fbe0cf', eyes: 'variant02', brows: 'variant11', mouth: 'happy06', hue: 260 },
  { name: 'Lily',  hair: 'variant18', hairColor: '9a6b3f', skin: 'efc3a4', eyes: 'variant09', brows: 'variant12', mouth: 'happy01', hue: 95 },
];

/**
 * The hue colours the background and shirtHue the clothing, so the two can be set apart. The name
 * seeds both the avatar and the random decoration, and the position in the list gives the file
 * number.
 */
const SPECIALS = [
  { name: 'Aurora', shirtHue: 280,    hair: 'full',         hairColor: 'fc909f', skin: 'f9c9b6', eyes: 'eyesShadow', mouth: 'laughing', hue: 300, shirt: 'collared' },
  { name: 'Celeste', shirtHue: 330,   hair: 'pixie',        hairColor: '9287ff', skin: 'ac6651', eyes: 'smiling',    mouth: 'smile',    hue: 250, shirt: 'crew' },
  { name: 'Luna', shirtHue: 265,      hair: 'full',         hairColor: 'e0ddff', skin: 'f9c9b6', eyes: 'round',      mouth: 'smile',    hue: 220, shirt: 'open' },
  { name: 'Nova', shirtHue: 300,      hair: 'dannyPhantom', hairColor: '6bd9e9', skin: 'f9c9b6', eyes: 'eyesShadow', mouth: 'laughing', hue: 185, shirt: 'collared' },
  { name: 'Seraphina', shirtHue: 275, hair: 'full',         hairColor: 'f4d150', skin: '77311d', eyes: 'smilingShadow', mouth: 'smile', hue: 45,  shirt: 'crew' },
  { name: 'Stella', shirtHue: 200,    hair: 'pixie',        hairColor: 'ffedef', skin: 'f9c9b6', eyes: 'smiling',    mouth: 'laughing', hue: 330, shirt: 'open' },
];

// dicebear wants bare hex without '#'
function muted(hex) { const [h, s, l] = L.hex2hsl(hex); return L.hslHex(h, s * 0.55, l); }

// ---------- backgrounds ----------
function girlBackground(g, lv, r) {
  // Definitions and shapes are returned separately because the caller joins each with those of the
  // name plate. The generator r is shared with the sparkles drawn later in girlCard, so one more
  // r() call at level 2 moves those sparkles too.
  const h = g.hue;
  let defs = '', body = '';
  if (lv === 0) {
    // Saturation of 10 % and less leaves a hint of the girl's hue, so the lowest level looks grey
    // beside the others.
    body += `<rect width="${W}" height="${H}" fill="${L.hsl(h, 10, 84)}"/>`;
    body += `<circle cx="256" cy="330" r="210" fill="${L.hsl(h, 8, 89)}"/>`;
  } else if (lv === 1) {
    defs += `<linearGradient id="bg" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${L.hsl(h, 70, 86)}"/><stop offset="1" stop-color="${L.hsl(h + 20, 65, 72)}"/></linearGradient>`;
    body += `<rect width="${W}" height="${H}" fill="url(#bg)"/>`;
    // Four random numbers per dot. The centres stay above y 640, and with that above the name
    // plate at 668.
    for (let i = 0; i < 14; i++) body += `<circle cx="${(r() * W).toFixed(0)}" cy="${(r() * 640).toFixed(0)}" r="${(10 + r() * 34).toFixed(0)}" fill="#fff" opacity="${(0.15 + r() * 0.25).toFixed(2)}"/>`;
  } else if (lv === 2) {
    // The hues are passed on without wrapping: 340 becomes 370 here and 0 becomes -25, so L.hsl
    // has to accept values outside 0 to 360.
    defs += `<linearGradient id="bg" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="${L.hsl(h - 25, 80, 80)}"/><stop offset="0.55" stop-color="${L.hsl(h, 75, 66)}"/><stop offset="1" stop-color="${L.hsl(h + 30, 70, 55)}"/></linearGradient>`;
    // A faint heart in a tile of 64 pixels. The user-space units keep the tile at that size
    // instead of stretching it with the rectangle it fills.
    defs += `<pattern id="pt" width="64" height="64" patternUnits="userSpaceOnUse"><path d="M32 20 C20 8 6 20 32 44 C58 20 44 8 32 20Z" fill="#fff" opacity="0.18"/></pattern>`;
    body += `<rect width="${W}" height="${H}" fill="url(#bg)"/><rect width="${W}" height="${H}" fill="url(#pt)"/>`;
    body += `<circle cx="256" cy="330" r="230" fill="#fff" opacity="0.22"/>`;
    for (let i = 0; i < 10; i++) body += L.sparkle(r() * W, r() * 620, 6 + r() * 10, '#fff', 0.7);
  } else {
    // The bright centre lies at 0.42 of the height, about y 323, behind the head. The colour then
    // falls to 34 % lightness at the rim, which sets off the white rays and sparkles.
    defs += `<radialGradient id="bg" cx="0.5" cy="0.42" r="0.75"><stop offset="0" stop-color="#fffbe8"/><stop offset="0.35" stop-color="${L.hsl(h, 90, 75)}"/><stop offset="0.8" stop-color="${L.hsl(h + 12, 75, 50)}"/><stop offset="1" stop-color="${L.hsl(h + 20, 70, 34)}"/></radialGradient>`;
    body += `<rect width="${W}" height="${H}" fill="url(#bg)"/>`;
    // light rays from behind the head
    let rays = '';
    // Eighteen rays, 20 degrees apart and 5 degrees wide. A length of 900 reaches past the
    // farthest corner, which is about 516 away.
    for (let i = 0; i < 18; i++) {
      const a0 = i * Math.PI * 2 / 18, a1 = a0 + Math.PI / 36;
      rays += `<path d="M256 320 L${256 + 900 * Math.cos(a0)} ${320 + 900 * Math.sin(a0)} L${256 + 900 * Math.cos(a1)} ${320 + 900 * Math.sin(a1)}Z" fill="#fff" opacity="0.16"/>`;
    }
    body += rays;
    defs += `<radialGradient id="halo"><stop offset="0" stop-color="#fff" stop-opacity="0.95"/><stop offset="0.6" stop-color="#fff6c8" stop-opacity="0.45"/><stop offset="1" stop-color="#fff6c8" stop-opacity="0"/></radialGradient>`;
    // Painted after the rays, so it covers the point where they meet and they seem to come out of
    // the light.
    body += `<circle cx="256" cy="300" r="250" fill="url(#halo)"/>`;
  }
  return { defs, body };
}

/**
 * Scatters n sparkles over an area given as x, y, width and height, not as two corners. The
 * default height of 660 keeps their centres above the name plate.
 */
function sparkles(r, n, color = '#fff', area = [0, 0, W, 660]) {
  let s = '';
  for (let i = 0; i < n; i++) {
    // A point inside the face box is pushed 120 sideways, away from the middle: 200 becomes 80 and
    // 300 becomes 420. The box is 232 wide, so either half ends up outside it. The y value stays
    // as drawn.
    let x = area[0] + r() * area[2], y = area[1] + r() * area[3];
    // keep the face clear
    if (x > 140 && x < 372 && y > 110 && y < 470) x = x < 256 ? x - 120 : x + 120;
    // Each third sparkle, starting with the first, is pale yellow whatever colour was passed in.
    s += L.sparkle(x, y, 6 + r() * 16, i % 3 === 0 ? '#fff7b0' : color, 0.75 + r() * 0.25);
  }
  return s;
}

// ---------- body / outfit under the avatar's neck ----------
function outfit(g, lv, cx, top, scale = 1) {
  // shifted from the background hue so the dress stands out
  const h = g.hue + 35, sk = '#' + g.skin;
  // The clothes are described in offsets from the neck: s scales a length, X and Y turn an offset
  // into a card position. With centre 256, top 444 and scale 1, X(-215) is 41.0 and Y(320) is
  // 764.0. All three return strings because of toFixed, so they need a + before any arithmetic.
  const s = v => (v * scale).toFixed(1);
  const X = dx => (cx + dx * scale).toFixed(1), Y = dy => (top + dy * scale).toFixed(1);
  // Silhouette shared by the four levels, mirrored about the centre. Each level fills it and then
  // paints its neckline and trim on top.
  const shoulders = `M${X(-215)} ${Y(320)} C${X(-212)} ${Y(110)} ${X(-160)} ${Y(42)} ${X(-46)} ${Y(20)} L${X(46)} ${Y(20)} C${X(160)} ${Y(42)} ${X(212)} ${Y(110)} ${X(215)} ${Y(320)}Z`;
  let o = '';
  if (lv === 0) {
    const c = L.hsl(h, 12, 62);
    o += `<path d="${shoulders}" fill="${c}" stroke="#00000055" stroke-width="${s(4)}"/>`;
    // The neckline is a patch in skin colour over the dress, not a hole in it, so it must come
    // after the dress.
    o += `<path d="M${X(-42)} ${Y(20)} Q${X(0)} ${Y(70)} ${X(42)} ${Y(20)}Z" fill="${sk}" stroke="#00000055" stroke-width="${s(3)}"/>`;
  } else if (lv === 1) {
    const c = L.hsl(h, 65, 58);
    o += `<path d="${shoulders}" fill="${c}" stroke="#0000007a" stroke-width="${s(4)}"/>`;
    o += `<path d="M${X(-46)} ${Y(18)} L${X(0)} ${Y(95)} L${X(46)} ${Y(18)}Z" fill="${sk}"/>`;
    // Both halves of the collar are in one path, the second being the first with its x offsets
    // negated.
    o += `<path d="M${X(-50)} ${Y(16)} L${X(0)} ${Y(98)} L${X(-8)} ${Y(60)} L${X(-70)} ${Y(40)}Z M${X(50)} ${Y(16)} L${X(0)} ${Y(98)} L${X(8)} ${Y(60)} L${X(70)} ${Y(40)}Z" fill="#fff" stroke="#0000005a" stroke-width="${s(3)}"/>`;
  } else if (lv === 2) {
    const c = L.hsl(h, 75, 52), c2 = L.hsl(h, 80, 70);
    o += `<path d="${shoulders}" fill="${c}" stroke="#00000080" stroke-width="${s(4)}"/>`;
    // Three rows of nine dots, 48 apart. The middle row is shifted by 24, half a step, so the dots
    // interlock.
    for (let i = -4; i <= 4; i++) for (let j = 0; j < 3; j++) o += `<circle cx="${X(i * 48 + (j % 2) * 24)}" cy="${Y(130 + j * 55)}" r="${s(9)}" fill="${c2}"/>`;
    o += `<path d="M${X(-70)} ${Y(28)} Q${X(0)} ${Y(140)} ${X(70)} ${Y(28)}Z" fill="${sk}"/>`;
    // Follows the neckline about ten units lower at its control point and covers the edge between
    // skin and dress.
    o += `<path d="M${X(-72)} ${Y(28)} Q${X(0)} ${Y(150)} ${X(72)} ${Y(28)}" fill="none" stroke="#fff" stroke-width="${s(10)}"/>`;
    // necklace with pendant
    o += `<path d="M${X(-40)} ${Y(35)} Q${X(0)} ${Y(95)} ${X(40)} ${Y(35)}" fill="none" stroke="#f5c542" stroke-width="${s(4)}"/>`;
    // The dress hue plus 180 gives the opposite colour, so the pendant stands out on any dress.
    o += `<circle cx="${X(0)}" cy="${Y(80)}" r="${s(10)}" fill="${L.hsl(h + 180, 70, 60)}" stroke="#f5c542" stroke-width="${s(3)}"/>`;
  } else {
    const c = L.hsl(h, 80, 45), c2 = L.hsl(h, 90, 65);
    // off-shoulder gown with gold trim
    o += `<path d="${shoulders}" fill="${sk}" stroke="#00000070" stroke-width="${s(4)}"/>`;
    // The whole silhouette has just been filled with skin colour. The gown covers it from y 100
    // down and leaves the shoulders bare, and it is 3 units wider on each side so that it hides
    // the outline there.
    o += `<path d="M${X(-218)} ${Y(320)} C${X(-214)} ${Y(180)} ${X(-190)} ${Y(120)} ${X(-165)} ${Y(100)} Q${X(0)} ${Y(165)} ${X(165)} ${Y(100)} C${X(190)} ${Y(120)} ${X(214)} ${Y(180)} ${X(218)} ${Y(320)}Z" fill="${c}"/>`;
    o += `<path d="M${X(-165)} ${Y(100)} Q${X(0)} ${Y(167)} ${X(165)} ${Y(100)}" fill="none" stroke="#ffd54a" stroke-width="${s(12)}"/>`;
    // The same curve as the gold trim but 4 wide instead of 12, which leaves a light line along
    // its middle.
    o += `<path d="M${X(-165)} ${Y(100)} Q${X(0)} ${Y(167)} ${X(165)} ${Y(100)}" fill="none" stroke="#fff6c0" stroke-width="${s(4)}"/>`;
    // The + turns the strings from X and Y back into numbers for L.sparkle. The x offsets run from
    // -120 to 120, and the heights repeat 200, 230, 260.
    for (let i = 0; i < 9; i++) o += L.sparkle(+X(-120 + i * 30), +Y(200 + (i % 3) * 30), 7 * scale, c2, 0.9);
    // pearl necklace with big gem
    for (let i = 0; i <= 12; i++) {
      // Thirteen pearls on a parabola: t = 0 gives (-48, 38), t = 0.5 the lowest point (0, 98),
      // and t = 1 gives (48, 38). The gem starts at 90 and is painted after them, over the lowest
      // pearl.
      const t = i / 12, x = -48 + 96 * t, y = 38 + 60 * (1 - Math.pow(2 * t - 1, 2));
      o += `<circle cx="${X(x)}" cy="${Y(y)}" r="${s(5)}" fill="#fffaf0" stroke="#c9b68a" stroke-width="${s(1)}"/>`;
    }
    o += `<path d="M${X(0)} ${Y(90)} L${X(14)} ${Y(106)} L${X(0)} ${Y(128)} L${X(-14)} ${Y(106)}Z" fill="${L.hsl(h + 180, 80, 55)}" stroke="#ffd54a" stroke-width="${s(3)}"/>`;
  }
  return o;
}

/**
 * The middle peak is at (cx, y) and the base at y + h, so y is the top edge and not the centre.
 * The other sizes are fractions of w and h, which lets the callers give it any proportion.
 */
function tiara(cx, y, w, h, gem) {
  const x0 = cx - w / 2;
  let t = `<path d="M${x0} ${y + h} L${x0 + w * 0.1} ${y + h * 0.35} L${x0 + w * 0.3} ${y + h * 0.7} L${cx} ${y} L${x0 + w * 0.7} ${y + h * 0.7} L${x0 + w * 0.9} ${y + h * 0.35} L${x0 + w} ${y + h} Q${cx} ${y + h * 0.8} ${x0} ${y + h}Z" fill="#ffd54a" stroke="#b8860b" stroke-width="3"/>`;
  t += `<circle cx="${cx}" cy="${y + h * 0.55}" r="${h * 0.16}" fill="${gem}" stroke="#fff" stroke-width="2"/>`;
  t += `<circle cx="${x0 + w * 0.1}" cy="${y + h * 0.35}" r="${h * 0.09}" fill="#fff"/><circle cx="${x0 + w * 0.9}" cy="${y + h * 0.35}" r="${h * 0.09}" fill="#fff"/><circle cx="${cx}" cy="${y}" r="${h * 0.1}" fill="#fff"/>`;
  return t;
}

/**
 * Places the name in a fixed band from y 668 to 726 and centres it at x 256. The gradient
 * definition is returned for ordinary plates as well, so the caller can join defs without asking
 * which kind it got.
 */
function namePlate(name, lv, special) {
  const y = 668;
  let fill, stroke, text;
  // Checked before the level, so a special girl has the purple plate even at level 0.
  if (special) { fill = 'url(#plateS)'; stroke = '#ffe48a'; text = '#fff'; }
  else if (lv === 0) { fill = '#f2f0ec'; stroke = '#b9b4ac'; text = '#6b6560'; }
  else { fill = '#ffffff'; stroke = lv === 3 ? '#e7b93c' : '#ffffffaa'; text = '#4a3b55'; }
  const defs = `<linearGradient id="plateS" x1="0" x2="1"><stop offset="0" stop-color="#7b3fe4"/><stop offset="0.5" stop-color="#c04bd8"/><stop offset="1" stop-color="#7b3fe4"/></linearGradient>`;
  const body = `<rect x="86" y="${y}" width="340" height="58" rx="29" fill="${fill}" stroke="${stroke}" stroke-width="4" opacity="0.96"/>` +
    `<text x="256" y="${y + 40}" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="34" fill="${text}">${L.esc(name)}</text>`;
  return { defs, body };
}

/**
 * Builds one card from back to front: background, clothes, avatar, tiara, sparkles, name plate,
 * border. Later parts cover earlier ones, so the order matters. The seed holds name and level,
 * which gives each card its own decoration.
 */
function girlCard(i, lv) {
  const g = GIRLS[i];
  const r = L.rng(g.name + lv);
  const bg = girlBackground(g, lv, r);
  // Lists with a single entry leave the avatar library nothing to choose, and probabilities of 0
  // or 100 switch a part off or on for certain. The face thus stays the same over the levels while
  // jewellery is added: earrings from level 1, a hair accessory from 2, another earring shape at
  // 3.
  const opts = {
    seed: g.name, hair: [g.hair], hairColor: [lv === 0 ? muted(g.hairColor) : g.hairColor], skinColor: [g.skin],
    eyes: [g.eyes], eyebrows: [g.brows], mouth: [g.mouth], nose: ['variant01'], head: ['variant01'],
    beardProbability: 0, frecklesProbability: g.freckles ? 100 : 0, glassesProbability: g.glasses ? 100 : 0, glasses: g.glasses ? [g.glasses] : undefined,
    earringsProbability: lv >= 1 ? 100 : 0, earrings: [lv >= 3 ? 'variant03' : 'variant01'], earringsColor: ['f5c542'],
    hairAccessoriesProbability: lv >= 2 ? 100 : 0, hairAccessoriesColor: [L.hslHex(g.hue + 180, 80, 70)],
  };
  // Removes the key itself for girls without glasses, so that the library doesn't receive an entry
  // whose value is undefined.
  if (!opts.glasses) delete opts.glasses;
  // The avatar is a square of 440 starting at (36, 92), so it ends at y 532.
  const S = 440, ax = (W - S) / 2, ay = 92;
  let body = bg.body;
  // The neck starts at 92 + 352 = 444, which is 88 above the avatar's lower edge. Painted first,
  // the clothes lie behind head and neck, and the overlap leaves no gap.
  body += outfit(g, lv, 256, ay + S * 0.80, 1);
  body += `<image x="${ax}" y="${ay}" width="${S}" height="${S}" href="${L.avatarUri(lorelei, opts)}" ${lv === 3 ? 'filter="url(#glow)"' : ''}/>`;
  // Comes after the avatar so it rests on the hair. It is centred 6 pixels left of the card's
  // middle and covers x 190 to 310.
  if (lv === 3) body += tiara(256 - 6, ay + 26, 120, 52, L.hsl(g.hue + 180, 85, 55));
  // Level 3 has sparkles over the whole picture, level 2 has six within the top 300 pixels, and
  // the lower levels have none.
  if (lv === 3) body += sparkles(r, 22);
  else if (lv === 2) body += sparkles(r, 6, '#fff', [0, 0, W, 300]);
  const np = namePlate(g.name, lv, false);
  body += np.body;
  // Level 0 has its plain border painted in. The other levels get none here; frame() draws
  // separate pictures for levels 1 to 3.
  if (lv === 0) body += `<rect x="6" y="6" width="${W - 12}" height="${H - 12}" rx="18" fill="none" stroke="#a8a29a" stroke-width="12"/>`;
  return L.svgDoc(W, H, body, bg.defs + np.defs + GLOW);
}

// ---------- special girls: purple-gold holographic family ----------
function specialBackground(g, lv, r) {
  // Returns defs and body like girlBackground, and likewise shares r with the sparkles that
  // specialCard adds later.
  let defs = '', body = '';
  const h = g.hue;
  if (lv === 0) {
    defs += `<linearGradient id="bg" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#8b84a3"/><stop offset="1" stop-color="#5e5873"/></linearGradient>`;
    body += `<rect width="${W}" height="${H}" fill="url(#bg)"/>`;
    body += `<circle cx="256" cy="320" r="215" fill="#ffffff" opacity="0.10"/>`;
  } else {
    // Indexed by level. The first entry just fills the place of level 0, which the branch above
    // has already handled.
    const sat = [0, 70, 85, 95][lv];
    // Only the stop at 0.3 takes the girl's own hue. The others are fixed, which gives the special
    // cards a common look.
    defs += `<linearGradient id="bg" x1="0" y1="0" x2="1" y2="1">
      <stop offset="0" stop-color="${L.hsl(270, sat, 40)}"/><stop offset="0.3" stop-color="${L.hsl(h, sat, 62)}"/>
      <stop offset="0.55" stop-color="${L.hsl(200, sat, 70)}"/><stop offset="0.8" stop-color="${L.hsl(300, sat, 55)}"/>
      <stop offset="1" stop-color="${L.hsl(45, sat, 55)}"/></linearGradient>`;
    body += `<rect width="${W}" height="${H}" fill="url(#bg)"/>`;
    // holographic diagonal sheen bands
    for (let i = 0; i < 6; i++) body += `<rect x="${-300 + i * 170}" y="-200" width="${40 + (i % 3) * 20}" height="1300" fill="#fff" opacity="${0.08 + 0.04 * lv}" transform="rotate(28 256 384)"/>`;
    if (lv >= 2) {
      defs += `<radialGradient id="halo"><stop offset="0" stop-color="#fff" stop-opacity="0.9"/><stop offset="1" stop-color="#ffe9a8" stop-opacity="0"/></radialGradient>`;
      body += `<circle cx="256" cy="300" r="${lv === 3 ? 270 : 210}" fill="url(#halo)"/>`;
    }
    if (lv === 3) {
      // Twenty-four rays, 15 degrees apart and 6 degrees wide, from the halo's centre at (256,
      // 300).
      for (let i = 0; i < 24; i++) {
        const a0 = i * Math.PI / 12, a1 = a0 + Math.PI / 30;
        body += `<path d="M256 300 L${256 + 900 * Math.cos(a0)} ${300 + 900 * Math.sin(a0)} L${256 + 900 * Math.cos(a1)} ${300 + 900 * Math.sin(a1)}Z" fill="#fff3b0" opacity="0.22"/>`;
      }
    }
    // The number of stars grows with the level: 9, 14 and 19.
    for (let i = 0; i < 4 + lv * 5; i++) body += L.star(r() * W, r() * 620, 5 + r() * 9, i % 2 ? '#ffe27a' : '#ffffff', `opacity="${(0.5 + r() * 0.5).toFixed(2)}"`);
  }
  return { defs, body };
}

/**
 * Works from back to front like girlCard, but the avatar brings its own clothing, so outfit isn't
 * used.
 */
function specialCard(i, lv) {
  const g = SPECIALS[i];
  const r = L.rng('sp' + g.name + lv);
  const bg = specialBackground(g, lv, r);
  // Bare hex without '#', because the same value goes to the avatar and, with '#' put in front, to
  // the path that continues the shirt. Both must match or a seam would show. The first entry of
  // each table isn't read, since level 0 takes the fixed grey.
  const shirtColor = lv === 0 ? '9c97a8' : L.hslHex(g.shirtHue, [0, 60, 75, 85][lv], [0, 66, 60, 55][lv]);
  const opts = {
    seed: g.name, hair: [g.hair], hairColor: [g.hairColor], baseColor: [g.skin], eyes: [g.eyes], eyebrows: ['eyelashesUp'],
    mouth: [lv === 0 ? 'smile' : g.mouth], facialHairProbability: 0, glassesProbability: 0,
    earringsProbability: lv >= 1 ? 100 : 0, earrings: [lv >= 2 ? 'hoop' : 'stud'], earringColor: ['f4d150'],
    shirt: [g.shirt], shirtColor: [shirtColor], eyeShadowColor: ['e0ddff'], ears: ['attached'], nose: ['curve'],
  };
  // Wider than the card: ax is -24, so 24 pixels are cut off on each side. The square ends at y
  // 700, below the top of the name plate.
  const S = 560, ax = (W - S) / 2, ay = 140;
  let body = bg.body;
  body += `<image x="${ax}" y="${ay}" width="${S}" height="${S}" href="${L.avatarUri(micah, opts)}" ${lv === 3 ? 'filter="url(#glow)"' : ''}/>`;
  // micah's shirt stops at the square's bottom edge; continue it to the plate
  body += `<path d="M${ax + S * 0.145} ${ay + S - 3} L${ax + S * 0.855} ${ay + S - 3} L${ax + S * 0.9} ${H} L${ax + S * 0.1} ${H}Z" fill="#${shirtColor}"/>`;
    if (lv >= 1) {
    // Width and height by level, with level 0 excluded by the condition above. A taller tiara also
    // starts higher, by 0.4 of its height: at level 3 its top is 148 - 26.4 = 121.6.
    const tw = [0, 100, 130, 170][lv], th = [0, 38, 50, 66][lv];
    body += tiara(256 - 8, ay + 8 - th * 0.4, tw, th, lv === 3 ? '#ff4fa3' : '#7fd3ff');
  }
  if (lv === 3) {
    body += sparkles(r, 26, '#fff');
  } else if (lv === 2) body += sparkles(r, 10, '#fff');
  // Three hearts at fixed places beside the head, the same on each card. Level 3 enlarges them by
  // 1.3, so the first grows from 40 to 52.
  if (lv >= 2) for (const [x, y, z] of [[70, 420, 40], [450, 250, 34], [440, 520, 28]]) body += L.heart(x, y, z * (lv === 3 ? 1.3 : 1), '#ff6fb1', 'stroke="#fff" stroke-width="8" opacity="0.9"');
  // SPECIAL ribbon in the top corner
  body += `<g transform="rotate(-12 120 70)"><rect x="30" y="44" width="190" height="46" rx="23" fill="${lv === 0 ? '#77718a' : '#ffcf3f'}" stroke="#fff" stroke-width="4"/><text x="136" y="77" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="26" fill="${lv === 0 ? '#e8e4f0' : '#6a2fb8'}">SPECIAL</text>${L.star(58, 67, 15, lv === 0 ? '#e8e4f0' : '#ff5fa2')}</g>`;
  const np = namePlate(g.name, lv, true);
  body += np.body;
  if (lv === 0) body += `<rect x="6" y="6" width="${W - 12}" height="${H - 12}" rx="18" fill="none" stroke="#4b4660" stroke-width="12"/>`;
  return L.svgDoc(W, H, body, bg.defs + np.defs + GLOW);
}

// ---------- frames: transparent centre ----------
function frame(lv) {
  // Dark, main and highlight metal colours plus the gem. There is no entry for level 0; calling
  // with it would leave pal undefined and fail at the first colour read.
  const pal = {
    1: { a: '#8a4b22', b: '#d98b4a', c: '#f4c08a', gem: '#c0602a' },
    2: { a: '#6d7684', b: '#c9d2dc', c: '#ffffff', gem: '#7fc8ff' },
    3: { a: '#9a6a00', b: '#ffd54a', c: '#fff6c0', gem: '#ff3f8e' },
  }[lv];
  // In the mask, white keeps and black removes. The inner black rectangle cuts the window out of
  // the metal and leaves a rim 26 pixels wide, so a card picture beneath stays visible.
  const defs = `<linearGradient id="fg" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="${pal.c}"/><stop offset="0.3" stop-color="${pal.b}"/><stop offset="0.55" stop-color="${pal.a}"/><stop offset="0.75" stop-color="${pal.b}"/><stop offset="1" stop-color="${pal.c}"/></linearGradient>
  <mask id="m"><rect width="${W}" height="${H}" fill="#fff"/><rect x="26" y="26" width="${W - 52}" height="${H - 52}" rx="16" fill="#000"/></mask>`;
  let b = `<rect width="${W}" height="${H}" rx="24" fill="url(#fg)" mask="url(#m)"/>`;
  b += `<rect x="3" y="3" width="${W - 6}" height="${H - 6}" rx="22" fill="none" stroke="${pal.a}" stroke-width="5"/>`;
  b += `<rect x="25" y="25" width="${W - 50}" height="${H - 50}" rx="16" fill="none" stroke="${pal.a}" stroke-width="4"/>`;
  b += `<rect x="13" y="13" width="${W - 26}" height="${H - 26}" rx="20" fill="none" stroke="${pal.c}" stroke-width="2" opacity="0.8"/>`;
  // corner ornaments, more elaborate per level
  for (const [cx, cy] of [[30, 30], [W - 30, 30], [30, H - 30], [W - 30, H - 30]]) {
    // The ornament grows with the level: radius 18, 22, 26, with a gem of 8, 10, 12. Its centre is
    // 30 pixels from both edges, so it reaches beyond the rim into the window.
    b += `<circle cx="${cx}" cy="${cy}" r="${14 + lv * 4}" fill="url(#fg)" stroke="${pal.a}" stroke-width="4"/>`;
    b += `<circle cx="${cx}" cy="${cy}" r="${6 + lv * 2}" fill="${pal.gem}" stroke="#fff" stroke-width="2"/>`;
  }
  // level stars on the top edge
  for (let i = 0; i < lv; i++) {
    // Keeps the row centred for any count. Two stars land at 233 and 279, three at 210, 256 and
    // 302.
    const x = 256 + (i - (lv - 1) / 2) * 46;
    b += L.star(x, 24, 18, pal.b, `stroke="${pal.a}" stroke-width="3"`);
  }
  if (lv === 3) {
    for (const x of [128, 384]) b += L.sparkle(x, 14, 12, '#fff');
    for (const y of [256, 512]) { b += L.sparkle(14, y, 12, '#fff'); b += L.sparkle(W - 14, y, 12, '#fff'); }
  }
  return L.svgDoc(W, H, b, defs);
}

function cardBack() {
  // The tile holds one faint square in a quarter of its area. Turning the pattern by 45 degrees
  // makes a diamond check out of it.
  const defs = `<linearGradient id="bk" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="#6a3fd8"/><stop offset="0.5" stop-color="#d04ba8"/><stop offset="1" stop-color="#ff9f43"/></linearGradient>
  <pattern id="dia" width="48" height="48" patternUnits="userSpaceOnUse" patternTransform="rotate(45)"><rect width="48" height="48" fill="none"/><rect x="0" y="0" width="24" height="24" fill="#fff" opacity="0.08"/></pattern>`;
  let b = `<rect width="${W}" height="${H}" rx="24" fill="url(#bk)"/><rect width="${W}" height="${H}" rx="24" fill="url(#dia)"/>`;
  b += `<rect x="22" y="22" width="${W - 44}" height="${H - 44}" rx="16" fill="none" stroke="#fff" stroke-width="6" opacity="0.85"/>`;
  b += `<rect x="36" y="36" width="${W - 72}" height="${H - 72}" rx="12" fill="none" stroke="#ffe27a" stroke-width="3" opacity="0.85"/>`;
  b += `<circle cx="256" cy="360" r="140" fill="#fff" opacity="0.18"/><circle cx="256" cy="360" r="112" fill="none" stroke="#ffe27a" stroke-width="6"/>`;
  // Heart, then star, on top of the ring, so the emblem is built from the back forwards.
  b += L.heart(256, 368, 150, '#ff5fa2', 'stroke="#fff" stroke-width="6"');
  b += L.star(256, 350, 34, '#ffe27a', 'stroke="#fff" stroke-width="3"');
  b += `<text x="256" y="580" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="54" fill="#fff" stroke="#7a2fb0" stroke-width="3" paint-order="stroke">CARD</text>`;
  b += `<text x="256" y="636" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="54" fill="#ffe27a" stroke="#7a2fb0" stroke-width="3" paint-order="stroke">RUNNER</text>`;
  for (const [x, y] of [[90, 110], [420, 130], [110, 470], [410, 500], [256, 150]]) b += L.sparkle(x, y, 16, '#fff', 0.9);
  return L.svgDoc(W, H, b, defs);
}

function make(only) {
  const pad = n => String(n).padStart(2, '0');
  // Levels 0 to 3, the ones the drawing functions tell apart. The number is padded to two digits,
  // as in girl00_lv0.png, and follows the order of GIRLS, so inserting a girl in the middle
  // renames the pictures after her.
  GIRLS.forEach((g, i) => { for (let lv = 0; lv < 4; lv++) L.render(girlCard(i, lv), `cards/girls/girl${pad(i)}_lv${lv}.png`); });
  SPECIALS.forEach((g, i) => { for (let lv = 0; lv < 4; lv++) L.render(specialCard(i, lv), `cards/special/special${pad(i)}_lv${lv}.png`); });
  // Starts at 1, since there is no frame for level 0.
  for (let lv = 1; lv <= 3; lv++) L.render(frame(lv), `cards/frames/frame_lv${lv}.png`);
  L.render(cardBack(), 'cards/card_back.png');
}

module.exports = { make, GIRLS, SPECIALS, girlCard, specialCard, outfit, tiara, W, H };
if (require.main === module) make();
