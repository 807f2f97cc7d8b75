"""The stage HUD's briefing and identification parts: intro card, skill offer, skill buttons,
identification gauge, indicators and the portrait strip; and the indicator icons they show.

Placed against the 1280x720 reference so that none of them covers the joystick (bottom left),
the fire and zoom buttons (bottom right) or the side view buttons.
"""
import os
from scenekit import rect, ui, image, text
from icons import ROOT, SIZE, png, render, inside


def localised(key):
    """Shows the text of a key in the player's language on this object's text."""
    return {"type": "TextLocaliserUI", "key": key}


def localise_label(button_obj, key):
    """A button whose label shows the text of a key."""
    button_obj["children"][0]["components"].append(localised(key))
    return button_obj


B = "Canvas/BaseFrame/"
CARD = "#1B2230F0"
PAPER = "#F1E6CC"
INK = "#2A2418"


def button(name, r, label, color, label_size=24, comps=None, children=None):
    return ui(name, r, comps=[image(color, shape="RoundedRectangle", radius=14), {"type": "Button"}] + (comps or []),
              children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text(label, label_size, style="Bold")])] + (children or []))


def icon(name, color="#FFFFFF"):
    return image(color, raycast=False, sprite="UI/Icons/" + name)


# ---- icons ---------------------------------------------------------------------------------

def arrow(x, y):
    # a solid arrowhead pointing up (the indicator turns it towards its object)
    return (1.0, 1.0) if inside([(0, 0.9), (0.75, -0.55), (0, -0.2), (-0.75, -0.55)], x, y) else None


def marker(x, y):
    # a downward pin over a head: a ring with a point below
    import math
    r = math.hypot(x, y - 0.25)
    if 0.28 < r < 0.62:
        return (1.0, 1.0)
    if inside([(-0.5, -0.05), (0.5, -0.05), (0, -0.95)], x, y) and r >= 0.28:
        return (1.0, 1.0)
    return None


def nothing(x, y):
    # an empty picture: what an indicator's back shows
    return None


def write_icons():
    for name, fn in (("Arrow", arrow), ("Marker", marker), ("Invisible", nothing)):
        png(os.path.join(ROOT, "Images", name + ".png"), SIZE, SIZE, render(fn))
        with open(os.path.join(ROOT, name + ".sprite.json"), "w", newline="\n") as f:
            f.write('{ "texture": "UI/Icons/Images/%s", "rect": [0, 0, %d, %d] }\n' % (name, SIZE, SIZE))


# ---- intro card ----------------------------------------------------------------------------

def intro_card():
    p = B + "GameIntroEx/"
    d = p + "Desc/"

    def line(name, label, y, value_size=26):
        return ui(name, rect((0, 1, 1, 1), pos=(0, y), size=(-60, 36), pivot=(0.5, 1)), children=[
            ui("Label", rect((0, 0, 0.5, 1), size=(0, 0)), comps=[text(label, 22, color="#6B5A3A", align="MiddleLeft"), localised("ID_INTRO_" + name.upper())]),
            ui("Value", rect((0.5, 0, 1, 1), size=(0, 0)), comps=[text("", value_size, color=INK, align="MiddleRight", style="Bold")]),
        ])

    def mission(i, y):
        return ui("Mission0%d" % i, rect((0, 1, 1, 1), pos=(0, y), size=(-60, 30), pivot=(0.5, 1)), children=[
            ui("Star", rect((0, 0.5, 0, 0.5), pos=(12, 0), size=(24, 24)), comps=[icon("Star", "#C89B1E")]),
            ui("Text", rect((0, 0, 1, 1), pos=(18, 0), size=(-36, 0)), comps=[text("", 20, color=INK, align="MiddleLeft")]),
        ])

    comp = {"type": "GameIntroEx", "desc": d, "startButton": d + "StartButton", "titleOpenEffect": d + "TitleEffect",
            "titleText": d + "Title/Text", "timeText": d + "Time/Value", "bulletText": d + "Bullets/Value",
            "goldText": d + "Gold/Value", "expText": d + "Exp/Value",
            "mission01Text": d + "Mission01/Text", "mission02Text": d + "Mission02/Text", "mission03Text": d + "Mission03/Text"}
    return ui("GameIntroEx", rect((0, 0, 1, 1), size=(0, 0)), active=False, comps=[comp], children=[
        ui("Desc", rect(pos=(0, 10), size=(520, 520)), comps=[image(PAPER, shape="RoundedRectangle", radius=18)], children=[
            ui("Band", rect((0, 1, 1, 1), pos=(0, -6), size=(-12, 86), pivot=(0.5, 1)), comps=[image("#8E2B2B", shape="RoundedRectangle", radius=14, raycast=False)]),
            ui("Title", rect((0, 1, 1, 1), pos=(0, -10), size=(-40, 78), pivot=(0.5, 1)), children=[
                ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("", 34, color="#FFF4DC", style="Bold")])]),
            ui("TitleEffect", rect((0, 1, 1, 1), pos=(0, -50), size=(0, 0)), active=False,
               comps=[{"type": "UIParticle", "playOnAwake": False, "loop": False, "rate": 0, "burst": 40, "lifetime": 0.8, "speed": 220, "spread": 360,
                       "startSize": 10, "endSize": 2, "color": "#FFD54A", "endColor": "#FFD54A00"}]),
            line("Time", "TIME", -104), line("Bullets", "BULLETS", -142), line("Gold", "GOLD", -180), line("Exp", "EXP", -218),
            ui("MissionsLabel", rect((0, 1, 1, 1), pos=(0, -262), size=(-60, 28), pivot=(0.5, 1)),
               comps=[text("MISSIONS", 20, color="#6B5A3A", align="MiddleLeft", style="Bold"), localised("ID_INTRO_MISSIONS")]),
            mission(1, -292), mission(2, -326), mission(3, -360),
            localise_label(button("StartButton", rect((0.5, 0, 0.5, 0), pos=(0, 70), size=(240, 76)), "START", "#1E6F3AE6", label_size=32), "ID_INTRO_START"),
        ]),
    ])


# ---- skill offer -----------------------------------------------------------------------------

def skill_board():
    p = B + "GameSelectSkillBoard/"
    card = ui("Card", rect(size=(250, 320)), active=False, comps=[
        image(CARD, shape="RoundedRectangle", radius=18),
        {"type": "SelectSkill", "skillName": p + "Cards/Card/Name", "button": p + "Cards/Card", "image": p + "Cards/Card/Icon",
         "particle": p + "Cards/Card/Burst"},
        {"type": "Button"},
    ], children=[
        ui("Ring", rect(pos=(0, 40), size=(150, 150)), comps=[image("#FFFFFF22", shape="Circle", raycast=False)]),
        ui("Icon", rect(pos=(0, 40), size=(110, 110)), comps=[image("#FFD54A", shape="Circle", raycast=False)]),
        ui("Name", rect((0, 0, 1, 0), pos=(0, 70), size=(-20, 60)), comps=[text("", 28, style="Bold")]),
        ui("Burst", rect(size=(0, 0)), active=False,
           comps=[{"type": "UIParticle", "playOnAwake": False, "loop": False, "rate": 0, "burst": 36, "lifetime": 0.7, "speed": 260, "spread": 360,
                   "startSize": 12, "endSize": 2, "color": "#FFD54A", "endColor": "#FFD54A00"}]),
    ])
    comp = {"type": "GameSelectSkillBoard", "background": p + "Background", "selectSkillItem": p + "Cards/Card",
            "selectSkillLayouts": p + "Cards", "adButton": p + "AdButton", "goldButton": p + "GoldButton",
            "goldText": p + "GoldButton/Text", "titleText": p + "Title", "descText": p + "Desc"}
    gold_button = button("GoldButton", rect((0.5, 0, 0.5, 0), pos=(130, 120), size=(220, 70)), "100  REDRAW", "#5A4A10E6",
                         children=[ui("Coin", rect((0, 0.5, 0, 0.5), pos=(28, 0), size=(30, 30)), comps=[icon("Coin", "#FFD54A")])])
    # the price and its word sit right of the coin, never under it
    gold_button["children"][0]["rect"] = rect((0, 0, 1, 1), pos=(18, 0), size=(-36, 0))
    return ui("GameSelectSkillBoard", rect((0, 0, 1, 1), size=(0, 0)), active=False, comps=[comp], children=[
        ui("Background", rect((0, 0, 1, 1), size=(0, 0)), comps=[image("#00000000")]),
        ui("Title", rect((0.5, 1, 0.5, 1), pos=(0, -110), size=(700, 60)), comps=[text("CHOOSE A SKILL", 40, style="Bold"), localised("ID_SKILL_CHOOSE")]),
        ui("Cards", rect(pos=(0, 20), size=(560, 320)), comps=[
            {"type": "HorizontalLayoutGroup", "spacing": 60, "childAlignment": "MiddleCenter",
             "childForceExpandWidth": False, "childForceExpandHeight": False}], children=[card]),
        ui("Desc", rect((0.5, 0, 0.5, 0), pos=(0, 200), size=(760, 50)), children=[
            ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("Pick one card", 26)])]),
        button("AdButton", rect((0.5, 0, 0.5, 0), pos=(-130, 120), size=(220, 70)), "AD  REDRAW", "#2E6FB0DD"),
        gold_button,
    ])


def use_skill_board():
    p = B + "GameUseSkillBoard/"
    item = ui("Button", rect(size=(104, 104)), active=False, comps=[
        image("#20242BCC", shape="Circle"), {"type": "Button"}, {"type": "Mask", "showMaskGraphic": True},
        {"type": "UseSkill", "icon": p + "Buttons/Button/Icon", "button": p + "Buttons/Button", "prograss": p + "Buttons/Button/Gauge"},
    ], children=[
        ui("Icon", rect(size=(64, 64)), comps=[image("#FFD54A", shape="Circle", raycast=False)]),
        ui("Gauge", rect((0, 0, 1, 1), size=(-8, -8)),
           comps=[image("#FFD54A70", raycast=False, imageType="Filled", fillMethod="Radial360", fillAmount=0)]),
        ui("Label", rect((0, 0, 1, 0), pos=(0, -14), size=(40, 26)), comps=[text("SKILL", 16, style="Bold")]),
    ])
    # above the joystick, clear of the left view button
    return ui("GameUseSkillBoard", rect((0, 0, 0, 0), pos=(190, 350), size=(120, 120)), active=False,
              comps=[{"type": "GameUseSkillBoard", "useSkillItem": p + "Buttons/Button", "useSkillLayouts": p + "Buttons"}],
              children=[ui("Buttons", rect((0, 0, 1, 1), size=(0, 0)), comps=[
                  {"type": "VerticalLayoutGroup", "spacing": 10, "childAlignment": "MiddleCenter",
                   "childForceExpandWidth": False, "childForceExpandHeight": False}], children=[item])])


# ---- identification --------------------------------------------------------------------------

def target_progress():
    # a pie round the crosshair that fills while the scope rests on someone, cut round by a circle
    return ui("Gauge", rect(size=(84, 84)), comps=[image("#FFFFFF", shape="Circle", raycast=False), {"type": "Mask", "showMaskGraphic": False}],
              children=[ui("TargetProgress", rect((0, 0, 1, 1), size=(0, 0)), active=False, comps=[
                  image("#FFD54A80", raycast=False, imageType="Filled", fillMethod="Radial360", fillAmount=0),
                  {"type": "TargetProgressImpl"}])])


def indicators():
    p = B + "Indicators/"
    template = ui("Indicator", rect((0, 0, 0, 0), size=(44, 44)), active=False, comps=[
        {"type": "TargetIndicatorRadial", "arrowSprite": "UI/Icons/Arrow", "targetSprite": "UI/Icons/Marker",
         "cityzenSprite": "UI/Icons/Marker", "interactiveObjectSprite": "UI/Icons/Marker", "invisibleSprite": "UI/Icons/Invisible"}], children=[
        ui("Outer", rect(size=(44, 44)), comps=[image("#FFFFFF00", raycast=False)]),
        ui("Pointer", rect(size=(40, 40)), comps=[image("#FF5A4AFF", raycast=False, sprite="UI/Icons/Marker")]),
    ])
    return ui("Indicators", rect((0, 0, 0, 0), size=(0, 0)), comps=[{"type": "OffScreenIndicatorManager", "prefab": p + "Templates/Indicator"}],
              children=[ui("Templates", rect(size=(0, 0)), active=False, children=[template])])


def portrait_board():
    p = B + "PortraitBoard/"
    # pivot at the bottom: the swell of an identified portrait grows upwards, not off the screen's edge
    item = ui("Portrait", rect(size=(64, 64), pivot=(0.5, 0)), active=False, comps=[
        image("#20242BCC", shape="RoundedRectangle", radius=14, raycast=False),
        {"type": "PortraitItem", "image": p + "Templates/Portrait/Mask/Picture",
         "pictureFrameTarget": p + "Templates/Portrait/FrameTarget", "pictureFrameProtect": p + "Templates/Portrait/FrameProtect"}],
        children=[
            ui("Mask", rect((0, 0, 1, 1), size=(-8, -8)), comps=[image("#FFFFFF", shape="RoundedRectangle", radius=8, raycast=False),
                                                                     {"type": "Mask", "showMaskGraphic": False}],
               children=[ui("Picture", rect((0, 0, 1, 1), size=(0, 0)), comps=[{"type": "RawImage", "color": "#FFFFFF", "raycastTarget": False}])]),
            ui("FrameTarget", rect((0, 1, 1, 1), pos=(0, 6), size=(0, 6), pivot=(0.5, 1)), comps=[image("#C0392B", shape="RoundedRectangle", radius=4, raycast=False)]),
            ui("FrameProtect", rect((0, 1, 1, 1), pos=(0, 6), size=(0, 6), pivot=(0.5, 1)), active=False,
               comps=[image("#2E86DE", shape="RoundedRectangle", radius=4, raycast=False)]),
        ])
    # bottom centre, between the joystick and the zoom buttons and below the zoom button's top even in a
    # 4:3 window; a grid of up to two rows of five smaller portraits beyond five
    return ui("PortraitBoard", rect((0.5, 0, 0.5, 0), pos=(0, 42), size=(360, 64)), active=False,
              comps=[{"type": "PortraitBoard", "group": p + "Row", "gridGroup": p + "Grid", "prefab": p + "Templates/Portrait"}],
              children=[
                  ui("Row", rect((0, 0, 1, 1), size=(0, 0)), comps=[{"type": "HorizontalLayoutGroup", "spacing": 8, "childAlignment": "MiddleCenter",
                                                                     "childForceExpandWidth": False, "childForceExpandHeight": False}]),
                  ui("Grid", rect((0, 0, 1, 1), pos=(0, 8), size=(0, 24)), comps=[{"type": "GridLayoutGroup", "cellSize": [40, 40], "spacing": [6, 6],
                                                                                   "childAlignment": "MiddleCenter", "constraint": "FixedColumnCount", "constraintCount": 5}]),
                  ui("Templates", rect(size=(0, 0)), active=False, children=[item]),
              ])


def play_parts():
    """Children of the base frame drawn under the input frame: gauge, indicators, portraits, skill buttons."""
    return [indicators(), target_progress(), portrait_board(), use_skill_board()]


def briefing_parts():
    """Children of the base frame drawn over everything else: the intro card and the skill offer."""
    return [intro_card(), skill_board()]


REFS = {"gameIntroEx": B + "GameIntroEx", "gameSelectSkillBoard": B + "GameSelectSkillBoard", "gameUseSkillBoard": B + "GameUseSkillBoard",
        "targetProgressImpl": B + "Gauge/TargetProgress", "offScreenIndicatorManager": B + "Indicators", "portraitBoard": B + "PortraitBoard"}


if __name__ == "__main__":
    write_icons()
