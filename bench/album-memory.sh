#!/usr/bin/env bash
# The game's peak working set with the photo studio's album open on pictures of the largest size (8192x4096, or
# 4x8388608) of each kind a PNG file can be, made by bench/album-pictures.py: the game (as built, Release) opens the
# studio, opens the album at frame 60 and reads its thumbnails; NORVANE_REPORT_MEMORY=1 has it write its peak at
# exit. Needs xvfb-run. Usage: bench/album-memory.sh [KIND...] (default: all kinds below).
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build app -c Release -v q -nologo >/dev/null || { echo "app does not build"; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'frame 60 click 68 216\n' >"$work/album.script"
declare -A kinds=(
  [small]="640 400 8 6 0" [rgba]="8192 4096 8 6 0" [rgb]="8192 4096 8 2 0" [palette]="8192 4096 8 3 0"
  [rgba16]="8192 4096 16 6 0" [interlaced]="8192 4096 8 6 1" [interlaced-rgb]="8192 4096 8 2 1"
  [tall]="4 8388608 8 6 0" [tall-rgb]="4 8388608 8 2 0" [eight-rgba]="8192 4096 8 6 0"
)
order=(small rgba rgb palette rgba16 interlaced interlaced-rgb tall tall-rgb eight-rgba)
for kind in "${@:-${order[@]}}"; do
  folder="$work/$kind/pictures/Mirlix Vestra"
  mkdir -p "$folder"
  # shellcheck disable=SC2086
  python3 bench/album-pictures.py "$folder/$kind.png" ${kinds[$kind]} || exit 1
  frames=500
  if [[ $kind == eight-* ]]; then
    for i in 2 3 4 5 6 7 8; do cp "$folder/$kind.png" "$folder/$kind-$i.png"; done
    frames=1200
  fi
  log=$(XDG_PICTURES_DIR="$work/$kind/pictures" NORVANE_REPORT_MEMORY=1 timeout 600 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet app/bin/Release/net10.0/MirlixVestra.dll --scene PhotoStudio --script "$work/album.script" --frames $frames \
    --data "$work/$kind/data" 2>&1)
  peak=$(grep -oE "at exit, after scene [A-Za-z]+: peak working set [0-9.]+" <<<"$log" | grep -oE "[0-9.]+$")
  refused=$(grep -oE "image decode: .*" <<<"$log" | head -1)
  printf '%-15s %-28s peak %7s MiB  %s\n' "$kind" "${kinds[$kind]}" "${peak:--}" "$refused"
  rm -rf "$work/$kind"
done
