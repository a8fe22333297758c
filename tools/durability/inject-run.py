#!/usr/bin/env python3
"""Injects a failure into each system call that touches the data folder, in turn (strace -e inject), and counts
per call and errno how many runs reported the failure, how many failed writes landed later in the same run, how many
lost progress, and whether the save on disk stayed readable and never went back.

Usage: tools/durability/inject-run.py [--app path/CardRunner.dll] [--whens 1,2,3]   (from the repository root)"""
import argparse, json, os, shutil, subprocess, tempfile

CALLS = {
    "write": "write,pwrite64", "fsync": "fsync,fdatasync", "rename": "rename,renameat,renameat2",
    "open": "openat", "unlink": "unlink,unlinkat", "mkdir": "mkdir,mkdirat", "ftruncate": "ftruncate", "flock": "flock",
}
ERRNOS = ["EIO", "ENOSPC", "EACCES"]
FILES = ["save.json", "save.json.tmp", "save.json.bak", "consent.json", "consent.json.tmp", "settings.json",
         "settings.json.tmp", "card-runner.lock", "game.log", "analytics.jsonl"]

def run(app, folder, args, strace=None):
    cmd = ["dotnet", app, "--headless", "--autoplay", "--mute", "--ads", "none", "--data-dir", folder] + args
    if strace: cmd = strace + cmd
    p = subprocess.run(cmd, capture_output=True, text=True, timeout=300)
    return p.returncode, p.stdout + p.stderr

def stage(folder):
    try: return json.load(open(os.path.join(folder, "save.json"))).get("StageNum")
    except Exception: return "unreadable"

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--app", default="src/App/bin/Release/net10.0/CardRunner.dll")
    ap.add_argument("--whens", default="1,2,3")
    ap.add_argument("--frames", default="1500")
    a = ap.parse_args()
    work = tempfile.mkdtemp(prefix="cr-inject-")
    seed = os.path.join(work, "seed")
    run(a.app, seed, ["--seed", "1", "--frames", "600"])
    rows, totals = [], dict(runs=0, injected=0, reported=0, failed_writes=0, landed=0, lost=0, went_back=0, unreadable=0, crashed=0)
    for call, names in CALLS.items():
        for errno in ERRNOS:
            r = dict(call=call, errno=errno, runs=0, injected=0, reported=0, failed_writes=0, landed=0, lost=0, went_back=0, unreadable=0, crashed=0)
            for when in a.whens.split(","):
                folder = os.path.join(work, f"{call}-{errno}-{when}")
                shutil.copytree(seed, folder)
                for f in ("game.log", "card-runner.lock"):
                    if os.path.exists(os.path.join(folder, f)): os.remove(os.path.join(folder, f))
                before = stage(folder)
                trace = os.path.join(work, "trace.txt")
                paths = [x for f in FILES for x in ("-P", os.path.join(folder, f))] + ["-P", folder]
                strace = ["strace", "-f", "-qq", "-o", trace, *paths, "-e", f"trace={names}", "-e", f"inject={names}:error={errno}:when={when}"]
                code, out = run(a.app, folder, ["--seed", "2", "--frames", a.frames], strace)
                injected = open(trace).read().count("(INJECTED)")
                r["runs"] += 1
                r["injected"] += injected
                errors = [l for l in out.splitlines() if l.startswith("ERROR") or l.startswith("card-runner:")]
                if injected and errors: r["reported"] += 1
                r["failed_writes"] += sum(1 for l in errors if "could not be written" in l and "tried again" in l)
                r["landed"] += sum(1 for l in out.splitlines() if "written again" in l or "written at close" in l)
                r["lost"] += sum(1 for l in out.splitlines() if l.startswith("card-runner: progress could not be written"))
                after = stage(folder)
                if after == "unreadable": r["unreadable"] += 1
                elif isinstance(before, int) and isinstance(after, int) and after < before: r["went_back"] += 1
                if code not in (0, 2): r["crashed"] += 1; print(f"{call} {errno} when={when}: exit {code}\n" + "\n".join(errors[-5:]))
                if injected and not errors: print(f"{call} {errno} when={when}: {injected} injected, nothing reported")
                shutil.rmtree(folder)
            rows.append(r)
            for k in totals: totals[k] += r[k]
    print("| call | errno | runs | injected | runs reporting | failed writes | landed later | lost at close | save went back | unreadable | crashed |")
    print("|---|---|---|---|---|---|---|---|---|---|---|")
    for r in rows + [dict(totals, call="all", errno="")]:
        print(f"| {r['call']} | {r['errno']} | {r['runs']} | {r['injected']} | {r['reported']} | {r['failed_writes']} | {r['landed']} | {r['lost']} | {r['went_back']} | {r['unreadable']} | {r['crashed']} |")
    shutil.rmtree(work)

if __name__ == "__main__":
    main()
