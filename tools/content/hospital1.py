#!/usr/bin/env python3
"""Generates the designer data of hospital 1 (content/hospital1/*.json) and, with --simulate,
runs a rough economy model of a newcomer who buys the cheapest affordable thing.

The JSON files are the truth and are committed; this script only writes them. Change the
numbers here, run it, look at the simulated minutes, and commit both.

    python3 tools/content/hospital1.py            # write the files
    python3 tools/content/hospital1.py --simulate # write them and print the timeline
"""
import os
import sys

# The level tables, rounding and JSON writing are shared with the later hospitals' generators.
import hospitalgen
from hospitalgen import dump, station_levels, value_json

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "hospital1")

# One entry per station. Level i (0-based) of n levels:
#   preparationDuration = first * (last/first) ** (i/(n-1)), rounded to 0.05 s  (geometric fall)
#   itemPrice           = round(price0 * priceGrowth ** i)                      (geometric rise)
#   price.coin (i >= 1) = round_nice(cost1 * costGrowth ** (i-1))               (geometric cost)
# Milestones every fifth level add a section or double the price; one doubling only, so that the
# earnings grow steadily through the hospital instead of piling up in its last minutes.
STATIONS = [
    dict(name="bandage", title="Bandage Station", icon="bandage", levels=25,
         prep=(4.0, 1.2), price0=6, priceGrowth=1.01, cost1=16, costGrowth=1.12,
         milestones=[(5, "section"), (10, "price2"), (15, "section")]),
    dict(name="injection", title="Injection Station", icon="syringe", levels=25,
         prep=(5.0, 1.5), price0=9, priceGrowth=1.01, cost1=24, costGrowth=1.12,
         milestones=[(5, "section"), (10, "price2"), (15, "section")]),
    dict(name="cast", title="Cast Station", icon="cast", levels=20,
         prep=(4.5, 1.5), price0=14, priceGrowth=1.01, cost1=40, costGrowth=1.11,
         milestones=[(5, "price2"), (10, "section"), (15, "section")]),
]

# The cast station is locked at first; its layout asks this price to unlock it.
CAST_UNLOCK_PRICE = 130

# One-shot upgrades: (id suffix, key, title, description, icon, price, operator, operand).
SINGLE_UPGRADES = [
    ("bed_ward_1", "Bed_Ward_1", "New Bed", "One more bed in the ward", "bed", 18, "add", 1),
    ("bed_ward_2", "Bed_Ward_2", "New Bed", "One more bed in the ward", "bed", 42, "add", 1),
    ("bed_ward_3", "Bed_Ward_3", "New Bed", "One more bed in the ward", "bed", 90, "add", 1),
    ("bed_ward_4", "Bed_Ward_4", "New Bed", "One more bed in the ward", "bed", 130, "add", 1),
    ("bed_cast_1", "Bed_Cast_1", "Cast Bed", "A bed for cast patients", "bed", 50, "add", 1),
    ("bed_cast_2", "Bed_Cast_2", "Cast Bed", "Another bed for cast patients", "bed", 58, "add", 1),
    ("nurse_1", "Nurse_1", "New Nurse", "One more nurse", "nurse", 15, "add", 1),
    ("nurse_2", "Nurse_2", "New Nurse", "One more nurse", "nurse", 26, "add", 1),
    ("nurse_3", "Nurse_3", "New Nurse", "One more nurse", "nurse", 55, "add", 1),
    ("reception_1", "Reception_1", "Reception Desk", "Patients arrive faster", "reception", 36, "add", 1),
    ("reception_2", "Reception_2", "Reception Desk", "Patients arrive faster", "reception", 100, "add", 1),
    # One of the last purchases: the player learns to stop tapping before the next hospital.
    ("auto_receptionist", "Auto_Receptionist", "Receptionist", "Checks patients in for you", "reception", 250, "add", 1),
    ("bandage_price_1", "Price_Bandage_1", "Better Bandages", "Bandages earn x1.5", "bandage", 110, "multiply", 1.5),
    ("injection_price_1", "Price_Injection_1", "Better Syringes", "Injections earn x1.5", "syringe", 150, "multiply", 1.5),
    ("cast_price_1", "Price_Cast_1", "Better Casts", "Casts earn x1.5", "cast", 145, "multiply", 1.5),
]

# Scene values the layout of hospital 1 is expected to use (the model needs them).
SCENE = dict(baseSpawnInterval=10, startingReception=2, startingNurses=1, startingWardBeds=2,
             startingCastBeds=0, selectedProbabilityMultiplier=0.5)

# The next hospital costs about what the last few station levels cost together.
NEXT_HOSPITAL_PRICE_LEVELS = 4


def write_files():
    os.makedirs(OUT, exist_ok=True)
    stations = []
    treatments = []
    for s in STATIONS:
        levels = station_levels(s)
        stations.append({
            "id": "h1_%s_station" % s["name"],
            "key": "H1_Station_%s" % s["name"].capitalize(),
            "title": s["title"],
            "icon": s["icon"],
            "values": [{"value": {"preparationDuration": value_json(l["prep"]), "itemPrice": l["price"]},
                        "price": {"coin": l["cost"]}} for l in levels],
            "milestones": [{"index": i, "upgrades": ["milestone_section_add_1" if kind == "section" else "milestone_price_times_2"]}
                           for i, kind in s["milestones"]],
            "itemPriceUpgrades": ["h1_%s_price_1" % s["name"]],
        })
        treatments.append({"id": s["name"], "icon": s["icon"], "upgradeInfo": "h1_%s_station" % s["name"]})
    singles = [{
        "id": "h1_" + sid, "key": "H1_" + key, "displayName": title, "displayDescription": desc,
        "icon": icon, "price": price, "operatorType": op, "operand": operand,
    } for sid, key, title, desc, icon, price, op, operand in SINGLE_UPGRADES]

    header = [
        "// Hospital 1, the small clinic: generated by tools/content/hospital1.py; see content/README.md.",
        "// Per station: preparation time falls geometrically from the first to the last level, the base",
        "// item price rises by a fixed factor a level, and each level costs a fixed factor more than the",
        "// one before. Milestones every fifth level add one more section or double the price.",
    ]
    for s in STATIONS:
        header.append("//   %-9s %d levels, %gs -> %gs, price %d x%g a level, first level %d cash then x%g a level"
                      % (s["name"] + ":", s["levels"], s["prep"][0], s["prep"][1], s["price0"], s["priceGrowth"],
                         s["cost1"], s["costGrowth"]))
    with open(os.path.join(OUT, "stations.json"), "w", newline="\n") as f:
        f.write("\n".join(header) + "\n")
        f.write(dump({"stationUpgrades": stations, "treatments": treatments}))
    header = [
        "// Hospital 1 one-shot upgrades: generated by tools/content/hospital1.py; see content/README.md.",
        "// Each adds one bed, nurse or reception place, or multiplies one treatment's item price by 1.5.",
        "// Prices sit between station levels so that something is always within reach.",
    ]
    with open(os.path.join(OUT, "upgrades.json"), "w", newline="\n") as f:
        f.write("\n".join(header) + "\n")
        f.write(dump({"singleUpgrades": singles}))


# ---- The economy model of hospitalgen.py over this hospital ---------------------------------

def model():
    """Hospital 1 as hospitalgen's model reads a hospital (see hospital2.py for the fields)."""
    stations = []
    for s in STATIONS:
        station = dict(s, priceUpgrades=[s["name"] + "_price_1"])
        if s["name"] == "cast":
            station.update(locked=CAST_UNLOCK_PRICE, gated=["bed_cast_1", "bed_cast_2", "cast_price_1"])
        stations.append(station)
    return dict(
        title="Hospital 1", stations=stations, singles=SINGLE_UPGRADES,
        groups=[
            dict(name="Ward Beds", treatments=["bandage", "injection"], start=SCENE["startingWardBeds"],
                 upgrades=["bed_ward_%d" % i for i in range(1, 5)], staff=None),
            dict(name="Cast Beds", treatments=["cast"], start=SCENE["startingCastBeds"], upgrades=["bed_cast_1", "bed_cast_2"], staff=None),
        ],
        reception=(SCENE["startingReception"], ["reception_1", "reception_2"]),
        nurses=(SCENE["startingNurses"], ["nurse_1", "nurse_2", "nurse_3"]),
        spawn_interval=SCENE["baseSpawnInterval"], start_cash=0,
        next_price_levels=NEXT_HOSPITAL_PRICE_LEVELS // 2)


def next_hospital_price():
    return hospitalgen.next_hospital_price(model())


def simulate(verbose=True):
    h = model()
    return hospitalgen.simulate(dict(h, next_price=hospitalgen.next_hospital_price(h)), verbose)


if __name__ == "__main__":
    write_files()
    if "--simulate" in sys.argv:
        simulate()
        print("suggested price of hospital 2: %d" % next_hospital_price())
