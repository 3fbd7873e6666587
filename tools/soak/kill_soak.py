#!/usr/bin/env python3
"""Kill soak driver (started by kill-soak.sh, which builds the game and provides the X display).

Starts the real desktop game again and again over ONE data directory, plays it through its window
the way a player does (presses on blocks that can leave, the screens' buttons, an ad's close),
asks the game through its test channel what it shows, and SIGKILLs it at a random moment.

Checked on every run:
  * before the kill, the game is asked what it shows (a value shown but not yet saved may be lost
    by the kill; it is counted, not failed);
  * after the kill, the stored profile is readable, nothing was kept aside as damaged, and the
    won levels, skins and rank on disk are not behind what was on disk before the run;
  * once the next start has loaded its level, what it shows holds at least everything that was
    saved before: the level, unlocked levels, coins, skins, boosters, win progress, rank and the
    resumed board (its blocks and moves);
  * a run that ends by itself with a non-zero status is a failure (its output is kept);
  * a few runs are ended with SIGTERM instead, which saves the level in play: it must exit with 0,
    and the next start must resume that board.
Most runs are killed within seconds; a few live long enough to win the level in play, so that the
profile climbs (a SIGKILL saves no board to resume).
"""
import argparse
import json
import os
import random
import shutil
import signal
import subprocess
import sys
import time


def log(text):
    print("soak: " + text, flush=True)


# ---- the stored profile -------------------------------------------------------------------------

class Unreadable(Exception):
    pass


def read_profile(data):
    """The stored profile's checked fields, None when no profile is stored."""
    path = os.path.join(data, "prefs.json")
    try:
        with open(path, "rb") as f:
            prefs = json.loads(f.read().decode("utf-8"))
    except FileNotFoundError:
        return None
    except Exception as e:
        raise Unreadable("prefs.json: %s %s" % (type(e).__name__, str(e).replace("\n", " ")))
    try:
        text = prefs.get("strings", {}).get("P_PLAYER_DATA")
        if text is None:
            return None
        p = json.loads(text)
        snap = p.get("playingData") or {}
        blocks = [b for b in (snap.get("blocks") or []) if b.get("direction", -1) != -1]
        resumable = snap.get("currentTime", 0) > 0 and snap.get("currentMoves", 0) > 0 and len(snap.get("blocks") or []) > 0
        return {
            "level": p["currentLevel"],
            "unlocked": sorted(set(p.get("unlockedLevels") or [])),
            "coins": p.get("currentCoin", 0),
            "skins": sorted(set(p.get("unlockedSkins") or [])),
            "boosters": [p.get("curentBoosterBomb", 3), p.get("curentBoosterMove", 3), p.get("curentBoosterTime", 3)],
            "win": [p.get("winGameProgress", {}).get("currentPart", 0), p.get("winGameProgress", {}).get("currentPartProgress", 0)],
            "rank": [p.get("currentRank", 1), p.get("currentRankBlocks", 0)],
            "board": {"level": snap.get("currentLevel", 0), "blocks": len(blocks), "moves": snap.get("currentMoves", 0)} if resumable else None,
        }
    except Exception as e:
        raise Unreadable("profile: %s %s" % (type(e).__name__, str(e).replace("\n", " ")))


def backups(data):
    try:
        with open(os.path.join(data, "prefs.json"), "rb") as f:
            prefs = json.loads(f.read().decode("utf-8"))
        return sum(1 for k in prefs.get("strings", {}) if k.startswith("P_PLAYER_DATA_BACKUP_"))
    except Exception:
        return 0


def shown_profile(state):
    """The same fields as the game shows them through the test channel."""
    b = state["boosters"]
    return {
        "level": state["level"],
        "unlocked": sorted(set(state["unlockedLevels"])),
        "coins": state["coins"],
        "skins": sorted(set(state["unlockedSkins"])),
        "boosters": [b["bomb"]["free"], b["moves"]["free"], b["time"]["free"]],
        "win": list(state["winProgress"]),
        "rank": [state["rank"], state["rankBlocks"]],
    }


def brief(p):
    if p is None:
        return "none"
    return "level %d, %d won (max %s), %d coins, %d skins, boosters %s, win %s, rank %s%s" % (
        p["level"], len(p["unlocked"]), max(p["unlocked"]) if p["unlocked"] else "-", p["coins"], len(p["skins"]),
        "/".join(map(str, p["boosters"])), "/".join(map(str, p["win"])), "/".join(map(str, p["rank"])),
        ", board of level %d: %d blocks %d moves" % (p["board"]["level"], p["board"]["blocks"], p["board"]["moves"]) if p.get("board") else "")


def tutorial_levels():
    """The levels the game never resumes from a snapshot: the listed tutorial levels and each taught one."""
    path = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "level_config.json")
    with open(path, encoding="utf-8") as f:
        config = json.load(f)
    levels = set(config.get("tutorialLevel", []))
    for key in ("tut_rotate_cube_level", "tut_zoom_cube_level", "tut_booster_boom", "tut_booster_move"):
        if key in config:
            levels.add(config[key])
    return levels


TUTORIAL_LEVELS = tutorial_levels()


def held(saved, shown, state, level_asked):
    """What the started game shows that is behind what was saved before it started; empty when all is held."""
    if saved is None:
        return []
    lost = []
    expected_level = level_asked if level_asked is not None else saved["level"]
    if shown["level"] != expected_level:
        lost.append("level %d shown, %d saved%s" % (shown["level"], saved["level"], " (asked for %d)" % level_asked if level_asked else ""))
    if not set(saved["unlocked"]) <= set(shown["unlocked"]):
        lost.append("won levels %s lost" % sorted(set(saved["unlocked"]) - set(shown["unlocked"])))
    if shown["coins"] < saved["coins"]:
        lost.append("coins %d shown, %d saved" % (shown["coins"], saved["coins"]))
    if not set(saved["skins"]) <= set(shown["skins"]):
        lost.append("skins %s lost" % sorted(set(saved["skins"]) - set(shown["skins"])))
    for name, s, v in zip(("bomb", "moves", "time"), saved["boosters"], shown["boosters"]):
        if v < s:
            lost.append("%s boosters %d shown, %d saved" % (name, v, s))
    if shown["win"] != saved["win"]:
        lost.append("win progress %s shown, %s saved" % (shown["win"], saved["win"]))
    if shown["rank"] < saved["rank"]:
        lost.append("rank %s shown, %s saved" % (shown["rank"], saved["rank"]))
    board = saved["board"]
    # A tutorial level starts afresh by design: its snapshot is not resumed.
    if board is not None and board["level"] == shown["level"] == saved["level"] and board["level"] not in TUTORIAL_LEVELS:
        on_board = state["blocks"] + state["moving"]
        if on_board != board["blocks"]:
            lost.append("resumed board of level %d shows %d blocks, %d saved" % (board["level"], on_board, board["blocks"]))
        if state["moves"] != board["moves"]:
            lost.append("resumed board of level %d shows %d moves, %d saved" % (board["level"], state["moves"], board["moves"]))
    return lost


def not_behind(before, after):
    """Disk to disk over one run: won levels and skins stay, the rank does not fall."""
    if before is None:
        return []
    if after is None:
        return ["the stored profile is gone"]
    problems = []
    if not set(before["unlocked"]) <= set(after["unlocked"]):
        problems.append("won levels %s gone" % sorted(set(before["unlocked"]) - set(after["unlocked"])))
    if not set(before["skins"]) <= set(after["skins"]):
        problems.append("skins %s gone" % sorted(set(before["skins"]) - set(after["skins"])))
    if after["rank"] < before["rank"]:
        problems.append("rank %s fell to %s" % (before["rank"], after["rank"]))
    return problems


def unsaved(shown, saved):
    """Fields whose shown value the kill took back: allowed, counted."""
    if shown is None or saved is None:
        return []
    return [k for k in ("level", "unlocked", "coins", "skins", "boosters", "win", "rank") if shown[k] != saved[k]]


# ---- the game in its window -------------------------------------------------------------------

class Game:
    def __init__(self, dll, data, channel, args, log_path):
        self.channel = channel
        shutil.rmtree(channel, ignore_errors=True)
        os.makedirs(channel, exist_ok=True)
        self.out = open(log_path, "wb")
        self.proc = subprocess.Popen(["dotnet", dll, "--data-dir", data, "--test-channel", channel] + args,
                                     stdout=self.out, stderr=subprocess.STDOUT)
        self.window = None

    def alive(self):
        return self.proc.poll() is None

    def ask(self, question, timeout):
        answer = os.path.join(self.channel, "answer")
        try:
            os.remove(answer)
        except FileNotFoundError:
            pass
        tmp = os.path.join(self.channel, "query.tmp")
        with open(tmp, "w") as f:
            f.write(question)
        os.replace(tmp, os.path.join(self.channel, "query"))
        end = time.monotonic() + timeout
        while time.monotonic() < end and self.alive():
            try:
                with open(answer) as f:
                    text = f.read()
                reply = json.loads(text)
                os.remove(answer)
                return reply
            except (FileNotFoundError, json.JSONDecodeError):
                time.sleep(0.01)
        return None

    def find_window(self):
        if self.window is None:
            r = subprocess.run(["xdotool", "search", "--onlyvisible", "--pid", str(self.proc.pid), "--name", "Kubrino"],
                               capture_output=True, text=True)
            ids = r.stdout.split()
            if not ids:
                r = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "Kubrino"], capture_output=True, text=True)
                ids = r.stdout.split()
            self.window = ids[0] if ids else None
        return self.window

    def xdo(self, *args):
        subprocess.run(["xdotool"] + [str(a) for a in args], capture_output=True)

    def click(self, x, y, after=0.03):
        self.xdo("mousemove", "--window", self.window, x, y, "mousedown", "1")
        time.sleep(0.08)
        self.xdo("mouseup", "1")
        time.sleep(after)

    def drag(self, a, b, steps=8, hold=0.0):
        self.xdo("mousemove", "--window", self.window, a[0], a[1], "mousedown", "1")
        time.sleep(0.06)
        for i in range(1, steps + 1):
            self.xdo("mousemove", "--window", self.window, a[0] + (b[0] - a[0]) * i // steps, a[1] + (b[1] - a[1]) * i // steps)
            time.sleep(0.02)
        time.sleep(0.06 + hold)
        self.xdo("mouseup", "1")
        time.sleep(0.15)

    def terminate(self, timeout):
        """SIGTERM, then the exit status; None (and a SIGKILL) when it did not end in time."""
        self.proc.send_signal(signal.SIGTERM)
        try:
            status = self.proc.wait(timeout)
        except subprocess.TimeoutExpired:
            status = None
        self.kill()
        return status

    def kill(self):
        try:
            self.proc.send_signal(signal.SIGKILL)
        except ProcessLookupError:
            pass
        self.proc.wait()
        self.out.close()


class Player:
    """Plays towards the next win: blocks that can leave, then whatever the screens ask for."""

    def __init__(self, game, rng):
        self.game = game
        self.rng = rng
        self.stars = False

    def press(self, name, parent=None, buttons=None):
        buttons = buttons if buttons is not None else (self.game.ask("buttons", 2) or [])
        for b in buttons:
            if b["name"] == name and (parent is None or b["parent"] == parent):
                self.game.click(b["point"][0], b["point"][1], 0.25)
                return True
        return False

    def act(self, s):
        g, rng = self.game, self.rng
        screens = set(s["screens"])
        ad = s.get("ad")
        if ad is not None:
            if ad["closable"] and (ad["kind"] != "Rewarded" or ad["progress"] >= 1):
                g.click(ad["close"][0], ad["close"][1], 0.3)
            else:
                time.sleep(0.2)
            return
        if "UIRatingScreen" in screens:
            if not self.press("Star5"):
                time.sleep(0.1)
            self.press("RateButton")
            return
        if "UIBreakSessionScreen" in screens:
            if not self.press("ContinueButton", "Card"):
                time.sleep(0.2)
            time.sleep(0.3)
            return
        if "LimitLevelScreen" in screens:
            if not self.press("OkButton"):
                time.sleep(0.1)
            return
        if "UIWinScreen" in screens:
            buttons = g.ask("buttons", 2) or []
            names = {b["name"] for b in buttons}
            for name, chance in (("OpenBoxButton", 0.5), ("GetXButton", 0.4), ("GetNormalButton", 1), ("ContinueButton", 1)):
                if name in names and rng.random() < chance:
                    self.press(name, buttons=buttons)
                    return
            time.sleep(0.15)
            return
        if "UILoseScreen" in screens:
            buttons = g.ask("buttons", 2) or []
            names = {b["name"] for b in buttons}
            name = "ReviveButton" if "ReviveButton" in names and rng.random() < 0.3 else "RetryButton"
            if not self.press(name, buttons=buttons):
                time.sleep(0.15)
            return
        if "UIMainScreen" in screens:
            # A title screen at launch (when the game shows one) leads into play with its Play button.
            if not self.press("PlayButton", "MainScreen"):
                time.sleep(0.1)
            return
        if screens & {"UISettingScreen", "UISkinningScreen", "UILevelSelection"}:
            if not (self.press("CloseButton") or self.press("BackButton")):
                time.sleep(0.1)
            return
        if not (s["loaded"] and s["playing"]) or s["done"]:
            time.sleep(0.1)
            return
        prompts = set(s["prompts"])
        if "BoomPressPrompt" in prompts:
            self.press("BoomBooster")
            return
        if "DragPrompt" in prompts:
            d = g.ask("drag", 2)
            if d and d.get("found"):
                g.drag(d["point"], d["to"], steps=10, hold=0.3)
            return
        if "MovesPrompt" in prompts:
            self.press("MoveBooster")
            return
        if "TimePrompt" in prompts:
            self.press("TimeBooster")
            return
        if rng.random() < 0.03:
            # Now and then a press anywhere, as a player misses: any screen it opens is closed again.
            g.click(rng.randint(40, 500), rng.randint(120, 880))
            return
        p = g.ask("free", 2)
        if p and p.get("found"):
            g.click(p["point"][0], p["point"][1])
            return
        b = g.ask("board", 2)
        if b and b.get("found"):
            x, y = b["point"]
            g.drag((x - 120, y + 200), (x + 40, y + 230))
            time.sleep(0.3)


# ---- the soak ---------------------------------------------------------------------------------

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, required=True)
    ap.add_argument("--data", required=True)
    ap.add_argument("--dll", required=True)
    ap.add_argument("--max-life", type=float, default=10)
    ap.add_argument("--long-life", type=float, default=80)
    ap.add_argument("--long-share", type=float, default=0.15)
    ap.add_argument("--term-share", type=float, default=0.08)
    ap.add_argument("--seed", type=int, default=None)
    ap.add_argument("--target-level", type=int, default=0)
    a = ap.parse_args()
    # A stopped soak takes its running game with it.
    current = [None]

    def stop(signum, frame):
        if current[0] is not None and current[0].alive():
            current[0].kill()
        sys.exit(130)
    signal.signal(signal.SIGTERM, stop)
    signal.signal(signal.SIGINT, stop)
    rng = random.Random(a.seed)
    data = os.path.abspath(a.data)
    os.makedirs(data, exist_ok=True)
    channel = os.path.join(data, "soak-channel")
    run_log = os.path.join(data, "soak-run.log")

    counts = dict(kills=0, terms=0, term_failed=0, ended_zero=0, crashed=0, unreadable=0, behind=0, damaged=0, backed_up=0,
                  checked=0, not_held=0, no_answer_before_kill=0, unsaved_lost=0)
    failures = 0
    highest = 0
    start = time.time()
    for i in range(1, a.runs + 1):
        try:
            saved_before = read_profile(data)
        except Unreadable as e:
            log("run %d: the profile was unreadable before the run: %s" % (i, e))
            counts["unreadable"] += 1
            failures += 1
            saved_before = None
        backups_before = backups(data)

        level_asked = None
        args = []
        if saved_before and saved_before["unlocked"]:
            frontier = max(saved_before["unlocked"]) + 1
            if rng.random() < 0.04:
                # Now and then a won level played again, as the level selection allows.
                level_asked = rng.choice(saved_before["unlocked"])
            elif saved_before["level"] < frontier and rng.random() < 0.5:
                # After a replay the player goes back to the first level not won yet.
                level_asked = frontier
            if level_asked is not None:
                args = ["--level", str(level_asked)]
        # Most kills come early (start-up, the first taps); a few runs live long enough to win
        # the level in play, so that the profile climbs. SIGKILL saves no board to resume, so a
        # level is only ever won within one run.
        life = rng.uniform(0.05, a.max_life) if rng.random() >= a.long_share else rng.uniform(a.max_life, a.long_life)
        game = Game(a.dll, data, channel, args, run_log)
        current[0] = game
        player = Player(game, rng)
        t0 = time.monotonic()
        checked = None
        last = None
        while time.monotonic() - t0 < life and game.alive():
            if game.find_window() is None:
                time.sleep(0.05)
                continue
            s = game.ask("state", max(0.05, life - (time.monotonic() - t0)))
            if s is None or "error" in s:
                continue
            last = s
            if checked is None and s["loaded"]:
                lost = held(saved_before, shown_profile(s), s, level_asked)
                counts["checked"] += 1
                checked = "held" if not lost else "NOT HELD: " + "; ".join(lost)
                if lost:
                    counts["not_held"] += 1
                    failures += 1
                    log("run %d: the started game does not hold what was saved before it: %s (saved: %s)" % (i, "; ".join(lost), brief(saved_before)))
            if checked is not None:
                player.act(s)

        note = ""
        shown = None
        if game.alive():
            # What the game shows at the moment of the kill.
            s = game.ask("state", 1.0)
            if s is not None and "error" not in s:
                shown = shown_profile(s)
            else:
                counts["no_answer_before_kill"] += 1
        quit_by_term = game.alive() and rng.random() < a.term_share
        if quit_by_term:
            # Now and then the game is asked to quit (a logout, kill): it saves the level in play,
            # and the next start must resume that board exactly.
            status = game.terminate(30)
            counts["terms"] += 1
            if status != 0:
                kept = os.path.join(data, "soak-term-%d.log" % i)
                shutil.copy(run_log, kept)
                counts["term_failed"] += 1
                failures += 1
                log("run %d: SIGTERM ended the game with %s; output kept in %s" % (i, "no exit within 30 s" if status is None else "status %d" % status, kept))
            note = " (SIGTERM)"
        elif game.alive():
            game.kill()
            counts["kills"] += 1
        else:
            game.kill()
            status = game.proc.returncode
            kept = os.path.join(data, "soak-ended-%d.log" % i)
            shutil.copy(run_log, kept)
            if status != 0:
                counts["crashed"] += 1
                failures += 1
                log("run %d: the game ended by itself with status %d; output kept in %s" % (i, status, kept))
                note = " ENDED BY ITSELF, status %d" % status
            else:
                counts["ended_zero"] += 1
                note = " (ended by itself with status 0; output kept in %s)" % kept

        try:
            saved_after = read_profile(data)
        except Unreadable as e:
            log("run %d: unreadable after the kill: %s" % (i, e))
            counts["unreadable"] += 1
            failures += 1
            saved_after = None
        else:
            problems = not_behind(saved_before, saved_after)
            if problems:
                log("run %d: the disk went back over the run: %s" % (i, "; ".join(problems)))
                counts["behind"] += 1
                failures += 1
        damaged = [f for f in os.listdir(data) if f.startswith("prefs.json.damaged-")]
        if damaged:
            log("run %d: a damaged prefs.json was kept aside: %s" % (i, damaged))
            counts["damaged"] += 1
            failures += 1
            aside = os.path.join(data, "soak-damaged-%d" % i)
            os.makedirs(aside, exist_ok=True)
            for f in damaged:
                shutil.move(os.path.join(data, f), aside)
        if backups(data) > backups_before:
            log("run %d: the profile was found unreadable and backed up" % i)
            counts["backed_up"] += 1
            failures += 1
        lost_fields = unsaved(shown, saved_after)
        if lost_fields:
            counts["unsaved_lost"] += 1
        if saved_after:
            highest = max([highest, saved_after["level"]] + saved_after["unlocked"])
        log("run %d/%d%s ended after %d ms: saved [%s] -> shown [%s] -> saved [%s]; start %s%s%s" % (
            i, a.runs, " (--level %d)" % level_asked if level_asked else "", life * 1000, brief(saved_before), brief(shown),
            brief(saved_after), checked or "not loaded before the kill",
            "; shown but not saved: " + ", ".join(lost_fields) if lost_fields else "", note))

    final = None
    try:
        final = read_profile(data)
    except Unreadable:
        pass
    log("%d runs, %d SIGKILLs of a running game, %d SIGTERMs (%d of them not a clean exit), in %d s over %s; final [%s]" % (
        a.runs, counts["kills"], counts["terms"], counts["term_failed"], time.time() - start, data, brief(final)))
    log("restarts checked against what was saved: %d, not held: %d; unreadable profiles: %d; disk behind: %d; damaged kept aside: %d; "
        "profiles backed up: %d; runs that ended by themselves: %d with a non-zero status, %d with 0; kills with no answer before them: %d; "
        "kills that took back a shown but unsaved value: %d; highest level reached: %d%s; failures: %d" % (
            counts["checked"], counts["not_held"], counts["unreadable"], counts["behind"], counts["damaged"], counts["backed_up"],
            counts["crashed"], counts["ended_zero"], counts["no_answer_before_kill"], counts["unsaved_lost"], highest,
            " (target %d)" % a.target_level if a.target_level else "", failures))
    if a.target_level and highest < a.target_level:
        log("the players did not reach level %d" % a.target_level)
        failures += 1
    return 0 if failures == 0 else 1


if __name__ == "__main__":
    sys.exit(main())
