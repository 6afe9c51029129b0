#!/usr/bin/env python3
"""Generates the designer data of hospital 3, the Medical Centre (content/hospital3/*.json), and
with --simulate runs the rough economy model of hospitalgen.py over it.

    python3 tools/content/hospital3.py            # write the files
    python3 tools/content/hospital3.py --simulate # write them and print the timeline

What is new here: a scan where the patient steps onto a plate and stands, served only by the
bed-side staff at each plate (no nurse carries anything there); bed-side nurses hired per bed group,
so that the ward runs without its walking nurses; the scanner is the station locked at first.
"""
import sys

import hospitalgen as g

LOOK = dict(floor="#f7f0e3", wall="#f1d6c1", sidewalk="#e6ded0", grass="#bfe0b4", background="#f2e4d4",
            sign="#e8875e", accent="#5cc8b8")

HOSPITAL = dict(
    folder="hospital3", script="hospital3", title="Hospital 3, the Medical Centre", prefix="h3", key_stem="H3",
    stations=[
        dict(name="bandage", title="Bandage Station", icon="bandage", levels=22, prep=(3.0, 0.9),
             price0=20, priceGrowth=1.01, cost1=70, costGrowth=1.11,
             milestones=[(5, "section"), (10, "price2"), (15, "section")], priceUpgrades=["bandage_price_1"]),
        dict(name="injection", title="Injection Station", icon="syringe", levels=22, prep=(4.0, 1.2),
             price0=30, priceGrowth=1.01, cost1=95, costGrowth=1.11,
             milestones=[(5, "section"), (10, "price2"), (15, "section")], priceUpgrades=["injection_price_1"]),
        dict(name="drip", title="Drip Station", icon="drip", levels=22, prep=(4.5, 1.4),
             price0=40, priceGrowth=1.01, cost1=120, costGrowth=1.11,
             milestones=[(5, "section"), (10, "price2"), (15, "section")], priceUpgrades=["drip_price_1"]),
        # No nurse fetches anything from the scanner: its levels raise what a scan earns.
        dict(name="scan", title="Scanner", icon="scan", levels=20, prep=(3.0, 3.0),
             price0=60, priceGrowth=1.01, cost1=150, costGrowth=1.1,
             milestones=[(5, "price2")], priceUpgrades=["scan_price_1"],
             locked=480, gated=["spot_1", "spot_2", "spot_3", "scan_price_1"]),
    ],
    singles=[
        ("bed_ward_1", "Bed_Ward_1", "New Bed", "One more bed in the ward", "bed", 75, "add", 1),
        ("bed_ward_2", "Bed_Ward_2", "New Bed", "One more bed in the ward", "bed", 110, "add", 1),
        ("bed_ward_3", "Bed_Ward_3", "New Bed", "One more bed in the ward", "bed", 118, "add", 1),
        ("bed_ward_4", "Bed_Ward_4", "New Bed", "One more bed in the ward", "bed", 550, "add", 1),
        ("bed_ward_5", "Bed_Ward_5", "New Bed", "One more bed in the ward", "bed", 800, "add", 1),
        ("chair_1", "Chair_1", "Drip Chair", "One more drip chair", "drip", 85, "add", 1),
        ("chair_2", "Chair_2", "Drip Chair", "One more drip chair", "drip", 95, "add", 1),
        ("spot_1", "Spot_1", "Scanner", "A scanner and its operator", "scan", 155, "add", 1),
        ("spot_2", "Spot_2", "Scanner", "Another scanner and its operator", "scan", 200, "add", 1),
        ("spot_3", "Spot_3", "Scanner", "Another scanner and its operator", "scan", 300, "add", 1),
        ("nurse_1", "Nurse_1", "New Nurse", "One more nurse", "nurse", 60, "add", 1),
        ("nurse_2", "Nurse_2", "New Nurse", "One more nurse", "nurse", 68, "add", 1),
        ("nurse_3", "Nurse_3", "New Nurse", "One more nurse", "nurse", 140, "add", 1),
        ("nurse_4", "Nurse_4", "New Nurse", "One more nurse", "nurse", 380, "add", 1),
        ("reception_1", "Reception_1", "Reception Desk", "Patients arrive faster", "reception", 125, "add", 1),
        ("reception_2", "Reception_2", "Reception Desk", "Patients arrive faster", "reception", 260, "add", 1),
        ("reception_3", "Reception_3", "Reception Desk", "Patients arrive faster", "reception", 700, "add", 1),
        ("auto_receptionist", "Auto_Receptionist", "Receptionist", "Checks patients in for you", "reception", 130, "add", 1),
        ("staff_ward", "Staff_Ward", "Ward Nurses", "A nurse at every ward bed", "nurse", 650, "add", 1),
        ("staff_chairs", "Staff_Chairs", "Drip Nurses", "A nurse at every drip chair", "nurse", 450, "add", 1),
        ("bandage_price_1", "Price_Bandage_1", "Better Bandages", "Bandages earn x1.5", "bandage", 500, "multiply", 1.5),
        ("injection_price_1", "Price_Injection_1", "Better Syringes", "Injections earn x1.5", "syringe", 750, "multiply", 1.5),
        ("drip_price_1", "Price_Drip_1", "Better Drips", "Drips earn x1.5", "drip", 880, "multiply", 1.5),
        ("scan_price_1", "Price_Scan_1", "Sharper Scans", "Scans earn x1.5", "scan", 920, "multiply", 1.5),
    ],
    groups=[
        dict(name="Ward Beds", treatments=["bandage", "injection"], start=3, upgrades=["bed_ward_%d" % i for i in range(1, 6)], staff="staff_ward"),
        dict(name="Drip Chairs", treatments=["drip"], start=2, upgrades=["chair_1", "chair_2"], staff="staff_chairs"),
        dict(name="Scanners", treatments=["scan"], start=0, upgrades=["spot_1", "spot_2", "spot_3"], staff="always"),
    ],
    reception=(2, ["reception_1", "reception_2", "reception_3"]),
    nurses=(1, ["nurse_1", "nurse_2", "nurse_3", "nurse_4"]),
    auto_receptionist="auto_receptionist",
    spawn_interval=11.0,
    start_cash=40,
    next_price_levels=3,
)

# Walls at x = +-8, z from -10.5 (the street side, with the door) to 10.5 (the far wall).
HALF, FAR, NEAR = 8.0, 10.5, -10.5


def layout(h, next_price):
    p = h["prefix"]
    tid = lambda name: g.treatment_id(h, name)
    floors, walls, props, sidewalk, _ = g.room(HALF, FAR, NEAR, LOOK)
    props += g.far_wall_cross(FAR)
    return {
        "id": p + "_layout",
        "camera": {"center": [0, -1.3], "size": [HALF * 2, 23.2], "pitch": 58, "fieldOfView": 32, "margin": 0.2, "background": LOOK["background"]},
        "room": {"floors": floors, "wallColor": LOOK["wall"], "walls": walls, "props": props,
                 "sign": {"position": [0, 1.9, NEAR], "size": [3.8, 0.7], "color": LOOK["sign"]},
                 "decor": {
                     # Windows high in the far wall, over the stations that stand against it.
                     "windows": [{"wall": 0, "at": -5.7, "size": [1.7, 0.42], "height": 1.92}, {"wall": 0, "at": -1.9, "size": [1.7, 0.42], "height": 1.92}, {"wall": 0, "at": 1.9, "size": [1.7, 0.42], "height": 1.92}],
                     "bandColor": "#f3c2a0", "bandHeight": 0.6,
                     "welcomeMat": {"center": [0, NEAR + 1.3], "size": [2.2, 1.0], "color": "#f6c9a8", "textColor": "#c9683f"},
                     "plants": [[-HALF + 0.7, NEAR + 0.6], [HALF - 0.7, NEAR + 0.6], [-HALF + 0.45, FAR - 0.45], [HALF - 0.45, FAR - 0.45]],
                     "receptionist": {"place": {"position": [-4.3, -6.05], "yaw": 180}, "uniformColor": "#5cc8b8"},
                     "dripTreatments": [tid("drip")],
                     "groundColor": LOOK["grass"],
                 }},
        "wallet": {"id": "hospital", "startingCash": 0},
        "reception": {
            "desk": {"position": [-2.6, -6.8], "yaw": 0}, "deskSize": [4.2, 1.0, 0.7], "deskColor": "#f4cfae",
            "startingPositionCount": h["reception"][0],
            "upgrades": [p + "_" + sid for sid in h["reception"][1]],
            "groups": [
                # 1.5 m in front of the desk and 1.2 m apart: others walk past the queue and between it and
                # the desk. The first spot stands left of the door, out of the way in and out.
                {"positions": [g.place(-1.6, -8.65), g.place(-2.8, -8.65)]},
                {"positions": [g.place(-4.0, -8.65), g.place(-5.2, -8.65)]},
                {"positions": [g.place(-6.4, -8.65)]},
            ],
            "staffOffset": [0, 2.6],
            "automaticReceptionist": {"upgrade": p + "_" + h["auto_receptionist"], "delay": 0.3, "timerDuration": 1.2},
        },
        "bedGroups": [
            {"name": "Ward Beds", "startingBedCount": 3, "upgrades": [p + "_bed_ward_%d" % i for i in range(1, 6)],
             "supportedTreatments": [tid("bandage"), tid("injection")], "blanketColor": "#f6c9a8",
             "bedSideStaff": {"upgrade": p + "_staff_ward"},
             "beds": [g.place(-1.3, 6.2, mirrored=True), g.place(1.3, 6.2), g.place(-1.3, 2.2, mirrored=True),
                      g.place(1.3, 2.2), g.place(-3.7, 6.2, mirrored=True), g.place(3.7, 6.2),
                      g.place(-3.7, 2.2, mirrored=True), g.place(3.7, 2.2)]},
            {"name": "Drip Chairs", "kind": "chair", "startingBedCount": 2, "upgrades": [p + "_chair_1", p + "_chair_2"],
             "supportedTreatments": [tid("drip")], "bedSideStaff": {"upgrade": p + "_staff_chairs"},
             "beds": [g.place(7.2, z, yaw=-90) for z in (-1.8, 0.2, -3.8, -5.8)]},
            {"name": "Scanners", "kind": "spot", "startingBedCount": 0, "upgrades": [p + "_spot_%d" % i for i in (1, 2, 3)],
             "supportedTreatments": [tid("scan")], "bedSideStaff": {},
             "beds": [g.place(-7.0, z, yaw=90, mirrored=True) for z in (-0.4, -3.2, -6.0)]},
        ],
        "stations": g.far_wall_stations(h, FAR, [("bandage", -5.7, 0.2, 3), ("injection", -1.9, 0.4, 3), ("drip", 1.9, 0.6, 3), ("scan", 5.7, 0.8, 1)]),
        "patients": g.patients(h, NEAR, [("bandage", "bed", "standard"), ("injection", "bed", "injection"), ("drip", "chair", "standard"), ("scan", "standing", "none")]),
        # In the corner right of the door, clear of the way from the door to the drip chairs.
        "nurses": g.nurses(h, [5.2, -9.4]),
        "street": g.street(sidewalk),
    }


def main():
    h = HOSPITAL
    g.write_hospital(h, layout(h, None))
    if "--simulate" in sys.argv:
        g.simulate(h)


if __name__ == "__main__":
    main()
