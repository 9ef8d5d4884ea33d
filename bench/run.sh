#!/usr/bin/env bash
# The paired benchmarks: each scene of the engine against the bare Raylib-cs program in the same run (rounds
# alternate the two, so both see the same machine load), the cold start of the game against a bare window, and the
# scene-switch soak. Needs a display or xvfb-run. Usage: bench/run.sh [ROUNDS] (default 3). Prints medians.
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
frames=600
out=out/bench
mkdir -p "$out"
dotnet build bench/Norvane.Bench -c Release -v q -nologo >/dev/null || { echo "bench does not build"; exit 1; }
dotnet build bench/Norvane.Bare -c Release -v q -nologo >/dev/null || { echo "bare program does not build"; exit 1; }
dotnet build app -c Release -v q -nologo >/dev/null || { echo "app does not build"; exit 1; }
rm -rf "$out/game"
dotnet publish app -c Release -o "$out/game" -v q -nologo >/dev/null || { echo "app does not publish"; exit 1; }
bench=bench/Norvane.Bench/bin/Release/net10.0/Norvane.Bench.dll
bare=bench/Norvane.Bare/bin/Release/net10.0/Norvane.Bare.dll
run() { timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "$@" 2>&1; }
median() { sort -n | awk '{a[NR]=$1} END {if (NR == 0) print "-"; else if (NR % 2) print a[(NR+1)/2]; else printf "%.2f\n", (a[NR/2]+a[NR/2+1])/2}'; }
field() { grep -oE "$1 [0-9.]+" | head -1 | awk '{print $NF}'; }

# scene NAME BARE-ARGS...: the engine's scene and the bare program, alternating, ROUNDS times each.
pair() {
  local name=$1; shift
  : >"$out/$name.engine"; : >"$out/$name.bare"; : >"$out/$name.ws"; : >"$out/$name.alloc"
  for _ in $(seq "$rounds"); do
    local log
    log=$(run dotnet "$bench" scene "$name" $frames)
    echo "$log" | field "median" >>"$out/$name.engine"
    echo "$log" | field "peak working set" >>"$out/$name.ws"
    echo "$log" | grep -oE "allocations [0-9.]+" | awk '{print $2}' >>"$out/$name.alloc"
    run dotnet "$bare" "$@" $frames | field "median" >>"$out/$name.bare"
  done
  local e b
  e=$(median <"$out/$name.engine"); b=$(median <"$out/$name.bare")
  printf '%-10s engine %6s ms  bare %6s ms  ratio %s  peak working set %s MiB  managed allocations %s KiB/frame\n' "$name" "$e" "$b" \
    "$(awk -v e="$e" -v b="$b" 'BEGIN { if (b > 0) printf "%.2f", e / b; else print "-" }')" "$(median <"$out/$name.ws")" "$(median <"$out/$name.alloc")"
}

echo "== frame time, median ms per frame over $frames frames, $rounds rounds"
# The reference scene draws its 14 404 triangles twice (window and picture camera): the bare program draws as many.
pair Reference scene 28808
pair Render scene 28808
pair Core text

echo "== cold start to the first drawn frame (a first start: empty data folder), median of $((rounds * 2)) starts"
: >"$out/start.game"; : >"$out/start.build"; : >"$out/start.bare"
start() { NORVANE_REPORT_START=1 run "$@" | grep -oE "first frame drawn [0-9]+" | awk '{print $4}'; }
for _ in $(seq $((rounds * 2))); do
  data=$(mktemp -d); start dotnet "$out/game/MirlixVestra.dll" --frames 1 --data "$data" >>"$out/start.game"; rm -rf "$data"
  data=$(mktemp -d); start dotnet app/bin/Release/net10.0/MirlixVestra.dll --frames 1 --data "$data" >>"$out/start.build"; rm -rf "$data"
  start dotnet "$bare" start >>"$out/start.bare"
done
printf 'game as published (ReadyToRun) %s ms, as built (JIT) %s ms, bare window %s ms\n' \
  "$(median <"$out/start.game")" "$(median <"$out/start.build")" "$(median <"$out/start.bare")"

echo "== soak"
run dotnet "$bench" soak 200 | grep -E "^(soak|after|growth)"
