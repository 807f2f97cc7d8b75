"""The stage HUD: canvas, input frame, scope overlay, counters and banners."""
from scenekit import obj, rect, ui, image, text
from stage_fx import RESULT_BOARD_SOUNDS, RETURN_STAGE_SOUNDS, MISSION_BOARD_SOUNDS
import stage_hud
from stage_options import options_popup, pause_button, message_box, OPTION_REFS
from pointers import in_game_guide


def button(name, r, label, color="#20242BCC", label_size=22, active=True, comps=None, extra_children=None):
    return ui(name, r, active=active, comps=[image(color, shape="RoundedRectangle", radius=14), {"type": "Button"}] + (comps or []),
              children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text(label, label_size)])] + (extra_children or []))


B = "Canvas/BaseFrame/"
GOLD = "#FFD54A"
STAR_OFF = "#5E6470"


def icon(name, color="#FFFFFF"):
    """An image showing one of the drawn icons of UI/Icons, tinted by its colour."""
    return image(color, raycast=False, sprite="UI/Icons/" + name)


def score_board():
    return ui("ScoreBoard", rect((1, 1, 1, 1), pos=(-330, -55), size=(240, 70)), active=False,
              comps=[image("#00000080", shape="RoundedRectangle", radius=12, raycast=False),
                     {"type": "GameScoreEx", "point": B + "ScoreBoard/Point", "emoji": B + "ScoreBoard/Emoji",
                      "goldBar": B + "ScoreBoard/GoldBar", "goldText": B + "ScoreBoard/GoldBar/GoldText"}],
              children=[
                  ui("Emoji", rect((0, 0.5, 0, 0.5), pos=(40, 0), size=(50, 50)), comps=[icon("Star", GOLD)]),
                  ui("Point", rect((0, 0, 1, 1), pos=(30, 0), size=(-70, 0)), comps=[text("0", 40, style="Bold", align="MiddleRight")]),
                  ui("GoldBar", rect((0.5, 0, 0.5, 0), pos=(0, -30), size=(200, 40)), active=False,
                     comps=[image("#5A4A10CC", shape="RoundedRectangle", radius=10, raycast=False)],
                     children=[ui("Coin", rect((0, 0.5, 0, 0.5), pos=(26, 0), size=(30, 30)), comps=[icon("Coin", GOLD)]),
                               ui("GoldText", rect((0, 0, 1, 1), pos=(14, 0), size=(-28, 0)), comps=[text("0", 26, color="#FFD54A", style="Bold")])]),
              ])


def point_feeds():
    # lines stack downwards while they show; a landing line leaves the stack and the rest move up
    return ui("PointFeeds", rect((1, 1, 1, 1), pos=(-330, -230), size=(420, 160)),
              comps=[{"type": "PointFeeds", "itemPrefab": B + "PointFeeds/Line"},
                     {"type": "VerticalLayoutGroup", "spacing": 4, "childAlignment": "UpperCenter",
                      "childForceExpandWidth": False, "childForceExpandHeight": False}],
              children=[ui("Line", rect(size=(420, 36)), active=False, comps=[{"type": "PointFeedItem"}],
                           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("", 26, style="Bold")])])])


def mission_row(i):
    n = "Step0%d" % i
    p = B + "MissionBoard/" + n + "/"
    return ui(n, rect((0, 1, 0, 1), pos=(-450, -50 - 80 * (i - 1)), size=(420, 64), pivot=(0, 0.5)), children=[
        ui("BackgroundOff", rect((0, 0, 1, 1), size=(0, 0)), comps=[image("#000000A0", shape="RoundedRectangle", radius=10, raycast=False)]),
        ui("BackgroundOn", rect((0, 0, 1, 1), size=(0, 0)), active=False, comps=[image("#B8860BD0", shape="RoundedRectangle", radius=10, raycast=False)]),
        ui("StarOff", rect((0, 0.5, 0, 0.5), pos=(36, 0), size=(44, 44)), comps=[icon("Star", STAR_OFF)]),
        ui("StarOn", rect((0, 0.5, 0, 0.5), pos=(36, 0), size=(44, 44)), active=False, comps=[icon("Star", GOLD)]),
        ui("Text", rect((0, 0, 1, 1), pos=(36, 0), size=(-84, 0)), comps=[text("", 22, align="MiddleLeft")]),
    ])


def mission_board():
    comp = {"type": "GameMissionBoard", **MISSION_BOARD_SOUNDS}
    for i in (1, 2, 3):
        p = B + "MissionBoard/Step0%d" % i
        comp["step0%d" % i] = p
        comp["step0%dText" % i] = p + "/Text"
        for part in ("StarOn", "StarOff", "BackgroundOn", "BackgroundOff"):
            comp["step0%d%s" % (i, part)] = p + "/" + part
    return ui("MissionBoard", rect((0, 0, 1, 1), pos=(0, -60), size=(0, 0)), comps=[comp],
              children=[mission_row(i) for i in (1, 2, 3)])


def time_board():
    return ui("TimeBoard", rect((0.5, 1, 0.5, 1), pos=(0, -95), size=(160, 50)), active=False,
              comps=[image("#00000080", shape="RoundedRectangle", radius=10, raycast=False), {"type": "GameTimeBoard", "time": B + "TimeBoard/Time"}],
              children=[ui("Time", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("00:00", 30, style="Bold")])])


def hit_effects():
    words = [("Boom", "BOOM!", "#FF7A1A"), ("Bang", "BANG!", "#FFFFFF"), ("Miss", "MISS", "#B0B0B0"), ("Good", "GOOD!", "#7CFF6B"),
             ("HeadShot", "HEADSHOT!", "#FFD54A"), ("Combo", "COMBO x2", "#4FC3FF"), ("HitPoint", "0", "#FFFFFF")]
    comp = {"type": "HitEffectScript"}
    kids = []
    for name, word, color in words:
        comp["text" + name] = B + "HitEffects/" + name
        kids.append(ui(name, rect((0, 0, 0, 0), size=(300, 60)), active=False, comps=[text(word, 40, color=color, style="Bold")]))
    return ui("HitEffects", rect((0, 0, 1, 1), size=(0, 0)), comps=[comp], children=kids)


def warnings():
    return [
        ui("WarningPinch", rect((0.5, 0.5, 0.5, 0.5), pos=(0, -180), size=(120, 120)), active=False,
           comps=[{"type": "WarningPinch", "on": B + "WarningPinch/On", "off": B + "WarningPinch/Off"}],
           children=[ui("On", rect((0, 0, 1, 1), size=(0, 0)), comps=[image("#FFFFFFCC", shape="Circle", raycast=False)]),
                     ui("Off", rect((0, 0, 1, 1), size=(-40, -40)), comps=[image("#FFFFFF66", shape="Circle", raycast=False)])]),
        ui("WarningZoom", rect((0.5, 0.5, 0.5, 0.5), pos=(0, 0), size=(200, 200)), active=False,
           comps=[{"type": "WarningZoom", "up": B + "WarningZoom/Up", "down": B + "WarningZoom/Down", "left": B + "WarningZoom/Left", "right": B + "WarningZoom/Right"}],
           children=[ui(n, rect(pos=p, size=(40, 40)), comps=[image("#FFFFFFCC", raycast=False)])
                     for n, p in (("Up", (0, 80)), ("Down", (0, -80)), ("Left", (-80, 0)), ("Right", (80, 0)))]),
        ui("RhythmFrame", rect((0.5, 0, 0.5, 0), pos=(0, 120), size=(400, 60)), active=False,
           comps=[image("#00000080", shape="RoundedRectangle", radius=10), {"type": "RhythmFrame", "pushButton": B + "RhythmFrame/Push", "timeDelta": B + "RhythmFrame/Gauge"}],
           children=[ui("Gauge", rect((0, 0, 1, 1), size=(-12, -12)), comps=[image("#4FC3FF", raycast=False, imageType="Filled", fillMethod="Horizontal", fillAmount=0)]),
                     ui("Push", rect((0, 0, 1, 1), size=(0, 0)), comps=[image("#00000001"), {"type": "Button"}])]),
        ui("Shining", rect((0, 0, 0, 0), size=(120, 120)), active=False,
           comps=[image("#FFFFFFE0", shape="Circle", raycast=False), {"type": "ShiningImpl"}]),
    ]


R = "Canvas/ReturnStage/"


def return_stage():
    layouts = [ui("CountLayout0%d" % i, rect((0.5, 0, 0.5, 0), pos=(-120 + 60 * (i - 1), 60), size=(44, 44)),
                  comps=[image("#FFD54A", shape="Circle", raycast=False, imageType="Filled", fillMethod="Radial360", fillAmount=0)]) for i in range(1, 6)]
    comp = {"type": "ReturnStage", "number": R + "Number", "title": R + "Title", "adButton": R + "AdButton",
            "addBulletText": R + "AdButton/AddBullet", "loopAni": R + "AdButton/LoopAni", **RETURN_STAGE_SOUNDS}
    for i in range(1, 6):
        comp["countLayout_0%d" % i] = R + "CountLayout0%d" % i
    return ui("ReturnStage", rect(size=(560, 400)), active=False,
              comps=[image("#101418E8", shape="RoundedRectangle", radius=20, imageType="Filled", fillMethod="Vertical", fillAmount=0), comp],
              children=[
                  ui("Title", rect((0.5, 1, 0.5, 1), pos=(0, -50), size=(460, 60)),
                     comps=[image("#C0392B", shape="RoundedRectangle", radius=12, raycast=False, imageType="Filled", fillMethod="Horizontal", fillAmount=0)],
                     children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("OUT OF AMMO - CONTINUE?", 28, style="Bold")])]),
                  ui("Number", rect(pos=(0, 60), size=(120, 100)), active=False, comps=[text("5", 80, style="Bold")]),
                  ui("AdButton", rect(pos=(0, -60), size=(300, 80)),
                     comps=[image("#2E8B57", shape="RoundedRectangle", radius=16, imageType="Filled", fillMethod="Horizontal", fillAmount=0), {"type": "Button"}],
                     children=[ui("LoopAni", rect((0, 0, 1, 1), size=(12, 12)), comps=[image("#FFFFFF30", shape="RoundedRectangle", radius=18, raycast=False)]),
                               ui("Label", rect((0, 0, 1, 1), pos=(-40, 0), size=(-80, 0)), comps=[text("WATCH AD", 28, style="Bold")]),
                               ui("AddBullet", rect((1, 0.5, 1, 0.5), pos=(-50, 0), size=(90, 60)), comps=[text("X2", 30, color="#FFD54A", style="Bold")])]),
              ] + layouts)


RB = "Canvas/ResultBoard/"


def result_board():
    def star(i):
        return ui("Hurdle%d" % i, rect((0.5, 1, 0.5, 1), pos=(-130 + 130 * (i - 1), -72), size=(100, 100)),
                  comps=[icon("Star", GOLD)],
                  children=[ui("Sparkle", rect(size=(10, 10)), comps=[{"type": "ParticleSystem", "PlayOnAwake": False}])])

    def slot(i):
        # the empty star under each one, so a missed mission shows as a grey star
        return ui("Slot%d" % i, rect((0.5, 1, 0.5, 1), pos=(-130 + 130 * (i - 1), -72), size=(92, 92)), comps=[icon("Star", "#3A404A")])

    def mission_text(i):
        return ui("HurdleText%d" % i, rect((0.5, 1, 0.5, 1), pos=(0, -150 - 32 * (i - 1)), size=(640, 30)), comps=[text("", 22)])

    def line(name, label, y, icon_name=None, icon_color="#FFFFFF"):
        kids = [ui("Label", rect((0, 0, 0.5, 1), pos=(36, 0), size=(-36, 0)), comps=[text(label, 24, align="MiddleLeft", color="#C8C8C8")]),
                ui("Value", rect((0.5, 0, 1, 1), size=(0, 0)), comps=[text("", 26, align="MiddleRight", style="Bold")])]
        if icon_name:
            kids.insert(0, ui("Icon", rect((0, 0.5, 0, 0.5), pos=(14, 0), size=(28, 28)), comps=[icon(icon_name, icon_color)]))
        return ui(name, rect((0.5, 1, 0.5, 1), pos=(0, y), size=(620, 34)), children=kids)

    base = ui("BaseBoard", rect((0.5, 1, 0.5, 1), pos=(0, -24), size=(760, 540), pivot=(0.5, 1)),
              comps=[image("#161A20F0", shape="RoundedRectangle", radius=20, raycast=False)],
              children=[slot(1), slot(2), slot(3), star(1), star(2), star(3), mission_text(1), mission_text(2), mission_text(3),
                        ui("Title", rect((0.5, 1, 0.5, 1), pos=(0, -272), size=(700, 50)), comps=[text("", 36, style="Bold")]),
                        ui("Level", rect((0.5, 1, 0.5, 1), pos=(-268, -326), size=(84, 34)), comps=[text("", 24, style="Bold", align="MiddleLeft")]),
                        ui("ExpBar", rect((0.5, 1, 0.5, 1), pos=(40, -326), size=(540, 24)), comps=[image("#303840", shape="RoundedRectangle", radius=6, raycast=False)], children=[
                            ui("AddExp", rect((0, 0, 1, 1), size=(0, 0)), comps=[image("#7CFF6B", shape="RoundedRectangle", radius=6, raycast=False, imageType="Filled", fillMethod="Horizontal", fillAmount=0)]),
                            ui("Exp", rect((0, 0, 1, 1), size=(0, 0)), comps=[image("#4FC3FF", shape="RoundedRectangle", radius=6, raycast=False, imageType="Filled", fillMethod="Horizontal", fillAmount=0)]),
                            ui("ExpText", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("0", 18, style="Bold")])]),
                        line("RemainTime", "TIME", -376), line("RemainBullet", "BULLETS", -412, "Bullet", "#E8C15A"),
                        line("AddExp", "EXP", -448), line("AddGold", "GOLD", -484, "Coin", GOLD)])
    # the buttons sit in a row that closes up when one is hidden (the lobby button without a lobby)
    bottom = ui("BottomBoard", rect((0.5, 0, 0.5, 0), pos=(0, 70), size=(900, 92)),
                comps=[{"type": "HorizontalLayoutGroup", "spacing": 20, "childAlignment": "MiddleCenter",
                        "childForceExpandWidth": False, "childForceExpandHeight": False}], children=[
        button("ReplayButton", rect(size=(200, 80)), "REPLAY", label_size=28),
        button("HomeButton", rect(size=(200, 80)), "LOBBY", label_size=28),
        button("NextStageButton", rect(size=(200, 80)), "NEXT STAGE", color="#2E8B57DD", label_size=26),
        ui("NextStageButtonDisable", rect(size=(200, 80)), active=False,
           comps=[image("#505050AA", shape="RoundedRectangle", radius=14, raycast=False)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("NEXT STAGE", 26, color="#909090")])]),
        button("AdButton", rect(size=(200, 80)), "GOLD x2", color="#C89B1EDD", label_size=28, extra_children=[
            ui("AdAni", rect((0, 0, 1, 1), size=(12, 12)), comps=[image("#FFFFFF25", shape="RoundedRectangle", radius=18, raycast=False)])]),
    ])
    comp = {"type": "ResultBoard", "baseBoard": RB + "BaseBoard", "bottomBoard": RB + "BottomBoard",
            "textTitle": RB + "BaseBoard/Title", "textLevel": RB + "BaseBoard/Level", "textExp": RB + "BaseBoard/ExpBar/ExpText",
            "imageExp": RB + "BaseBoard/ExpBar/Exp", "imageAddExp": RB + "BaseBoard/ExpBar/AddExp",
            "textRemainTime": RB + "BaseBoard/RemainTime/Value", "textRemainBullet": RB + "BaseBoard/RemainBullet/Value",
            "textAddExp": RB + "BaseBoard/AddExp/Value", "textAddGold": RB + "BaseBoard/AddGold/Value",
            "adAni": RB + "BottomBoard/AdButton/AdAni", "adButton": RB + "BottomBoard/AdButton", "replayButton": RB + "BottomBoard/ReplayButton",
            "homeButton": RB + "BottomBoard/HomeButton", "nextStageButton": RB + "BottomBoard/NextStageButton",
            "nextStageButtonDisible": RB + "BottomBoard/NextStageButtonDisable", **RESULT_BOARD_SOUNDS}
    for i in (1, 2, 3):
        comp["imageFillHurdle%d" % i] = RB + "BaseBoard/Hurdle%d" % i
        comp["textHurdle%d" % i] = RB + "BaseBoard/HurdleText%d" % i
    return ui("ResultBoard", rect((0, 0, 1, 1), size=(0, 0)), active=False,
              comps=[image("#000000A0", imageType="Filled", fillMethod="Vertical", fillAmount=1), comp], children=[base, bottom])


def always_visible():
    return ui("AllwaysVisible", rect((0, 0, 1, 1), size=(0, 0)), children=[
        ui("LastFarewell", rect((0, 0, 1, 1), size=(0, 0)), active=False, comps=[image("#000000E0")], children=[
            ui("Text", rect(pos=(0, 80), size=(900, 80)), comps=[text("THANK YOU FOR PLAYING", 48, style="Bold")]),
            button("ReplayButton", rect(pos=(-130, -80), size=(220, 80)), "PLAY AGAIN", label_size=28),
            button("ExitButton", rect(pos=(130, -80), size=(220, 80)), "EXIT", label_size=28),
        ])])


BOARD_REFS = {"gameScore": B + "ScoreBoard", "pointFeeds": B + "PointFeeds", "gameMissionBoard": B + "MissionBoard",
              "gameTimeBoard": B + "TimeBoard", "hitEffectScript": B + "HitEffects", "resultBoard": "Canvas/ResultBoard",
              "returnStage": "Canvas/ReturnStage", "warningPinch": B + "WarningPinch", "warningZoom": B + "WarningZoom",
              "rhythmFrame": B + "RhythmFrame", "shiningImpl": B + "Shining", "hintButton": B + "HintButton", **stage_hud.REFS}
BOARD_REFS.update(OPTION_REFS)
BOARD_REFS["inGameGuide"] = "Canvas/InGameGuide"


SCOPES = B + "ScopeOverlay/"

# One overlay per scope index of the weapons: 0 a duplex cross, 1 a mil-dot cross, 2 a red dot with a chevron.
RETICLES = ["Duplex", "MilDot", "RedDot"]


def reticle(style, path):
    """Reticle marks as children of the ring, anchored in shares of its size so they grow with each pulse."""
    ink = "#0B0C0E"
    c = 0.5

    def mark(name, x0, y0, x1, y1, color=ink, shape="Rectangle", w=0, h=0):
        return ui(name, rect((x0, y0, x1, y1), size=(w, h)), comps=[image(color, shape=shape, raycast=False)])

    r = 0.225  # the lens radius as a share of the ring picture
    kids = [mark("LineH", c - r, c, c + r, c, h=2), mark("LineV", c, c - r, c, c + r, w=2)]
    if style == "Duplex":
        kids += [mark("PostL", c - r, c, c - r * 0.35, c, h=9), mark("PostR", c + r * 0.35, c, c + r, c, h=9),
                 mark("PostB", c, c - r, c, c - r * 0.35, w=9)]
    elif style == "MilDot":
        for i in range(1, 5):
            d = r * 0.18 * i
            for n, (x, y) in (("R", (c + d, c)), ("L", (c - d, c)), ("U", (c, c + d)), ("D", (c, c - d))):
                kids.append(mark("Dot%s%d" % (n, i), x, y, x, y, shape="Circle", w=7, h=7))
    else:
        kids += [mark("Dot", c, c, c, c, color="#E02424", shape="Circle", w=10, h=10),
                 mark("PostB", c, c - r, c, c - r * 0.5, w=6)]
    return kids


def scope_overlay(i, style):
    p = SCOPES + style + "/"
    return ui(style, rect((0, 0, 1, 1), size=(0, 0)), active=False, comps=[
        {"type": "ScopeActionOutBack", "scope": p + "Scope", "scopeEffect": p + "Effect", "scopeUnmask": p + "Unmask", "alphaBack": p + "Unmask/Back"},
        {"type": "ScopeOverlay", "ring": p + "Scope", "lens": p + "Effect"},
    ], children=[
        # the dark surround is cut round the lens by the inverse mask above it
        ui("Unmask", rect(size=(720, 720)), comps=[image("#FFFFFF", shape="Circle", raycast=False), {"type": "Mask", "inverse": True, "showMaskGraphic": False}],
           children=[ui("Back", rect(size=(4000, 4000)), comps=[image("#000000", raycast=False)])]),
        ui("Effect", rect(size=(720, 720)), comps=[{"type": "RawImage", "color": "#FFFFFF", "raycastTarget": False}]),
        ui("Scope", rect(size=(1600, 1600)), comps=[{"type": "RawImage", "color": "#FFFFFF", "raycastTarget": False}], children=reticle(style, p)),
    ])


def scope_overlays():
    return ui("ScopeOverlay", rect((0, 0, 1, 1), size=(0, 0)), comps=[
        {"type": "ScopeActionManager", "listScopeActions": [SCOPES + s for s in RETICLES]}],
        children=[scope_overlay(i, s) for i, s in enumerate(RETICLES)])


def hud():
    input_frame = ui("InputFrame", rect((0, 0, 1, 1), size=(0, 0)), active=False, children=[
        ui("Joystick", rect((0, 0, 0, 0), pos=(150, 150), size=(200, 200)),
           comps=[image("#FFFFFF30", shape="Circle"), {"type": "OnScreenJoystick", "knob": "Canvas/BaseFrame/InputFrame/Joystick/Knob", "radius": 70}],
           children=[ui("Knob", rect(size=(84, 84)), comps=[image("#FFFFFF90", shape="Circle", raycast=False)])]),
        ui("ButtonShot", rect((1, 0, 1, 0), pos=(-150, 150), size=(170, 170)), active=False,
           comps=[image("#C0392BDD", shape="Circle"), {"type": "TouchButton", "key": "Space"}],
           children=[ui("Fill", rect((0, 0, 1, 1), size=(-24, -24)), comps=[image("#FFFFFF55", shape="Circle", raycast=False, imageType="Filled", fillMethod="Radial360", fillAmount=0)]),
                     ui("Label", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("FIRE", 30, style="Bold")])]),
        button("ButtonZoom", rect((1, 0, 1, 0), pos=(-320, 110), size=(120, 70)), "", extra_children=[
            # a small scope mark, so the button reads before its label says X1
            ui("Icon", rect(pos=(-34, 0), size=(32, 32)), comps=[icon("ScopeMark", "#FFFFFFE0")], children=[
                ui("Dot", rect(size=(6, 6)), comps=[image("#E02828", shape="Circle", raycast=False)]),
            ]),
        ]),
        button("ButtonOut", rect((1, 0, 1, 0), pos=(-320, 200), size=(120, 70)), "ZOOM", active=False),
        button("ButtonLeft", rect((0, 0.5, 0, 0.5), pos=(60, 0), size=(80, 120)), "<", label_size=40),
        button("ButtonRight", rect((1, 0.5, 1, 0.5), pos=(-60, 0), size=(80, 120)), ">", label_size=40),
    ])
    scope = scope_overlays()
    base = ui("BaseFrame", rect((0, 0, 1, 1), size=(0, 0)), comps=[{"type": "CanvasGroup"}], children=[
        scope,
        ui("CrossHair", rect(size=(36, 36)), children=[
            ui("H", rect(size=(36, 3)), comps=[image("#FFFFFFCC", raycast=False)]),
            ui("V", rect(size=(3, 36)), comps=[image("#FFFFFFCC", raycast=False)]),
        ]),
        ui("HPFrame", rect((0, 0, 1, 1), size=(0, 0))),
        hit_effects(),
        mission_board(),
        time_board(),
        score_board(),
        point_feeds(),
        *warnings(),
        *stage_hud.play_parts(),
        input_frame,
        ui("ShotCount", rect((1, 1, 1, 1), pos=(-110, -55), size=(180, 70)), active=False,
           comps=[image("#00000080", shape="RoundedRectangle", radius=12, raycast=False)],
           children=[ui("Icon", rect((0, 0.5, 0, 0.5), pos=(38, 0), size=(48, 48)), comps=[icon("Bullet", "#E8C15A")]),
                     ui("Count", rect((0, 0, 1, 1), pos=(22, 0), size=(-64, 0)), comps=[text("0", 36, style="Bold", align="MiddleRight")])]),
        button("HintButton", rect((1, 0.5, 1, 0.5), pos=(-90, 160), size=(150, 64)), "HINT", color="#2E6FB0DD", label_size=26, active=False,
               extra_children=[ui("Ad", rect((0, 1, 0, 1), pos=(18, -4), size=(44, 22)), comps=[image("#FFD54A", shape="RoundedRectangle", radius=6, raycast=False)],
                                  children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("AD", 14, color="#20242B", style="Bold")])])]),
        ui("TitleDesc", rect((0.5, 1, 0.5, 1), pos=(0, -40), size=(360, 44)), active=False,
           comps=[image("#00000070", shape="RoundedRectangle", radius=12, raycast=False)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("", 26)])]),
        ui("GameStart", rect((0.5, 0.5, 0.5, 0.5), pos=(3000, 120), size=(520, 90)), comps=[image("#1E6F3AE6", shape="RoundedRectangle", radius=16)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("MISSION START", 40, style="Bold")])]),
        ui("GameEnd", rect((0.5, 0.5, 0.5, 0.5), pos=(3000, 120), size=(520, 90)), comps=[image("#C89B1EE6", shape="RoundedRectangle", radius=16)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("MISSION CLEAR", 40, style="Bold")])]),
        ui("GameFailed", rect((0.5, 0.5, 0.5, 0.5), pos=(3000, 120), size=(520, 90)), comps=[image("#8E2B2BE6", shape="RoundedRectangle", radius=16)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("MISSION FAILED", 40, style="Bold")])]),
        *stage_hud.briefing_parts(),
        pause_button(),
    ])
    anchor = {"type": "DioramaUIAnchor",
              "zoomButton": "Canvas/BaseFrame/InputFrame/ButtonZoom", "outButton": "Canvas/BaseFrame/InputFrame/ButtonOut",
              "buttonLeft": "Canvas/BaseFrame/InputFrame/ButtonLeft", "buttonRight": "Canvas/BaseFrame/InputFrame/ButtonRight",
              "touchButtonFire": "Canvas/BaseFrame/InputFrame/ButtonShot"}
    return ui("Canvas", rect((0, 0, 1, 1), size=(0, 0)), comps=[
        {"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}, anchor,
    ], children=[base, options_popup(), message_box(), return_stage(), result_board(), always_visible(), in_game_guide()])


