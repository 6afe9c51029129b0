#!/usr/bin/env python3
"""Generates the designer data of hospital 2, the General Hospital (content/hospital2/*.json),
and with --simulate runs the rough economy model of hospitalgen.py over it.

    python3 tools/content/hospital2.py            # write the files
    python3 tools/content/hospital2.py --simulate # write them and print the timeline

What is new here: a drip treatment in chairs (the patient sits through it), the automatic
receptionist bought early, and more one-shot upgrades. The Clinic's treatments come back with
tables of their own; the cast station is the one locked at first.
"""
import sys

import hospitalgen as g

LOOK = dict(floor="#e8e6f8", wall="#cbc2ef", sidewalk="#e4ddd2", grass="#c4e2b8", background="#dcd8f0",
            sign="#8c7fd6", accent="#f2a65a")

HOSPITAL = dict(
    folder="hospital2", script="hospital2", title="Hospital 2, the General Hospital", prefix="h2", key_stem="H2",
    stations=[
        dict(name="bandage", title="Bandage Station", icon="bandage", levels=25, prep=(3.5, 1.0),
             price0=12, priceGrowth=1.01, cost1=40, costGrowth=1.1,
             milestones=[(5, "section"), (10, "price2"), (15, "section")], priceUpgrades=["bandage_price_1"]),
        dict(name="injection", title="Injection Station", icon="syringe", levels=25, prep=(4.5, 1.3),
             price0=18, priceGrowth=1.01, cost1=55, costGrowth=1.1,
             milestones=[(5, "section"), (10, "price2"), (15, "section")], priceUpgrades=["injection_price_1"]),
        dict(name="drip", title="Drip Station", icon="drip", levels=25, prep=(5.0, 1.5),
             price0=24, priceGrowth=1.01, cost1=70, costGrowth=1.1,
             milestones=[(5, "section"), (10, "price2"), (15, "section")], priceUpgrades=["drip_price_1"]),
        dict(name="cast", title="Cast Station", icon="cast", levels=20, prep=(4.0, 1.5),
             price0=35, priceGrowth=1.01, cost1=70, costGrowth=1.1,
             milestones=[(5, "price2"), (10, "section"), (15, "section")], priceUpgrades=["cast_price_1"],
             locked=350, gated=["bed_cast_1", "bed_cast_2", "cast_price_1"]),
    ],
    singles=[
        ("bed_ward_1", "Bed_Ward_1", "New Bed", "One more bed in the ward", "bed", 52, "add", 1),
        ("bed_ward_2", "Bed_Ward_2", "New Bed", "One more bed in the ward", "bed", 130, "add", 1),
        ("bed_ward_3", "Bed_Ward_3", "New Bed", "One more bed in the ward", "bed", 280, "add", 1),
        ("chair_1", "Chair_1", "Drip Chair", "One more drip chair", "drip", 45, "add", 1),
        ("chair_2", "Chair_2", "Drip Chair", "One more drip chair", "drip", 60, "add", 1),
        ("chair_3", "Chair_3", "Drip Chair", "One more drip chair", "drip", 250, "add", 1),
        ("bed_cast_1", "Bed_Cast_1", "Cast Bed", "A bed for cast patients", "cast", 75, "add", 1),
        ("bed_cast_2", "Bed_Cast_2", "Cast Bed", "Another bed for cast patients", "cast", 150, "add", 1),
        ("nurse_1", "Nurse_1", "New Nurse", "One more nurse", "nurse", 35, "add", 1),
        ("nurse_2", "Nurse_2", "New Nurse", "One more nurse", "nurse", 42, "add", 1),
        ("nurse_3", "Nurse_3", "New Nurse", "One more nurse", "nurse", 150, "add", 1),
        ("nurse_4", "Nurse_4", "New Nurse", "One more nurse", "nurse", 300, "add", 1),
        ("reception_1", "Reception_1", "Reception Desk", "Patients arrive faster", "reception", 66, "add", 1),
        ("reception_2", "Reception_2", "Reception Desk", "Patients arrive faster", "reception", 170, "add", 1),
        ("reception_3", "Reception_3", "Reception Desk", "Patients arrive faster", "reception", 560, "add", 1),
        ("auto_receptionist", "Auto_Receptionist", "Receptionist", "Checks patients in for you", "reception", 80, "add", 1),
        ("bandage_price_1", "Price_Bandage_1", "Better Bandages", "Bandages earn x1.5", "bandage", 220, "multiply", 1.5),
        ("injection_price_1", "Price_Injection_1", "Better Syringes", "Injections earn x1.5", "syringe", 330, "multiply", 1.5),
        ("drip_price_1", "Price_Drip_1", "Better Drips", "Drips earn x1.5", "drip", 420, "multiply", 1.5),
        ("cast_price_1", "Price_Cast_1", "Better Casts", "Casts earn x1.5", "cast", 500, "multiply", 1.5),
    ],
    groups=[
        dict(name="Ward Beds", treatments=["bandage", "injection"], start=3, upgrades=["bed_ward_1", "bed_ward_2", "bed_ward_3"], staff=None),
        dict(name="Drip Chairs", treatments=["drip"], start=1, upgrades=["chair_1", "chair_2", "chair_3"], staff=None),
        dict(name="Cast Beds", treatments=["cast"], start=0, upgrades=["bed_cast_1", "bed_cast_2"], staff=None),
    ],
    reception=(2, ["reception_1", "reception_2", "reception_3"]),
    nurses=(1, ["nurse_1", "nurse_2", "nurse_3", "nurse_4"]),
    auto_receptionist="auto_receptionist",
    spawn_interval=12.0,
    start_cash=40,
    next_price_levels=3,
)

# Walls at x = +-7, z from -9.5 (the street side, with the door) to 9.5 (the far wall).
HALF, FAR, NEAR = 7.0, 9.5, -9.5


def layout(h, next_price):
    p = h["prefix"]
    tid = lambda name: g.treatment_id(h, name)
    floors, walls, props, sidewalk, _ = g.room(HALF, FAR, NEAR, LOOK)
    props += g.far_wall_cross(FAR)
    return {
        "id": p + "_layout",
        "camera": {"center": [0, -1.2], "size": [HALF * 2, 21.2], "pitch": 58, "fieldOfView": 32, "margin": 0.2, "background": LOOK["background"]},
        "room": {"floors": floors, "wallColor": LOOK["wall"], "walls": walls, "props": props,
                 "sign": {"position": [0, 1.9, NEAR], "size": [3.8, 0.7], "color": LOOK["sign"]},
                 "decor": {
                     # Windows high in the far wall, over the stations that stand against it.
                     "windows": [{"wall": 0, "at": -5.1, "size": [1.7, 0.42], "height": 1.92}, {"wall": 0, "at": -1.7, "size": [1.7, 0.42], "height": 1.92}, {"wall": 0, "at": 1.7, "size": [1.7, 0.42], "height": 1.92}, {"wall": 0, "at": 5.1, "size": [1.7, 0.42], "height": 1.92}],
                     "bandColor": "#c3bbef", "bandHeight": 0.6,
                     "welcomeMat": {"center": [0, NEAR + 1.3], "size": [2.2, 1.0], "color": "#b9b0ea", "textColor": "#6d5fc4"},
                     "plants": [[-HALF + 0.7, NEAR + 0.6], [HALF - 0.7, NEAR + 0.6]],
                     "receptionist": {"place": {"position": [-5.2, -4.45], "yaw": 180}, "uniformColor": "#f2a65a"},
                     "dripTreatments": [tid("drip")],
                     "groundColor": LOOK["grass"],
                 }},
        "wallet": {"id": "hospital", "startingCash": 0},
        "reception": {
            "desk": {"position": [-3.6, -5.2], "yaw": 0}, "deskSize": [4.0, 1.0, 0.7], "deskColor": "#b3a6ec",
            "startingPositionCount": h["reception"][0],
            "upgrades": [p + "_" + sid for sid in h["reception"][1]],
            "groups": [
                # 1.5 m in front of the desk and 1.1 m apart: others walk between it and the desk. The
                # first spot keeps 0.9 m clear of the way round the desk's end to the door, so that those
                # leaving never have to squeeze through the queue.
                {"positions": [g.place(-2.0, -7.05), g.place(-3.1, -7.05)]},
                {"positions": [g.place(-4.2, -7.05), g.place(-5.3, -7.05)]},
                {"positions": [g.place(-6.4, -7.05)]},
            ],
            "staffOffset": [0, 2.6],
            "automaticReceptionist": {"upgrade": p + "_" + h["auto_receptionist"], "delay": 0.3, "timerDuration": 1.5},
        },
        "bedGroups": [
            {"name": "Ward Beds", "startingBedCount": 3, "upgrades": [p + "_bed_ward_%d" % i for i in (1, 2, 3)],
             "supportedTreatments": [tid("bandage"), tid("injection")], "blanketColor": "#b9b0ea",
             "beds": [g.place(-1.3, 5.4, mirrored=True), g.place(1.3, 5.4), g.place(-1.3, 1.2, mirrored=True),
                      g.place(-3.7, 5.4, mirrored=True), g.place(3.7, 5.4), g.place(1.3, 1.2)]},
            {"name": "Drip Chairs", "kind": "chair", "startingBedCount": 1, "upgrades": [p + "_chair_%d" % i for i in (1, 2, 3)],
             "supportedTreatments": [tid("drip")],
             "beds": [g.place(6.2, z, yaw=-90) for z in (-1.8, 0.2, -3.8, -5.8)]},
            {"name": "Cast Beds", "startingBedCount": 0, "upgrades": [p + "_bed_cast_1", p + "_bed_cast_2"],
             "supportedTreatments": [tid("cast")],
             "beds": [g.place(-3.7, 1.2, mirrored=True), g.place(3.7, 1.2)]},
        ],
        "stations": g.far_wall_stations(h, FAR, [("bandage", -5.1, 0.2, 3), ("injection", -1.7, 0.4, 3), ("drip", 1.7, 0.6, 3), ("cast", 5.1, 0.8, 3)]),
        "patients": g.patients(h, NEAR, [("bandage", "bed", "standard"), ("injection", "bed", "injection"), ("drip", "chair", "standard"), ("cast", "bed", "standard", True)]),
        "nurses": g.nurses(h, [2.6, -7.0]),
        "street": g.street(sidewalk),
    }


def main():
    h = HOSPITAL
    price = g.next_hospital_price(h)
    g.write_hospital(h, layout(h, price))
    if "--simulate" in sys.argv:
        h = dict(h, next_price=price)
        g.simulate(h)
        print("suggested price of hospital 3: %d" % price)


if __name__ == "__main__":
    main()
