#!/usr/bin/env python3
"""The soak: the headless road (.ci/road.script) killed with SIGKILL at random moments, again and again on one
data folder. After every kill the saved game must pass PRAGMA integrity_check, keep every state row it had, and
hold only whole rows (each one's JSON readable, the game record never going back). A last road then plays to the
end on the same data. Prints "soak: N kills, L losses" and fails on any loss.

    soak.py GAME.dll [KILLS]        (ROAD_SOAK_SEED picks the random moments)
"""
import json
import os
import random
import signal
import sqlite3
import subprocess
import sys
import tempfile
import time

ROAD = os.path.join(os.path.dirname(os.path.abspath(__file__)), "road.script")


def start(game, data):
    return subprocess.Popen(
        ["dotnet", game, "--headless", "--frames", "30000", "--script", ROAD, "--data", data],
        stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)


def saved_rows(data):
    """The state rows of the saved game, or None before the game made its database."""
    path = os.path.join(data, "DB", "game.db")
    if not os.path.exists(path):
        return None
    db = sqlite3.connect(path, timeout=10)
    try:
        check = db.execute("PRAGMA integrity_check").fetchall()
        if check != [("ok",)]:
            raise ValueError("integrity_check says " + "; ".join(r[0] for r in check))
        return dict(db.execute("SELECT state_id, state_data FROM state"))
    finally:
        db.close()


def record_of(rows):
    text = rows.get("GameRecordState")
    return json.loads(text) if text else None


def losses_in(rows, before):
    """What the rows lost against the rows of the run before (each entry one loss)."""
    lost = []
    for state_id, text in rows.items():
        try:
            json.loads(text)
        except (TypeError, ValueError):
            lost.append(f"row {state_id} is half written: {str(text)[:80]!r}")
    if before is None:
        return lost
    for state_id in before:
        if state_id not in rows:
            lost.append(f"row {state_id} is gone")
    old, new = record_of(before), record_of(rows)
    if old is not None and new is not None:
        if new["totalSessionNum"] < old["totalSessionNum"]:
            lost.append(f"the session count went back from {old['totalSessionNum']} to {new['totalSessionNum']}")
        if new["totalTime"] < old["totalTime"]:
            lost.append(f"the play time went back from {old['totalTime']} to {new['totalTime']}")
        entered_old = {s for s in old["firstEnterScenes"].split(";") if s}
        entered_new = {s for s in new["firstEnterScenes"].split(";") if s}
        if not entered_old <= entered_new:
            lost.append(f"entered scenes were forgotten: {sorted(entered_old - entered_new)}")
        if old["characterRecordData"] and not new["characterRecordData"]:
            lost.append("the saved outfit is gone")
    return lost


def main():
    game = sys.argv[1]
    kills = int(sys.argv[2]) if len(sys.argv) > 2 else 50
    seed = int(os.environ.get("ROAD_SOAK_SEED", str(int(time.time()))))
    rng = random.Random(seed)
    data = tempfile.mkdtemp(prefix="road-soak-")
    began = time.monotonic()

    # One whole road first: how long it takes sets the span the kills fall in.
    t0 = time.monotonic()
    game_run = start(game, data)
    out, _ = game_run.communicate(timeout=300)
    span = time.monotonic() - t0
    if game_run.returncode != 0 or "ERROR:" in out:
        print(out[-3000:])
        print(f"soak: the first road did not play cleanly (exit {game_run.returncode})")
        return 1
    before = saved_rows(data)
    print(f"soak: seed {seed}; a whole road takes {span:.1f} s; {len(before or {})} state rows")

    losses = 0
    for kill in range(1, kills + 1):
        at = rng.uniform(0.2, span)
        game_run = start(game, data)
        time.sleep(at)
        finished = game_run.poll() is not None
        if not finished:
            game_run.send_signal(signal.SIGKILL)
        game_run.communicate(timeout=60)
        try:
            rows = saved_rows(data)
        except (sqlite3.Error, ValueError) as e:
            print(f"soak: kill {kill} at {at:.2f} s: the database is damaged ({e})")
            losses += 1
            continue
        if rows is None:
            print(f"soak: kill {kill} at {at:.2f} s: the database is gone")
            losses += 1
            continue
        lost = losses_in(rows, before)
        for line in lost:
            print(f"soak: kill {kill} at {at:.2f} s: {line}")
        losses += len(lost)
        before = rows
        if kill % 10 == 0:
            record = record_of(rows) or {}
            print(f"soak: {kill} kills; sessions {record.get('totalSessionNum')}, entered {record.get('firstEnterScenes')!r}")

    # The game starts again after all that and plays the road to the end.
    game_run = start(game, data)
    out, _ = game_run.communicate(timeout=300)
    if game_run.returncode != 0 or "ERROR:" in out:
        print(out[-3000:])
        print(f"soak: the road after the kills did not play cleanly (exit {game_run.returncode})")
        losses += 1
    else:
        losses += len(losses_in(saved_rows(data) or {}, before))

    print(f"soak: {kills} kills, {losses} losses ({time.monotonic() - began:.0f} s)")
    subprocess.run(["rm", "-rf", data], check=False)
    return 0 if losses == 0 else 1


if __name__ == "__main__":
    sys.exit(main())
