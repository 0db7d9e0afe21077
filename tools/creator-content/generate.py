#!/usr/bin/env python3
"""Writes the room creator's content: the paper art and sprites, the category icons, the swatch templates, the
bin, and the catalogue entries (one per room pack) listing every shipped furniture and prop template.

Run from the repository's root after adding furniture or props to a room pack: python3 tools/creator-content/generate.py
"""
import hashlib, json, os, re

ROOT = os.getcwd()
C = os.path.join(ROOT, "content")

def guid(pack, path):
    return hashlib.sha256(f"{pack}/{path}".encode()).digest()[:16].hex()

def write(rel, text):
    p = os.path.join(C, rel)
    os.makedirs(os.path.dirname(p), exist_ok=True)
    with open(p, "w") as f:
        f.write(text if isinstance(text, str) else json.dumps(text, indent=2) + "\n")

# ---- papers: our own flat patterns, 1024 x 512 ------------------------------------------------------------------
W, H = 1024, 512
def svg(body, bg):
    return f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}"><rect width="{W}" height="{H}" fill="{bg}"/>{body}</svg>\n'

def grid(step, fn):
    out = []
    for y in range(0, H + step, step):
        for x in range(0, W + step, step):
            out.append(fn(x, y, (x // step + y // step) % 2))
    return "".join(out)

def heart(x, y, s, c):
    return f'<path d="M{x} {y+s*0.3} C{x} {y-s*0.2} {x-s} {y-s*0.2} {x-s} {y+s*0.3} C{x-s} {y+s*0.7} {x} {y+s} {x} {y+s*1.1} C{x} {y+s} {x+s} {y+s*0.7} {x+s} {y+s*0.3} C{x+s} {y-s*0.2} {x} {y-s*0.2} {x} {y+s*0.3}Z" fill="{c}"/>'

def star(x, y, r, c):
    import math
    pts = []
    for i in range(10):
        a = math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append(f"{x + rr * math.cos(a):.1f},{y - rr * math.sin(a):.1f}")
    return f'<polygon points="{" ".join(pts)}" fill="{c}"/>'

def flower(x, y, r, petal, mid):
    return "".join(f'<circle cx="{x+dx*r}" cy="{y+dy*r}" r="{r*0.8}" fill="{petal}"/>' for dx, dy in [(1,0),(-1,0),(0,1),(0,-1)]) + f'<circle cx="{x}" cy="{y}" r="{r*0.7}" fill="{mid}"/>'

WALLS = {
    "stripes-mint": svg("".join(f'<rect x="{x}" width="32" height="{H}" fill="#bfe8d6"/>' for x in range(0, W, 64)), "#e3f6ee"),
    "dots-peach": svg(grid(64, lambda x, y, o: f'<circle cx="{x + (32 if o else 0)}" cy="{y}" r="10" fill="#f7b99a"/>'), "#fde6d8"),
    "hearts-pink": svg(grid(128, lambda x, y, o: heart(x + (64 if o else 0), y, 18, "#f48fb1")), "#fde4ee"),
    "stars-navy": svg(grid(128, lambda x, y, o: star(x + (64 if o else 0), y, 18, "#ffd54f")), "#34457a"),
    "flowers-yellow": svg(grid(128, lambda x, y, o: flower(x + (64 if o else 0), y, 12, "#ffffff", "#f6a623")), "#fff2b8"),
    "checks-lilac": svg(grid(64, lambda x, y, o: f'<rect x="{x}" y="{y}" width="64" height="64" fill="#d9cdf2"/>' if o else ""), "#efe9fb"),
    "waves-sky": svg("".join(f'<path d="M0 {y} ' + " ".join(f"q32 -24 64 0 t64 0" for _ in range(0, W, 128)) + f'" fill="none" stroke="#8fd0f3" stroke-width="12"/>' for y in range(32, H + 64, 64)), "#dff3fd"),
    "leaves-green": svg(grid(128, lambda x, y, o: f'<ellipse cx="{x + (64 if o else 0)}" cy="{y}" rx="26" ry="13" transform="rotate({35 if o else -35} {x + (64 if o else 0)} {y})" fill="#8cc97a"/>'), "#e6f4dc"),
}
FLOORS = {
    "planks-oak": svg("".join(f'<rect x="0" y="{y}" width="{W}" height="60" fill="{"#d9a066" if (y // 64) % 2 else "#c98f55"}"/><rect x="{(y * 7) % 400}" y="{y}" width="6" height="60" fill="#a86f3c"/><rect x="{(y * 7) % 400 + 480}" y="{y}" width="6" height="60" fill="#a86f3c"/>' for y in range(0, H, 64)), "#a86f3c"),
    "tiles-white": svg(grid(128, lambda x, y, o: f'<rect x="{x+4}" y="{y+4}" width="120" height="120" rx="8" fill="#ffffff"/>'), "#cfd8dc"),
    "checker-red": svg(grid(128, lambda x, y, o: f'<rect x="{x}" y="{y}" width="128" height="128" fill="#e57373"/>' if o else ""), "#fff5f5"),
    "carpet-blue": svg(grid(64, lambda x, y, o: f'<circle cx="{x}" cy="{y}" r="6" fill="#7fa7e6"/>'), "#5b86cf"),
    "stone-grey": svg(grid(128, lambda x, y, o: f'<rect x="{x + 4}" y="{y+4}" width="120" height="120" rx="22" fill="{"#b0bec5" if o else "#c7d2d7"}"/>'), "#90a4ae"),
    "parquet-honey": svg(grid(128, lambda x, y, o: "".join(f'<rect x="{x + (i * 32 if o else 0)}" y="{y + (0 if o else i * 32)}" width="{30 if o else 126}" height="{126 if o else 30}" fill="{"#f0c36d" if i % 2 else "#e5b257"}"/>' for i in range(4))), "#c9953f"),
}
BACKGROUNDS = {
    "sky-clouds": svg("".join(f'<g fill="#ffffff"><circle cx="{x}" cy="{y}" r="40"/><circle cx="{x+45}" cy="{y-18}" r="50"/><circle cx="{x+95}" cy="{y}" r="38"/><rect x="{x}" y="{y}" width="95" height="38"/></g>' for x, y in [(80, 140), (420, 90), (760, 180), (250, 330), (640, 380)]), "#9fd8f7"),
    "beach-sea": svg('<rect y="230" width="1024" height="140" fill="#3fa9e0"/><rect y="370" width="1024" height="142" fill="#f6dc9a"/><circle cx="840" cy="110" r="60" fill="#ffd54f"/>' + "".join(f'<path d="M{x} 250 q20 -14 40 0" fill="none" stroke="#bfe6fa" stroke-width="6"/>' for x in range(20, 1024, 120)), "#a9def9"),
    "hills-green": svg('<ellipse cx="250" cy="520" rx="420" ry="230" fill="#8ccf6f"/><ellipse cx="800" cy="540" rx="460" ry="260" fill="#74bf5a"/><circle cx="150" cy="110" r="55" fill="#ffe082"/>', "#bfe7fb"),
    "night-stars": svg("".join(star(x, y, r, "#fff59d") for x, y, r in [(90, 80, 14), (260, 190, 10), (420, 60, 16), (610, 150, 12), (780, 70, 10), (930, 200, 15), (150, 330, 11), (520, 300, 14), (860, 380, 12), (340, 440, 10), (700, 460, 13)]) + '<circle cx="820" cy="120" r="48" fill="#fff8e1"/><circle cx="840" cy="105" r="44" fill="#27306b"/>', "#27306b"),
    "forest": svg('<rect y="420" width="1024" height="92" fill="#6dab4f"/>' + "".join(f'<rect x="{x-10}" y="330" width="20" height="100" fill="#8d6e63"/><polygon points="{x},{150 + (x % 3) * 30} {x-70},360 {x+70},360" fill="{"#43a047" if x % 2 else "#2e7d32"}"/>' for x in range(60, 1024, 130)), "#c8ecfb"),
    "city": svg('<rect y="440" width="1024" height="72" fill="#90a4ae"/>' + "".join(f'<rect x="{x}" y="{h}" width="110" height="{440-h}" fill="{c}"/>' + "".join(f'<rect x="{x+16+i*34}" y="{h+20+j*46}" width="22" height="26" fill="#fff59d"/>' for i in range(3) for j in range((440 - h - 30) // 46)) for x, h, c in [(20, 180, "#7986cb"), (150, 260, "#ef9a9a"), (280, 120, "#80cbc4"), (410, 220, "#ffcc80"), (540, 150, "#9fa8da"), (670, 240, "#a5d6a7"), (800, 170, "#f48fb1"), (930, 230, "#b39ddb")]), "#b3e5fc"),
}
COLOURS = ["#ffffff", "#fff3b0", "#ffd6a5", "#ffadad", "#f7b7e0", "#d7c4f5", "#b8d8ff", "#a0e7e5", "#b9fbc0", "#e9d5b7", "#cfd8dc", "#455a64"]

sprites = {}
for group, items in (("walls", WALLS), ("floors", FLOORS), ("backgrounds", BACKGROUNDS)):
    for name, text in items.items():
        write(f"art/creator/papers/{name}.svg", text)
        path = f"sprites/creator/papers/{name}"
        write(f"packs/game/{path}.sprite.json", {"svg": f"art/creator/papers/{name}.svg", "pixels": 1024, "pixelsPerUnit": 256})
        sprites[name] = (path, guid("game", path))

# ---- icons -----------------------------------------------------------------------------------------------------
ICONS = {
    "BGPaper": "roll-of-paper", "Decorative": "framed-picture", "Kitchen": "cooking", "LivingRoom": "couch-and-lamp",
    "BathRoom": "bathtub", "Bedroom": "bed", "OutDoor": "deciduous-tree", "Theme": "sparkles",
    "WallPaper": "roll-of-paper", "FloorPaper": "wood", "ColorPaper": "artist-palette", "Bed": "bed", "Cupboard": "door",
    "Light": "light-bulb", "BedroomExtra": "teddy-bear", "Table": "fork-and-knife-with-plate", "Chair": "chair",
    "Shelf": "books", "InteriorExtra": "couch-and-lamp", "Fridge": "ice", "Stove": "cooking",
    "Utensils": "teacup-without-handle", "KitchenExtra": "kitchen-knife", "BathTub": "bathtub", "Basin": "soap",
    "Toilet": "toilet", "BathroomExtra": "lotion-bottle", "FloorDecor": "potted-plant", "WallDecor": "framed-picture",
    "Toy": "teddy-bear", "Cloth": "t-shirt", "Food": "red-apple", "OutDoorItem": "playground-slide",
    "brush": "paintbrush", "tile": "wood", "warning": "prohibited", "theme-Marigolds": "house", "theme-BirthdayParty": "party-popper",
    "theme-Garden": "deciduous-tree",
}
for name, icon in ICONS.items():
    write(f"packs/game/sprites/creator/icons/{name}.sprite.json", {"icon": icon, "width": 0.6})

# ---- panel art, swatch frame and the bin --------------------------------------------------------------------------
write("art/creator/swatch-frame.svg", '<svg xmlns="http://www.w3.org/2000/svg" width="288" height="160" viewBox="0 0 288 160"><rect x="6" y="6" width="276" height="148" rx="22" fill="none" stroke="#ffffff" stroke-width="12"/><rect x="6" y="6" width="276" height="148" rx="22" fill="none" stroke="#5c6bc0" stroke-width="4"/></svg>\n')
write("art/creator/swatch-fill.svg", '<svg xmlns="http://www.w3.org/2000/svg" width="256" height="128" viewBox="0 0 256 128"><rect width="256" height="128" fill="#ffffff"/></svg>\n')
write("art/creator/bin.svg", '<svg xmlns="http://www.w3.org/2000/svg" width="256" height="300" viewBox="0 0 256 300"><path d="M40 80 L216 80 L196 290 L60 290 Z" fill="#4db6ac"/><rect x="24" y="52" width="208" height="32" rx="14" fill="#00897b"/><rect x="100" y="28" width="56" height="30" rx="12" fill="#00897b"/><g fill="#b2dfdb"><rect x="84" y="110" width="16" height="150" rx="8"/><rect x="120" y="110" width="16" height="150" rx="8"/><rect x="156" y="110" width="16" height="150" rx="8"/></g></svg>\n')
write("art/creator/bin-glow.svg", '<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256"><defs><radialGradient id="g"><stop offset="0" stop-color="#fff" stop-opacity="1"/><stop offset="0.6" stop-color="#fff" stop-opacity="0.6"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient></defs><circle cx="128" cy="128" r="128" fill="url(#g)"/></svg>\n')
write("packs/game/sprites/creator/swatch-frame.sprite.json", {"svg": "art/creator/swatch-frame.svg", "width": 2.25})
write("packs/game/sprites/creator/swatch-fill.sprite.json", {"svg": "art/creator/swatch-fill.svg", "width": 2})
write("packs/game/sprites/creator/bin.sprite.json", {"svg": "art/creator/bin.svg", "width": 1.4, "pivot": [0.5, 0]})
write("packs/game/sprites/creator/bin-glow.sprite.json", {"svg": "art/creator/bin-glow.svg", "width": 2.6})

def swatch(kind, paper):
    return {
        "name": f"{kind.lower().replace('paper', '')}-swatch",
        "components": [
            {"type": "BoxCollider2D", "fields": {"size": [2, 1]}},
            {"type": "IOCustomBgPaper", "fields": {
                "bgPaperType": kind,
                "paperRenderer": {"ref": "Paper", "component": "SpriteRenderer"},
                "borderRenderer": {"ref": "Frame", "component": "SpriteRenderer"},
                "hintRenderer": {"ref": "Hint", "component": "SpriteRenderer"},
                "warningRenderer": {"ref": "Warning", "component": "SpriteRenderer"},
                "isWallMount": True}},
        ],
        "children": [
            {"name": "Paper", "scale": [0.5, 0.5, 1], "components": [{"type": "SpriteRenderer", "fields": {"sprite": paper, "sortingOrder": 60}}]},
            {"name": "Frame", "components": [{"type": "SpriteRenderer", "fields": {"sprite": "sprites/creator/swatch-frame", "sortingOrder": 61}}]},
            {"name": "Hint", "position": [0.7, 0.5, 0], "components": [{"type": "SpriteRenderer", "fields": {"sortingOrder": 62}}]},
            {"name": "Warning", "position": [0, 0, 0], "components": [{"type": "SpriteRenderer", "fields": {"sprite": "sprites/creator/icons/warning", "sortingOrder": 63}}]},
        ],
    }
write("packs/game/templates/creator/wall-swatch.template.json", swatch("WallPaper", "sprites/creator/papers/stripes-mint"))
write("packs/game/templates/creator/floor-swatch.template.json", swatch("FloorPaper", "sprites/creator/papers/planks-oak"))
write("packs/game/templates/creator/color-swatch.template.json", swatch("ColorPaper", "sprites/creator/swatch-fill"))
write("packs/game/templates/creator/trash.template.json", {
    "name": "Trash",
    "components": [
        {"type": "BoxCollider2D", "fields": {"size": [1.6, 2], "offset": [0, 1]}},
        {"type": "IETrash", "fields": {
            "trashCan": {"ref": "Can", "component": "SpriteRenderer"},
            "alphaSpriteRenderer": {"ref": "Glow", "component": "SpriteRenderer"},
            "onHoverColor": "#ffe082e6",
            "yCurve": {"keys": [{"time": 0, "value": 0, "inTangent": 4, "outTangent": 4}, {"time": 0.45, "value": 1.2}, {"time": 1, "value": 0, "inTangent": -4, "outTangent": -4}]}}},
    ],
    "children": [
        {"name": "Glow", "position": [0, 1, 0.1], "scale": [0.75, 0.75, 1], "components": [{"type": "SpriteRenderer", "fields": {"sprite": "sprites/creator/bin-glow", "color": "#ffffff00", "sortingOrder": 70}}]},
        {"name": "Can", "components": [{"type": "SpriteRenderer", "fields": {"sprite": "sprites/creator/bin", "sortingOrder": 71}}]},
    ],
})

# ---- the catalogue -----------------------------------------------------------------------------------------------
def templates(pack, folder):
    base = os.path.join(C, "packs", pack)
    out = []
    for d, _, files in os.walk(os.path.join(base, folder)):
        for f in files:
            if f.endswith(".template.json"):
                rel = os.path.relpath(os.path.join(d, f), base)[: -len(".template.json")]
                out.append(rel)
    return sorted(out)

def object_classes():
    """The game's classes that are objects (derive from IObject): only those can be taken out of the palette."""
    parents = {}
    for d, _, files in os.walk(os.path.join(ROOT, "src", "Roomcraft")):
        for f in files:
            if f.endswith(".cs"):
                for m in re.finditer(r"class\s+(\w+)\s*:\s*(\w+)", open(os.path.join(d, f)).read()):
                    parents[m.group(1)] = m.group(2)
    def is_object(c, seen=0):
        while c in parents and seen < 20:
            if c == "IObject":
                return True
            c, seen = parents[c], seen + 1
        return c == "IObject"
    return {c for c in parents if is_object(c)}

OBJECTS = object_classes()

def root_type(pack, path, depth=0):
    """The object class on the template's root, following its bases; None when the root is no object."""
    d = json.load(open(os.path.join(C, "packs", pack, path + ".template.json")))
    for c in d.get("components", []):
        if c.get("type", "").split(".")[-1] in OBJECTS:
            return c["type"]
    b = d.get("base")
    if b and depth < 8:
        for p in (pack, "marigolds", "game", "core", "playground", "party"):
            if os.path.exists(os.path.join(C, "packs", p, b + ".template.json")):
                return root_type(p, b, depth + 1)
    return None

def is_base(pack, path):
    """A shared base of a folder of props (templates/props/prop, …), not a thing of its own."""
    return os.path.dirname(path) in ("templates/props", "templates/furniture")

LISTS = ["bed", "cupboard", "shelf", "chair", "table", "fridge", "stove", "crockery", "food", "bathTub", "basin", "toilet",
         "bathroomExtra", "wallDecor", "floorDecor", "light", "cloth", "interiorExtra", "kitchenExtra", "toy", "bathroom", "outdoorItem"]

RULES = [  # (pattern on the template path, list)
    (r"/bedroom/bed", "bed"),
    (r"/(wardrobe|chest-of-drawers|storage-box|tv-cabinet)$", "cupboard"),
    (r"/(wall-shelf|bookshelf|plate-shelf)$", "shelf"),
    (r"/(chair|sofa)$", "chair"),
    (r"/(table|dining-set|coffee-table|bedside-table)$", "table"),
    (r"/(fridge|water-dispenser)$", "fridge"),
    (r"/stove$", "stove"),
    (r"/kitchenware/", "crockery"),
    (r"/(food|dishes|drinks)/", "food"),
    (r"/(towel-rack|towel|towel-blue|towel-pink)$", "bathroomExtra"),
    (r"/(pin-board|picture-frame|note-\w+|sticky-note|mantel-clock|drawing-board|mirror)$|/clocks/\w+-clock$", "wallDecor"),
    (r"/clocks/dance-floor$", "floorDecor"),
    (r"/gifts/", "interiorExtra"),
    (r"/(rug|plant-pot|potted-plant|vase|rose|sunflower|tulip|coat-rack|sculpture|shell)$", "floorDecor"),
    (r"/bedside-lamp$", "light"),
    (r"/clothes/", "cloth"),
    (r"/(counter|sink|pet-corner|mixer)$", "kitchenExtra"),
    (r"/garden/produce/", "food"),
    (r"/(rides|scenery)/|/garden/(plants|tools)/|/(hutch|paddling-pool|windmill)$", "outdoorItem"),
    (r"/toys/|/painting/|/(magic-wand|toy-bow|toy-hammer|target)$", "toy"),
    (r"/(books|gadgets)/|/(tv|tv-set|cushion|pillow|toy-basket|party-radio|pocket-radio)$", "interiorExtra"),
]
SKIP = r"/(effects|anim|ui|rooms|common)/|/drone$|/dustbin-lid$"

def entry(pack, folders, island, town, walls, floors):
    rows = {k: [] for k in LISTS}
    everything = []
    for folder in folders:
        for path in templates(pack, folder):
            if re.search(SKIP, path) or is_base(pack, path) or root_type(pack, path) is None:
                continue
            for pattern, kind in RULES:
                if re.search(pattern, path):
                    row = {"path": f"{pack}/{path}", "guid": guid(pack, path)}
                    rows[kind].append(row)
                    everything.append(row)
                    break
            else:
                raise SystemExit(f"{pack}/{path}: no catalogue list takes it; add a rule")
    def paper(name, colour="#ffffff"):
        p, g = sprites[name]
        return {"spritePath": p, "spriteGuid": g, "worldName": island, "color": colour}
    data = {"$type": "SceneCreatorPaletteData", "islandName": island, "townName": town,
            "wallPaperTemplateGuid": guid("game", "templates/creator/wall-swatch"),
            "floorPaperTemplateGuid": guid("game", "templates/creator/floor-swatch"),
            "colorPaperTemplateGuid": guid("game", "templates/creator/color-swatch"),
            "wallpaperContainers": [paper(n) for n in walls],
            "floorPaperContainers": [paper(n) for n in floors],
            "flatPaperConatiners": [{"spritePath": "", "spriteGuid": "", "worldName": island, "color": c} for c in COLOURS]}
    for k in LISTS:
        data[f"{k}Containers"] = rows[k]
    data["allItemContainers"] = everything
    data["allEntityGuids"] = [r["guid"] for r in everything]
    return data

ALL_WALLS, ALL_FLOORS, ALL_BGS = list(WALLS), list(FLOORS), list(BACKGROUNDS)
write("packs/game/data/creator/marigolds.data.json", entry("marigolds", ["templates/furniture", "templates/props"], "ExtraObjects_Roomcraft_Mrg", "Marigolds", ALL_WALLS + ALL_BGS, ALL_FLOORS))
write("packs/game/data/creator/playground.data.json", entry("playground", ["templates/playground"], "PlayGround", "Roomcraft", ALL_BGS + ALL_WALLS, ALL_FLOORS))
write("packs/game/data/creator/garden.data.json", entry("garden", ["templates/garden"], "Garden", "Marigolds", ALL_BGS + ALL_WALLS, ALL_FLOORS))
write("packs/game/data/creator/party.data.json", entry("party", ["templates/party"], "BirthdayParty", "Marigolds", ALL_WALLS[::-1] + ALL_BGS, ALL_FLOORS[::-1]))

# ---- the category table ----------------------------------------------------------------------------------------------
CATS = [
    ("BGPaper", ["WallPaper", "FloorPaper", "ColorPaper"]),
    ("Bedroom", ["Bed", "Cupboard", "Light", "BedroomExtra"]),
    ("LivingRoom", ["Table", "Chair", "Shelf", "InteriorExtra"]),
    ("Kitchen", ["Fridge", "Stove", "Utensils", "KitchenExtra", "Food"]),
    ("BathRoom", ["BathTub", "Basin", "Toilet", "BathroomExtra"]),
    ("Decorative", ["FloorDecor", "WallDecor", "Toy", "Cloth"]),
    ("OutDoor", ["OutDoorItem"]),
]
icon = lambda n: f"sprites/creator/icons/{n}"
write("packs/game/data/creator/categories.data.json", {
    "$type": "CreatorCategory",
    "selectedCategoryIconColor": "#ffffff", "defaultCategoryIconColor": "#5c6bc0", "selectedThemedIconColor": "#ffffff",
    "selectedCategoryColor": "#5c6bc0", "defaultCategoryColor": "#e8eaf6",
    "selectedSubCategoryColor": "#ffffff", "defaultSubCategoryColor": "#9fa8da",
    "Categories": [{"name": c, "lastLoadedSubcategory": subs[0], "subCategory": [{"name": s, "categoryIcon": icon(s)} for s in subs]} for c, subs in CATS],
    "themes": [
        {"name": "Apartment", "categoryIcon": icon("theme-Marigolds"), "paletteData": ["data/creator/marigolds"]},
        {"name": "BirthdayParty", "categoryIcon": icon("theme-BirthdayParty"), "paletteData": ["data/creator/party"]},
        {"name": "Garden", "categoryIcon": icon("theme-Garden"), "paletteData": ["data/creator/garden", "data/creator/playground"]},
    ],
})
print("creator content written")
