#!/usr/bin/env python3
"""Composes the 45 album pictures (picture_00.svg .. picture_44.svg) from the heroes' own part
drawings and a small kit of scenery, so a change to a hero shows in the album after a re-run.

usage: python3 assets/art/puzzles/compose.py            (from the repository root)

Each picture is 640 x 480 (4:3). The scene list at the bottom says what each picture shows; the
first twelve are the missions' pictures, in the order the missions name them by puzzle number.
"""
import json
import os
import re

HERE = os.path.dirname(os.path.abspath(__file__))
HEROES = os.path.join(HERE, "..", "heroes")
W, H = 640, 480

INK = "#2E2A4F"


def part_body(path):
    text = open(path, encoding="utf-8").read()
    text = re.sub(r"<!--.*?-->", "", text, flags=re.S)
    inner = re.search(r"<svg[^>]*>(.*)</svg>", text, flags=re.S).group(1)
    return re.sub(r">\s+<", "><", inner).strip()


_cache = {}


def hero_parts(name):
    if name not in _cache:
        rig = json.load(open(os.path.join(HEROES, name, "rig.json"), encoding="utf-8"))
        _cache[name] = [(p["name"], p["pivot"], part_body(os.path.join(HEROES, name, p["file"]))) for p in rig["parts"]]
    return _cache[name]


def hero(name, x, feet, height, pose="stand", flip=False, uid="h"):
    """A hero whose feet stand on (x, feet), `height` pixels tall (the 256 canvas scaled)."""
    s = height / 256.0
    out = []
    for part, pivot, body in hero_parts(name):
        body = re.sub(r'id="([^"]+)"', lambda m: f'id="{uid}{m.group(1)}"', body)
        body = re.sub(r"url\(#([^)]+)\)", lambda m: f"url(#{uid}{m.group(1)})", body)
        angle = 0
        if pose == "wave" and part == "arm_r":
            angle = -110
        elif pose == "cheer" and part in ("arm_l", "arm_r"):
            angle = 110 if part == "arm_l" else -110
        elif pose == "reach" and part == "arm_l":
            angle = 70
        if angle:
            body = f'<g transform="rotate({angle} {pivot[0]} {pivot[1]})">{body}</g>'
        out.append(body)
    sx = -s if flip else s
    tx = x + (128 * s if flip else -128 * s)
    return f'<g transform="translate({tx:.1f} {feet - 240 * s:.1f}) scale({sx:.3f} {s:.3f})">{"".join(out)}</g>'


# ---- scenery ----

SKIES = {
    "day": ("#4FB3F6", "#8ED6FF", "#D8F2FF"),
    "soft": ("#8ED6FF", "#D8F2FF", "#FFFFFF"),
    "sunset": ("#B58CFF", "#FF7EB6", "#FFE58A"),
    "night": ("#3B4A8C", "#4F60A8", "#7C5CE6"),
    "storm": ("#5B5680", "#7FB2FF", "#A9CBFF"),
    "gold": ("#FFAA1D", "#FFE58A", "#FFFFFF"),
}


def sky(kind):
    a, b, c = SKIES[kind]
    return (f'<defs><linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{a}"/>'
            f'<stop offset="0.6" stop-color="{b}"/><stop offset="1" stop-color="{c}"/></linearGradient></defs>'
            f'<rect width="{W}" height="{H}" fill="url(#sky)"/>')


def cloud(x, y, s=1.0, fill="#FFFFFF"):
    return (f'<g transform="translate({x} {y}) scale({s})" fill="{fill}" opacity="0.9"><circle cx="0" cy="0" r="26"/>'
            f'<circle cx="30" cy="-12" r="32"/><circle cx="62" cy="0" r="24"/><rect x="-10" y="0" width="84" height="22" rx="11"/></g>')


def sun(x, y, r=38):
    rays = "".join(f'<rect x="-5" y="{-r - 22}" width="10" height="18" rx="5" transform="rotate({a})"/>' for a in range(0, 360, 30))
    return (f'<g transform="translate({x} {y})"><g fill="#FF8A3D">{rays}</g><circle r="{r}" fill="#FFD23F"/>'
            f'<circle cx="{-r * 0.3:.0f}" cy="{-r * 0.3:.0f}" r="{r * 0.35:.0f}" fill="#FFFFFF" opacity="0.4"/></g>')


def moon(x, y):
    return (f'<g transform="translate({x} {y})"><circle r="36" fill="#FFE58A"/><circle cx="16" cy="-10" r="30" fill="#4F60A8"/></g>')


def stars(points):
    return "".join(f'<path transform="translate({x} {y}) scale({s})" d="M0 -12 L3.5 -3.5 L12 0 L3.5 3.5 L0 12 L-3.5 3.5 L-12 0 L-3.5 -3.5 Z" fill="#FFD23F"/>'
                   for x, y, s in points)


def rainbow(cx, cy, r):
    cols = ["#FF5064", "#FF8A3D", "#FFD23F", "#8FE36A", "#3D7BF5", "#B58CFF"]
    return "".join(f'<path d="M{cx - r + i * 12} {cy} A{r - i * 12} {r - i * 12} 0 0 1 {cx + r - i * 12} {cy}" fill="none" stroke="{c}" stroke-width="12" opacity="0.8"/>'
                   for i, c in enumerate(cols))


def ground(kind, y=360):
    if kind == "meadow":
        return (f'<path d="M0 {y} Q160 {y - 30} 320 {y} T640 {y} V480 H0 Z" fill="#7ED957"/>'
                f'<path d="M0 {y + 40} Q200 {y + 20} 380 {y + 45} T640 {y + 35} V480 H0 Z" fill="#5CC04A"/>')
    if kind == "island":
        return (f'<path d="M90 {y} Q320 {y - 40} 550 {y} L500 {y + 70} Q320 {y + 150} 140 {y + 70} Z" fill="#C98B5A"/>'
                f'<path d="M150 {y + 70} Q320 {y + 150} 500 {y + 70} L430 {y + 95} Q320 {y + 130} 210 {y + 95} Z" fill="#9A6236"/>'
                f'<path d="M80 {y} Q320 {y - 46} 560 {y} Q560 {y + 22} 320 {y + 24} Q80 {y + 22} 80 {y} Z" fill="#8FE36A"/>')
    if kind == "snow":
        return (f'<path d="M0 {y} Q200 {y - 40} 400 {y - 5} T640 {y - 10} V480 H0 Z" fill="#FFFFFF"/>'
                f'<path d="M0 {y + 50} Q240 {y + 30} 640 {y + 55} V480 H0 Z" fill="#D6ECFA"/>')
    if kind == "sea":
        return (f'<rect y="{y}" width="{W}" height="{H - y}" fill="#3D7BF5"/>'
                f'<path d="M0 {y + 20} Q40 {y + 8} 80 {y + 20} T160 {y + 20} T240 {y + 20} T320 {y + 20} T400 {y + 20} T480 {y + 20} T560 {y + 20} T640 {y + 20}" '
                f'fill="none" stroke="#D8F2FF" stroke-width="6" opacity="0.6"/>'
                f'<path d="M0 {y + 70} Q60 {y + 58} 120 {y + 70} T240 {y + 70} T360 {y + 70} T480 {y + 70} T600 {y + 70}" fill="none" stroke="#8ED6FF" stroke-width="6" opacity="0.6"/>')
    if kind == "sand":
        return (f'<path d="M0 {y} Q320 {y - 30} 640 {y} V480 H0 Z" fill="#F6DDA6"/>'
                f'<path d="M0 {y + 60} Q320 {y + 40} 640 {y + 60} V480 H0 Z" fill="#E8C582"/>')
    if kind == "cloudfloor":
        return "".join(cloud(x, y + 40 + (x % 3) * 8, 1.3) for x in range(-30, 660, 90)) + f'<rect y="{y + 60}" width="{W}" height="{H}" fill="#FFFFFF"/>'
    raise ValueError(kind)


def tree(x, y, s=1.0, fruit=False):
    f = "".join(f'<circle cx="{cx}" cy="{cy}" r="7" fill="#FF5064"/>' for cx, cy in ((-20, -70), (16, -88), (24, -58))) if fruit else ""
    return (f'<g transform="translate({x} {y}) scale({s})"><rect x="-10" y="-50" width="20" height="52" rx="8" fill="#9A6236" stroke="{INK}" stroke-width="4"/>'
            f'<g fill="{INK}"><circle cx="-22" cy="-66" r="30"/><circle cx="14" cy="-88" r="34"/><circle cx="28" cy="-58" r="28"/></g>'
            f'<g fill="#5CC04A"><circle cx="-22" cy="-66" r="26"/><circle cx="14" cy="-88" r="30"/><circle cx="28" cy="-58" r="24"/></g>'
            f'<circle cx="0" cy="-100" r="12" fill="#FFFFFF" opacity="0.35"/>{f}</g>')


def house(x, y, s=1.0, roof="#FF5064", wall="#F6DDA6"):
    return (f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="5" stroke-linejoin="round">'
            f'<rect x="-60" y="-90" width="120" height="90" rx="14" fill="{wall}"/>'
            f'<path d="M-76 -84 Q0 -170 76 -84 Z" fill="{roof}"/>'
            f'<rect x="-18" y="-52" width="36" height="52" rx="14" fill="#9A6236"/>'
            f'<circle cx="-38" cy="-52" r="12" fill="#8ED6FF"/><circle cx="38" cy="-52" r="12" fill="#8ED6FF"/></g>')


def flowers(points):
    return "".join(f'<g transform="translate({x} {y})"><g fill="{c}"><circle cx="-6" r="6"/><circle cx="6" r="6"/><circle cy="-6" r="6"/><circle cy="6" r="6"/></g>'
                   f'<circle r="4" fill="#FFD23F"/></g>' for x, y, c in points)


def balloon(x, y, c):
    return (f'<g transform="translate({x} {y})"><path d="M0 34 Q8 60 -4 90" stroke="{INK}" stroke-width="3" fill="none"/>'
            f'<ellipse rx="24" ry="30" fill="{c}" stroke="{INK}" stroke-width="4"/><ellipse cx="-8" cy="-10" rx="6" ry="9" fill="#FFFFFF" opacity="0.5"/></g>')


def kite(x, y, c="#FF5064"):
    return (f'<g transform="translate({x} {y})"><path d="M0 40 Q-20 90 10 140" stroke="{INK}" stroke-width="3" fill="none"/>'
            f'<path d="M0 -44 L34 0 L0 44 L-34 0 Z" fill="{c}" stroke="{INK}" stroke-width="4" stroke-linejoin="round"/>'
            f'<path d="M0 -44 L0 44 M-34 0 L34 0" stroke="#FFFFFF" stroke-width="3" opacity="0.6"/></g>')


def drops(points):
    return "".join(f'<path transform="translate({x} {y})" d="M0 -14 Q10 0 8 6 A8 8 0 0 1 -8 6 Q-10 0 0 -14 Z" fill="#3D7BF5" opacity="0.8"/>' for x, y in points)


def flakes(points):
    return "".join(f'<g transform="translate({x} {y})" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round"><path d="M-9 0 H9 M0 -9 V9 M-6 -6 L6 6 M-6 6 L6 -6"/></g>' for x, y in points)


def bolt(x, y, s=1.0):
    return f'<path transform="translate({x} {y}) scale({s})" d="M6 -40 L-16 4 L0 4 L-8 40 L18 -6 L2 -6 Z" fill="#FFD23F" stroke="{INK}" stroke-width="4" stroke-linejoin="round"/>'


def swirl(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})" fill="none" stroke="#25C2B0" stroke-width="8" stroke-linecap="round" opacity="0.8">'
            f'<path d="M-40 0 Q0 -30 40 0 Q10 20 -10 4"/><path d="M-30 30 Q10 10 50 30"/></g>')


def snowman(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="4"><circle cy="-30" r="30" fill="#FFFFFF"/>'
            f'<circle cy="-78" r="22" fill="#FFFFFF"/><path d="M-2 -78 L18 -74 L-2 -70 Z" fill="#FF8A3D"/>'
            f'<circle cx="-8" cy="-84" r="3" fill="{INK}"/><circle cx="6" cy="-86" r="3" fill="{INK}"/></g>')


def boat(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="4" stroke-linejoin="round">'
            f'<path d="M-60 0 H60 Q44 34 -44 34 Z" fill="#FF8A3D"/><path d="M0 -4 V-90" fill="none"/>'
            f'<path d="M4 -86 Q48 -50 4 -14 Z" fill="#FFFFFF"/></g>')


def fire(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="4" stroke-linejoin="round">'
            f'<path d="M0 -60 Q30 -30 24 -6 A24 24 0 0 1 -24 -6 Q-28 -30 0 -60 Z" fill="#FF8A3D"/>'
            f'<path d="M0 -34 Q14 -18 10 -4 A10 10 0 0 1 -10 -4 Q-12 -18 0 -34 Z" fill="#FFD23F" stroke="none"/></g>')


def grid3(x, y, s=1.0):
    """A small noughts-and-crosses board."""
    marks = (f'<path d="M-50 -50 L-20 -20 M-20 -50 L-50 -20" stroke="#FF5064" stroke-width="8" stroke-linecap="round"/>'
             f'<circle cx="0" cy="0" r="14" fill="none" stroke="#3D7BF5" stroke-width="8"/>'
             f'<path d="M20 20 L50 50 M50 20 L20 50" stroke="#FF5064" stroke-width="8" stroke-linecap="round"/>'
             f'<circle cx="35" cy="-35" r="14" fill="none" stroke="#3D7BF5" stroke-width="8"/>')
    return (f'<g transform="translate({x} {y}) scale({s})"><rect x="-70" y="-70" width="140" height="140" rx="24" fill="#FFFFFF" stroke="{INK}" stroke-width="5"/>'
            f'<path d="M-23 -58 V58 M23 -58 V58 M-58 -23 H58 M-58 23 H58" stroke="#A9B4C8" stroke-width="6" stroke-linecap="round"/>{marks}</g>')


def hexes(x, y, s=1.0):
    cols = ["#FF5064", "#FFD23F", "#25C2B0", "#B58CFF", "#3D7BF5", "#FF8A3D", "#8FE36A"]
    pts = [(0, 0), (52, -30), (52, 30), (0, 60), (-52, 30), (-52, -30), (0, -60)]
    hexa = "M30 0 L15 26 L-15 26 L-30 0 L-15 -26 L15 -26 Z"
    return f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="4" stroke-linejoin="round">' + "".join(
        f'<path transform="translate({px} {py})" d="{hexa}" fill="{c}"/>' for (px, py), c in zip(pts, cols)) + "</g>"


def car(x, y, c="#FF5064", s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="4" stroke-linejoin="round">'
            f'<rect x="-60" y="-40" width="120" height="40" rx="16" fill="{c}"/><path d="M-34 -40 Q-20 -70 10 -70 Q30 -70 40 -40 Z" fill="#D8F2FF"/>'
            f'<circle cx="-32" cy="0" r="14" fill="{INK}"/><circle cx="32" cy="0" r="14" fill="{INK}"/></g>')


def pipes(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})" fill="none" stroke-linecap="round" stroke-linejoin="round">'
            f'<path d="M-80 0 H0 V-60 H80" stroke="{INK}" stroke-width="30"/><path d="M-80 0 H0 V-60 H80" stroke="#A9B4C8" stroke-width="20"/>'
            f'<path d="M-80 0 H0 V-60" stroke="#3D7BF5" stroke-width="8"/></g>')


def maze(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})"><rect x="-90" y="-70" width="180" height="140" rx="20" fill="#D8F2FF" stroke="{INK}" stroke-width="5"/>'
            f'<path d="M-60 -40 H40 M-60 -40 V40 M-20 0 H60 M20 40 H60 M-20 0 V40" stroke="#7FB2FF" stroke-width="12" stroke-linecap="round" fill="none"/>'
            f'<circle cx="-40" cy="20" r="10" fill="#FFFFFF" stroke="{INK}" stroke-width="3"/></g>')


def arrows(x, y):
    return "".join(f'<g transform="translate({x + i * 62} {y}) rotate({a})"><rect x="-26" y="-26" width="52" height="52" rx="14" fill="#FFD23F" stroke="{INK}" stroke-width="4"/>'
                   f'<path d="M-12 0 H12 M2 -10 L12 0 L2 10" stroke="{INK}" stroke-width="6" stroke-linecap="round" stroke-linejoin="round" fill="none"/></g>'
                   for i, a in enumerate((0, 0, -90, 0)))


def gems(points):
    return "".join(f'<path transform="translate({x} {y})" d="M0 -14 L12 -2 L0 14 L-12 -2 Z" fill="{c}" stroke="{INK}" stroke-width="3" stroke-linejoin="round"/>' for x, y, c in points)


def whale(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="5" stroke-linejoin="round">'
            f'<path d="M-90 0 Q-90 -70 0 -70 Q90 -70 96 -10 Q130 -40 140 -20 Q120 10 100 10 Q80 40 0 40 Q-90 40 -90 0 Z" fill="#7FB2FF"/>'
            f'<path d="M-70 16 Q0 44 80 16" fill="none" stroke="#D8F2FF" stroke-width="8"/>'
            f'<circle cx="-50" cy="-24" r="8" fill="{INK}"/><circle cx="-20" cy="-92" r="12" fill="#D8F2FF" stroke="none"/><circle cx="0" cy="-104" r="9" fill="#D8F2FF" stroke="none"/></g>')


def bubbles(points):
    return "".join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="#FFFFFF" stroke="#7FB2FF" stroke-width="3" opacity="0.8"/>' for x, y, r in points)


def rocket(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s}) rotate(30)" stroke="{INK}" stroke-width="4" stroke-linejoin="round">'
            f'<path d="M0 -70 Q30 -40 24 30 H-24 Q-30 -40 0 -70 Z" fill="#FFFFFF"/><circle cy="-20" r="12" fill="#8ED6FF"/>'
            f'<path d="M-24 10 L-44 40 L-24 30 Z M24 10 L44 40 L24 30 Z" fill="#FF5064"/><path d="M-12 32 Q0 70 12 32 Z" fill="#FF8A3D"/></g>')


def heli(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="4" stroke-linejoin="round">'
            f'<ellipse rx="56" ry="36" fill="#FFD23F"/><path d="M50 -6 H120 V-22" fill="none" stroke-width="8"/>'
            f'<circle cx="-16" cy="-6" r="16" fill="#D8F2FF"/><path d="M0 -36 V-50 M-70 -52 H70" stroke-width="7"/></g>')


def bins(x, y):
    cols = ["#3D7BF5", "#FFD23F", "#5CC04A"]
    return "".join(f'<g transform="translate({x + i * 80} {y})" stroke="{INK}" stroke-width="4" stroke-linejoin="round"><rect x="-30" y="-70" width="60" height="70" rx="12" fill="{c}"/>'
                   f'<rect x="-36" y="-84" width="72" height="18" rx="9" fill="{c}"/></g>' for i, c in enumerate(cols))


def camera(x, y, s=1.0):
    return (f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="4"><rect x="-40" y="-28" width="80" height="56" rx="14" fill="#5B5680"/>'
            f'<circle r="18" fill="#8ED6FF"/><rect x="-26" y="-40" width="24" height="14" rx="5" fill="#5B5680"/></g>')


def animal(x, y, s=1.0, c="#F6DDA6"):
    """A round friendly animal (a bear cub) for the safari."""
    return (f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="4"><circle cx="-22" cy="-70" r="12" fill="{c}"/><circle cx="22" cy="-70" r="12" fill="{c}"/>'
            f'<ellipse cy="-20" rx="40" ry="34" fill="{c}"/><circle cy="-56" r="28" fill="{c}"/><ellipse cy="-48" rx="12" ry="8" fill="#FFFFFF"/>'
            f'<circle cx="-10" cy="-62" r="4" fill="{INK}"/><circle cx="10" cy="-62" r="4" fill="{INK}"/></g>')


def cookie(points):
    return "".join(f'<g transform="translate({x} {y})"><circle r="16" fill="#C98B5A" stroke="{INK}" stroke-width="3"/><circle cx="-5" cy="-4" r="3" fill="#9A6236"/><circle cx="6" cy="5" r="3" fill="#9A6236"/></g>' for x, y in points)


def wheel(x, y, s=1.0):
    cols = ["#FF5064", "#FFD23F", "#25C2B0", "#B58CFF", "#3D7BF5", "#FF8A3D"]
    segs = "".join(f'<path d="M0 0 L{70 * __import__("math").cos(a * 1.0472):.1f} {70 * __import__("math").sin(a * 1.0472):.1f} A70 70 0 0 1 {70 * __import__("math").cos((a + 1) * 1.0472):.1f} {70 * __import__("math").sin((a + 1) * 1.0472):.1f} Z" fill="{c}"/>'
                   for a, c in enumerate(cols))
    return f'<g transform="translate({x} {y}) scale({s})" stroke="{INK}" stroke-width="4" stroke-linejoin="round">{segs}<circle r="14" fill="#FFFFFF"/></g>'


def puzzle_piece(x, y, c):
    return (f'<path transform="translate({x} {y})" d="M-30 -30 H-8 A10 10 0 1 1 8 -30 H30 V-8 A10 10 0 1 1 30 8 V30 H-30 Z" fill="{c}" stroke="{INK}" stroke-width="4" stroke-linejoin="round"/>')


def mountain(x, y, s=1.0, snow=True):
    cap = f'<path d="M-30 -100 Q0 -140 30 -100 Q14 -90 0 -100 Q-14 -90 -30 -100 Z" fill="#FFFFFF"/>' if snow else ""
    return f'<g transform="translate({x} {y}) scale({s})"><path d="M-130 0 Q-40 -150 0 -140 Q40 -150 130 0 Z" fill="#A9B4C8"/>{cap}</g>'


# ---- the pictures, by album number ----
# Each entry: (what it shows, sky, ground, scenery before the heroes, heroes [(name, x, height, pose, flip)], scenery after)

def scene(sky_kind, ground_kind, back, heroes, front="", gy=360):
    return sky_kind, ground_kind, back, heroes, front, gy


PICTURES = [
    ("noughts and crosses with Kiro", scene("soft", "snow", cloud(60, 70) + cloud(470, 60, 0.8) + flakes([(120, 150), (540, 180), (300, 60)]) + grid3(420, 250, 1.1),
                                            [("Kiro", 190, 250, "wave", False)])),
    ("the hex tiles with Mistra", scene("sunset", "cloudfloor", cloud(500, 80, 0.9) + hexes(430, 220, 1.2), [("Mistra", 180, 260, "reach", False)])),
    ("the red car of rush hour", scene("day", "meadow", sun(560, 80) + cloud(80, 80) + car(420, 390, "#FF5064", 1.2) + car(200, 430, "#3D7BF5", 0.8),
                                       [("Zarek", 560, 230, "cheer", True)])),
    ("Drizza fills the pipes", scene("storm", "meadow", cloud(90, 70, 1.2, "#D6ECFA") + drops([(110, 150), (150, 190), (80, 200)]) + pipes(420, 300, 1.3),
                                     [("Drizza", 170, 250, "stand", False)])),
    ("the ice maze", scene("soft", "snow", mountain(500, 300, 1.2) + maze(430, 250, 1.0) + flakes([(80, 80), (260, 60), (600, 60)]), [("Kiro", 160, 240, "cheer", False)])),
    ("arrows to follow", scene("day", "meadow", cloud(400, 70) + arrows(300, 250) + tree(580, 370, 0.8), [("Gustel", 150, 240, "reach", False)], swirl(220, 120))),
    ("the maze chase and its gems", scene("night", "meadow", moon(560, 80) + stars([(80, 60, 1), (200, 90, 0.7), (420, 50, 0.8)]) + gems([(380, 330, "#FF5064"), (450, 300, "#FFD23F"), (520, 340, "#25C2B0")]),
                                          [("Solko", 200, 250, "wave", False)])),
    ("washing the whale", scene("day", "sea", sun(80, 80, 30) + whale(400, 330, 1.1) + bubbles([(300, 220, 14), (340, 180, 10), (520, 200, 16)]), [("Wimbo", 560, 200, "cheer", True)], gy=330)),
    ("the space shooter", scene("night", "cloudfloor", stars([(60, 60, 1), (180, 120, 0.8), (320, 40, 0.6), (600, 150, 1), (520, 50, 0.7)]) + rocket(460, 200, 1.2),
                                [("Gustel", 200, 250, "cheer", False)], swirl(400, 330, 1.2))),
    ("the helicopter flight", scene("day", "cloudfloor", cloud(80, 120) + cloud(520, 260, 0.8) + heli(400, 160, 1.1), [("Zarek", 180, 230, "wave", False)])),
    ("Drizza puts out the fire", scene("sunset", "meadow", house(450, 370, 0.9, "#FF8A3D") + fire(480, 270, 1.1) + drops([(360, 200), (400, 240), (340, 260)]),
                                       [("Drizza", 180, 250, "reach", False)])),
    ("sorting for recycling", scene("day", "meadow", cloud(300, 80) + bins(330, 400), [("Mistra", 150, 250, "wave", False)], flowers([(560, 420, "#FF7EB6"), (600, 440, "#B58CFF")]))),
    # the heroes at home and at play
    ("Kiro's snowy home", scene("soft", "snow", mountain(150, 340, 1.3) + snowman(470, 380, 1.0) + flakes([(300, 80), (560, 120), (80, 200)]), [("Kiro", 300, 260, "stand", False)])),
    ("Kiro builds a snowman", scene("day", "snow", sun(560, 70, 30) + snowman(260, 400, 1.3), [("Kiro", 450, 250, "reach", True)], flakes([(100, 100), (380, 150)]))),
    ("Zarek runs the track", scene("day", "meadow", cloud(120, 90) + bolt(480, 150, 1.4) + '<path d="M0 430 Q320 380 640 430" fill="none" stroke="#F6DDA6" stroke-width="30"/>',
                                   [("Zarek", 320, 260, "cheer", False)])),
    ("Zarek in the storm", scene("storm", "island", cloud(100, 80, 1.2, "#CFE6F7") + cloud(430, 60, 1.1, "#CFE6F7") + bolt(170, 180, 1.0) + bolt(520, 170, 1.2),
                                 [("Zarek", 320, 250, "wave", False)])),
    ("Drizza's rain cloud house", scene("soft", "meadow", house(460, 380, 1.1, "#7FB2FF", "#FFFFFF") + drops([(120, 120), (160, 160), (90, 180)]), [("Drizza", 200, 240, "wave", False)],
                                        flowers([(300, 420, "#FF7EB6"), (340, 440, "#FFD23F"), (600, 420, "#B58CFF")]))),
    ("Drizza waters the flowers", scene("day", "meadow", sun(90, 80, 30) + tree(520, 370, 1.1, True) + drops([(330, 240), (360, 280), (300, 290)]),
                                        [("Drizza", 250, 230, "reach", False)], flowers([(330, 400, "#FF7EB6"), (380, 410, "#FF5064"), (430, 400, "#B58CFF")]))),
    ("Solko at sunrise", scene("gold", "island", sun(320, 120, 50) + cloud(80, 100) + cloud(480, 90, 0.9), [("Solko", 320, 230, "cheer", False)])),
    ("Solko takes a photo", scene("day", "sand", tree(560, 370, 0.9) + animal(440, 400, 0.9, "#E8C582") + camera(250, 200, 0.8), [("Solko", 200, 240, "reach", False)])),
    ("Gustel flies a kite", scene("day", "meadow", kite(460, 110) + cloud(100, 80) + swirl(300, 120), [("Gustel", 380, 250, "wave", True)])),
    ("Gustel's windmill hill", scene("soft", "island",
                                     '<g transform="translate(470 320)" stroke="#2E2A4F" stroke-width="4" stroke-linejoin="round"><path d="M-26 0 L-14 -130 H14 L26 0 Z" fill="#FFFFFF"/>'
                                     '<g fill="#25C2B0"><rect x="-6" y="-200" width="12" height="70" rx="6"/><rect x="-6" y="-200" width="12" height="70" rx="6" transform="rotate(90 0 -130)"/>'
                                     '<rect x="-6" y="-200" width="12" height="70" rx="6" transform="rotate(180 0 -130)"/><rect x="-6" y="-200" width="12" height="70" rx="6" transform="rotate(270 0 -130)"/></g></g>'
                                     + swirl(160, 110), [("Gustel", 240, 250, "stand", False)])),
    ("Mistra floats over the clouds", scene("sunset", "cloudfloor", rainbow(320, 330, 220) + stars([(90, 70, 0.8), (560, 60, 1)]), [("Mistra", 320, 260, "cheer", False)])),
    ("Mistra's cloud castle", scene("soft", "cloudfloor",
                                    '<g transform="translate(440 320)" fill="#D6ECFA" stroke="#B58CFF" stroke-width="4"><rect x="-80" y="-120" width="160" height="120" rx="26"/>'
                                    '<rect x="-110" y="-170" width="60" height="170" rx="26"/><rect x="50" y="-170" width="60" height="170" rx="26"/><rect x="-20" y="-60" width="40" height="60" rx="18" fill="#B58CFF"/></g>',
                                    [("Mistra", 180, 240, "wave", False)])),
    ("Orlan's school tree", scene("day", "meadow", tree(460, 380, 1.6) + cloud(80, 70), [("Orlan", 240, 250, "wave", False)])),
    ("Orlan reads the map", scene("gold", "island", '<g transform="translate(440 230) rotate(-8)"><rect x="-80" y="-56" width="160" height="112" rx="18" fill="#F6DDA6" stroke="#2E2A4F" stroke-width="4"/>'
                                  '<path d="M-54 30 Q-20 -30 10 10 T56 -20" fill="none" stroke="#FF5064" stroke-width="6" stroke-dasharray="10 10"/></g>',
                                  [("Orlan", 200, 250, "reach", False)])),
    ("Wimbo on the ice", scene("soft", "snow", mountain(480, 340, 1.0) + flakes([(80, 90), (330, 60)]), [("Wimbo", 260, 230, "cheer", False)], snowman(520, 420, 0.6))),
    ("Wimbo's propeller ride", scene("day", "cloudfloor", cloud(90, 100) + cloud(470, 80, 0.8) + balloon(520, 180, "#FF5064") + balloon(580, 220, "#FFD23F"),
                                     [("Wimbo", 280, 240, "wave", False)])),
    # the heroes together and the island's places
    ("Kiro and Zarek race", scene("day", "meadow", cloud(300, 80) + sun(560, 80, 28), [("Kiro", 200, 220, "cheer", False), ("Zarek", 440, 240, "cheer", True)])),
    ("Drizza and Solko make a rainbow", scene("soft", "island", rainbow(320, 300, 250) + drops([(130, 160), (160, 200)]), [("Drizza", 220, 220, "wave", False), ("Solko", 430, 220, "wave", True)])),
    ("Gustel and Mistra in the sky", scene("sunset", "cloudfloor", swirl(320, 130, 1.3) + stars([(560, 60, 0.8)]), [("Gustel", 220, 230, "reach", False), ("Mistra", 440, 240, "reach", True)])),
    ("a picnic on the meadow", scene("day", "meadow", tree(100, 380, 1.0, True) + '<ellipse cx="360" cy="430" rx="160" ry="34" fill="#FF5064"/><ellipse cx="360" cy="426" rx="130" ry="22" fill="#FFFFFF" opacity="0.4"/>'
                                     + cookie([(320, 426), (380, 430)]), [("Solko", 260, 210, "stand", False), ("Kiro", 470, 210, "wave", True)])),
    ("balloons for everyone", scene("day", "meadow", balloon(120, 120, "#FF5064") + balloon(200, 90, "#FFD23F") + balloon(480, 110, "#25C2B0") + balloon(560, 140, "#B58CFF"),
                                    [("Wimbo", 230, 200, "cheer", False), ("Mistra", 420, 230, "cheer", True)])),
    ("the floating island at night", scene("night", "island", moon(110, 90) + stars([(300, 50, 1), (420, 90, 0.7), (560, 60, 0.9), (220, 140, 0.6)]) + house(440, 350, 0.8, "#7C5CE6"),
                                           [("Orlan", 220, 210, "stand", False)])),
    ("the lighthouse by the sea", scene("sunset", "sea",
                                        '<g transform="translate(480 360)" stroke="#2E2A4F" stroke-width="4" stroke-linejoin="round"><path d="M-34 0 L-22 -190 H22 L34 0 Z" fill="#FFFFFF"/>'
                                        '<path d="M-30 -60 H30 M-26 -120 H26" stroke="#FF5064" stroke-width="16"/><rect x="-28" y="-230" width="56" height="44" rx="14" fill="#FFD23F"/></g>'
                                        + boat(200, 380, 0.9), [("Gustel", 320, 200, "wave", False)], gy=370)),
    ("the star hunt", scene("night", "meadow", stars([(100, 80, 1.3), (220, 160, 0.9), (360, 70, 1.1), (500, 140, 1.4), (580, 60, 0.8)]), [("Solko", 200, 240, "reach", False), ("Zarek", 460, 230, "cheer", True)])),
    ("the cookie party", scene("gold", "meadow", cookie([(120, 150), (200, 100), (460, 120), (540, 170), (330, 80)]), [("Kiro", 240, 240, "cheer", False), ("Wimbo", 440, 200, "cheer", True)])),
    ("the garden of flowers", scene("soft", "meadow", tree(560, 380, 1.2) + flowers([(80 + i * 60, 420 + (i % 2) * 20, c) for i, c in enumerate(["#FF7EB6", "#FFD23F", "#B58CFF", "#FF5064", "#FF8A3D", "#FF7EB6", "#B58CFF"])]),
                                      [("Mistra", 280, 240, "wave", False)])),
    ("the puzzle makers", scene("day", "island", puzzle_piece(120, 150, "#FF5064") + puzzle_piece(520, 130, "#25C2B0") + puzzle_piece(450, 220, "#FFD23F"), [("Orlan", 230, 230, "reach", False), ("Zarek", 420, 220, "wave", True)])),
    ("the quiz wheel", scene("sunset", "meadow", wheel(460, 210, 1.3), [("Solko", 200, 240, "cheer", False)])),
    ("the mountain walk", scene("day", "meadow", mountain(200, 360, 1.6) + mountain(480, 360, 1.2, False) + cloud(320, 90), [("Gustel", 300, 220, "stand", False), ("Kiro", 470, 200, "wave", True)])),
    ("the desert trip", scene("gold", "sand", sun(520, 100, 44) + '<g fill="#5CC04A" stroke="#2E2A4F" stroke-width="4"><rect x="120" y="250" width="34" height="140" rx="17"/><rect x="84" y="290" width="30" height="60" rx="15"/></g>',
                                 [("Solko", 380, 240, "wave", False)])),
    ("the camp fire", scene("night", "meadow", moon(560, 90) + stars([(100, 60, 0.8), (260, 100, 0.6)]) + fire(320, 420, 1.3), [("Orlan", 170, 230, "stand", False), ("Drizza", 470, 220, "wave", True)])),
    ("the rainy day", scene("storm", "meadow", cloud(60, 60, 1.1, "#CFE6F7") + cloud(400, 50, 1.3, "#CFE6F7") + drops([(x, 120 + (x * 7) % 150) for x in range(40, 640, 55)]), [("Drizza", 200, 230, "cheer", False), ("Kiro", 430, 210, "stand", True)])),
    ("everyone together", scene("day", "island", rainbow(320, 330, 280) + cloud(70, 80) + cloud(500, 60, 0.8),
                                [("Kiro", 180, 190, "cheer", False), ("Zarek", 330, 200, "wave", False), ("Wimbo", 470, 180, "cheer", True)])),
]


def compose(index, entry):
    what, (sky_kind, ground_kind, back, heroes, front, gy) = entry
    parts = [sky(sky_kind), ground(ground_kind, gy), back]
    for k, (name, x, height, pose, flip) in enumerate(heroes):
        feet = gy + 40 if ground_kind not in ("sea",) else gy + 10
        if ground_kind == "island":
            feet = gy + 8
        parts.append(hero(name, x, feet, height, pose, flip, f"h{k}"))
    parts.append(front)
    body = "".join(parts)
    return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {W} {H}" width="{W}" height="{H}">'
            f"<!-- album picture {index}: {what} -->{body}</svg>\n")


def main():
    assert len(PICTURES) == 45, len(PICTURES)
    total = 0
    for i, entry in enumerate(PICTURES):
        svg = compose(i, entry)
        path = os.path.join(HERE, f"picture_{i:02d}.svg")
        with open(path, "w", encoding="utf-8") as f:
            f.write(svg)
        total += len(svg.encode())
        assert len(svg.encode()) < 16 * 1024, (path, len(svg))
    print(f"{len(PICTURES)} pictures, {total} bytes")


if __name__ == "__main__":
    main()
