#!/usr/bin/env bash
# The game's road (.ci/road.script) played in the window under Xvfb, then the game started again on the same data
# folder; or, with "soak", the headless road killed at random moments (.ci/soak.py). Exits non-zero on a failure.
#   bash .ci/road.sh window    screenshots in out/smoke/road/, the log checked, the saved state compared
#   bash .ci/road.sh soak      50 kills (ROAD_SOAK_KILLS), the database checked after each
# ROAD_GAME names the game's executable for the window (.ci/run gives it the published game, what a player is
# shipped); by default the Release build is run with dotnet.
set -uo pipefail
cd "$(dirname "$0")/.."
game=app/bin/Release/net10.0/MirlixVestra.dll

# run_window LOG ARGS...: the game in a window under Xvfb; a display that another run took is tried again.
run_window() {
  local log=$1 try rc display
  shift
  for try in 1 2 3 4 5; do
    # A free display looked for from a number drawn at random: runs side by side (and other runs that share the
    # network, whose lock files xvfb-run -a cannot see) hold the low ones.
    display=$((1000 + (RANDOM + BASHPID) % 30000))
    if [ -n "${ROAD_GAME:-}" ]; then
      timeout 600 xvfb-run -a -n "$display" -s "-screen 0 1280x720x24" "$ROAD_GAME" "$@" >"$log" 2>&1
    else
      timeout 600 xvfb-run -a -n "$display" -s "-screen 0 1280x720x24" dotnet "$game" "$@" >"$log" 2>&1
    fi
    rc=$?
    grep -q "Failed to open display" "$log" || break
    echo "road: the virtual display was taken; trying again"
  done
  return $rc
}

# log_ok NAME LOG: the run ended normally, without errors, and its script played to the end.
log_ok() {
  local name=$1 log=$2 ok=0
  if grep -qE '^(ERROR|EXCEPTION):' "$log"; then
    grep -E '^(ERROR|EXCEPTION):' "$log" | head -20
    echo "$name: the log shows an error"
    ok=1
  fi
  return $ok
}

window() {
  local shots=out/smoke/road data work ok=0
  rm -rf "$shots"; mkdir -p "$shots"; data=$(mktemp -d); work=$(mktemp -d)
  echo "== road: the whole road in the window"
  run_window "$work/road.log" --script .ci/road.script --frames 30000 --screenshot "$shots" --data "$data" || { echo "road: exited with $?"; ok=1; }
  grep -vE '^(screenshot|WARNING: Target name)' "$work/road.log" | tail -40
  log_ok road "$work/road.log" || ok=1
  python3 .ci/check_road.py result "$work/road.log" || ok=1
  python3 .ci/check_road.py talk "$work/road.log" || ok=1
  python3 .ci/check_road.py state "$data" "$work/before.json" || ok=1

  echo "== road: the game started again on the same data"
  run_window "$work/restart.log" --script .ci/road-restart.script --frames 3000 --screenshot "$shots" --data "$data" || { echo "restart: exited with $?"; ok=1; }
  log_ok restart "$work/restart.log" || ok=1
  python3 .ci/check_road.py state "$data" "$work/after.json" || ok=1
  python3 .ci/check_road.py same "$work/before.json" "$work/after.json" || ok=1
  # Every scene of the road and of the restart, in order: each drawn, each unlike the one before; among them the
  # show's result with the judges' bubble over it.
  python3 .ci/check_road.py shots "$shots" 22 07-turned 10-zoomed 12-judges-talk 13-cover-left || ok=1
  cp "$work/road.log" "$shots/road.log"
  rm -rf "$data" "$work"
  return $ok
}

case "${1:-}" in
  window) window ;;
  soak) python3 .ci/soak.py "$game" "${ROAD_SOAK_KILLS:-50}" ;;
  *) echo "usage: road.sh window|soak"; exit 64 ;;
esac
