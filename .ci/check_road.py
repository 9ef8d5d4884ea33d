#!/usr/bin/env python3
"""Checks the screenshots of a road run and the saved state across a restart.

  check_road.py shots DIR N [NAME..] every PNG of DIR (in name order, at least N, NAME.png among them) shows a
                                     drawn scene, and each differs from the one before it
  check_road.py state DATA OUT.json  writes what the game saved in the data folder DATA
  check_road.py same BEFORE AFTER    the state after a restart is the state the player left (one session more)
  check_road.py result LOG           the show's result in the road's log scored every activity of the road
  check_road.py talk LOG             the road's wait for the judges' bubble was met while the result's scores
                                     came in (before the result line), so its shot shows the bubble
"""
import glob
import json
import os
import re
import sqlite3
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from check_screenshot import read_png  # noqa: E402


def sample(path):
    width, height, bpp, rows = read_png(path)
    return [rows[y][x * bpp:x * bpp + 3] for y in range(0, height, 8) for x in range(0, width, 8)]


def check_shots(folder, least, names=()):
    shots = sorted(glob.glob(os.path.join(folder, "*.png")))
    ok = True
    if len(shots) < least:
        print(f"road: {len(shots)} screenshot(s) in {folder}, expected at least {least}")
        ok = False
    for name in names:
        if not os.path.isfile(os.path.join(folder, name + ".png")):
            print(f"road: no screenshot {name}.png in {folder}")
            ok = False
    previous = None
    for path in shots:
        name = os.path.basename(path)
        try:
            pixels = sample(path)
        except Exception as e:  # an unreadable file is a failed check, whatever broke
            print(f"road: {name} is unreadable ({e})")
            ok = False
            previous = None
            continue
        colours = len(set(pixels))
        if colours < 8:
            print(f"road: {name} shows no drawn scene ({colours} colour(s))")
            ok = False
        if previous is not None:
            changed = sum(1 for a, b in zip(previous[1], pixels) if a != b) / len(pixels)
            if changed < 0.02:
                print(f"road: {name} looks like {previous[0]} ({changed:.1%} of the samples differ)")
                ok = False
        print(f"road: {name}: {colours} sampled colours")
        previous = (name, pixels)
    return ok


def saved_state(data):
    db = sqlite3.connect(os.path.join(data, "DB", "game.db"))
    try:
        rows = dict(db.execute("SELECT state_id, state_data FROM state"))
    finally:
        db.close()
    record = json.loads(rows["GameRecordState"])
    settings = json.loads(rows["settingsState"])
    with open(os.path.join(data, "preferences.json"), encoding="utf-8") as f:
        preferences = json.load(f)
    return {
        "outfit": json.loads(record["characterRecordData"]),
        "firstEnterScenes": sorted(s for s in record["firstEnterScenes"].split(";") if s),
        "totalSessionNum": record["totalSessionNum"],
        "totalTime": record["totalTime"],
        "canRateUs": record["canRateUs"],
        "sound": settings.get("sound"),
        "music": settings.get("music"),
        "settingsLanguage": settings.get("language"),
        "language": preferences.get("Language"),
    }


def check_same(before_path, after_path):
    with open(before_path, encoding="utf-8") as f:
        before = json.load(f)
    with open(after_path, encoding="utf-8") as f:
        after = json.load(f)
    ok = True
    for key in ("outfit", "firstEnterScenes", "canRateUs", "sound", "music", "settingsLanguage", "language"):
        if before[key] != after[key]:
            print(f"restart: {key} was {before[key]!r}, is {after[key]!r}")
            ok = False
    if after["totalSessionNum"] != before["totalSessionNum"] + 1:
        print(f"restart: the session count went from {before['totalSessionNum']} to {after['totalSessionNum']}")
        ok = False
    if after["totalTime"] < before["totalTime"]:
        print(f"restart: the play time went back from {before['totalTime']} to {after['totalTime']} minute(s)")
        ok = False
    if not before["firstEnterScenes"] or not before["outfit"].get("clothesContentString"):
        print("restart: the road left no entered scenes or no outfit to compare")
        ok = False
    # The road puts the rate prompt off with Later: the answer is kept in memory and reaches the database with the
    # record's next save, so the prompt stays closed in this run and after the restart.
    if before["canRateUs"] is not False:
        print(f"restart: the rate prompt's answer was not stored (canRateUs is {before['canRateUs']!r})")
        ok = False
    print("restart: " + json.dumps(after, sort_keys=True))
    return ok


RESULT = re.compile(r"Show result: spa (\d+), makeup (\d+), catwalk (\d+), outfit (\d+), total (\d+), (\d+) star")


def check_result(log_path):
    with open(log_path, encoding="utf-8", errors="replace") as f:
        found = [m for m in map(RESULT.search, f) if m]
    if not found:
        print("road: the log shows no result of the fashion show")
        return False
    spa, makeup, catwalk, outfit, total, stars = (int(v) for v in found[-1].groups())
    print(f"road: show result: spa {spa}, makeup {makeup}, catwalk {catwalk}, outfit {outfit}, total {total}, {stars} star(s)")
    ok = True
    for name, value in (("spa", spa), ("makeup", makeup), ("catwalk", catwalk), ("outfit", outfit), ("total", total)):
        if value <= 0:
            print(f"road: the show's result gives the {name} no points")
            ok = False
    if total != spa + makeup + catwalk + outfit:
        print(f"road: the show's total {total} is not the sum of its scores")
        ok = False
    if stars < 1:
        print("road: the show's result gives no star")
        ok = False
    return ok


TALK = re.compile(r'"wait until object JudgeTalk" met in frame \d+')


def check_talk(log_path):
    """The bubble grows as the result opens and stands over it until the scores are in and the stars have come; the
    result line is logged as the stars come, so a wait met before it was met while the bubble was on."""
    talk = result = None
    with open(log_path, encoding="utf-8", errors="replace") as f:
        for number, line in enumerate(f):
            if talk is None and TALK.search(line):
                talk = number
            if result is None and RESULT.search(line):
                result = number
    if talk is None:
        print("road: the log shows no wait for the judges' bubble (JudgeTalk)")
        return False
    if result is not None and result < talk:
        print("road: the wait for the judges' bubble was met only after the result's scores were in: its shot "
              "misses the bubble (do the show's taps end before the result opens?)")
        return False
    print("road: the judges' bubble was waited for as the result opened")
    return True


def main():
    if len(sys.argv) >= 4 and sys.argv[1] == "shots":
        return 0 if check_shots(sys.argv[2], int(sys.argv[3]), sys.argv[4:]) else 1
    if len(sys.argv) == 4 and sys.argv[1] == "state":
        try:
            state = saved_state(sys.argv[2])
        except (OSError, KeyError, ValueError, sqlite3.Error) as e:
            print(f"state: the saved game cannot be read ({e})")
            return 1
        with open(sys.argv[3], "w", encoding="utf-8") as f:
            json.dump(state, f, sort_keys=True)
        return 0
    if len(sys.argv) == 4 and sys.argv[1] == "same":
        return 0 if check_same(sys.argv[2], sys.argv[3]) else 1
    if len(sys.argv) == 3 and sys.argv[1] == "result":
        return 0 if check_result(sys.argv[2]) else 1
    if len(sys.argv) == 3 and sys.argv[1] == "talk":
        return 0 if check_talk(sys.argv[2]) else 1
    print(__doc__)
    return 64


if __name__ == "__main__":
    sys.exit(main())
