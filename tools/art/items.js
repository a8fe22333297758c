// Merge items: 8 levels per character kind, each clearly worth more than the last.
const L = require('./lib');
/**
 * Attribute text spliced straight into a tag, so it must stay valid inside any SVG element. The
 * stroke sits inside the scaled group of itemSvg and shrinks with the item: at level 1 its width
 * of 6 becomes 4.2.
 */
const OL = 'stroke="#5a3a2e" stroke-width="6" stroke-linejoin="round"';

/**
 * Returns the gradient and the circle apart because itemSvg hands them to svgDoc as separate
 * arguments. The circle appears from level 5 on, so the opacity formula has a visible effect only
 * there, rising from 0.35 at level 5 to 0.8 at level 8. The radius grows from 112 to 124, which
 * keeps it inside the 256 unit canvas. The circle finds its fill through the id ig, so both must
 * end up in the same document.
 */
function glow(lv, color) {
  let s = '';
  if (lv >= 5) s += `<circle cx="128" cy="128" r="${92 + lv * 4}" fill="url(#ig)"/>`;
  return { defs: `<radialGradient id="ig"><stop offset="0" stop-color="${color}" stop-opacity="${0.35 + (lv - 5) * 0.15}"/><stop offset="1" stop-color="${color}" stop-opacity="0"/></radialGradient>`, body: s };
}
/**
 * The number of points follows the level: 3 at level 6, 4 at level 7 and all 5 at level 8. Each
 * point gets two sparkles, the white one with the smaller size coming second so that it lies on
 * top of the yellow one.
 */
function twinkles(lv) {
  if (lv < 6) return '';
  const pts = [[40, 50], [214, 60], [220, 190], [36, 200], [128, 18]].slice(0, lv - 3);
  return pts.map(([x, y]) => L.sparkle(x, y, 14, '#fff6a0', 1) + L.sparkle(x, y, 7, '#fff', 1)).join('');
}

/**
 * Position is the level minus one, so reordering entries changes which picture a level shows. Each
 * entry is a function returning a bare fragment drawn for a 256 by 256 box, with the parts listed
 * back to front. In the fifth, the sprinkles take their colour from i % 4 and turn by 40 degrees
 * more each time around their own centre, which is x + 8, y + 3 for a 16 by 6 rectangle.
 */
const sweets = [
  () => `<path d="M70 128 L38 100 L42 156Z M186 128 L218 100 L214 156Z" fill="#ff9ec7" ${OL}/><ellipse cx="128" cy="128" rx="62" ry="42" fill="#ff5fa2" ${OL}/><path d="M96 110 Q128 150 160 110" fill="none" stroke="#fff" stroke-width="8" opacity="0.7"/>`,
  () => `<rect x="120" y="128" width="16" height="110" rx="6" fill="#fff" ${OL}/><circle cx="128" cy="96" r="70" fill="#ffd166" ${OL}/><path d="M128 96 m0 -50 a50 50 0 1 1 -4 0 M128 96 m0 -30 a30 30 0 1 0 4 0" fill="none" stroke="#ff5fa2" stroke-width="12"/>`,
  () => `<circle cx="128" cy="128" r="86" fill="#e0a458" ${OL}/><circle cx="128" cy="128" r="70" fill="#eebd73"/>` + [[100, 100], [150, 95], [128, 140], [90, 160], [165, 150], [120, 180], [175, 120]].map(([x, y]) => `<circle cx="${x}" cy="${y}" r="9" fill="#5a3a2e"/>`).join(''),
  () => `<path d="M68 140 L188 140 L170 226 L86 226Z" fill="#7fd3e0" ${OL}/><path d="M92 150 L100 220 M128 150 L128 220 M164 150 L156 220" stroke="#5fb3c0" stroke-width="6"/><path d="M60 142 Q56 96 96 92 Q100 56 128 58 Q156 56 160 92 Q200 96 196 142Z" fill="#ffc2dc" ${OL}/><circle cx="128" cy="50" r="18" fill="#e6304f" ${OL}/>`,
  () => `<circle cx="128" cy="132" r="92" fill="#e0a458" ${OL}/><path d="M128 44 C190 44 222 90 214 130 C200 120 190 150 170 140 C150 170 110 160 96 150 C76 166 50 150 40 130 C40 80 80 44 128 44Z" fill="#ff7eb6"/><circle cx="128" cy="132" r="30" fill="#fff" ${OL}/>` + [[80, 90], [110, 70], [160, 76], [186, 104], [70, 120], [170, 130], [140, 96], [100, 112]].map(([x, y], i) => `<rect x="${x}" y="${y}" width="16" height="6" rx="3" fill="${['#ffd166', '#7fd3e0', '#fff', '#8be28b'][i % 4]}" transform="rotate(${i * 40} ${x + 8} ${y + 3})"/>`).join(''),
  () => `<path d="M88 130 L168 130 L128 238Z" fill="#e8b06a" ${OL}/><path d="M100 150 L156 150 M108 174 L148 174 M116 198 L140 198" stroke="#c98a44" stroke-width="5"/><circle cx="104" cy="112" r="38" fill="#ffe0ef" ${OL}/><circle cx="152" cy="112" r="38" fill="#b6f0c8" ${OL}/><circle cx="128" cy="74" r="40" fill="#ff9ec7" ${OL}/><circle cx="128" cy="32" r="14" fill="#e6304f" ${OL}/>`,
  () => `<ellipse cx="128" cy="210" rx="104" ry="22" fill="#fff" ${OL}/><path d="M38 120 L38 200 Q128 232 218 200 L218 120Z" fill="#ffc2dc" ${OL}/><ellipse cx="128" cy="120" rx="90" ry="26" fill="#fff5fa" ${OL}/><path d="M40 128 Q60 150 80 132 Q100 154 128 134 Q156 154 176 132 Q196 150 216 128" fill="none" stroke="#ff7eb6" stroke-width="10"/>` + [86, 128, 170].map(x => `<rect x="${x - 6}" y="62" width="12" height="48" rx="4" fill="#7fd3e0" ${OL}/><path d="M${x} 40 Q${x + 12} 54 ${x} 62 Q${x - 12} 54 ${x} 40Z" fill="#ffb020"/>`).join(''),
  () => `<rect x="36" y="168" width="184" height="62" rx="10" fill="#fff0f6" ${OL}/><rect x="62" y="112" width="132" height="60" rx="10" fill="#ffc2dc" ${OL}/><rect x="88" y="64" width="80" height="52" rx="10" fill="#fff0f6" ${OL}/>` +
    [[36, 220, 184], [62, 168, 132], [88, 112, 80]].map(([x, y, w]) => `<rect x="${x}" y="${y - 6}" width="${w}" height="10" fill="#ffd54a" stroke="#b8860b" stroke-width="3"/>`).join('') +
    `<path d="M102 64 L108 30 L120 50 L128 24 L136 50 L148 30 L154 64Z" fill="#ffd54a" stroke="#b8860b" stroke-width="4"/><circle cx="128" cy="48" r="6" fill="#ff3f8e"/>` + [70, 110, 150, 190].map(x => `<circle cx="${x}" cy="198" r="8" fill="#ff7eb6"/>`).join(''),
];

/**
 * The control point is the midpoint moved 10 to the right, which gives even a vertical stem a
 * slight bend. From (128, 240) to (128, 110) it lies at (138, 175), and the curve passes through x
 * = 133 halfway.
 */
const stem = (x1, y1, x2, y2) => `<path d="M${x1} ${y1} Q${(x1 + x2) / 2 + 10} ${(y1 + y2) / 2} ${x2} ${y2}" stroke="#3f9d4a" stroke-width="10" fill="none" stroke-linecap="round"/>`;
/**
 * Draws one petal straight above the centre ten times, turned by 36 degrees each time to close the
 * circle. Petals reach from 0.17r to 1.07r, so the flower is a little larger than r: 74.9 for r =
 * 70. The middle disc of 0.32r comes last because it has to cover the inner petal ends.
 */
const daisy = (x, y, r, petal = '#fff', mid = '#ffc233') => { let s = ''; for (let i = 0; i < 10; i++) s += `<ellipse cx="${x}" cy="${y - r * 0.62}" rx="${r * 0.24}" ry="${r * 0.45}" fill="${petal}" stroke="#5a3a2e" stroke-width="3" transform="rotate(${i * 36} ${x} ${y})"/>`; return s + `<circle cx="${x}" cy="${y}" r="${r * 0.32}" fill="${mid}" stroke="#5a3a2e" stroke-width="3"/>`; };
/**
 * The colour argument changes only the disc. The two petal arcs keep their dark red stroke, so a
 * pale c gives stronger contrast.
 */
const rose = (x, y, r, c = '#e6304f') => `<circle cx="${x}" cy="${y}" r="${r}" fill="${c}" stroke="#5a3a2e" stroke-width="4"/><path d="M${x - r * 0.6} ${y} Q${x} ${y - r * 0.9} ${x + r * 0.6} ${y} M${x - r * 0.35} ${y + r * 0.15} Q${x} ${y - r * 0.45} ${x + r * 0.35} ${y + r * 0.15}" fill="none" stroke="#8e1530" stroke-width="4"/>`;
/**
 * The head is 2r wide and runs from y - 0.8r at the middle tip to y + 0.8r at the base, so y is
 * its vertical centre. The outer tips are lower, at y - 0.6r.
 */
const tulip = (x, y, r, c = '#ff7a3d') => `<path d="M${x - r} ${y - r * 0.6} L${x - r * 0.5} ${y - r * 0.1} L${x} ${y - r * 0.8} L${x + r * 0.5} ${y - r * 0.1} L${x + r} ${y - r * 0.6} Q${x + r} ${y + r * 0.8} ${x} ${y + r * 0.8} Q${x - r} ${y + r * 0.8} ${x - r} ${y - r * 0.6}Z" fill="${c}" stroke="#5a3a2e" stroke-width="4"/>`;
/**
 * The size is fixed, so a leaf does not follow the scale of the flower beside it. The angle is in
 * degrees and positive values turn clockwise, which is why leaves left of a stem use negative
 * angles and those on the right positive ones.
 */
const leaf = (x, y, a) => `<ellipse cx="${x}" cy="${y}" rx="26" ry="11" fill="#6cc56f" stroke="#2f7a3a" stroke-width="4" transform="rotate(${a} ${x} ${y})"/>`;
/**
 * Same indexing by level minus one as sweets. Stems come before the flower heads in a fragment so
 * that each head hides the tip of its stem: in the second entry the stem ends at y = 110, under a
 * daisy centred at y = 96.
 */
const flowers = [
  () => `<path d="M84 170 L172 170 L162 232 L94 232Z" fill="#c9733f" ${OL}/><rect x="76" y="158" width="104" height="20" rx="6" fill="#d98b4a" ${OL}/>${stem(128, 160, 128, 110)}${leaf(104, 110, -30)}${leaf(152, 104, 30)}`,
  () => `${stem(128, 240, 128, 110)}${leaf(104, 190, -30)}${daisy(128, 96, 70)}`,
  () => `${stem(128, 240, 128, 120)}${leaf(106, 200, -50)}${leaf(150, 180, 50)}${tulip(128, 96, 60)}`,
  () => `${stem(128, 240, 128, 120)}${leaf(104, 196, -40)}${leaf(152, 170, 40)}${rose(128, 92, 62)}`,
  () => `${stem(128, 236, 80, 110)}${stem(128, 236, 128, 90)}${stem(128, 236, 178, 110)}${daisy(78, 100, 46, '#ffd1e8')}${tulip(178, 100, 40, '#b57bff')}${rose(128, 76, 44)}`,
  () => `<path d="M60 110 L196 110 L140 238 L116 238Z" fill="#ffe9a8" ${OL}/>${rose(96, 96, 34)}${daisy(160, 94, 40)}${tulip(128, 70, 34, '#ff7eb6')}${rose(128, 112, 30, '#ff7eb6')}<path d="M104 196 Q128 176 152 196 Q128 214 104 196Z M128 196 L112 236 M128 196 L146 236" fill="#ff5fa2" stroke="#c2185b" stroke-width="5"/>`,
  () => `<path d="M40 132 L216 132 L192 232 L64 232Z" fill="#d4a05a" ${OL}/><path d="M48 160 L208 160 M56 196 L200 196" stroke="#a87636" stroke-width="6"/><path d="M48 132 Q128 20 208 132" fill="none" stroke="#a87636" stroke-width="10"/>${daisy(70, 124, 34)}${rose(112, 112, 30)}${tulip(156, 112, 30, '#b57bff')}${daisy(196, 124, 30, '#ffd1e8')}${rose(136, 134, 24, '#ff9ec7')}`,
  () => `<ellipse cx="128" cy="226" rx="90" ry="16" fill="#ffd54a" stroke="#b8860b" stroke-width="5"/><path d="M58 120 L198 120 L180 224 L76 224Z" fill="#ffd54a" stroke="#b8860b" stroke-width="6"/><path d="M70 150 L186 150" stroke="#fff6c0" stroke-width="6"/><circle cx="128" cy="176" r="16" fill="#ff3f8e" stroke="#fff" stroke-width="4"/>${rose(80, 100, 34)}${daisy(176, 100, 38)}${tulip(128, 70, 38, '#b57bff')}${rose(128, 116, 30, '#ff9ec7')}${daisy(98, 60, 26, '#ffd1e8')}${daisy(160, 58, 26, '#bfe8ff')}`,
];

/**
 * The point (x, y) is not the vertical middle: the flat top is at y - 0.8r and the lower tip at y
 * + r. Outline and facet lines scale with r but have minimum widths so that small stones stay
 * readable. At r = 18 the outline would be 1.5 and is raised to 3, while at r = 100 it is about
 * 8.3.
 */
const gemShape = (x, y, r, c, hi = '#fff') => `<path d="M${x - r} ${y - r * 0.3} L${x - r * 0.5} ${y - r * 0.8} L${x + r * 0.5} ${y - r * 0.8} L${x + r} ${y - r * 0.3} L${x} ${y + r}Z" fill="${c}" stroke="#2b2440" stroke-width="${Math.max(3, r / 12)}" stroke-linejoin="round"/><path d="M${x - r} ${y - r * 0.3} L${x + r} ${y - r * 0.3} M${x - r * 0.5} ${y - r * 0.8} L${x - r * 0.25} ${y - r * 0.3} L${x} ${y + r} L${x + r * 0.25} ${y - r * 0.3} L${x + r * 0.5} ${y - r * 0.8}" fill="none" stroke="#2b2440" stroke-width="${Math.max(2, r / 20)}" opacity="0.5"/><path d="M${x - r * 0.6} ${y - r * 0.45} L${x - r * 0.35} ${y - r * 0.7}" stroke="${hi}" stroke-width="${r / 8}" stroke-linecap="round"/>`;
/**
 * Metal bands are made by stroking one path twice, a wide dark stroke and then a narrower gold
 * one, which leaves a dark rim. In the fifth entry the beads must sit on the chain curve. Its
 * control point is midway in x, so x = 40 + 176t and y = 40 + 260t(1 - t); t = 0.3 gives (92.8,
 * 94.6). Changing the chain path means changing these formulas too.
 */
const jewels = [
  () => `<path d="M58 170 Q40 120 86 90 Q130 62 178 92 Q220 124 200 172 Q180 208 124 206 Q72 206 58 170Z" fill="#9a9aa8" ${OL}/><path d="M90 120 Q110 104 130 112" stroke="#c8c8d4" stroke-width="8" fill="none" stroke-linecap="round"/><circle cx="150" cy="160" r="12" fill="#7fd3ff" opacity="0.8"/>`,
  () => gemShape(128, 132, 70, '#7fd3ff'),
  () => gemShape(128, 134, 100, '#c9f1ff'),
  () => `<circle cx="128" cy="158" r="66" fill="none" stroke="#b8860b" stroke-width="26"/><circle cx="128" cy="158" r="66" fill="none" stroke="#ffd54a" stroke-width="16"/>${gemShape(128, 82, 44, '#ff3f8e')}`,
  () => `<path d="M40 40 Q128 170 216 40" fill="none" stroke="#b8860b" stroke-width="12"/><path d="M40 40 Q128 170 216 40" fill="none" stroke="#ffd54a" stroke-width="6"/>` + [0.15, 0.3, 0.7, 0.85].map(t => { const x = 40 + 176 * t, y = 40 + 130 * 2 * t * (1 - t) * 2 * 0.5 * 2 * 0.5 * 2; return `<circle cx="${x}" cy="${40 + (170 - 40) * 2 * t * (1 - t) * 1}" r="9" fill="#fffaf0" stroke="#c9b68a" stroke-width="2"/>`; }).join('') + gemShape(128, 150, 56, '#57e389'),
  () => `<ellipse cx="128" cy="214" rx="96" ry="20" fill="#6a3fd8" opacity="0.35"/>${gemShape(84, 170, 44, '#ff3f8e')}${gemShape(172, 172, 44, '#57e389')}${gemShape(128, 128, 58, '#7fd3ff')}${gemShape(128, 200, 30, '#ffd54a')}<circle cx="60" cy="210" r="12" fill="#ffd54a" stroke="#b8860b" stroke-width="3"/><circle cx="200" cy="212" r="12" fill="#ffd54a" stroke="#b8860b" stroke-width="3"/>`,
  () => `<path d="M28 200 L48 110 L88 160 L128 62 L168 160 L208 110 L228 200 Q128 172 28 200Z" fill="#e8ecf4" stroke="#6d7684" stroke-width="6" stroke-linejoin="round"/>${gemShape(128, 130, 30, '#7fd3ff')}${gemShape(70, 170, 18, '#ff3f8e')}${gemShape(186, 170, 18, '#ff3f8e')}<circle cx="48" cy="110" r="10" fill="#fff" stroke="#6d7684" stroke-width="3"/><circle cx="208" cy="110" r="10" fill="#fff" stroke="#6d7684" stroke-width="3"/><circle cx="128" cy="62" r="12" fill="#fff" stroke="#6d7684" stroke-width="3"/>`,
  () => `<path d="M36 210 L36 100 L82 148 L128 64 L174 148 L220 100 L220 210Z" fill="#ffd54a" stroke="#b8860b" stroke-width="7" stroke-linejoin="round"/><rect x="30" y="190" width="196" height="34" rx="8" fill="#e6a800" stroke="#b8860b" stroke-width="6"/>${gemShape(128, 152, 30, '#ff3f8e')}${gemShape(74, 168, 18, '#7fd3ff')}${gemShape(182, 168, 18, '#57e389')}` + [70, 128, 186].map(x => `<circle cx="${x}" cy="207" r="9" fill="#fff"/>`).join('') + `<circle cx="36" cy="98" r="12" fill="#fff" stroke="#b8860b" stroke-width="3"/><circle cx="220" cy="98" r="12" fill="#fff" stroke="#b8860b" stroke-width="3"/><circle cx="128" cy="60" r="14" fill="#ff3f8e" stroke="#b8860b" stroke-width="3"/>`,
];

/**
 * Each list needs eight entries, since itemSvg takes levels 1 to 8 and calls the entry it finds
 * without a check.
 */
const KINDS = { sweets: { list: sweets, glow: '#ff9ec7' }, flowers: { list: flowers, glow: '#b6f0a0' }, jewels: { list: jewels, glow: '#9fe0ff' } };

/**
 * Expects a key of KINDS and a whole level from 1 to 8. Level 0 or 9 finds no function in the
 * list, and the call throws.
 */
function itemSvg(kind, lv) {
  const k = KINDS[kind];
  const g = glow(lv, k.glow);
  // small levels sit smaller so size also reads as value
  const sc = [0, 0.7, 0.76, 0.82, 0.86, 0.9, 0.94, 0.97, 1][lv];
  // Transforms apply from right to left: the centre moves to the origin, the item is scaled, then
  // it moves back, so it shrinks around (128, 128). At level 1 a point at x = 28 lands at 58. Glow
  // and twinkles stay outside the group and keep their full size, one behind the item and the
  // other in front.
  return L.svgDoc(256, 256, g.body + `<g transform="translate(128 128) scale(${sc}) translate(-128 -128)">${k.list[lv - 1]()}</g>` + twinkles(lv), g.defs);
}

// The shape helpers return fragments without an svg element, so a caller has to wrap them in a
// document of its own.
module.exports = { itemSvg, KINDS, gemShape, daisy, rose, tulip };
