#!/usr/bin/env python3
"""Draws the sky's and the dungeon's pixel art and the parallax backdrops of every biome.

Writes src/Game/Content/Art/Level/{sky,dungeon,backdrops}.txt. Run it again after changing a look;
the output is committed, so the game never needs this script to build.

Backdrop tiles tile without seams: each is periodic across its width, and every tile of a column
shares the same rows at its top and bottom edges, so any tile may follow any other.
"""
import math
import os
import random

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "Content", "Art", "Level")
KEYS = "abcdefghijklmnopqrstuvwxyz0123456789"


def periodic_noise(w, h, seed, octaves=((4, 3, 1.0), (8, 6, 0.5), (16, 12, 0.25))):
    """Smooth value noise that wraps in x (period w) and in y (period h)."""
    rnd = random.Random(seed)
    out = [[0.0] * w for _ in range(h)]
    total = 0.0
    for gx, gy, amp in octaves:
        grid = [[rnd.random() for _ in range(gx)] for _ in range(gy)]
        total += amp
        for y in range(h):
            fy = y / h * gy
            y0 = int(fy) % gy
            y1 = (y0 + 1) % gy
            ty = fy - int(fy)
            ty = ty * ty * (3 - 2 * ty)
            for x in range(w):
                fx = x / w * gx
                x0 = int(fx) % gx
                x1 = (x0 + 1) % gx
                tx = fx - int(fx)
                tx = tx * tx * (3 - 2 * tx)
                a = grid[y0][x0] + (grid[y0][x1] - grid[y0][x0]) * tx
                b = grid[y1][x0] + (grid[y1][x1] - grid[y1][x0]) * tx
                out[y][x] += amp * (a + (b - a) * ty)
    return [[v / total for v in row] for row in out]


def edge_blend(tile, base, band):
    """Fades tile into base near the top and bottom rows so every tile meets every other."""
    h = len(tile)
    res = []
    for y in range(h):
        d = min(y, h - 1 - y)
        t = 1.0 if d >= band else (d / band) ** 2
        res.append([base[y][x] + (tile[y][x] - base[y][x]) * t for x in range(len(tile[0]))])
    return res


def quantize(field, keys, cuts, dither=0.0, seed=0):
    rnd = random.Random(seed)
    rows = []
    for row in field:
        line = ""
        for v in row:
            v += (rnd.random() - 0.5) * dither
            k = 0
            while k < len(cuts) and v > cuts[k]:
                k += 1
            line += keys[k]
        rows.append(line)
    return rows


def sprite(name, rows, pivot=None):
    head = f"sprite {name}" + (f" pivot {pivot[0]} {pivot[1]}" if pivot else "")
    return head + "\n" + "\n".join(rows) + "\n"


def sheet(path, header, palette, sprites, ppu=8):
    text = "".join(f"# {line}\n" for line in header) + f"\nppu {ppu}\n\npalette\n.  clear   clear\n"
    for key, colour, note in palette:
        text += f"{key}  {colour}   {note}\n"
    text += "\n" + "\n".join(sprites)
    with open(os.path.join(OUT, path), "w") as f:
        f.write(text)


# ---------------------------------------------------------------- the sky

def cloud(w, h, seed, blobs):
    """A puff of overlapping discs with a lit top, a shaded belly and a dark outline."""
    rnd = random.Random(seed)
    inside = [[False] * w for _ in range(h)]
    for cx, cy, r in blobs:
        for y in range(h):
            for x in range(w):
                if (x + 0.5 - cx) ** 2 + (y + 0.5 - cy) ** 2 <= r * r:
                    inside[y][x] = True
    rows = []
    for y in range(h):
        line = ""
        for x in range(w):
            if not inside[y][x]:
                edge = any(0 <= x + dx < w and 0 <= y + dy < h and inside[y + dy][x + dx]
                           for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)))
                line += "k" if edge else "."
                continue
            up = y == 0 or not inside[y - 1][x]
            depth = 0
            while y + depth < h and inside[y + depth][x]:
                depth += 1
            if up:
                c = "w"
            elif depth <= 2:
                c = "s"
            elif depth <= 4:
                c = "m"
            else:
                c = "l" if rnd.random() > 0.04 else "w"
            line += c
        rows.append(line)
    return rows


def cloud_wall(seed, join=False):
    """A bank of cloud against the shaft's side, 32 pixels deep and tall; wraps top to bottom."""
    w, h = 32, 32
    n = periodic_noise(64, h, seed, ((4, 4, 1.0), (8, 8, 0.5)))
    rows = []
    for y in range(h):
        line = ""
        for x in range(w):
            edge = 3 + n[y][x] * 6
            if join:
                # The cave's rock gives way to cloud: rock low in the piece, cloud above.
                if y > 18 + n[y][x + 32] * 8:
                    line += "r" if x > 2 else "."
                    continue
            if x < edge - 1:
                line += "."
            elif x < edge:
                line += "k"
            elif x < edge + 2:
                line += "w"
            elif x < edge + 6:
                line += "l"
            else:
                line += "m" if n[y][x + 32] > 0.45 else "l"
        rows.append(line)
    return rows


def build_sky():
    palette = [
        ("k", "#3b3f6b", "cloud outline"),
        ("w", "#ffffff", "cloud lit"),
        ("l", "#e8ecff", "cloud"),
        ("m", "#c5cdf2", "cloud shade"),
        ("s", "#9aa3d6", "cloud belly"),
        ("r", "#473c4b", "cave rock"),
    ]
    sprites = [
        sprite("CLOUD_A", cloud(48, 22, 1, [(10, 13, 7), (22, 10, 9), (35, 12, 8), (42, 15, 5), (24, 15, 7)])),
        sprite("CLOUD_B", cloud(48, 22, 2, [(7, 15, 6), (17, 11, 8), (29, 9, 8), (39, 13, 7), (28, 16, 6)])),
        sprite("CLOUD_C", cloud(48, 22, 3, [(9, 14, 7), (20, 13, 7), (30, 10, 9), (41, 15, 6), (16, 16, 5)])),
        sprite("SKY_WALL_A", cloud_wall(11), (0, 16)),
        sprite("SKY_WALL_B", cloud_wall(12), (0, 16)),
        sprite("SKY_WALL_JOIN", cloud_wall(13, join=True), (0, 16)),
    ]
    sheet("sky.txt", [
        "The sky: bouncing clouds in three looks and the banks of cloud that line the shaft.",
        "Drawn by tools/art/biomes.py; white and lavender against the blue backdrop, dark",
        "outlines like the spider's so a cloud reads at a glance.",
    ], palette, sprites)


# ---------------------------------------------------------------- the dungeon

def block(seed):
    rnd = random.Random(seed)
    rows = []
    for y in range(16):
        line = ""
        for x in range(16):
            if x == 0 or y == 0:
                c = "f"
            elif x == 15 or y == 15:
                c = "b"
            elif x == 1 or y == 1:
                c = "e"
            else:
                v = rnd.random()
                c = "d" if v > 0.18 else ("c" if v > 0.05 else "e")
            line += c
        rows.append(line)
    # A crack or two, so three blocks side by side do not read as a stamp.
    x, y = rnd.randint(4, 11), rnd.randint(3, 6)
    for _ in range(rnd.randint(3, 6)):
        rows[y] = rows[y][:x] + "a" + rows[y][x + 1:]
        x = max(2, min(13, x + rnd.choice((-1, 0, 1))))
        y = min(13, y + 1)
    return rows


def dungeon_wall(seed, join=False):
    """Brick courses 10 pixels (1.25 units) high over a 40-pixel piece: four courses, joints at 0, 10, 20, 30."""
    rnd = random.Random(seed)
    rows = []
    for y in range(40):
        course = y // 10
        line = ""
        for x in range(32):
            if join and y >= 20:
                line += "r" if x > 1 else "."
                continue
            if x < 2:
                line += "."
                continue
            if x == 2:
                # A lit lip along the shaft side, so the wall stands out from the bricks behind it.
                line += "f" if y % 10 != 9 else "e"
                continue
            offset = 0 if course % 2 == 0 else 6
            if y % 10 == 9:
                c = "a"
            elif (x + offset) % 12 == 0:
                c = "a"
            elif y % 10 == 0:
                c = "f"
            else:
                c = "d" if rnd.random() > 0.2 else "e"
            line += c
        rows.append(line)
    return rows


def cave_join(seed):
    """Where the dungeon's bricks give out and the cave's rock takes over: a cave-sized piece, 32 pixels tall."""
    rnd = random.Random(seed)
    bricks = dungeon_wall(seed)
    rows = []
    for y in range(32):
        edge = 14 + int(4 * math.sin(y * 0.9 + seed))
        line = ""
        for x in range(32):
            if y < 12 + rnd.randint(0, 3) and x >= 2:
                line += bricks[y][x]
            elif x < 2 or (x == 2 and rnd.random() < 0.5):
                line += "."
            else:
                line += "c" if x == 3 or rnd.random() < 0.15 or (x <= 4 and y <= edge) else "r"
        rows.append(line)
    return rows


def spikes_up():
    rows = ["..k...k...k...k.", ".kgk.kgk.kgk.kgk", ".kgk.kgk.kgk.kgk", "kgghkgghkgghkggh", "kkkkkkkkkkkkkkkk"]
    return rows


def spikes_side():
    """The same row turned to point left, its base on the right: the game mirrors it for the other face."""
    up = spikes_up()
    return ["".join(up[c][r] for c in range(len(up))) for r in range(16)]


def build_dungeon():
    palette = [
        ("a", "#100c14", "mortar"),
        ("b", "#1f1a26", "stone deep"),
        ("c", "#2f2838", "stone shade"),
        ("d", "#433a4f", "stone"),
        ("e", "#5b5068", "stone light"),
        ("f", "#786b86", "stone lit edge"),
        ("g", "#b8c0cc", "iron"),
        ("h", "#eef2f6", "iron glint"),
        ("k", "#161019", "outline"),
        ("r", "#473c4b", "cave rock"),
        ("o", "#ff9a3c", "ember"),
        ("y", "#ffe27a", "ember hot"),
        ("w", "#5cc0ff", "button"),
        ("x", "#2a6fb0", "button shade"),
    ]
    seam_h = ["a" * 3 for _ in range(14)]
    seam_h2 = ["aba" if i % 4 == 1 else "a" * 3 for i in range(14)]
    seam_v = ["a" * 14 for _ in range(3)]
    sprites = [
        sprite("BLOCK_A", block(21)),
        sprite("BLOCK_B", block(22)),
        sprite("BLOCK_C", block(23)),
        sprite("SEAM_H_A", seam_h),
        sprite("SEAM_H_B", seam_h2),
        sprite("SEAM_V", seam_v),
        sprite("SPIKES_UP", spikes_up(), (8, 5)),
        sprite("SPIKES_SIDE", spikes_side(), (5, 8)),
        sprite("NOZZLE", ["kkkkk", "kgggk", "kgook", "kgyyk", "kgook", "kgggk", "kkkkk"], (5, 3)),
        # The flame-stop button on a block's side, its plate against the stone: cool blue among the embers.
        sprite("BUTTON", ["...kk", "..kgk", "kkkgk", "kwwgk", "kwxgk", "kkkgk", "..kgk", "...kk"], (5, 4)),
        sprite("BUTTON_PRESSED", ["...kk", "..kgk", "..kgk", ".kxgk", ".kxgk", "..kgk", "..kgk", "...kk"], (5, 4)),
        sprite("DUNGEON_WALL_A", dungeon_wall(31), (0, 20)),
        sprite("DUNGEON_WALL_B", dungeon_wall(32), (0, 20)),
        sprite("DUNGEON_WALL_JOIN", dungeon_wall(33, join=True), (0, 20)),
        sprite("CAVE_WALL_JOIN", cave_join(34), (0, 16)),
    ]
    sheet("dungeon.txt", [
        "The dungeon: stone blocks in three looks, the seams between them, iron spikes,",
        "the bare nozzle a fixture mount shows, the flame-stop button (out and pressed in),",
        "and brick walls in 1.25-unit courses.",
        "Drawn by tools/art/biomes.py.",
    ], palette, sprites)


# ---------------------------------------------------------------- backdrops

TILE_W, TILE_H = 96, 64


def backdrop_column(prefix, seed, keys, cuts, count, dither, transition_from=None, detail=None):
    base = periodic_noise(TILE_W, TILE_H, seed)
    tiles = []
    for i in range(count):
        own = periodic_noise(TILE_W, TILE_H, seed * 31 + i + 1)
        field = edge_blend(own, base, 12)
        rows = quantize(field, keys, cuts, dither, seed + i)
        if detail:
            rows = detail(rows, i)
        tiles.append(sprite(f"{prefix}_{i}", rows))
    if transition_from:
        from_keys, from_cuts = transition_from
        # Top rows in the biome above's shades, bottom rows in this one's: the join fades down the tile.
        top = quantize(base, from_keys, from_cuts, dither, seed + 99)
        bottom = quantize(base, keys, cuts, dither, seed + 99)
        rnd = random.Random(seed)
        rows = []
        for y in range(TILE_H):
            t = y / (TILE_H - 1)
            rows.append("".join(bottom[y][x] if rnd.random() < t * t * (3 - 2 * t) else top[y][x] for x in range(TILE_W)))
        tiles.append(sprite(f"{prefix}_JOIN", rows))
    return tiles


def cell_window():
    rows = []
    for y in range(20):
        line = ""
        for x in range(14):
            if y == 0 or y == 19 or x == 0 or x == 13:
                c = "6"
            elif x in (4, 9):
                c = "7"
            elif y < 3:
                c = "5"
            else:
                c = "4"
            line += c
        rows.append(line)
    rows[1] = "6" + "5" * 12 + "6"
    return rows


def build_backdrops():
    palette = [
        # cave
        ("a", "#120e20", "cave far"),
        ("b", "#1a1429", "cave far light"),
        ("c", "#1e1730", "cave near deep"),
        ("d", "#271e3b", "cave near"),
        ("e", "#302545", "cave near light"),
        # sky
        ("f", "#3d5aa8", "sky far"),
        ("g", "#4b6bbb", "sky far light"),
        ("h", "#5f82cc", "sky near"),
        ("i", "#7396d6", "sky near light"),
        ("j", "#9cb6e6", "sky haze"),
        # dungeon
        ("l", "#0f0c15", "dungeon far"),
        ("m", "#17121f", "dungeon far light"),
        ("n", "#1d1726", "dungeon mortar"),
        ("o", "#261f31", "dungeon brick"),
        ("p", "#2e263a", "dungeon brick light"),
        # cell
        ("4", "#07050a", "cell dark"),
        ("5", "#3a2a1a", "cell lintel"),
        ("6", "#3c3346", "cell frame"),
        ("7", "#6a6070", "cell bar"),
    ]
    cave_far = ("ab", [0.55])
    cave_near = ("cde", [0.45, 0.62])
    sky_far = ("fg", [0.5])
    sky_near = ("hij", [0.42, 0.64])
    dun_far = ("lm", [0.55])
    dun_near = ("op", [0.5])

    def bricks(rows, i):
        out = []
        for y, row in enumerate(rows):
            course = y // 8
            line = ""
            for x, c in enumerate(row):
                if y % 8 == 7 or (x + (0 if course % 2 == 0 else 8)) % 16 == 0:
                    line += "n"
                else:
                    line += c
            out.append(line)
        return out

    def far_arches(rows, i):
        out = []
        for y, row in enumerate(rows):
            line = ""
            for x, c in enumerate(row):
                ax = x % 48 - 24
                ay = y % 64
                inside = (ay > 20 and abs(ax) < 9) or ((ay - 20) ** 2 + ax * ax < 81 and ay <= 20)
                line += "l" if inside else c
            out.append(line)
        return out

    sprites = []
    sprites += backdrop_column("CAVE_FAR", 41, *cave_far, 2, 0.08)
    sprites += backdrop_column("CAVE_NEAR", 42, *cave_near, 2, 0.1)
    sprites += backdrop_column("SKY_FAR", 43, *sky_far, 2, 0.06, transition_from=cave_far)
    sprites += backdrop_column("SKY_NEAR", 44, *sky_near, 2, 0.08, transition_from=cave_near)
    sprites += backdrop_column("DUNGEON_FAR", 45, *dun_far, 2, 0.06, transition_from=sky_far, detail=far_arches)
    sprites += backdrop_column("DUNGEON_NEAR", 46, *dun_near, 2, 0.06, transition_from=sky_near, detail=bricks)
    # The cave again, below the dungeon: it joins from the dungeon's shades.
    sprites += backdrop_column("CAVE_FAR", 41, *cave_far, 0, 0.08, transition_from=dun_far)
    sprites += backdrop_column("CAVE_NEAR", 42, *cave_near, 0, 0.1, transition_from=dun_near)
    sprites.append(sprite("CELL", cell_window()))
    sheet("backdrops.txt", [
        "Parallax backdrops of every biome: a distant and a near column of tiles, each 12 by 8 units,",
        "periodic across their width and sharing their top and bottom rows, so they tile without",
        "seams; a JOIN tile starts each biome, fading from the shades of the biome above.",
        "Drawn by tools/art/biomes.py.",
    ], palette, sprites)


if __name__ == "__main__":
    build_sky()
    build_dungeon()
    build_backdrops()
