#!/usr/bin/env bash
# The paired benchmarks: each scene of the engine against the bare Raylib-cs program in the same run (rounds
# alternate the two, so both see the same machine load), the cold start of the game against a bare window, and the
# scene-switch soak; then the game itself: the frame time of every game scene, the logic per frame headless, the working
# set over the road and over 200 switches of game scenes. Needs a display or xvfb-run. Usage: bench/run.sh [ROUNDS]
# (default 3; PART=engine or PART=game runs one half). Prints medians.
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
frames=600
out=out/bench
mkdir -p "$out"
dotnet build bench/Norvane.Bench -c Release -v q -nologo >/dev/null || { echo "bench does not build"; exit 1; }
dotnet build bench/Norvane.Bare -c Release -v q -nologo >/dev/null || { echo "bare program does not build"; exit 1; }
dotnet build app -c Release -v q -nologo >/dev/null || { echo "app does not build"; exit 1; }
dotnet build bench/Mirlix.Bench -c Release -v q -nologo >/dev/null || { echo "game bench does not build"; exit 1; }
rm -rf "$out/game"
dotnet publish app -c Release -o "$out/game" -v q -nologo >/dev/null || { echo "app does not publish"; exit 1; }
bench=bench/Norvane.Bench/bin/Release/net10.0/Norvane.Bench.dll
bare=bench/Norvane.Bare/bin/Release/net10.0/Norvane.Bare.dll
game=bench/Mirlix.Bench/bin/Release/net10.0/Mirlix.Bench.dll
part=${PART:-all}
# xvfb-run -a can hand two runs that start together the same display; such a run never opened a window: try again.
# RUN_LIMIT (seconds, default 300) bounds one run.
run() {
  local out try
  for try in 1 2 3 4; do
    out=$(timeout "${RUN_LIMIT:-300}" xvfb-run -a -s "-screen 0 1280x720x24" "$@" 2>&1)
    grep -q "Failed to open display" <<<"$out" || break
    sleep $((try * 2))
  done
  printf '%s\n' "$out"
}
median() { sort -n | awk '{a[NR]=$1} END {if (NR == 0) print "-"; else if (NR % 2) print a[(NR+1)/2]; else printf "%.2f\n", (a[NR/2]+a[NR/2+1])/2}'; }
field() { grep -oE "$1 [0-9.]+" | head -1 | awk '{print $NF}'; }

# pair NAME BARE-ARGS...: the engine's scene and the bare program, alternating, ROUNDS times each. Wall-clock
# frame times swing with the machine's load; the processor time per frame (all threads of the process, the software
# renderer's included) is the steadier figure.
pair() {
  local name=$1; shift
  local f
  for f in engine bare cpu barecpu ws alloc; do : >"$out/$name.$f"; done
  for _ in $(seq "$rounds"); do
    local log
    log=$(run dotnet "$bench" scene "$name" $frames)
    echo "$log" | field "median" >>"$out/$name.engine"
    echo "$log" | field "processor time" >>"$out/$name.cpu"
    echo "$log" | field "peak working set" >>"$out/$name.ws"
    echo "$log" | grep -oE "allocations [0-9.]+" | awk '{print $2}' >>"$out/$name.alloc"
    log=$(run dotnet "$bare" "$@" $frames)
    echo "$log" | field "median" >>"$out/$name.bare"
    echo "$log" | field "processor time" >>"$out/$name.barecpu"
  done
  local e b c bc
  e=$(median <"$out/$name.engine"); b=$(median <"$out/$name.bare")
  c=$(median <"$out/$name.cpu"); bc=$(median <"$out/$name.barecpu")
  ratio() { awk -v e="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f", e / b; else print "-" }'; }
  printf '%-10s wall ms/frame engine %6s bare %6s (x%s)  cpu ms/frame engine %6s bare %6s (x%s)  peak working set %s MiB  allocations %s KiB/frame\n' \
    "$name" "$e" "$b" "$(ratio "$e" "$b")" "$c" "$bc" "$(ratio "$c" "$bc")" "$(median <"$out/$name.ws")" "$(median <"$out/$name.alloc")"
}

echo "== machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
if [ "$part" != game ]; then
echo "== frame time, median ms per frame over $frames frames, $rounds rounds"
# The reference scene draws its 14 404 triangles twice (window and picture camera): the bare program draws as many.
pair Reference scene 28808
pair Render scene 28808
pair Core text

echo "== cold start to the first drawn frame (a first start: empty data folder), median of $((rounds * 2)) starts"
: >"$out/start.game"; : >"$out/start.build"; : >"$out/start.bare"; : >"$out/title.game"; : >"$out/title.build"
start() { NORVANE_REPORT_START=1 run "$@"; }
drawn() { grep -oE "$1 [0-9]+" | head -1 | awk '{print $NF}'; }
for _ in $(seq $((rounds * 2))); do
  data=$(mktemp -d); log=$(start dotnet "$out/game/MirlixVestra.dll" --frames 60 --data "$data"); rm -rf "$data"
  echo "$log" | drawn "first frame drawn" >>"$out/start.game"; echo "$log" | drawn "scene CoverPage first drawn" >>"$out/title.game"
  data=$(mktemp -d); log=$(start dotnet app/bin/Release/net10.0/MirlixVestra.dll --frames 60 --data "$data"); rm -rf "$data"
  echo "$log" | drawn "first frame drawn" >>"$out/start.build"; echo "$log" | drawn "scene CoverPage first drawn" >>"$out/title.build"
  start dotnet "$bare" start | drawn "first frame drawn" >>"$out/start.bare"
done
printf 'game as published (ReadyToRun): first frame %s ms, title %s ms; as built (JIT): first frame %s ms, title %s ms; bare window %s ms\n' \
  "$(median <"$out/start.game")" "$(median <"$out/title.game")" "$(median <"$out/start.build")" "$(median <"$out/title.build")" \
  "$(median <"$out/start.bare")"

echo "== soak"
run dotnet "$bench" soak 200 | grep -E "^(soak|after|growth)"
fi

if [ "$part" != engine ]; then
# The game scenes this build has, each shown by a fresh start of the game with it as the opening scene.
scenes=$(dotnet "$game" scenes)
echo "== game scenes at 1280x720, unthrottled, $frames frames after the scene shows, median of $rounds runs (goal: mean and p95 within 16.7 ms)"
for scene in $scenes; do
  for f in mean p95 cpu ws; do : >"$out/game-$scene.$f"; done
  for _ in $(seq "$rounds"); do
    log=$(run dotnet "$game" frames "$scene" $frames)
    echo "$log" | grep -oE "mean [0-9.]+" | head -1 | awk '{print $2}' >>"$out/game-$scene.mean"
    echo "$log" | grep -oE "p95 [0-9.]+" | head -1 | awk '{print $2}' >>"$out/game-$scene.p95"
    echo "$log" | field "processor time" >>"$out/game-$scene.cpu"
    echo "$log" | field "peak working set" >>"$out/game-$scene.ws"
  done
  printf '%-10s wall ms/frame mean %6s p95 %6s  cpu ms/frame %6s  peak working set %s MiB\n' "$scene" \
    "$(median <"$out/game-$scene.mean")" "$(median <"$out/game-$scene.p95")" "$(median <"$out/game-$scene.cpu")" "$(median <"$out/game-$scene.ws")"
done
echo "== the bare window with one line of text, for the machine's floor: $frames frames"
run dotnet "$bare" text $frames | grep -E "frame time"
echo "== system logic per frame, headless, 600 frames each (goal: under 1 ms)"
dotnet "$game" logic all 600
echo "== the road: the game from its title through every game scene (goal: peak working set under 250 MB)"
run dotnet "$game" road | grep -E "^road"
# The same goal for what a player runs: the published game (self-contained, compiled ahead of time) playing the
# scripted road in the window; it reports its peak working set (the kernel's high-water mark) at each scene change
# and at exit. About 4 minutes on a quiet machine.
echo "== the road as published: $out/game playing .ci/road.script in the window (goal: peak working set under 250 MB)"
data=$(mktemp -d)
log=$(NORVANE_REPORT_MEMORY=1 RUN_LIMIT=900 run "$out/game/MirlixVestra" --script .ci/road.script --frames 30000 --data "$data")
rm -rf "$data"
echo "$log" | grep -E "^memory: until" | sed -E 's/^memory: until the end of scene ([^:]+): peak working set ([0-9.]+) MiB, working set ([0-9.]+) MiB/published road \1: peak so far \2 MiB, working set at its end \3 MiB/'
peak=$(echo "$log" | grep -E "^memory: at exit" | grep -oE "peak working set [0-9.]+" | awk '{print $NF}')
if [ -z "$peak" ]; then
  echo "published road: the game did not report its memory (the road did not play to the end)"
  echo "$log" | grep -E '^(ERROR|EXCEPTION):' | head -5
else
  awk -v p="$peak" 'BEGIN { printf "published road: peak working set %.1f MiB; goal under 250 MB (238.4 MiB): %s\n", p, (p < 238.4 ? "met" : "not met") }'
fi
echo "== soak: 200 switches of game scenes (goal: growth under 5 MB)"
run dotnet "$game" soak 200 | grep -E "^(soak|after|growth|walk)"
fi
echo "== machine at the end: load average $(cut -d' ' -f1-3 /proc/loadavg)"
