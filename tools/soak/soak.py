#!/usr/bin/env python3
"""Soak runner: plays random taps, drags, holds and keys across every scene of the game, headless,
for a given simulated time and seed, and fails on any exception or error line, a hang, or memory
beyond a bound.

Each run starts the game at one scene (round robin over all of them, in a seeded order) with a
random script of the given simulated length; a run that quits (the child said "stop playing") is
started again with a fresh script. Each parallel job keeps its own data folder across its runs,
the way a child's device keeps its profile.

    tools/soak/soak.py --seconds 360 --seed 1          # what .ci/run does: six simulated minutes
    tools/soak/soak.py --minutes 60 --seed 7 --jobs 4  # an hour
    tools/soak/soak.py script --seed 3 --seconds 20    # print one random script and stop

Exit 0 when every run was clean, 1 on any fault (listed at the end, with the script that found
it kept in the output folder), 2 on bad arguments.
"""
import argparse
import concurrent.futures
import os
import random
import shutil
import subprocess
import sys
import threading
import time

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(REPO, "src", "Skylorn", "bin", "Debug", "net10.0", "linux-x64", "skylorn")
WIDTH, HEIGHT = 1334, 750
# The keys a child can reach, and the developer's (the soak runs with --dev, so they are tried too).
KEYS = ["Escape", "Space", "Return", "Left", "Right", "Up", "Down", "W", "L", "R", "Backspace", "A", "7"]


def random_script(rng, seconds):
    """Steps whose waits add up to about `seconds`, and the counts of each kind."""
    lines, counts, t = [], {"taps": 0, "drags": 0, "holds": 0, "keys": 0}, 0.0

    def point():
        return f"{rng.uniform(0, WIDTH):.0f} {rng.uniform(0, HEIGHT):.0f}"

    while t < seconds:
        kind = rng.choices(["tap", "drag", "hold", "key", "wait"], weights=[55, 15, 8, 10, 12])[0]
        if kind == "tap":
            lines.append("tap " + point())
            counts["taps"] += 1
        elif kind == "drag":
            d = rng.uniform(0.05, 0.6)
            lines.append(f"drag {point()} {point()} {d:.2f}")
            counts["drags"] += 1
            t += d
        elif kind == "hold":
            h = rng.uniform(0.2, 1.5)
            lines += ["hold " + point(), f"wait {h:.2f}", "release"]
            counts["holds"] += 1
            t += h
        elif kind == "key":
            lines.append("key " + rng.choice(KEYS))
            counts["keys"] += 1
        w = rng.uniform(0.5, 2.5) if kind == "wait" else rng.uniform(0.03, 0.5)
        lines.append(f"wait {w:.2f}")
        t += w + 2 / 60  # a tap or key takes two frames
    return lines, counts


class Soak:
    def __init__(self, args):
        self.args = args
        self.lock = threading.Lock()
        self.totals = {"runs": 0, "restarts": 0, "taps": 0, "drags": 0, "holds": 0, "keys": 0,
                       "exceptions": 0, "error_lines": 0}
        self.scenes_seen = set()
        self.peak = 0.0
        self.faults = []

    def run_once(self, job, scene, script_lines, counts, tag):
        out = self.args.out
        script = os.path.join(out, f"{tag}.txt")
        with open(script, "w") as f:
            f.write("\n".join(script_lines) + "\n")
        data = os.path.join(out, f"data-{job}")
        cmd = [self.args.game, "--headless", "--dev", "--verbose", "--data-dir", data,
               "--scene", scene, "--seconds", str(self.args.per_run), "--script", script]
        start = time.monotonic()
        out_path, err_path = os.path.join(out, f"{tag}.out"), os.path.join(out, f"{tag}.err")
        timed_out = False
        with open(out_path, "w") as so, open(err_path, "w") as se:
            proc = subprocess.Popen(cmd, stdout=so, stderr=se)
            # Reaped here, not by Popen, to read the run's own peak resident memory from the kernel.
            while True:
                pid, status, usage = os.wait4(proc.pid, os.WNOHANG)
                if pid != 0:
                    break
                if time.monotonic() - start > self.args.hang_seconds:
                    proc.kill()
                    pid, status, usage = os.wait4(proc.pid, 0)
                    timed_out = True
                    break
                time.sleep(0.05)
            proc.returncode = os.waitstatus_to_exitcode(status)
        rss = usage.ru_maxrss / 1024.0
        wall = time.monotonic() - start
        with open(out_path, errors="replace") as f:
            stdout = f.read()
        with open(err_path, errors="replace") as f:
            stderr = f.read()
        os.remove(out_path)
        os.remove(err_path)
        errors = [l for l in stderr.splitlines() if l.startswith("[ERROR]") or "Unhandled exception" in l]
        exceptions = [l for l in errors if " failed in " in l or "Exception" in l]
        quit_early = "Quit requested" in stdout
        fault = None
        if timed_out:
            fault = f"hang: no end after {self.args.hang_seconds} s of wall time"
        elif proc.returncode != 0:
            fault = f"exit {proc.returncode}"
        elif errors:
            fault = f"{len(errors)} error lines, the first: {errors[0][:300]}"
        elif rss > self.args.max_rss_mib:
            fault = f"peak memory {rss:.0f} MiB, over the bound of {self.args.max_rss_mib} MiB"
        with self.lock:
            t = self.totals
            t["runs"] += 1
            for k, v in counts.items():
                t[k] += v
            t["exceptions"] += len(exceptions)
            t["error_lines"] += len(errors)
            self.scenes_seen.add(scene)
            self.peak = max(self.peak, rss)
            if fault:
                log = os.path.join(out, f"{tag}.log")
                with open(log, "w") as f:
                    f.write(stdout + "\n--- stderr ---\n" + stderr)
                self.faults.append(f"{scene} ({tag}.txt, {tag}.log): {fault}")
            else:
                os.remove(script)
        if self.args.progress:
            print(f"  {tag} {scene}: {wall:.1f} s wall, {rss:.0f} MiB{', quit and restarted' if quit_early else ''}"
                  f"{', FAULT ' + fault if fault else ''}", flush=True)
        return quit_early and not fault

    def job(self, job, plan):
        for i, scene in plan:
            rng = random.Random(f"{self.args.seed}/{i}")
            lines, counts = random_script(rng, self.args.per_run)
            if self.run_once(job, scene, lines, counts, f"run-{i:04d}"):
                with self.lock:
                    self.totals["restarts"] += 1
                lines, counts = random_script(random.Random(f"{self.args.seed}/{i}/again"), self.args.per_run)
                self.run_once(job, scene, lines, counts, f"run-{i:04d}-again")


def scenes_of(game):
    out = subprocess.run([game, "--list-scenes"], capture_output=True, text=True, check=True).stdout
    return [s for s in out.split() if s]


def main():
    ap = argparse.ArgumentParser(description="Random taps, drags, holds and keys across every scene, headless.")
    ap.add_argument("mode", nargs="?", default="soak", choices=["soak", "script"])
    ap.add_argument("--seconds", type=float, help="simulated seconds in all (default 360)")
    ap.add_argument("--minutes", type=float, help="simulated minutes in all")
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--per-run", type=float, default=20, help="simulated seconds of one run (default 20)")
    ap.add_argument("--jobs", type=int, default=min(4, os.cpu_count() or 1))
    ap.add_argument("--max-rss-mib", type=float, default=700, help="peak memory bound of one run (default 700)")
    ap.add_argument("--hang-seconds", type=float, default=180, help="wall seconds after which a run counts as hung")
    ap.add_argument("--scenes", help="comma-separated scenes (default: every scene of the game)")
    ap.add_argument("--out", default=os.path.join(REPO, "e2e-output", "soak"))
    ap.add_argument("--game", default=GAME)
    ap.add_argument("--progress", action="store_true", help="a line per run")
    args = ap.parse_args()
    total = args.minutes * 60 if args.minutes is not None else (args.seconds if args.seconds is not None else 360)
    if not (total > 0 and args.per_run > 0 and args.jobs > 0):
        ap.error("the times and the jobs must be positive")
    if args.mode == "script":
        lines, _ = random_script(random.Random(f"{args.seed}/0"), total)
        print("\n".join(lines))
        return 0
    if not os.path.exists(args.game):
        subprocess.run(["dotnet", "build", os.path.join(REPO, "src", "Skylorn"), "-c", "Debug", "-nologo", "-v", "q"], check=True)

    scenes = args.scenes.split(",") if args.scenes else scenes_of(args.game)
    shutil.rmtree(args.out, ignore_errors=True)
    os.makedirs(args.out)
    runs = max(1, round(total / args.per_run))
    order = []
    rng = random.Random(args.seed)
    while len(order) < runs:
        batch = list(scenes)
        rng.shuffle(batch)
        order += batch
    order = order[:max(runs, len(scenes))] if runs >= len(scenes) else order[:runs]
    plans = [[(i, s) for i, s in enumerate(order) if i % args.jobs == j] for j in range(args.jobs)]

    soak = Soak(args)
    start = time.monotonic()
    print(f"soak: {len(order)} runs of {args.per_run:g} simulated s over {len(set(order))} of {len(scenes)} scenes, "
          f"seed {args.seed}, {args.jobs} jobs", flush=True)
    with concurrent.futures.ThreadPoolExecutor(max_workers=args.jobs) as pool:
        for f in [pool.submit(soak.job, j, p) for j, p in enumerate(plans)]:
            f.result()
    wall = time.monotonic() - start
    t = soak.totals
    print(f"soak: {len(soak.scenes_seen)} scenes, {t['runs']} runs ({t['restarts']} restarts after a quit), "
          f"{len(order) * args.per_run / 60:.1f} simulated min; {t['taps']} taps, {t['drags']} drags, "
          f"{t['holds']} holds, {t['keys']} keys; {t['exceptions']} exceptions, {t['error_lines']} error lines; "
          f"peak {soak.peak:.0f} MiB; {wall:.0f} s of wall time")
    for fault in soak.faults:
        print("FAULT " + fault)
    return 1 if soak.faults else 0


if __name__ == "__main__":
    sys.exit(main())
