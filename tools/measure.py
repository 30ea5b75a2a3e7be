#!/usr/bin/env python3
"""Measures what the game window costs, in one run, and prints the six figures:

  resident memory 2 s and 15 s after launch (the first screen of a new player left waiting),
  CPU time used over 10 s while the level waits for a click,
  launch to the first drawn game frame on a first start (empty art cache) and a second start,
  mean engine and draw cost of a frame of level 12 autoplayed for 600 frames in a 1280 x 720 window,
  peak resident memory of a headless autoplay of levels 1 to 20.

It builds the release build, starts its own virtual X servers (Xvfb, 1280 x 800 for the
window figures, 1920 x 1080 for the 1280 x 720 window of level 12), and uses a fresh data
folder and art cache of its own, so the player's own are never touched.

    python3 tools/measure.py [--runs N] [--no-build] [--game PATH]

With --runs N each figure is taken N times and the median is printed, with every value.
With --game PATH another build of the program (a copy of an earlier release build, say) is
measured instead, for a before-and-after taken side by side.
Timings on a shared machine are noisy: prefer several runs.
"""
import argparse
import os
import random
import re
import select
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "Pellmora.Desktop", "bin", "Release", "net10.0", "Pellmora.Desktop")
# Information lines such as these reach the console with --verbose.
FIRST_FRAME = re.compile(r"First game frame drawn")
WARMED = re.compile(r"more pictures painted in the background")
FRAMES = re.compile(r"frames: \d+, mean frame cost: [\d.]+ ms \(engine ([\d.]+) ms, draw ([\d.]+) ms\)")
TICKS = os.sysconf("SC_CLK_TCK")


def start_xvfb(screen):
    """Starts Xvfb on a free display number of its own (well away from the low numbers that
    xvfb-run and desktops take); returns (process, ':N')."""
    for _ in range(50):
        n = random.randint(500, 999)
        if os.path.exists(f"/tmp/.X{n}-lock") or os.path.exists(f"/tmp/.X11-unix/X{n}"):
            continue
        xvfb = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", screen, "-nolisten", "tcp"],
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        RUNNING.add(xvfb)
        for _ in range(100):
            if xvfb.poll() is not None:
                break
            if os.path.exists(f"/tmp/.X11-unix/X{n}"):
                return xvfb, f":{n}"
            time.sleep(0.05)
        end(xvfb)
    sys.exit("could not start Xvfb")


# The games and X servers running now, ended by main() if the script is ended before they are.
RUNNING = set()


def end(proc, sig=signal.SIGTERM, grace=5):
    """Ends a process this script started (by its own handle) with `sig`, killing it after `grace` s, and waits for it."""
    if proc.poll() is None:
        proc.send_signal(sig)
        try:
            proc.wait(grace)
        except subprocess.TimeoutExpired:
            proc.kill()
            proc.wait()
    RUNNING.discard(proc)


def stop(proc):
    end(proc, signal.SIGINT, 10)  # the game closes on Ctrl+C as on its close button


def rss_kb(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1])
    return 0


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICKS  # utime + stime, all threads


class Game:
    """The game started with its output read line by line, each line stamped on arrival."""

    def __init__(self, args, env):
        self.t0 = time.monotonic()
        self.proc = subprocess.Popen([GAME] + args, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT)
        RUNNING.add(self.proc)
        self.lines = []
        self._buf = b""

    def pump(self, until=None, timeout=0.0):
        """Reads what the game printed; with `until`, waits (up to `timeout` s) for a line matching it and returns its time."""
        deadline = time.monotonic() + timeout
        fd = self.proc.stdout.fileno()
        while True:
            wait = max(0.0, deadline - time.monotonic())
            ready, _, _ = select.select([fd], [], [], min(wait, 0.05))
            if ready:
                chunk = os.read(fd, 65536)
                if not chunk:
                    return None
                now = time.monotonic() - self.t0
                self._buf += chunk
                while b"\n" in self._buf:
                    line, self._buf = self._buf.split(b"\n", 1)
                    text = line.decode(errors="replace")
                    self.lines.append((now, text))
                    if until is not None and until.search(text):
                        return now
            elif time.monotonic() >= deadline:
                return None

    def sleep_until(self, seconds_after_launch):
        while time.monotonic() - self.t0 < seconds_after_launch:
            self.pump(timeout=min(0.05, seconds_after_launch - (time.monotonic() - self.t0)))

    def log_has(self, pattern):
        return any(pattern.search(t) for _, t in self.lines)


def window_run(display, work, cache, figures):
    env = dict(os.environ, DISPLAY=display, XDG_CACHE_HOME=cache)
    # First start: an empty art cache.
    shutil.rmtree(cache, ignore_errors=True)
    g = Game(["--verbose", "--data-dir", os.path.join(work, "data1")], env)
    figures["first start (s)"].append(g.pump(FIRST_FRAME, 30))
    if not g.log_has(WARMED):
        g.pump(WARMED, 30)  # let the background painting fill the cache
    stop(g.proc)

    # Second start: the cache is full. A new player's first screen waits for a click.
    g = Game(["--verbose", "--data-dir", os.path.join(work, "data2")], env)
    figures["second start (s)"].append(g.pump(FIRST_FRAME, 30))
    g.sleep_until(2)
    figures["memory at 2 s (MB)"].append(rss_kb(g.proc.pid) / 1024)
    g.sleep_until(15)
    figures["memory at 15 s (MB)"].append(rss_kb(g.proc.pid) / 1024)
    before = cpu_seconds(g.proc.pid)
    g.sleep_until(25)
    figures["idle CPU over 10 s (s)"].append(cpu_seconds(g.proc.pid) - before)
    stop(g.proc)


def level12_run(display, work, cache, figures):
    env = dict(os.environ, DISPLAY=display, XDG_CACHE_HOME=cache)
    proc = subprocess.Popen([GAME, "--data-dir", os.path.join(work, "data3"), "--level", "12", "--autoplay", "--seed", "1", "--frames", "600"],
                            env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    RUNNING.add(proc)
    try:
        out = proc.communicate(timeout=300)[0]
    finally:
        end(proc)
    m = FRAMES.search(out)
    if m is None:
        sys.exit("level 12 printed no frame costs:\n" + out[-2000:])
    figures["level 12 engine (ms)"].append(float(m.group(1)))
    figures["level 12 draw (ms)"].append(float(m.group(2)))


def headless_run(work, figures):
    proc = subprocess.Popen([GAME, "--headless", "--data-dir", os.path.join(work, "data4"), "--autoplay", "--level", "1-20", "--seed", "3"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    RUNNING.add(proc)
    _, status, usage = os.wait4(proc.pid, 0)
    proc.returncode = status
    RUNNING.discard(proc)
    figures["headless levels 1-20 (MB)"].append(usage.ru_maxrss / 1024)  # peak resident set, in kB


def main():
    parser = argparse.ArgumentParser(description="Prints the game window's costs.")
    parser.add_argument("--runs", type=int, default=1, help="take each figure this many times (median printed)")
    parser.add_argument("--no-build", action="store_true", help="use the release build as it is")
    parser.add_argument("--game", help="measure this program instead of the release build (implies --no-build)")
    args = parser.parse_args()
    global GAME
    if args.game:
        GAME = os.path.abspath(args.game)
    elif not args.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Pellmora.Desktop"), "-c", "Release", "-nologo", "-v", "q"], check=True)
    if not os.path.exists(GAME):
        sys.exit(f"no release build at {GAME}")

    names = ["memory at 2 s (MB)", "memory at 15 s (MB)", "idle CPU over 10 s (s)", "second start (s)", "first start (s)",
             "level 12 engine (ms)", "level 12 draw (ms)", "headless levels 1-20 (MB)"]
    figures = {n: [] for n in names}
    work = tempfile.mkdtemp(prefix="pellmora-measure-")
    cache = os.path.join(work, "cache")
    # Ended from outside (SIGTERM, or Ctrl+C as SIGINT), the script still stops the game and the
    # X servers it started and removes its folder: the signal is turned into an exception that
    # unwinds through the `finally` blocks below.
    def ended(signum, _frame):
        raise SystemExit(128 + signum)
    signal.signal(signal.SIGTERM, ended)
    signal.signal(signal.SIGINT, ended)
    try:
        _, small_display = start_xvfb("1280x800x24")
        _, large_display = start_xvfb("1920x1080x24")
        for _ in range(args.runs):
            window_run(small_display, work, cache, figures)
            level12_run(large_display, work, cache, figures)
            headless_run(work, figures)
    finally:
        signal.signal(signal.SIGTERM, signal.SIG_IGN)
        signal.signal(signal.SIGINT, signal.SIG_IGN)
        # The games first, then the X servers they draw on.
        for proc in sorted(RUNNING, key=lambda p: p.args[0] == "Xvfb"):
            end(proc)
        shutil.rmtree(work, ignore_errors=True)

    print(f"{os.cpu_count()} cores, {args.runs} run(s); median (all values)")
    for n in names:
        values = [v for v in figures[n] if v is not None]
        if not values:
            print(f"  {n:28} no value (the line was not printed)")
            continue
        fmt = "{:.2f}" if "(s)" in n or "(ms)" in n else "{:.0f}"
        print(f"  {n:28} {fmt.format(statistics.median(values)):>8}   ({', '.join(fmt.format(v) for v in values)})")


if __name__ == "__main__":
    main()
