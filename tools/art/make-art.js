// Regenerates every picture under assets/ (except fonts, sounds and data).
const parts = { cards: require('./cards'), merge: require('./merge'), ui: require('./ui'), ads: require('./ads') };
const only = process.argv.slice(2);
for (const [name, mod] of Object.entries(parts)) {
  if (only.length && !only.includes(name)) continue;
  const t = Date.now();
  mod.make();
  console.log(`${name}: done in ${Date.now() - t} ms`);
}
