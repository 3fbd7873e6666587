"""Drives the game's real window with xdotool, asking its test channel where things are.

    python3 drive.py CHANNEL_DIR STEP...

Steps: press:NAME[/PARENT] (a button, by the test channel's name), wait:SECONDS, shot (F12 into
the data directory's screenshots folder), lose (taps blocked blocks until the lose screen shows).
Presses are held a few frames, as raylib polls the mouse once a frame.
"""
import json, os, subprocess, sys, time

channel = sys.argv[1]


def ask(question):
    answer = os.path.join(channel, "answer")
    if os.path.exists(answer):
        os.remove(answer)
    with open(os.path.join(channel, "query.tmp"), "w") as f:
        f.write(question)
    os.rename(os.path.join(channel, "query.tmp"), os.path.join(channel, "query"))
    for _ in range(200):
        if os.path.exists(answer):
            try:
                with open(answer) as f:
                    return json.load(f)
            except ValueError:
                pass
        time.sleep(0.05)
    sys.exit("drive.py: no answer to " + question)


def xdo(*args):
    subprocess.run(["xdotool", *map(str, args)], check=True)


win = subprocess.run(["xdotool", "search", "--sync", "--onlyvisible", "--name", "Kubrino"],
                     capture_output=True, text=True, check=True).stdout.split()[0]


def xy(point):
    return (point[0], point[1]) if isinstance(point, list) else (point["x"], point["y"])


def click(point):
    x, y = xy(point)
    xdo("mousemove", "--window", win, int(x), int(y))
    xdo("mousedown", "1")
    time.sleep(0.12)
    xdo("mouseup", "1")


def button(name, parent):
    buttons = ask("buttons")
    for b in buttons:
        if b["name"] == name and parent in (None, b["parent"]):
            return b["point"]
    sys.exit(f"drive.py: no button {name}; shown: " + ", ".join(f'{b["name"]}/{b["parent"]}' for b in buttons))


for step in sys.argv[2:]:
    kind, _, arg = step.partition(":")
    if kind == "wait":
        time.sleep(float(arg))
    elif kind == "press":
        name, _, parent = arg.partition("/")
        click(button(name, parent or None))
        time.sleep(0.8)
    elif kind == "shot":
        xdo("windowfocus", "--sync", win)
        xdo("keydown", "F12")
        time.sleep(0.1)
        xdo("keyup", "F12")
        time.sleep(0.5)
    elif kind == "lose":
        for _ in range(400):
            if "UILoseScreen" in ask("state")["screens"]:
                break
            block = ask("blocked")
            click(block.get("point", block))
            time.sleep(0.7)
    else:
        sys.exit("drive.py: unknown step " + step)
