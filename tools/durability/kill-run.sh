#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments of autoplayed play, again and again on one data folder, and counts
# the kills after which the log names a stage the save on disk does not hold ("log ahead"), and saves that do not read.
# Usage: tools/durability/kill-run.sh [KILLS] [ADS]   (from the repository root, after a Release build; APP=path/CardRunner.dll for another build)
set -uo pipefail
kills="${1:-100}"
ads="${2:-none}"
app="${APP:-src/App/bin/Release/net10.0/CardRunner.dll}"
dir="$(mktemp -d)"
trap 'rm -rf "$dir"' EXIT
ahead=0; broken=0; between=0
for i in $(seq 1 "$kills"); do
  : > "$dir/out.txt"
  dotnet "$app" --headless --autoplay --mute --ads "$ads" --seed "$i" --data-dir "$dir/data" >"$dir/out.txt" 2>&1 &
  pid=$!
  sleep "$(awk -v s="$RANDOM" 'BEGIN { srand(s); printf "%.3f", 0.6 + rand() * 2.5 }')"
  kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  logged="$(grep -o 'Stage : [0-9]*' "$dir/out.txt" | tail -n 1 | grep -o '[0-9]*$')"
  # What the next start loads: save.json, else the finished write under its temporary name, else the backup.
  saved="$(python3 - "$dir/data" <<'PY'
import glob, json, os, sys
d = sys.argv[1]
main = os.path.join(d, "save.json")
if os.path.exists(main):
    try: print(json.load(open(main)).get("StageNum", "")); sys.exit()
    except Exception: print("broken"); sys.exit()
for f in sorted(glob.glob(main + ".tmp*"), key=os.path.getmtime, reverse=True) + [main + ".bak"]:
    try: print(json.load(open(f)).get("StageNum", ""), "between"); sys.exit()
    except Exception: pass
print("broken")
PY
)"
  case "$saved" in *between) between=$((between+1)); saved="${saved% between}";; esac
  if [ "$saved" = "broken" ]; then broken=$((broken+1)); continue; fi
  if [ -n "$logged" ] && [ -n "$saved" ] && [ "$logged" -gt "$saved" ]; then ahead=$((ahead+1)); echo "kill $i: log says stage $logged, save holds $saved"; fi
done
echo "kills: $kills, log ahead of the save: $ahead, killed between the two renames (the next start takes the finished write): $between, unreadable saves: $broken"
