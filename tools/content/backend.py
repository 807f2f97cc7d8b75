"""Writes the backend's title content (content/backend/): the title settings, the catalogs and the
server's copy of the stage table, taken from the data asset so the rewards never drift apart.

    cd tools/content && python3 backend.py
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSET = os.path.join(ROOT, "content", "resources", "Scriptables", "TableManager.asset.json")
OUT = os.path.join(ROOT, "content", "backend")


def write(name, data):
    path = os.path.join(OUT, name)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=2)
        f.write("\n")
    print("wrote", os.path.relpath(path, ROOT))


def stage(s):
    return {
        "name": s["name"],
        "defaultPoint": s.get("defaultPoint", 0),
        "defaultGold": s.get("defaultGold", 0),
        "missions": [
            {"type": s[m]["missionType"], "value": s[m].get("missionValue", 1)}
            for m in ("mission1Data", "mission2Data", "mission3Data")
        ],
    }


# category id, item class, gold price; the starting weapon is free
WEAPONS = (("AWP", "Sniper", 0), ("Rifle", "Rifle", 2000))
# gold for each upgrade, from level 1 up
UPGRADE_COSTS = {"AWP": [300, 600, 1200, 2400], "Rifle": [400, 800, 1600, 3200]}


def main():
    with open(ASSET, encoding="utf-8") as f:
        asset = json.load(f)
    os.makedirs(OUT, exist_ok=True)

    write("stages.json", {
        "tutorial": stage(asset["defaultData"]["tutorialStage"]),
        "stages": [stage(s) for s in asset["stageExDatas"]],
    })

    write("title.json", {
        "titleId": "H5F1",
        "startingBalances": {"GD": 1000, "GE": 0},
        "startingWeapon": "AWP",
        # gold for each day of the check-in streak
        "checkInRewards": [100, 150, 200, 250, 300, 400, 500],
        "lobbyWatchAdGold": 100,
        "lobbyWatchAdPerDay": 5,
        "skillResetCost": 100,
        "mainMissionTable": {
            "mainMissionType": [0] * 10,
            "mainMissionValue": [5 * (i + 1) for i in range(10)],
            "mainMissionRewardType": [0] * 10,
            "mainMissionRewardValue": [500] * 10,
        },
    })

    weapons = []
    for category, cls, price in WEAPONS:
        levels = sorted(i["level"] for i in asset["itemDatas"] if i.get("categoryID") == category)
        costs = UPGRADE_COSTS[category]
        # one cost for each step up to the weapon's top level in the data asset
        if levels != list(range(1, len(levels) + 1)) or len(costs) != len(levels) - 1:
            raise SystemExit(f"{category}: levels {levels} do not match the upgrade costs {costs}")
        item = next(i for i in asset["itemDatas"] if i.get("categoryID") == category)
        weapons.append({
            "itemId": category,
            "itemClass": cls,
            "displayName": item.get("itemName", category),
            "prices": {"GD": price},
            "customData": {"Upgrade": ";".join(str(c) for c in costs)},
        })
    golds = [
        {"itemId": "GOLD_%03d" % n, "itemClass": "Gold", "displayName": "ID_GOLD_PACK_%03d" % n,
         "prices": {}, "customData": {"Value": str(v), "Image": "Sprites/Gold/gold_%03d.png" % n}}
        for n, v in ((1, 1000), (2, 5500), (3, 12000))
    ]
    write("catalogs.json", {"Weapon": weapons, "Golds": golds})


if __name__ == "__main__":
    main()
