#!/usr/bin/env python3
"""Plays a level in a real window with real X key events (xdotool), each gesture's key pressed on its beat.

    scripts/keys-run.py LEVEL [OFFSET_MS]

A develop run logs "progression Start, ..., LEVEL, GESTURE" as each gesture's watcher is armed, a beat before the
gesture's beat, but a frame or more late. The track's start is taken as the earliest of those lines less its gesture's
time, so the presses follow the level's own beats, OFFSET_MS after each (negative: before). At the end the result
window is pictured from the X server's screen file (out/keys-run-result.png) and the press and recognition times
are in out/keys-run-times.log. Needs the Release build, Xvfb and xdotool.
"""
import json
import os
import queue
import struct
import subprocess
import sys
import tempfile
import threading
import time
import zlib

KEYS = {"Forward": "Up", "Backward": "Down", "Left": "Left", "Right": "Right", "Jump": "space",
        "Squat": "c", "Shake": "x", "TurnLeft": "q", "TurnRight": "e"}
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def level_beats(level):
    levels = json.load(open(os.path.join(ROOT, "content/collections/Levels.json")))
    entry = next(l for l in (levels if isinstance(levels, list) else levels["data"]) if l["id"] == level)
    preset = json.load(open(os.path.join(ROOT, "content/bundles/pack_0", entry["preset"] + ".json")))
    track = next(t for t in json.load(open(os.path.join(ROOT, "content/collections/Tracks.json"))) if t["id"] == entry["trackId"])
    tempo = json.load(open(os.path.join(ROOT, "content/bundles/pack_0", track["preset"] + ".json")))["bpm"]
    settings = json.load(open(os.path.join(ROOT, "content/collections/Settings.json")))
    settings = settings[0] if isinstance(settings, list) else settings
    spb = 60.0 / tempo
    return sorted(g["beatIndex"] * spb for g in preset["gestures"]), settings["beatSuccessWindow"] * 0.5 * spb


def picture(screen, path):
    raw = open(screen, "rb").read()
    header = struct.unpack(">25I", raw[:100])
    size, width, height, line, colours = header[0], header[4], header[5], header[12], header[19]
    pixels = raw[size + colours * 12:]
    rows = b"".join(b"\0" + bytes(b for x in range(width) for b in (
        pixels[y * line + 4 * x + 2], pixels[y * line + 4 * x + 1], pixels[y * line + 4 * x])) for y in range(height))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data))

    with open(path, "wb") as out:
        out.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                  + chunk(b"IDAT", zlib.compress(rows)) + chunk(b"IEND", b""))


def main():
    level = sys.argv[1]
    offset = float(sys.argv[2]) / 1000 if len(sys.argv) > 2 else 0.0
    beats, half = level_beats(level)
    os.makedirs(os.path.join(ROOT, "out"), exist_ok=True)
    data = tempfile.mkdtemp()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", "1", "-screen", "0", "1280x720x24", "-fbdir", data, "-nolisten", "tcp"],
                            stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    env = dict(os.environ, DISPLAY=":" + xvfb.stdout.readline().strip())
    log = open(os.path.join(ROOT, "out/keys-run.log"), "w")
    times = open(os.path.join(ROOT, "out/keys-run-times.log"), "w")
    game = subprocess.Popen(["dotnet", os.path.join(ROOT, "src/Desktop/bin/Release/net10.0/Desktop.dll"), "--data-dir", data,
                             "--environment", "develop", "--level", level],
                            stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, env=env, bufsize=1)
    start = [float("inf")]
    armed = 0

    def press(index, gesture):
        # The anchor can still move earlier while this waits: wait on the latest estimate.
        while True:
            left = start[0] + beats[index] + offset - time.time()
            if left <= 0:
                break
            time.sleep(min(left, 0.05))
        subprocess.run(["xdotool", "keydown", KEYS[gesture]], env=env)
        times.write(f"pressed {index} {gesture} {time.time() - start[0] - beats[index]:+.3f}\n")
        time.sleep(0.04)
        subprocess.run(["xdotool", "keyup", KEYS[gesture]], env=env)

    lines = queue.Queue()
    threading.Thread(target=lambda: [lines.put((l, time.time())) for l in game.stdout], daemon=True).start()
    last = time.time()
    while game.poll() is None:
        if armed == len(beats) and time.time() - last > 6:
            break
        try:
            line, now = lines.get(timeout=0.5)
        except queue.Empty:
            continue
        log.write(line)
        if f", {level}, " in line and "progression Start, " in line and armed < len(beats):
            gesture = line.rsplit(f", {level}, ", 1)[1].split(",")[0]
            if gesture in KEYS:
                # How late the line came against the start as it stood, then the start moved to the earliest line.
                lag = now - (start[0] + beats[armed] - half)
                start[0] = min(start[0], now - (beats[armed] - half))
                times.write(f"armed {armed} {gesture} {lag:+.3f}\n")
                threading.Thread(target=press, args=(armed, gesture), daemon=True).start()
                armed += 1
                last = now
        elif f", {level}, " in line and "progression Complete, " in line and armed:
            times.write(f"recognised {armed - 1} {line.rsplit(f', {level}, ', 1)[1].split(',')[0]} {now - start[0] - beats[armed - 1]:+.3f}\n")
    time.sleep(3)
    picture(os.path.join(data, "Xvfb_screen0"), os.path.join(ROOT, "out/keys-run-result.png"))
    print(f"[keys] {armed} gestures pressed; the result window: out/keys-run-result.png")
    game.terminate()
    game.wait(timeout=30)
    xvfb.terminate()


if __name__ == "__main__":
    main()
