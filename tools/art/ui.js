// UI pictures: opponent emoji frames, icons, 9-slice panels and buttons, slider, tap hand.
const L = require('./lib');
const { gemShape } = require('./items');
/**
 * Pasted into tags as raw attributes. A tag that uses it must not set its own stroke,
 * stroke-width, stroke-linejoin or stroke-linecap, because a repeated attribute is invalid XML. It
 * sets no fill, so closed shapes need their own.
 */
const OL = 'stroke="#3b2a4a" stroke-width="10" stroke-linejoin="round" stroke-linecap="round"';

// ---------- emoji ----------
function face(fill, inner) {
  // The inner markup comes last so that the features lie on top of the head and its highlight.
  return `<circle cx="128" cy="136" r="104" fill="${fill}" ${OL}/><ellipse cx="96" cy="84" rx="34" ry="18" fill="#fff" opacity="0.35"/>${inner}`;
}
/**
 * Draws frame i of 0 to 3. Most features are scaled by t, which runs from 0 to 1 over those
 * frames.
 */
function angry(i) {
  const t = i / 3; // redder and steamier over the sequence
  // Hue falls from 45 to 0 and lightness from 58 to 52, moving from yellow to red. The # is added
  // here because hslHex returns bare digits.
  const fill = '#' + L.hslHex(45 - 45 * t, 95, 58 - 6 * t);
  const tilt = 10 + 14 * t;
  // A larger tilt lifts the outer ends of the brows and lowers the inner ones: from y 89 and 104
  // in frame 0 to 84.8 and 109.6 in frame 3. The mouth's control point lies above its ends, which
  // turns the corners down.
  let s = face(fill, `
    <path d="M58 ${92 - tilt * 0.3} L112 ${100 + tilt * 0.4}" ${OL}/><path d="M198 ${92 - tilt * 0.3} L144 ${100 + tilt * 0.4}" ${OL}/>
    <ellipse cx="94" cy="128" rx="12" ry="${14 - 3 * t}" fill="#3b2a4a"/><ellipse cx="162" cy="128" rx="12" ry="${14 - 3 * t}" fill="#3b2a4a"/>
    <path d="M86 ${196 - 6 * t} Q128 ${168 - 10 * t} 170 ${196 - 6 * t}" fill="none" ${OL}/>`);
  if (i >= 1) s += `<path d="M196 40 l16 8 l-8 16 M196 40 l8 -16 l16 8" fill="none" stroke="#e6304f" stroke-width="8" stroke-linecap="round"/>`;
  // Frame i has i puffs, each higher and bigger than the last: radius 10 at y 60, then 15 at 50,
  // then 20 at 40. Frame 0 has none.
  for (let k = 0; k < i; k++) {
    const y = 40 - k * 10, x = 30 + k * 6;
    s += `<circle cx="${x}" cy="${y + 20}" r="${10 + k * 5}" fill="#fff" opacity="0.85" stroke="#c8c0d0" stroke-width="3"/>`;
  }
  // Even frames lean 4 degrees one way and odd frames 4 the other, around the centre of the head,
  // so the face shakes when the frames play in order.
  return L.svgDoc(256, 256, `<g transform="rotate(${(i % 2 ? -4 : 4)} 128 136)">${s}</g>`);
}
function smile(i) {
  // Vertical offset per frame, where negative is up, so frame 2 is the highest. There are four
  // entries, and an index past 3 would put "undefined" into the transform.
  const bounce = [0, -8, -14, -6][i];
  // Each eye is an arc whose control point lies above its ends, which reads as a happy squint. The
  // mouth deepens with i, and cheek opacity climbs from 0.3 to 0.9.
  let s = face('#ffd23f', `
    <path d="M74 ${122 - i * 2} Q94 ${96 - i * 3} 114 ${122 - i * 2}" fill="none" ${OL}/><path d="M142 ${122 - i * 2} Q162 ${96 - i * 3} 182 ${122 - i * 2}" fill="none" ${OL}/>
    <path d="M78 160 Q128 ${214 + i * 6} 178 160Z" fill="#fff" ${OL}/><path d="M100 ${186 + i * 3} Q128 ${206 + i * 5} 156 ${186 + i * 3}" fill="#ff7e9e"/>
    <ellipse cx="66" cy="156" rx="18" ry="11" fill="#ff8fab" opacity="${0.3 + i * 0.2}"/><ellipse cx="190" cy="156" rx="18" ry="11" fill="#ff8fab" opacity="${0.3 + i * 0.2}"/>`);
  // The extras add up: frame 3 carries both sparkles and the heart.
  if (i >= 1) s += L.sparkle(34, 44, 16 + i * 2, '#ffe27a');
  if (i >= 2) s += L.sparkle(222, 60, 14 + i * 2, '#ffe27a');
  if (i >= 3) s += L.heart(214, 210, 40, '#ff5fa2', 'stroke="#3b2a4a" stroke-width="8"');
  return L.svgDoc(256, 256, `<g transform="translate(0 ${bounce})">${s}</g>`);
}

// ---------- icons ----------
const ICONS = {
  // Each entry returns only a body fragment drawn for a 256 by 256 canvas; make wraps it in a
  // document and uses the key as the file name. Gradients or filters would need defs, which make
  // does not pass for icons.
  gem: () => gemShape(128, 132, 100, '#4fd1ff'),
  cardpack: () => `<rect x="70" y="38" width="130" height="180" rx="16" fill="#ffb347" ${OL} transform="rotate(10 135 128)"/><rect x="52" y="40" width="130" height="180" rx="16" fill="#a36bff" ${OL}/><path d="M52 80 L182 80" stroke="#3b2a4a" stroke-width="8" stroke-dasharray="12 10"/>${L.star(117, 150, 38, '#ffe27a', OL)}`,
  album: () => `<rect x="44" y="36" width="170" height="190" rx="18" fill="#ff6f91" ${OL}/><rect x="44" y="36" width="34" height="190" rx="10" fill="#d94a72" ${OL}/><rect x="98" y="70" width="90" height="110" rx="10" fill="#fff" ${OL}/>${L.heart(143, 132, 50, '#ff6f91')}`,
  album_epic: () => `<rect x="44" y="36" width="170" height="190" rx="18" fill="#8b5cf6" ${OL}/><rect x="44" y="36" width="34" height="190" rx="10" fill="#6d3fd8" ${OL}/><rect x="98" y="70" width="90" height="110" rx="10" fill="#ffe27a" ${OL}/>${L.star(143, 126, 34, '#ff5fa2', 'stroke="#3b2a4a" stroke-width="6"')}${L.sparkle(210, 40, 22, '#ffe27a')}`,
  // The second arrow is the first mirrored left to right and placed 62 lower, counting the shift
  // of -8.
  trade: () => `<path d="M40 100 L176 100 L176 70 L224 116 L176 162 L176 132 L40 132Z" fill="#3ec46d" ${OL}/><path d="M216 170 L80 170 L80 140 L32 186 L80 232 L80 202 L216 202Z" fill="#4fa9ff" ${OL} transform="translate(0 -8)"/>`,
  // The heart is scaled by 1.9 and its outline with it, so the stroke of 10 comes out 19 wide.
  favour: () => L.heart(128, 140, 190, '#ff4f8b', OL) + `<ellipse cx="88" cy="92" rx="20" ry="12" fill="#fff" opacity="0.6" transform="rotate(-30 88 92)"/>`,
  stage: () => `<path d="M60 232 L60 36" ${OL}/><path d="M64 44 Q110 24 140 50 Q170 76 216 56 L216 150 Q170 170 140 144 Q110 118 64 138Z" fill="#ff5f5f" ${OL}/><path d="M100 70 h20 v20 h-20z M140 90 h20 v20 h-20z M100 110 h20 v20 h-20z" fill="#fff"/>`,
  back: () => `<circle cx="128" cy="128" r="100" fill="#4fa9ff" ${OL}/><path d="M150 72 L94 128 L150 184" fill="none" stroke="#fff" stroke-width="26" stroke-linecap="round" stroke-linejoin="round"/>`,
  close: () => `<circle cx="128" cy="128" r="100" fill="#ff5f5f" ${OL}/><path d="M88 88 L168 168 M168 88 L88 168" stroke="#fff" stroke-width="26" stroke-linecap="round"/>`,
  ad: () => `<rect x="28" y="56" width="200" height="146" rx="22" fill="#ffb020" ${OL}/><path d="M96 24 L128 56 L160 24" fill="none" ${OL}/><path d="M104 92 L168 129 L104 166Z" fill="#fff" ${OL}/><path d="M80 214 h96" ${OL}/>`,
  star: () => L.star(128, 136, 112, '#ffd23f', OL),
  // The shackle is stroked twice, 34 wide in dark and then 18 in light, leaving an 8 wide outline
  // on each side. The body is drawn afterwards to hide its round ends.
  lock: () => `<path d="M80 120 L80 86 Q80 38 128 38 Q176 38 176 86 L176 120" fill="none" stroke="#3b2a4a" stroke-width="34" stroke-linecap="round"/><path d="M80 120 L80 86 Q80 38 128 38 Q176 38 176 86 L176 120" fill="none" stroke="#b8bfcc" stroke-width="18" stroke-linecap="round"/><rect x="52" y="112" width="152" height="116" rx="20" fill="#ffc83d" ${OL}/><circle cx="128" cy="160" r="14" fill="#3b2a4a"/><rect x="122" y="164" width="12" height="32" rx="6" fill="#3b2a4a"/>`,
  coin: () => `<circle cx="128" cy="128" r="104" fill="#ffc83d" ${OL}/><circle cx="128" cy="128" r="76" fill="none" stroke="#e6a000" stroke-width="10"/><text x="128" y="164" text-anchor="middle" font-family="Quicksand" font-weight="bold" font-size="110" fill="#e6a000">$</text>`,
  // Eight teeth at 45 degree steps go in first. They span distances 50 to 110 from the centre, so
  // the disc of radius 78 covers their inner ends.
  settings: () => { let t = ''; for (let i = 0; i < 8; i++) t += `<rect x="108" y="18" width="40" height="60" rx="10" fill="#9aa5b8" ${OL} transform="rotate(${i * 45} 128 128)"/>`; return t + `<circle cx="128" cy="128" r="78" fill="#9aa5b8" ${OL}/><circle cx="128" cy="128" r="32" fill="#fff" ${OL}/>`; },
};

// ---------- 9-slice panels and buttons ----------
function rounded(w, h, top, bottom, border, opts = {}) {
  // A radius of 0 counts as unset and becomes 32.
  const r = opts.r || 32;
  const defs = `<linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${top}"/><stop offset="1" stop-color="${bottom}"/></linearGradient>`;
  let b = '';
  // The shadow must be drawn before the face. At height 128 it ends at y 126 while the face ends
  // at 118, which leaves a lip of 8 showing below. Without a shadow the face runs down to 124,
  // giving equal margins.
  if (opts.shadow) b += `<rect x="4" y="12" width="${w - 8}" height="${h - 14}" rx="${r}" fill="${opts.shadow}"/>`;
  b += `<rect x="4" y="4" width="${w - 8}" height="${h - (opts.shadow ? 14 : 8)}" rx="${r}" fill="url(#g)" stroke="${border}" stroke-width="5"/>`;
  if (opts.gloss) b += `<rect x="18" y="12" width="${w - 36}" height="${(h - 14) * 0.38}" rx="${r * 0.6}" fill="#fff" opacity="0.28"/>`;
  return L.svgDoc(w, h, b, defs);
}
/**
 * Each entry holds the top, bottom and border colours; make passes the border colour as the shadow
 * too. The key becomes part of the file name.
 */
const BUTTONS = {
  green: ['#7fe08a', '#36b44f', '#1f7a33'], blue: ['#7cc4ff', '#2f86e8', '#1b559c'], orange: ['#ffc46b', '#ff8a1f', '#b85a00'],
  red: ['#ff8a8a', '#e63c4f', '#9c1f2e'], grey: ['#d8dbe3', '#a3a9b8', '#6b7183'],
};

function slider() {
  // The bar and the fill share the same canvas size and outer rectangle, so the fill covers the
  // bar exactly when laid over it at the same position.
  const bar = L.svgDoc(512, 48, `<rect x="4" y="8" width="504" height="32" rx="16" fill="#e6e1f0" stroke="#8a7fa8" stroke-width="4"/><rect x="10" y="12" width="492" height="10" rx="5" fill="#fff" opacity="0.6"/>`);
  const fill = L.svgDoc(512, 48, `<rect x="4" y="8" width="504" height="32" rx="16" fill="url(#f)" stroke="#1f7a33" stroke-width="4"/><rect x="12" y="12" width="488" height="9" rx="4" fill="#fff" opacity="0.4"/>`, `<linearGradient id="f" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#8be89a"/><stop offset="1" stop-color="#36b44f"/></linearGradient>`);
  // The first circle is black at 20% opacity (hex 33 is 51 of 255) and sits 6 lower, as a drop
  // shadow that still fits inside the 96 canvas.
  const knob = L.svgDoc(96, 96, `<circle cx="48" cy="52" r="40" fill="#00000033"/><circle cx="48" cy="46" r="40" fill="url(#k)" stroke="#c25a00" stroke-width="5"/><ellipse cx="40" cy="30" rx="18" ry="10" fill="#fff" opacity="0.5"/>`, `<radialGradient id="k" cx="0.4" cy="0.35"><stop offset="0" stop-color="#ffe08a"/><stop offset="1" stop-color="#ff9a1f"/></radialGradient>`);
  return { bar, fill, knob };
}

function hand() {
  // The rings are centred near the fingertip and painted first, so the finger overlaps them. The
  // last path adds the lines between the folded fingers.
  return L.svgDoc(256, 256, `<circle cx="104" cy="58" r="40" fill="none" stroke="#fff" stroke-width="8" opacity="0.9"/><circle cx="104" cy="58" r="24" fill="#fff" opacity="0.6"/>
  <path d="M92 60 Q92 40 106 40 Q120 40 120 60 L120 120 Q124 104 140 106 Q152 108 152 124 Q158 112 172 116 Q184 120 184 136 Q192 128 204 134 Q214 140 212 158 L206 200 Q200 236 160 240 L124 240 Q96 238 82 212 L48 160 Q40 146 52 138 Q66 130 78 144 L92 162Z" fill="#ffe0c2" ${OL}/>
  <path d="M120 124 L120 160 M152 126 L152 162 M184 138 L184 166" stroke="#3b2a4a" stroke-width="6" stroke-linecap="round" opacity="0.5"/>`);
}

function make() {
  // The count of four matches the bounce table in smile and the division by 3 in angry, so change
  // them together.
  for (let i = 0; i < 4; i++) { L.render(angry(i), `ui/emoji/angry_${i}.png`); L.render(smile(i), `ui/emoji/smile_${i}.png`); }
  for (const [n, f] of Object.entries(ICONS)) L.render(L.svgDoc(256, 256, f()), `ui/icons/${n}.png`);
  // Panels pass no options and so get neither shadow nor gloss, unlike the buttons.
  L.render(rounded(256, 128, '#ffffff', '#eef3ff', '#c9d4f0'), 'ui/panel.png');
  L.render(rounded(256, 128, '#4a3f6b', '#2b2440', '#7a6aa8'), 'ui/panel_dark.png');
  for (const [n, [a, b, c]] of Object.entries(BUTTONS)) L.render(rounded(256, 128, a, b, c, { shadow: c, gloss: true }), `ui/button_${n}.png`);
  const s = slider();
  L.render(s.bar, 'ui/slider_bar.png'); L.render(s.fill, 'ui/slider_fill.png'); L.render(s.knob, 'ui/slider_knob.png');
  L.render(hand(), 'ui/tap_hand.png');
}
module.exports = { make, ICONS };
if (require.main === module) make();
