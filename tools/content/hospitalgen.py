"""Shared pieces of the hospital content generators (hospital2.py, hospital3.py): the station
level tables, the one-shot upgrades, the JSON writing and a rough economy model of a newcomer who
always buys the cheapest affordable thing.

A hospital is described by one dict (see hospital2.py for a commented example):
  prefix, key_stem      id and saved-key stems ("h2", "H2")
  title                 for the file headers
  stations              per station: name, title, icon, levels, prep (first, last), price0,
                        priceGrowth, cost1, costGrowth, milestones [(level, "section" | "price2")],
                        locked (unlock price) or None
  singles               one-shot upgrades: (id suffix, key, title, description, icon, price, op, operand)
  groups                per bed group: name, treatments, start, upgrades [id suffixes],
                        staff: None, "always" or an id suffix (bed-side staff hired with that upgrade)
  reception             (starting places, [id suffixes])
  nurses                (starting nurses, [id suffixes])
  auto_receptionist     id suffix of the upgrade that hires the automatic receptionist
  spawn_interval        seconds between patients with one reception place open
  start_cash            what the player is assumed to bring along from the last hospital
  next_price_levels     the next hospital costs about the last this many levels of every station
"""
import json
import math
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))


def round_nice(x):
    """Rounds a price to two significant digits below 1000 and to the nearest 50 above."""
    if x < 100:
        return int(round(x))
    if x < 1000:
        return int(round(x / 5.0) * 5)
    return int(round(x / 50.0) * 50)


def round_half_even(x):
    f = math.floor(x)
    d = x - f
    if d > 0.5 or (d == 0.5 and f % 2 == 1):
        return int(f + 1)
    return int(f)


def station_levels(s):
    """Level i of n: preparation falls geometrically, the item price and the level cost rise geometrically."""
    n = s["levels"]
    first, last = s["prep"]
    levels = []
    for i in range(n):
        prep = first * (last / first) ** (i / (n - 1))
        prep = round(prep * 20) / 20
        price = int(round(s["price0"] * s["priceGrowth"] ** i))
        cost = 0 if i == 0 else round_nice(s["cost1"] * s["costGrowth"] ** (i - 1))
        levels.append(dict(prep=prep, price=price, cost=cost))
    return levels


def value_json(prep):
    return int(prep) if float(prep).is_integer() else prep


def dump(obj):
    """Pretty JSON that keeps level entries on one line each."""
    text = json.dumps(obj, indent=2)
    out = []
    lines = text.split("\n")
    i = 0
    while i < len(lines):
        line = lines[i]
        if line.strip() == "{" and i + 1 < len(lines) and lines[i + 1].strip().startswith('"value"'):
            depth = 0
            chunk = []
            while True:
                chunk.append(lines[i].strip())
                depth += lines[i].count("{") + lines[i].count("[") - lines[i].count("}") - lines[i].count("]")
                i += 1
                if depth == 0:
                    break
            indent = line[: len(line) - len(line.lstrip())]
            joined = " ".join(chunk).replace("{ ", "{").replace(" }", "}").replace("[ ", "[").replace(" ]", "]")
            out.append(indent + joined)
            continue
        out.append(line)
        i += 1
    return "\n".join(out) + "\n"


def compact(obj, indent=0):
    """JSON with small objects and lists of numbers on one line, for hand-readable layouts."""
    one = json.dumps(obj)
    if len(one) + indent <= 124:
        return one
    pad = " " * (indent + 2)
    if isinstance(obj, dict):
        items = [pad + json.dumps(k) + ": " + compact(v, indent + 2) for k, v in obj.items()]
        return "{\n" + ",\n".join(items) + "\n" + " " * indent + "}"
    if isinstance(obj, list):
        items = [pad + compact(v, indent + 2) for v in obj]
        return "[\n" + ",\n".join(items) + "\n" + " " * indent + "]"
    return one


def write(path, header, body):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write("\n".join("// " + line if line else "//" for line in header) + "\n")
        f.write(body)


def treatment_id(h, name):
    return h["prefix"] + "_" + name


def write_hospital(h, layout):
    """Writes content/<folder>/stations.json, upgrades.json and layout.json."""
    out = os.path.join(ROOT, "content", h["folder"])
    p, k = h["prefix"], h["key_stem"]
    stations = []
    treatments = []
    for s in h["stations"]:
        levels = station_levels(s)
        stations.append({
            "id": "%s_%s_station" % (p, s["name"]),
            "key": "%s_Station_%s" % (k, s["name"].capitalize()),
            "title": s["title"],
            "icon": s["icon"],
            "values": [{"value": {"preparationDuration": value_json(l["prep"]), "itemPrice": l["price"]},
                        "price": {"coin": l["cost"]}} for l in levels],
            "milestones": [{"index": i, "upgrades": ["milestone_section_add_1" if kind == "section" else "milestone_price_times_2"]}
                           for i, kind in s["milestones"]],
            "itemPriceUpgrades": [p + "_" + sid for sid in s.get("priceUpgrades", [])],
        })
        # Each hospital's treatments are assets of their own, each tied to that hospital's station.
        treatments.append({"id": treatment_id(h, s["name"]), "icon": s["icon"], "upgradeInfo": "%s_%s_station" % (p, s["name"])})
    singles = [{
        "id": p + "_" + sid, "key": k + "_" + key, "displayName": title, "displayDescription": desc,
        "icon": icon, "price": price, "operatorType": op, "operand": operand,
    } for sid, key, title, desc, icon, price, op, operand in h["singles"]]

    header = ["%s: generated by tools/content/%s.py; see content/README.md." % (h["title"], h["script"]),
              "Per station: preparation time falls geometrically from the first to the last level, the base",
              "item price rises by a fixed factor a level, and each level costs a fixed factor more than the",
              "one before. Milestones add one more section or double the price."]
    for s in h["stations"]:
        header.append("  %-9s %d levels, %gs -> %gs, price %d x%g a level, first level %d cash then x%g a level"
                      % (s["name"] + ":", s["levels"], s["prep"][0], s["prep"][1], s["price0"], s["priceGrowth"],
                         s["cost1"], s["costGrowth"]))
    body = {"stationUpgrades": stations, "treatments": treatments}
    write(os.path.join(out, "stations.json"), header, dump(body))
    write(os.path.join(out, "upgrades.json"),
          ["%s one-shot upgrades: generated by tools/content/%s.py; see content/README.md." % (h["title"], h["script"]),
           "Beds, chairs, spots, nurses and reception places arrive one by one; price boosts multiply one",
           "treatment's item price; the automatic staff are hired once and then work on their own."],
          dump({"singleUpgrades": singles}))
    write(os.path.join(out, "layout.json"),
          ["%s: the floor plan its scene is built from; generated by tools/content/%s.py." % (h["title"], h["script"]),
           "Places on the floor are [x, z] in metres (x left to right, z from the street up to the far wall);",
           "yaw 0 faces the far wall, 90 the right wall. See content/README.md for the format."],
          compact({"hospitalLayouts": [layout]}) + "\n")


# ---- Layout pieces ---------------------------------------------------------------------------

def place(x, z, yaw=None, mirrored=False):
    p = {"position": [x, z]}
    if yaw:
        p["yaw"] = yaw
    if mirrored:
        p["mirrored"] = True
    return p


def room(half_width, far, near, look, door=1.25):
    """Floors, walls and the street's surfaces of a rectangular ward from z = near to z = far.

    Behind the ward lies only the decor's wide ground: a strip of grass on it would draw its far
    edge as a line across a wide window."""
    depth = far - near
    middle = (far + near) / 2.0
    sidewalk = near - 1.35
    road = near - 3.9
    floors = [
        {"name": "Ward Floor", "center": [0, middle], "size": [half_width * 2, depth], "color": look["floor"]},
        {"name": "Sidewalk", "center": [0, sidewalk], "size": [200, 2.7], "color": look["sidewalk"]},
        {"name": "Road", "center": [0, road], "size": [200, 2.4], "color": "#a3acb6", "tiles": False, "walkable": False},
    ]
    walls = [
        {"from": [-half_width, far], "to": [half_width, far], "height": 2.2},
        {"from": [-half_width, near], "to": [-half_width, far]},
        {"from": [half_width, near], "to": [half_width, far]},
        {"from": [-half_width, near], "to": [-door, near], "height": 0.45},
        {"from": [door, near], "to": [half_width, near], "height": 0.45},
    ]
    props = [{"name": "Road Line %d" % (i + 1), "shape": "box", "position": [x, 0.005, road], "size": [2, 0.01, 0.14], "color": "#f4f4f0"}
             for i, x in enumerate(range(-48, 49, 5))]
    return floors, walls, props, sidewalk, road


def far_wall_cross(far):
    """The red cross on the far wall."""
    return [
        {"name": "Cross Across", "shape": "box", "position": [0, 1.85, far - 0.12], "size": [0.5, 0.15, 0.04], "color": "#ef5b64"},
        {"name": "Cross Up", "shape": "box", "position": [0, 1.85, far - 0.12], "size": [0.15, 0.5, 0.04], "color": "#ef5b64"},
    ]


def far_wall_stations(h, far, placements):
    """Stations along the far wall, nurses in front of them: placements are (name, x, popup tail anchor, sections)."""
    info = {s["name"]: s for s in h["stations"]}
    out = []
    for name, x, anchor, sections in placements:
        entry = {"treatment": treatment_id(h, name), "position": [x, far - 0.55], "sections": sections, "sectionSpacing": 0.8,
                 "popupTailAnchor": anchor}
        if info[name].get("locked"):
            entry["locked"] = {"key": "%s_Station_%s" % (h["key_stem"], name.capitalize()), "price": info[name]["locked"],
                               "upgrades": [h["prefix"] + "_" + sid for sid in info[name]["gated"]]}
        out.append(entry)
    return out


def patients(h, near, orders):
    """Patients come in at the door; orders are (name, patient routine, nurse routine[, leaves in cast])."""
    listed = []
    for order in orders:
        entry = {"treatment": treatment_id(h, order[0]), "patientRoutine": order[1], "nurseRoutine": order[2]}
        if len(order) > 3 and order[3]:
            entry["leavesInCast"] = True
        listed.append(entry)
    return {
        "baseSpawnInterval": h["spawn_interval"],
        # Just outside the door, on the inner strip of the sidewalk that passers-by keep off: those
        # coming and going there never meet the street's traffic.
        "spawnPoints": [place(-0.55, near - 0.45), place(0.55, near - 0.45)],
        "orders": listed,
        "selectedProbabilityMultiplier": 0.5,
        "walkingSpeed": 2.2,
    }


def nurses(h, position):
    """The nurses wait in a grid of three by two near the door."""
    return {
        "startingNurseCount": h["nurses"][0],
        "upgrades": [h["prefix"] + "_" + sid for sid in h["nurses"][1]],
        "formation": {"position": position, "yaw": 180, "gridSize": {"x": 3, "y": 2}, "cellSize": [1.0, 0, 1.0], "centerX": True},
        "walkingSpeed": 2.6,
    }


def street(sidewalk):
    return {
        # Inside the walkable sidewalk: passers-by start and end anywhere in these, on its outer part,
        # clear of the patients' points at the door.
        "left": {"min": [-15.6, sidewalk - 0.7], "max": [-14.6, sidewalk + 0.1]},
        "right": {"min": [14.6, sidewalk - 0.7], "max": [15.6, sidewalk + 0.1]},
        "intervalRange": [2.0, 5.0],
        "walkingSpeed": 1.5,
    }


# ---- A rough economy model ---------------------------------------------------------------
# Fluid rates, one-second steps. A patient holds its place from check-in to payment; a nurse
# serves one patient per trip; a station section is reserved while its nurse walks there and
# prepares. Bed-side staff treat in 3 s with no trip and leave the nurses and stations alone.
WALK_TO_BED = 5.5
NURSE_TRIP = 9.0
SECTION_WALK = 3.0
BED_SIDE = 3.0
LEAVE = 2.0


def next_hospital_price(h):
    total = 0
    for s in h["stations"]:
        total += sum(l["cost"] for l in station_levels(s)[-h["next_price_levels"]:])
    return round_nice(total)


def simulate(h, verbose=True):
    stations = {s["name"]: s for s in h["stations"]}
    levels = {n: station_levels(s) for n, s in stations.items()}
    level = {n: 0 for n in stations}
    unlocked = {n: s.get("locked") is None for n, s in stations.items()}
    singles = {sid: (price, op, operand) for sid, _, _, _, _, price, op, operand in h["singles"]}
    price_boost = {}
    for s in h["stations"]:
        for sid in s.get("priceUpgrades", []):
            price_boost.setdefault(s["name"], []).append(sid)
    gated = set()
    for s in h["stations"]:
        gated.update(s.get("gated", []))
    bought = set()
    cash = float(h.get("start_cash", 0))
    t = 0
    last_buy = 0
    longest = (0, "")
    log = []
    earned = 0.0

    def count(start, ids):
        return start + sum(1 for sid in ids if sid in bought)

    def sections(n):
        return 1 + sum(1 for i, kind in stations[n]["milestones"] if level[n] >= i and kind == "section")

    def item_price(n):
        p = levels[n][level[n]]["price"]
        for sid in price_boost.get(n, []):
            if sid in bought:
                p = round_half_even(p * singles[sid][2])
        for i, kind in stations[n]["milestones"]:
            if level[n] >= i and kind == "price2":
                p *= 2
        return p

    def staffed(g):
        return g["staff"] == "always" or (g["staff"] is not None and g["staff"] in bought)

    def rate_and_income():
        groups = [(g, count(g["start"], g["upgrades"])) for g in h["groups"]]
        ordered = [n for n in stations if unlocked[n] and any(b > 0 and n in g["treatments"] for g, b in groups)]
        if not ordered:
            return 0.0, 0.0
        f = 1.0 / len(ordered)
        spawn = count(h["reception"][0], h["reception"][1]) / h["spawn_interval"]
        r = spawn
        nurse_load = 0.0
        for g, b in groups:
            ts = [n for n in g["treatments"] if n in ordered]
            if not ts or b == 0:
                continue
            serve = BED_SIDE + 1.0 if staffed(g) else NURSE_TRIP + sum(levels[n][level[n]]["prep"] for n in ts) / len(ts)
            r = min(r, b / ((WALK_TO_BED + serve + LEAVE) * f * len(ts)))
            if not staffed(g):
                nurse_load += sum(f * (NURSE_TRIP + levels[n][level[n]]["prep"]) for n in ts)
                for n in ts:
                    r = min(r, sections(n) / ((SECTION_WALK + levels[n][level[n]]["prep"]) * f))
        if nurse_load > 0:
            r = min(r, count(h["nurses"][0], h["nurses"][1]) / nurse_load)
        return r, r * f * sum(item_price(n) for n in ordered)

    while t < 6 * 3600:
        r, income = rate_and_income()
        cash += income
        earned += income
        t += 1
        options = []
        for n in level:
            if unlocked[n] and level[n] < len(levels[n]) - 1:
                options.append((levels[n][level[n] + 1]["cost"], "level " + n, ("level", n)))
            if not unlocked[n]:
                options.append((stations[n]["locked"], "unlock " + n, ("unlock", n)))
        for sid, (price, _, _) in singles.items():
            if sid in bought:
                continue
            if any(sid in s.get("gated", []) and not unlocked[s["name"]] for s in h["stations"]):
                continue
            options.append((price, sid, ("single", sid)))
        if not options:
            price = h.get("next_price")
            if price is None or cash >= price:
                wait = t - last_buy
                if wait > longest[0]:
                    longest = (wait, "next hospital")
                log.append((t, "next hospital" if price else "all maxed", price or 0))
                break
            continue
        options.sort()
        price, what, (kind, n) = options[0]
        if cash >= price:
            cash -= price
            wait = t - last_buy
            if wait > longest[0]:
                longest = (wait, what)
            last_buy = t
            if kind == "level":
                level[n] += 1
            elif kind == "unlock":
                unlocked[n] = True
            else:
                bought.add(n)
            log.append((t, what, price))
    first = log[0][0] if log else 0
    in_ten = sum(1 for when, _, _ in log if when <= 600)
    if verbose:
        for when, what, price in log:
            print("%5.1f min  %-26s %7d" % (when / 60.0, what, price))
        print("%s done in %.1f minutes; first purchase at %d s; %d purchases in the first ten minutes;"
              " longest wait between purchases %d s (before %s); %d purchases; %d cash earned"
              % (h["title"], t / 60.0, first, in_ten, longest[0], longest[1], len(log), earned))
    return t, longest
