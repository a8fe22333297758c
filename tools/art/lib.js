// Shared helpers: avatar SVG, colour maths, SVG → PNG.
const fs = require('fs');
const path = require('path');
const { createAvatar } = require('@dicebear/core');
const { Resvg } = require('@resvg/resvg-js');

const ROOT = path.resolve(__dirname, '..', '..');
const ASSETS = path.join(ROOT, 'assets');
const FONT_DIR = path.join(ASSETS, 'fonts');
const FONT = 'Quicksand';

/**
 * Packs the avatar as a base64 data URI, so it can sit in the href of an image element with no
 * file on disk.
 */
function avatarUri(style, opts) {
  const svg = createAvatar(style, opts).toString();
  return 'data:image/svg+xml;base64,' + Buffer.from(svg).toString('base64');
}

function render(svg, outFile) {
  // With system fonts off, text depends on these two files alone and does not vary with the fonts
  // installed on the machine.
  const r = new Resvg(svg, {
    font: {
      fontFiles: [path.join(FONT_DIR, 'Quicksand-Regular.ttf'), path.join(FONT_DIR, 'Quicksand-Bold.ttf')],
      loadSystemFonts: false,
      defaultFontFamily: FONT,
    },
  });
  const png = r.render().asPng();
  // Without outFile nothing is written and the caller uses just the returned PNG buffer. Relative
  // paths land under ASSETS, and missing folders are created first.
  if (outFile) {
    const full = path.isAbsolute(outFile) ? outFile : path.join(ASSETS, outFile);
    fs.mkdirSync(path.dirname(full), { recursive: true });
    fs.writeFileSync(full, png);
  }
  return png;
}

function svgDoc(w, h, body, defs = '') {
  return `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="${w}" height="${h}" viewBox="0 0 ${w} ${h}"><defs>${defs}</defs>${body}</svg>`;
}

// HSL helpers so every girl can have a theme hue and each level a saturation/lightness step.
function hsl(h, s, l, a) {
  // resvg does not read hsl(), so emit hex
  const hex = '#' + hslHex(h, Math.max(0, Math.min(100, s)), Math.max(0, Math.min(100, l)));
  // Testing for undefined keeps an alpha of 0 meaningful: 0 appends 00, 0.5 appends 80, and no
  // alpha leaves six digits.
  return a === undefined ? hex : hex + Math.round(a * 255).toString(16).padStart(2, '0');
}

function hex2hsl(hex) {
  hex = hex.replace('#', '');
  const r = parseInt(hex.slice(0, 2), 16) / 255, g = parseInt(hex.slice(2, 4), 16) / 255, b = parseInt(hex.slice(4, 6), 16) / 255;
  const max = Math.max(r, g, b), min = Math.min(r, g, b);
  let h = 0, s = 0; const l = (max + min) / 2;
  // Greys skip this block, which would divide by zero, and keep hue 0 and saturation 0.
  if (max !== min) {
    const d = max - min;
    s = l > 0.5 ? d / (2 - max - min) : d / (max + min);
    if (max === r) h = (g - b) / d + (g < b ? 6 : 0); else if (max === g) h = (b - r) / d + 2; else h = (r - g) / d + 4;
    h *= 60;
  }
  return [h, s * 100, l * 100];
}

/**
 * Returns six digits without the #, which callers add when they need it. Hue wraps, so 510 acts as
 * 150, but saturation and lightness are not clamped here as they are in hsl. For (120, 100, 50), a
 * is 0.5, f(0) and f(4) give 0 and f(8) gives 1, so the result is 00ff00.
 */
function hslHex(h, s, l) {
  h = ((h % 360) + 360) % 360; s /= 100; l /= 100;
  const k = n => (n + h / 30) % 12, a = s * Math.min(l, 1 - l);
  const f = n => l - a * Math.max(-1, Math.min(k(n) - 3, Math.min(9 - k(n), 1)));
  return [f(0), f(8), f(4)].map(x => Math.round(x * 255).toString(16).padStart(2, '0')).join('');
}

// Deterministic pseudo-random numbers so regenerating gives the same pictures.
function rng(seed) {
  // Folds the seed text into an unsigned 32-bit state; "ab" gives 97 * 31 + 98 = 3105.
  let s = 0; for (const c of String(seed)) s = (s * 31 + c.charCodeAt(0)) >>> 0;
  // Each call advances the shared state and returns a value from 0 up to but not including 1, so
  // adding or reordering calls changes every later value.
  return () => { s = (s + 0x6D2B79F5) >>> 0; let t = s; t = Math.imul(t ^ (t >>> 15), t | 1); t ^= t + Math.imul(t ^ (t >>> 7), t | 61); return ((t ^ (t >>> 14)) >>> 0) / 4294967296; };
}

function star(cx, cy, r, fill, opts = '') {
  const pts = [];
  for (let i = 0; i < 10; i++) {
    // Starts at the top and alternates outer and inner points 36 degrees apart.
    const a = -Math.PI / 2 + i * Math.PI / 5, rr = i % 2 ? r * 0.45 : r;
    pts.push((cx + rr * Math.cos(a)).toFixed(1) + ',' + (cy + rr * Math.sin(a)).toFixed(1));
  }
  return `<polygon points="${pts.join(' ')}" fill="${fill}" ${opts}/>`;
}

// Four-pointed twinkle used for sparkles.
function sparkle(cx, cy, r, fill, opacity = 1) {
  const q = r * 0.22;
  return `<path d="M${cx} ${cy - r} Q${cx + q} ${cy - q} ${cx + r} ${cy} Q${cx + q} ${cy + q} ${cx} ${cy + r} Q${cx - q} ${cy + q} ${cx - r} ${cy} Q${cx - q} ${cy - q} ${cx} ${cy - r}Z" fill="${fill}" opacity="${opacity}"/>`;
}

function heart(cx, cy, s, fill, extra = '') {
  // The scale also applies to a stroke passed in extra: at s = 40 a width of 8 is drawn as 3.2.
  return `<path transform="translate(${cx} ${cy}) scale(${s / 100})" d="M0 35 C-60 -5 -55 -55 -25 -55 C-10 -55 0 -45 0 -32 C0 -45 10 -55 25 -55 C55 -55 60 -5 0 35Z" fill="${fill}" ${extra}/>`;
}

/**
 * The ampersand must go first, or the one in &lt; would be escaped again.
 */
function esc(t) { return String(t).replace(/&/g, '&amp;').replace(/</g, '&lt;'); }

module.exports = { ROOT, ASSETS, FONT, avatarUri, render, svgDoc, hsl, hex2hsl, hslHex, rng, star, sparkle, heart, esc };
