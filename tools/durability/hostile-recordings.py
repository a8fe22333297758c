#!/usr/bin/env python3
"""Mutates a real recording at random (a field's kind or value, a key given twice, a line cut, dropped or repeated,
a number too large) and replays each mutant headless, counting how each ended: refused in one line (exit 2), run
(0: matched, 4: left its recording), or anything else (a crash, a stack, a hang), which is a fault.

Usage: tools/durability/hostile-recordings.py [COUNT] [--app path/CardRunner.dll]   (from the repository root)"""
import argparse, collections, json, os, random, re, shutil, subprocess, tempfile
from json_paths import json_paths

def mutate(lines, rnd):
    lines = list(lines)
    i = rnd.randrange(len(lines))
    kind = rnd.choice(["value", "value", "value", "twice", "cut", "drop", "repeat", "garbage"])
    if kind == "cut": lines[i] = lines[i][: rnd.randrange(max(1, len(lines[i])))]
    elif kind == "drop": del lines[i]
    elif kind == "repeat": lines.insert(i, lines[i])
    elif kind == "garbage": lines[i] = rnd.choice(["[]", "null", "1", '"x"', "{}", '{"f":-1}', '{"end":1}'])
    else:
        try: obj = json.loads(lines[i])
        except Exception: return lines, kind
        paths = json_paths(obj)
        if not paths: return lines, kind
        path = rnd.choice(paths)
        parent = obj
        for p in path[:-1]: parent = parent[p]
        if kind == "twice" and isinstance(parent, dict):
            text = json.dumps(obj, separators=(",", ":"))
            key = json.dumps(path[-1])
            j = text.find(key + ":")
            lines[i] = text[:j] + key + ":" + json.dumps(rnd.choice([0, "x", None, 1.5])) + "," + text[j:] if j >= 0 else text
            return lines, kind
        parent[path[-1]] = rnd.choice([None, True, "", "x", -1, 0, 1.5, 1e300, 2147483647, -2147483648, 9007199254740993, [], {}, [1, 2], "\ud800"])
        lines[i] = json.dumps(obj, separators=(",", ":"), ensure_ascii=rnd.random() < 0.5)
    return lines, kind

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("count", nargs="?", type=int, default=200)
    ap.add_argument("--app", default="src/App/bin/Release/net10.0/CardRunner.dll")
    a = ap.parse_args()
    work = tempfile.mkdtemp(prefix="cr-hostile-rec-")
    good = os.path.join(work, "good.jsonl")
    subprocess.run(["dotnet", a.app, "--headless", "--autoplay", "--mute", "--seed", "4", "--frames", "900", "--data-dir", os.path.join(work, "d"), "--record", good], capture_output=True, timeout=300)
    lines = open(good, encoding="utf-8").read().splitlines()
    rnd = random.Random(31)
    outcomes, faults = collections.Counter(), []
    for n in range(a.count):
        mutant, kind = mutate(lines, rnd)
        path = os.path.join(work, f"m{n}.jsonl")
        with open(path, "w", encoding="utf-8", errors="surrogatepass") as f: f.write("\n".join(mutant) + "\n")
        try:
            p = subprocess.run(["dotnet", a.app, "--headless", "--replay", path], capture_output=True, text=True, timeout=120, errors="replace")
            code, err = p.returncode, p.stderr.strip().splitlines()
        except subprocess.TimeoutExpired:
            code, err = "hang", []
        if code == 2: outcomes["refused (exit 2)"] += 1; ok = len(err) == 1
        elif code in (0, 4): outcomes[f"ran (exit {code})"] += 1; ok = True
        else: outcomes[f"exit {code}"] += 1; ok = False
        if not ok: faults.append((n, kind, code, err[-3:]))
        os.remove(path)
    print(f"{a.count} mutated recordings:", dict(outcomes))
    for f in faults[:20]: print("fault:", f)
    print(f"faults (not one line and exit 2, 0 or 4): {len(faults)}")
    # Only this game's names (with the process id); other checkouts' replays may be running beside this one.
    leftover = [d for d in os.listdir(tempfile.gettempdir()) if re.match(r"card-runner-replay-\d+-", d)]
    print(f"scratch folders of this build left in {tempfile.gettempdir()}: {len(leftover)}")
    shutil.rmtree(work)

if __name__ == "__main__":
    main()
