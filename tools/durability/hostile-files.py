#!/usr/bin/env python3
"""Mutates the data folder's files (save.json, settings.json, consent.json) at random and starts the game headless
over each mutant, counting how each start ended: played on (exit 0), refused in one line (exit 2), or anything else
(a crash, a stack, a hang), which is a fault. A played-on start must not lose the values it did not mutate.

Usage: tools/durability/hostile-files.py [COUNT] [--app path/CardRunner.dll] [--only settings.json]   (from the repository root)"""
import argparse, collections, json, os, random, shutil, subprocess, tempfile
from json_paths import json_paths

VALUES = [None, True, "", "x", -1, 0, 1.5, 1e300, 2147483648, -9007199254740993, [], {}, [1, "a"], {"a": {"b": []}}, "\ud800", "0", "1", "Consented "]

def mutate(text, rnd):
    kind = rnd.choice(["value", "value", "value", "twice", "cut", "garbage", "bom", "deep"])
    if kind == "cut": return text[: rnd.randrange(max(1, len(text)))], kind
    if kind == "garbage": return rnd.choice(["", "null", "[]", "1", "\x00\x01", "{\"a\":", "\ufeff{}", "{}"]), kind
    if kind == "bom": return "\ufeff" + text, kind
    if kind == "deep": return "[" * 5000 + "]" * 5000, kind
    obj = json.loads(text)
    paths = json_paths(obj)
    if not paths: return json.dumps(rnd.choice(VALUES)), kind
    path = rnd.choice(paths)
    parent = obj
    for p in path[:-1]: parent = parent[p]
    if kind == "twice" and isinstance(parent, dict):
        out = json.dumps(obj)
        key = json.dumps(path[-1]) + ": "
        j = out.find(key)
        return (out[:j] + key + json.dumps(rnd.choice(VALUES)) + ", " + out[j:] if j >= 0 else out), kind
    parent[path[-1]] = rnd.choice(VALUES)
    return json.dumps(obj, ensure_ascii=rnd.random() < 0.5), kind

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("count", nargs="?", type=int, default=150)
    ap.add_argument("--app", default="src/App/bin/Release/net10.0/CardRunner.dll")
    ap.add_argument("--only", choices=["save.json", "settings.json", "consent.json"], help="mutate this file alone")
    a = ap.parse_args()
    work = tempfile.mkdtemp(prefix="cr-hostile-files-")
    seed = os.path.join(work, "seed")
    subprocess.run(["dotnet", a.app, "--headless", "--autoplay", "--mute", "--seed", "3", "--frames", "900", "--data-dir", seed], capture_output=True, timeout=300)
    with open(os.path.join(seed, "settings.json"), "w") as f: json.dump({"player": {"sound": True, "volume": 0.5, "screenShake": True, "fullscreen": False, "window": {"x": 10, "y": 10, "width": 540, "height": 960},
                                                                   "textSize": "large", "keys": {"confirm": {"key": "K", "pad": "Y"}, "pause": {"key": "Shift+P", "pad": "Start"}}},
                   "ads": {"isTestAD": True, "bannerAdUnitId": "house-banner"}, "review": {"REVIEW_URL": "https://store.example/card-runner"}, "tool": {"note": [1, {"a": None}]}}, f)
    rnd = random.Random(31)
    outcomes, faults = collections.Counter(), []
    for n in range(a.count):
        folder = os.path.join(work, f"m{n}")
        shutil.copytree(seed, folder)
        for f in ("game.log", "card-runner.lock"):
            if os.path.exists(os.path.join(folder, f)): os.remove(os.path.join(folder, f))
        name = a.only or rnd.choice(["save.json", "save.json", "settings.json", "consent.json"])
        text, kind = mutate(open(os.path.join(folder, name), encoding="utf-8").read(), rnd)
        with open(os.path.join(folder, name), "w", encoding="utf-8", errors="surrogatepass") as f: f.write(text)
        try:
            p = subprocess.run(["dotnet", a.app, "--headless", "--mute", "--frames", "60", "--data-dir", folder], capture_output=True, text=True, timeout=120, errors="replace")
            code, out, err = p.returncode, p.stdout, p.stderr.strip().splitlines()
        except subprocess.TimeoutExpired:
            code, out, err = "hang", "", []
        ok = code == 0 or (code == 2 and len([l for l in err if l.startswith("card-runner:")]) == 1)
        # Nothing in a headless run changes a setting: the file, read or refused, is left exactly as it was.
        if name == "settings.json" and open(os.path.join(folder, name), encoding="utf-8", errors="surrogatepass").read() != text:
            ok, code = False, f"{code}, settings.json changed"
        outcomes[f"{name}: exit {code}"] += 1
        if not ok: faults.append((n, name, kind, code, err[-3:]))
        shutil.rmtree(folder)
    print(f"{a.count} mutated data folders:", dict(sorted(outcomes.items())))
    for f in faults[:20]: print("fault:", f)
    print(f"faults (not exit 0, nor one line and exit 2): {len(faults)}")
    shutil.rmtree(work)

if __name__ == "__main__":
    main()
