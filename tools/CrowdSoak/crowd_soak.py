#!/usr/bin/env python3
"""The crowd soak: the windowed client among a crowd of moving wolves for a bounded time, its memory sampled.

It starts the loopback peers (tools/LoopbackPeers, built) on free loopback ports with a crowd of wolves
(--crowd N: five positions a second each, a twentieth of them replaced every 30 s) and an outage of the peers at a
given minute after the player entered, then the built client under xvfb-run with a fresh data folder and an input
script (written here) that logs in as tester, stands among the crowd, goes back to the login panel once the link is
lost and logs in again when the peers are back (--logins N: N fresh logins in a row, each but the last ended by its
own outage). Every --sample seconds it writes a row to the CSV: the seconds since
the player first entered the world, the client's resident memory (VmRSS of /proc/PID/status), and what the
client's own memory log (--memory-log) last said: the managed heap and its counts. When --minutes have passed since
the entry (or the client ended), both are stopped and the summary printed: RSS at every tenth of the run's minutes and
the slope in MB a minute over minutes 0-10, 10 to the end, and after the second login, and each login's resident
memory a minute after its entry.

    python3 tools/CrowdSoak/crowd_soak.py --minutes 30 --outage-at 20 --out /tmp/soak

Run from the repository after `dotnet build src/Client tools/LoopbackPeers`. Only loopback addresses are used.
"""

import argparse
import csv
import json
import os
import re
import signal
import subprocess
import sys
import tempfile
import time

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
PEERS = os.path.join(REPO, "tools", "LoopbackPeers", "bin", "Debug", "net10.0", "LoopbackPeers")
CLIENT = os.path.join(REPO, "src", "Client", "bin", "Debug", "net10.0", "Client")
MEMORY_LINE = re.compile(r"memory: at (\d+) s, rss ([\d.]+) MB, managed heap ([\d.]+) MB, ?(.*)$", re.M)
LOG_EVERY = 30


def login_steps():
    return [
        {"waitPanel": "UILoginPanel", "timeout": 120},
        {"waitFrames": 20},
        {"click": "UILoginPanel/Account"},
        {"type": "tester"},
        {"key": "Tab"},
        {"type": "secret"},
        {"click": "UILoginPanel/LoginButton"},
        {"waitLog": "event 468", "timeout": 120},
        {"waitFrames": 5},
        {"click": "UILoginPanel/LoginButton"},
        {"waitLog": "event 320", "timeout": 120},
        {"waitPanel": "UIMainCityPanel", "timeout": 300},
    ]


def input_script(minutes, outage_at, logins=2):
    # Waits longer than a step's 300 s are chains of waits for the client's memory lines, one every 30 s.
    def wait_lines(n):
        return [{"waitLog": "memory: at ", "timeout": 300} for _ in range(max(0, n))]

    steps = login_steps()
    # Each fresh login meets its own outage outage_at minutes after its entry, and the next login follows it.
    for _ in range(logins - 1 if outage_at is not None else 0):
        # The link goes at outage_at minutes after the entry: wait until shortly before, then for the mask.
        steps += wait_lines(int(outage_at * 60 / LOG_EVERY) - 4)
        steps += [
            {"waitLog": "event 195 EVENT_UI_SHOW_MASK2", "timeout": 300},
            {"waitLog": "event 131 EVENT_UI_SHOW_UI \"UIMessagePanel\"", "timeout": 120},
            {"waitPanel": "UIMessagePanel", "timeout": 120},
            {"waitFrames": 10},
            {"click": "UIMessagePanel/Box/CancelButton"},
            {"waitPanel": "UILoginPanel", "timeout": 120},
        ]
        # The peers are down for the outage's seconds; two memory lines later they are back.
        steps += wait_lines(2)
        steps += login_steps()[1:]
    # Then the client stands among the crowd until the soak stops it.
    steps += wait_lines(int(minutes * 60 / LOG_EVERY) + 20)
    return {"format": "input-script/1", "timeout": 120, "trace": [0, 131, 195, 320, 466, 468], "steps": steps}


def rss_mb(pid):
    try:
        with open(f"/proc/{pid}/status") as f:
            for line in f:
                if line.startswith("VmRSS:"):
                    return int(line.split()[1]) / 1024.0
    except OSError:
        pass
    return None


def child_named(parent, name):
    """The first process below parent whose command is name (xvfb-run runs the client as its child)."""
    try:
        out = subprocess.run(["ps", "-e", "-o", "pid=,ppid=,comm="], capture_output=True, text=True, check=True).stdout
    except (OSError, subprocess.CalledProcessError):
        return None
    kids = {}
    for line in out.splitlines():
        parts = line.split(None, 2)
        if len(parts) == 3:
            kids.setdefault(int(parts[1]), []).append((int(parts[0]), parts[2].strip()))
    todo = [parent]
    while todo:
        p = todo.pop()
        for pid, comm in kids.get(p, []):
            if comm == name:
                return pid
            todo.append(pid)
    return None


def slope(rows, start, end):
    pts = [(m, r) for m, r in rows if start <= m <= end]
    if len(pts) < 3:
        return None
    n = len(pts)
    mx = sum(m for m, _ in pts) / n
    my = sum(r for _, r in pts) / n
    sxx = sum((m - mx) ** 2 for m, _ in pts)
    return None if sxx == 0 else sum((m - mx) * (r - my) for m, r in pts) / sxx


def at_minute(rows, minute):
    near = [(abs(m - minute), r) for m, r in rows if abs(m - minute) <= 0.6]
    return min(near)[1] if near else None


def main():
    ap = argparse.ArgumentParser(description="The crowd soak: the client's memory among a crowd of moving wolves.")
    ap.add_argument("--minutes", type=float, default=30, help="how long after the player entered (at most 55)")
    ap.add_argument("--crowd", type=int, default=500, help="wolves round the player")
    ap.add_argument("--outage-at", type=float, default=20, help="the minute of the peers' outage (0: none)")
    ap.add_argument("--outage-for", type=int, default=20, help="the outage's seconds")
    ap.add_argument("--logins", type=int, default=2,
                    help="fresh logins in a row, each ended by its own outage but the last (with an outage; at most 8)")
    ap.add_argument("--sample", type=float, default=30, help="seconds between samples")
    ap.add_argument("--client", default=CLIENT, help="the client's executable (the Debug build unless given)")
    ap.add_argument("--out", default=None, help="folder for the CSV and the logs (a new temporary one unless given)")
    a = ap.parse_args()
    if not 0 < a.minutes <= 55 or a.crowd < 1 or a.sample < 1:
        ap.error("--minutes from 0 to 55, --crowd and --sample positive")
    outage_at = a.outage_at if a.outage_at and a.outage_at < a.minutes else None
    for exe in (PEERS, a.client):
        if not os.access(exe, os.X_OK):
            sys.exit(f"crowd soak: {exe} is not built; run dotnet build src/Client tools/LoopbackPeers")
    out = a.out or tempfile.mkdtemp(prefix="crowd-soak-")
    os.makedirs(out, exist_ok=True)
    script = os.path.join(out, "crowd-soak.json")
    with open(script, "w") as f:
        json.dump(input_script(a.minutes, outage_at, max(1, min(8, a.logins))), f, indent=1)

    # The peers outlive the soak by a margin only; the soak stops them itself.
    peers_cmd = [PEERS, "--login-port", "0", "--game-port", "0", "--voice-port", "0", "--casts", "none",
                 "--crowd", str(a.crowd), "--seconds", str(int(a.minutes * 60 + 900))]
    if outage_at is not None:
        peers_cmd += ["--outage", f"{int(outage_at * 60)},{a.outage_for}"]
    peers_log = open(os.path.join(out, "peers.out"), "w")
    peers = subprocess.Popen(peers_cmd, stdout=peers_log, stderr=subprocess.STDOUT, cwd=REPO)
    client = None
    try:
        addr = None
        for _ in range(600):
            with open(os.path.join(out, "peers.out")) as f:
                m = re.search(r"^serving: login service (127\.0\.0\.1:\d+), game server (127\.0\.0\.1:\d+),", f.read(), re.M)
            if m:
                addr = m.groups()
                break
            if peers.poll() is not None:
                break
            time.sleep(0.1)
        if addr is None:
            sys.exit("crowd soak: the loopback peers did not start; see " + os.path.join(out, "peers.out"))
        client_log_path = os.path.join(out, "client.log")
        client_log = open(client_log_path, "w")
        client = subprocess.Popen(
            ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", a.client, "--content", os.path.join(REPO, "content"), "--center-server", addr[0], "--game-server", addr[1],
             "--persistent-data", os.path.join(out, "data"), "--input-script", script, "--memory-log", str(LOG_EVERY),
             # The level the desktop starts at, held: a slow frame rate would otherwise offer a lower one in a dialog.
             "--perf-level", "103"],
            stdout=client_log, stderr=subprocess.STDOUT, cwd=out, start_new_session=True)
        print(f"crowd soak: {a.crowd} wolves for {a.minutes:g} min, outage {'none' if outage_at is None else f'at minute {outage_at:g}'}; "
              f"logs in {out}", flush=True)
        rows, entered, relogin, pid, entries = [], None, None, None, []
        started = time.monotonic()
        next_sample = started
        with open(os.path.join(out, "memory.csv"), "w", newline="") as f:
            w = csv.writer(f)
            w.writerow(["seconds", "minute", "rss_mb", "managed_heap_mb", "counts"])
            while client.poll() is None:
                now = time.monotonic()
                if now - started > a.minutes * 60 + 900:
                    print("crowd soak: the client never entered the world in time", flush=True)
                    break
                pid = pid or child_named(client.pid, "Client")
                with open(client_log_path, errors="replace") as log:
                    text = log.read()
                mains = [m.start() for m in re.finditer(r"event 131 \S+ \"UIMainCityPanel\"", text)]
                if entered is None and mains:
                    entered = now
                if relogin is None and len(mains) >= 2:
                    relogin = (now - entered) / 60
                    print(f"crowd soak: the second login entered the world at minute {relogin:.1f}", flush=True)
                while entered is not None and len(entries) < len(mains):
                    entries.append((now - entered) / 60)
                if entered is not None and now >= next_sample and pid:
                    rss = rss_mb(pid)
                    last = MEMORY_LINE.findall(text)
                    heap, counts = (last[-1][2], last[-1][3]) if last else ("", "")
                    minute = (now - entered) / 60
                    if rss is not None:
                        rows.append((minute, rss))
                        w.writerow([f"{now - entered:.0f}", f"{minute:.2f}", f"{rss:.1f}", heap, counts])
                        f.flush()
                        print(f"crowd soak: minute {minute:5.1f} rss {rss:6.1f} MB heap {heap} MB | {counts}", flush=True)
                    next_sample += a.sample
                    while next_sample <= now:
                        next_sample += a.sample
                if entered is not None and now - entered >= a.minutes * 60:
                    break
                time.sleep(1)
    finally:
        if client is not None and client.poll() is None:
            os.killpg(client.pid, signal.SIGTERM)
            try:
                client.wait(30)
            except subprocess.TimeoutExpired:
                os.killpg(client.pid, signal.SIGKILL)
        peers.send_signal(signal.SIGTERM)
        try:
            peers.wait(30)
        except subprocess.TimeoutExpired:
            peers.kill()

    if not rows:
        sys.exit("crowd soak: no sample was taken; see " + os.path.join(out, "client.log"))
    end = rows[-1][0]
    print(f"crowd soak: {len(rows)} samples over {end:.1f} min")
    for minute in sorted({0, 10, 20, 30, round(end)}):
        if minute <= end + 0.5 and (r := at_minute(rows, minute)) is not None:
            print(f"crowd soak: rss at minute {minute}: {r:.1f} MB")
    def show(name, s):
        print(f"crowd soak: slope {name}: " + ("too few samples" if s is None else f"{s:+.2f} MB/min"))
    show("minutes 0-10", slope(rows, 0, 10))
    show(f"minutes 10-{end:.0f}", slope(rows, 10, end))
    if relogin is not None:
        show(f"after the second login (minute {relogin:.1f}-{end:.0f})", slope(rows, relogin + 1, end))
    # Each login's entry and the resident memory a minute after it: a step that repeats at every login is left over
    # from the sessions before; one that comes once is what the second world streamed in.
    for i, m in enumerate(entries):
        if (r := at_minute(rows, m + 1)) is not None:
            print(f"crowd soak: login {i + 1} entered at minute {m:.1f}; rss a minute later {r:.1f} MB")
    print("crowd soak: csv " + os.path.join(out, "memory.csv"))


if __name__ == "__main__":
    main()
