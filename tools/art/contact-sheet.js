// Renders every card picture (frames laid over levels 1..3) into /tmp/contact-sheet.png for review.
const fs = require('fs');
const path = require('path');
const L = require('./lib');

const out = process.argv[2] || '/tmp/contact-sheet.png';
const cw = 170, ch = 255, gap = 12, cols = 8;
const uri = f => 'data:image/png;base64,' + fs.readFileSync(path.join(L.ASSETS, f)).toString('base64');
const pad = n => String(n).padStart(2, '0');

const cards = [];
/**
 * Indices must run from 00 without gaps, because count gives only a total. With three files
 * numbered 00, 01 and 03, the loop asks for 02 and readFileSync throws.
 */
const addSet = (dir, prefix, count) => {
  for (let i = 0; i < count; i++) for (let lv = 0; lv < 4; lv++) cards.push({ pic: `cards/${dir}/${prefix}${pad(i)}_lv${lv}.png`, lv });
};
const count = (dir, prefix) => fs.readdirSync(path.join(L.ASSETS, 'cards', dir)).filter(f => f.startsWith(prefix) && f.endsWith('_lv0.png')).length;
addSet('girls', 'girl', count('girls', 'girl'));
addSet('special', 'special', count('special', 'special'));
cards.push({ pic: 'cards/card_back.png', lv: 0 });
// A null pic makes the draw loop put a faint white rectangle under the frame, so these three cells
// show each frame alone.
for (let lv = 1; lv <= 3; lv++) cards.push({ pic: null, lv });

const frames = {};
for (let lv = 1; lv <= 3; lv++) frames[lv] = uri(`cards/frames/frame_lv${lv}.png`);
const rows = Math.ceil(cards.length / cols);
const Wd = cols * (cw + gap) + gap, Ht = rows * (ch + gap) + gap;
let body = `<rect width="${Wd}" height="${Ht}" fill="#2b2440"/>`;
cards.forEach((c, k) => {
  // Cells fill row by row. For k = 9, x = 12 + 1 * 182 = 194 and y = 12 + 1 * 267 = 279.
  const x = gap + (k % cols) * (cw + gap), y = gap + Math.floor(k / cols) * (ch + gap);
  if (c.pic) body += `<image x="${x}" y="${y}" width="${cw}" height="${ch}" href="${uri(c.pic)}"/>`;
  else body += `<rect x="${x}" y="${y}" width="${cw}" height="${ch}" fill="#ffffff" opacity="0.15"/>`;
  // SVG paints in document order, so the frame must be appended after the picture to lie over it.
  if (c.lv > 0) body += `<image x="${x}" y="${y}" width="${cw}" height="${ch}" href="${frames[c.lv]}"/>`;
});
L.render(L.svgDoc(Wd, Ht, body), out);
console.log('wrote', out, Wd + 'x' + Ht);
