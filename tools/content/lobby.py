"""Writes content/scenes/LobbyScene.scene.json: the lobby over the town square as its backdrop."""
import json
import os
from scenekit import obj, rect, ui, image, text, write
from stage_fx import source
from stage_town import town
from hud import icon
from stage_hud import localised

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "LobbyScene.scene.json")
TITLE = os.path.join(os.path.dirname(__file__), "..", "..", "content", "backend", "title.json")


def check_in_rewards():
    """The gold of each check-in day, as the backend grants it."""
    with open(TITLE) as f:
        return json.load(f)["checkInRewards"]

S = "Canvas/Shell/"
HOME = S + "Layouts/Home/"
SEL = S + "Layouts/StageSelect/"
OPT = S + "Layouts/Options/"
RANK = S + "Layouts/Rank/"
MIS = S + "Layouts/Missions/"
PREFABS = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources", "Prefabs", "UI")
# the pages the options open
PRIVACY_URL = "https://hushfire.example.com/privacy"
TERMS_URL = "https://hushfire.example.com/terms"
GOLD = "#FFD54A"
PANEL = "#141A24E8"
ACCENT = "#2E8B57"
BLUE = "#2F6FB8"
MUTED = "#9AA4B2"
STAR_OFF = "#3A404A"

# field of LobbySound -> (clip, volume); the clips come from tools/sound
SOUNDS = {
    "soundConfirm": ("Star1", 0.6),
    "soundCancel": ("SkillReset", 0.6),
    "soundButtonMovement": ("CountTick", 0.5),
    "soundGameStart": ("NextStage", 0.8),
    "soundStamp": ("MissionSuccess", 0.7),
    "soundPopupNegation": ("Lose", 0.5),
    "soundPopupNotice": ("TitleOpen", 0.6),
}


def stretch(**kw):
    return rect((0, 0, 1, 1), size=(0, 0), **kw)


# the lobby's fixed captions and the keys of their texts in every language
CAPTION_KEYS = {
    "HOME": "ID_LOBBY_HOME", "STAGES": "ID_LOBBY_STAGES", "MISSIONS": "ID_LOBBY_MISSIONS", "RANKING": "ID_LOBBY_RANKING",
    "OPTIONS": "ID_LOBBY_OPTIONS", "SHOP": "ID_LOBBY_SHOP", "EQUIPPED RIFLE": "ID_LOBBY_EQUIPPED_RIFLE", "NEXT STAGE": "ID_LOBBY_NEXT_STAGE",
    "PLAY": "ID_LOBBY_PLAY", "FREE GOLD (AD)": "ID_LOBBY_FREE_GOLD", "START": "ID_LOBBY_START", "CLAIM": "ID_LOBBY_CLAIM",
    "CLAIMED": "ID_LOBBY_CLAIMED", "MAIN MISSIONS": "ID_LOBBY_MAIN_MISSIONS", "HAPTICS": "ID_LOBBY_HAPTICS",
    "MUSIC": "ID_LOBBY_MUSIC", "SOUND EFFECTS": "ID_LOBBY_SOUND_EFFECTS", "ON": "ID_LOBBY_ON", "OFF": "ID_LOBBY_OFF",
    "LANGUAGE": "ID_LOBBY_LANGUAGE", "LINK ACCOUNT": "ID_LOBBY_LINK_ACCOUNT", "LOG OUT": "ID_LOBBY_LOG_OUT",
    "PRIVACY": "ID_LOBBY_PRIVACY", "TERMS": "ID_LOBBY_TERMS", "CREDITS": "ID_LOBBY_CREDITS", "ACCOUNT": "ID_LOBBY_ACCOUNT",
    "MORE": "ID_LOBBY_MORE", "CLOSE": "ID_LOBBY_CLOSE", "LEVEL UP!": "ID_LOBBY_LEVEL_UP", "TAP TO CONTINUE": "ID_LOBBY_TAP_TO_CONTINUE",
    "REWARD": "ID_LOBBY_REWARD", "DAILY CHECK-IN": "ID_LOBBY_DAILY_CHECK_IN",
    "Come back every day for a bigger reward": "ID_LOBBY_CHECK_IN_HINT", "WATCH AD: BONUS": "ID_LOBBY_WATCH_AD_BONUS",
    "ENJOYING HUSHFIRE?": "ID_LOBBY_REVIEW_TITLE", "A rating in the store helps a lot.": "ID_LOBBY_REVIEW_TEXT",
    "RATE NOW": "ID_LOBBY_RATE_NOW", "LATER": "ID_LOBBY_LATER", "SIGN IN": "ID_LOBBY_SIGN_IN",
    "Keep your progress on every device": "ID_LOBBY_SIGN_IN_HINT", "SIGN IN WITH GOOGLE": "ID_LOBBY_SIGN_IN_GOOGLE",
    "PLAY AS GUEST": "ID_LOBBY_PLAY_AS_GUEST", "SIGN IN WITH APPLE": "ID_LOBBY_SIGN_IN_APPLE",
    "Keep your guest progress on a Google account": "ID_LOBBY_LINK_HINT", "LINK WITH GOOGLE": "ID_LOBBY_LINK_GOOGLE",
    "OK": "ID_LOBBY_OK", "YES": "ID_LOBBY_YES", "NO": "ID_LOBBY_NO",
    **{"DAY %d" % d: "ID_LOBBY_DAY_%d" % d for d in range(1, 8)},
}
CREDITS = "HUSHFIRE\n\nDesign, code, art and sound\nby the Hushfire team\n\nBuilt with Raylib and .NET"
CAPTION_KEYS[CREDITS] = "ID_LOBBY_CREDITS_TEXT"


def label(name, r, s, size=24, color="#FFFFFF", align="MiddleCenter", style="Normal"):
    comps = [text(s, size, color=color, align=align, style=style)]
    if s in CAPTION_KEYS:
        # a longer translation shrinks (or wraps) to stay inside its rect
        comps[0].update(resizeTextForBestFit=True, resizeTextMinSize=max(10, size // 2), resizeTextMaxSize=size)
        comps.append({"type": "TextLocaliserUI", "key": CAPTION_KEYS[s]})
    return ui(name, r, comps=comps)


def panel(name, r, color=PANEL, radius=18, children=None, comps=None, raycast=False, active=True):
    return ui(name, r, active=active, comps=[image(color, shape="RoundedRectangle", radius=radius, raycast=raycast)] + (comps or []),
              children=children)


def button(name, r, caption, color="#262D38", size=26, calls=None, children=None, active=True):
    b = {"type": "Button"}
    if calls:
        b["onClick"] = {"calls": calls}
    return ui(name, r, active=active, comps=[image(color, shape="RoundedRectangle", radius=16), b],
              children=(children or []) + ([label("Text", stretch(), caption, size, style="Bold")] if caption else []))


def on_off(name, r, on, off, shape="RoundedRectangle", radius=12, children=None, on_sprite=None, off_sprite=None):
    """An object whose children "On" and "Off" are the two looks the game switches between."""
    def look(n, color, sprite):
        if sprite:
            return ui(n, stretch(), comps=[icon(sprite, color)])
        return ui(n, stretch(), comps=[image(color, shape=shape, radius=radius, raycast=False)])
    return ui(name, r, children=[look("On", on, on_sprite), look("Off", off, off_sprite)] + (children or []))


def call(target, component, method):
    return {"target": target, "component": component, "method": method}


# ---- top and bottom bars ----

def top_bar():
    # the circle cuts the square radial fill into a ring
    ring = ui("ExpRing", rect((0, 0.5, 0, 0.5), pos=(62, 0), size=(78, 78)), comps=[image("#0B0F15", shape="Circle", raycast=False), {"type": "Mask"}], children=[
        ui("Fill", stretch(), comps=[image("#4FC3FF", raycast=False, imageType="Filled", fillMethod="Radial360", fillOrigin=2, fillAmount=0)]),
        ui("Hole", rect(size=(62, 62)), comps=[image("#18202B", shape="Circle", raycast=False)]),
        label("Level", rect(size=(70, 30)), "LV : 1", 17, style="Bold"),
    ])
    return ui("TopBar", rect((0, 1, 1, 1), size=(0, 96), pivot=(0.5, 1)), comps=[image("#0C1018D0", raycast=False)], children=[
        ring,
        label("NickName", rect((0, 0.5, 0, 0.5), pos=(320, 14), size=(400, 36), pivot=(0.5, 0.5)), "", 28, align="MiddleLeft", style="Bold"),
        label("Exp", rect((0, 0.5, 0, 0.5), pos=(320, -20), size=(400, 26)), "XP : 0 / 0", 19, color=MUTED, align="MiddleLeft"),
        panel("GoldPill", rect((1, 0.5, 1, 0.5), pos=(-150, 0), size=(240, 56)), color="#05080CB0", radius=28, children=[
            ui("Coin", rect((0, 0.5, 0, 0.5), pos=(34, 0), size=(40, 40)), comps=[icon("Coin", GOLD)]),
            label("Gold", rect((0, 0, 1, 1), pos=(16, 0), size=(-72, 0)), "0", 28, color=GOLD, align="MiddleRight", style="Bold"),
            gold_plus(),
        ]),
        label("Brand", rect((0.5, 0.5, 0.5, 0.5), pos=(0, 0), size=(300, 50)), "HUSHFIRE", 34, color="#E8ECF2", style="Bold"),
    ])


def gold_plus():
    """The plus beside the gold balance, which opens the goods."""
    return ui("PlusButton", rect((0, 0.5, 0, 0.5), pos=(-30, 0), size=(44, 44)), comps=[image(ACCENT, shape="Circle"), {"type": "Button"}], children=[
        ui("Bar", rect(size=(22, 6)), comps=[image("#FFFFFF", raycast=False)]),
        ui("Post", rect(size=(6, 22)), comps=[image("#FFFFFF", raycast=False)]),
    ])


def menu_button(name, x, caption, width=196):
    return ui(name, rect((0.5, 0.5, 0.5, 0.5), pos=(x, 0), size=(width, 66)), comps=[image("#00000001"), {"type": "Button"}], children=[
        ui("On", stretch(), comps=[image(BLUE, shape="RoundedRectangle", radius=16, raycast=False)]),
        ui("Off", stretch(), comps=[image("#232A35", shape="RoundedRectangle", radius=16, raycast=False)]),
        label("Text", stretch(), caption, 26, style="Bold"),
    ])


def bottom_bar():
    return ui("BottomBar", rect((0, 0, 1, 0), size=(0, 96), pivot=(0.5, 0)), comps=[image("#0C1018D0", raycast=False), {"type": "BottomMenuPanel"}], children=[
        menu_button("HomeButton", -525, "HOME"),
        menu_button("StageButton", -315, "STAGES"),
        menu_button("ShopButton", -105, "SHOP"),
        menu_button("MissionButton", 105, "MISSIONS"),
        menu_button("RankButton", 315, "RANKING"),
        menu_button("OptionButton", 525, "OPTIONS"),
    ])


# ---- home ----

def rifle():
    """The equipped rifle drawn from shapes, under the weapon picture (which shows the weapon's own sprite when it has one)."""
    dark, metal, wood = "#20252C", "#59636F", "#8A5A34"
    parts = [
        ("Stock", (-170, -12), (110, 40), wood, 10), ("Grip", (-100, -34), (30, 50), wood, 8),
        ("Body", (-40, 0), (150, 34), dark, 6), ("Barrel", (120, 6), (230, 12), metal, 4),
        ("Muzzle", (240, 6), (26, 18), dark, 4), ("Scope", (-30, 36), (150, 26), dark, 12),
        ("ScopeLensFront", (48, 36), (16, 32), "#3B82C4", 6), ("ScopeMount", (-30, 18), (40, 14), metal, 2),
        ("Bolt", (20, -20), (30, 10), metal, 4), ("Mag", (-20, -34), (30, 36), dark, 4),
    ]
    return [ui(n, rect(pos=p, size=s), comps=[image(c, shape="RoundedRectangle", radius=r, raycast=False)]) for n, p, s, c, r in parts]


def home():
    weapon = panel("WeaponCard", rect(pos=(-300, -10), size=(560, 420)), children=[
        label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -36), size=(500, 40)), "EQUIPPED RIFLE", 24, color=MUTED, style="Bold"),
        ui("Light", rect(pos=(0, 0), size=(340, 340)), comps=[image("#FFFFFF10", shape="Circle", raycast=False)]),
        ui("ItemView", rect(pos=(20, 0), size=(520, 160)), comps=[image("#FFFFFF00", raycast=False, preserveAspect=True)], children=rifle()),
        panel("Stars", rect((0.5, 0, 0.5, 0), pos=(0, 52), size=(260, 60)), color="#05080CB0", radius=30, children=[
            ui("Star", rect((0, 0.5, 0, 0.5), pos=(36, 0), size=(40, 40)), comps=[icon("Star", GOLD)]),
            label("StarText1", rect((0.5, 0.5, 0.5, 0.5), pos=(-10, 0), size=(80, 40)), "0", 30, color=GOLD, align="MiddleRight", style="Bold"),
            label("StarText2", rect((0.5, 0.5, 0.5, 0.5), pos=(75, 0), size=(90, 40)), "/100", 24, color=MUTED, align="MiddleLeft"),
        ]),
    ])
    stage = panel("StagePanel", rect(pos=(310, -10), size=(560, 420)), children=[
        label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -36), size=(500, 40)), "NEXT STAGE", 24, color=MUTED, style="Bold"),
        label("StageText", rect((0.5, 1, 0.5, 1), pos=(0, -100), size=(520, 70)), "STAGE 1 - 1", 54, style="Bold"),
        label("MissionText", rect((0.5, 1, 0.5, 1), pos=(0, -160), size=(520, 40)), "", 22, color=MUTED),
        button("PlayButton", rect((0.5, 0, 0.5, 0), pos=(0, 150), size=(380, 96)), "PLAY", color=ACCENT, size=44),
        button("RewardAdButton", rect((0.5, 0, 0.5, 0), pos=(0, 52), size=(300, 64)), "", color="#6A5212", children=[
            ui("RewardImage", rect((0, 0.5, 0, 0.5), pos=(44, 0), size=(42, 42)), comps=[icon("Coin", GOLD)]),
            label("Text", rect((0, 0, 1, 1), pos=(30, 0), size=(-70, 0)), "FREE GOLD (AD)", 24, color="#FFF3C4", style="Bold"),
        ]),
    ])
    comp = {"type": "HomeLayout", "itemView": HOME + "WeaponCard/ItemView", "starText1": HOME + "WeaponCard/Stars/StarText1",
            "starText2": HOME + "WeaponCard/Stars/StarText2", "stageText": HOME + "StagePanel/StageText",
            "missionText": HOME + "StagePanel/MissionText", "lastPlayStartButton": HOME + "StagePanel/PlayButton",
            "rewardAdButton": HOME + "StagePanel/RewardAdButton", "rewardImage": HOME + "StagePanel/RewardAdButton/RewardImage"}
    return ui("Home", stretch(), active=False, comps=[comp], children=[weapon, stage])


# ---- stage selection ----

SLOT_X = [-440, -220, 0, 220, 440]


def slot(k):
    p = SEL + "Slots/Slot%d/" % k
    stars = [on_off("Clear0%d" % (i + 1), rect((0.5, 0, 0.5, 0), pos=(-40 + 40 * i, 26), size=(34, 34)), GOLD, STAR_OFF,
                    on_sprite="Star", off_sprite="Star") for i in range(3)]
    return ui("Slot%d" % k, rect(pos=(SLOT_X[k], 0), size=(170, 150)),
              comps=[image("#00000001"), {"type": "Button"},
                     {"type": "LobbyStageItem", "lockOnOff": p + "Lock", "textStageName": p + "Name",
                      "clear01": p + "Clear01", "clear02": p + "Clear02", "clear03": p + "Clear03"}],
              children=[on_off("BG", stretch(), "#3A3F48", BLUE, radius=20),
                        label("Name", rect((0.5, 1, 0.5, 1), pos=(0, -48), size=(160, 50)), "1 - 1", 36, style="Bold"),
                        *stars,
                        on_off("Lock", stretch(), "#000000A0", "#00000000", radius=20, children=[])])


def reward_button(k, stars, gold):
    return ui("RewardButton%d" % (k + 1), rect((1, 0.5, 1, 0.5), pos=(-380 + 130 * k, 0), size=(118, 70)),
              comps=[image("#262D38", shape="RoundedRectangle", radius=14), {"type": "Button"}], children=[
        ui("Shine", rect(size=(136, 88)), active=False, comps=[image("#FFD54A66", shape="RoundedRectangle", radius=20, raycast=False)]),
        ui("Star", rect((0, 0.5, 0, 0.5), pos=(24, 12), size=(26, 26)), comps=[icon("Star", GOLD)]),
        label("Stars", rect((0, 0.5, 0, 0.5), pos=(62, 12), size=(50, 26)), str(stars), 22, style="Bold", align="MiddleLeft"),
        ui("Coin", rect((0, 0.5, 0, 0.5), pos=(24, -16), size=(22, 22)), comps=[icon("Coin", GOLD)]),
        label("Gold", rect((0, 0.5, 0, 0.5), pos=(64, -16), size=(56, 24)), str(gold), 20, color=GOLD, align="MiddleLeft"),
        ui("Check", rect(size=(118, 70)), active=False, comps=[image("#1E7D46E0", shape="RoundedRectangle", radius=14, raycast=False)],
           children=[label("Text", stretch(), "CLAIMED", 20, style="Bold")]),
    ])


def stage_select():
    camera = "CameraRig"
    header = panel("Header", rect((0.5, 1, 0.5, 1), pos=(0, -170), size=(1160, 96)), children=[
        label("Title", rect((0, 0.5, 0, 0.5), pos=(150, 0), size=(260, 50)), "STAGES", 36, style="Bold", align="MiddleLeft"),
        ui("Star", rect((0, 0.5, 0, 0.5), pos=(330, 0), size=(40, 40)), comps=[icon("Star", GOLD)]),
        label("StarText1", rect((0, 0.5, 0, 0.5), pos=(390, 0), size=(60, 40)), "0", 30, color=GOLD, style="Bold", align="MiddleRight"),
        label("StarText2", rect((0, 0.5, 0, 0.5), pos=(456, 0), size=(60, 40)), "/15", 24, color=MUTED, align="MiddleLeft"),
        ui("StageGage", rect((0, 0.5, 0, 0.5), pos=(600, 0), size=(160, 16)), comps=[image("#0B0F15", raycast=False)], children=[
            ui("Fill", stretch(), comps=[image(GOLD, raycast=False, imageType="Filled", fillMethod="Horizontal", fillAmount=0)])]),
        reward_button(0, 5, 100), reward_button(1, 10, 200), reward_button(2, 15, 300),
    ])
    slots = ui("Slots", rect(pos=(0, 40), size=(1100, 160)), children=[
        ui("LineBack", rect(size=(880, 10)), comps=[image("#0B0F15C0", raycast=False)]),
        ui("Line", rect(size=(880, 10)), comps=[image(GOLD, raycast=False, imageType="Filled", fillMethod="Horizontal", fillAmount=0)]),
        *[slot(k) for k in range(5)],
    ])
    info = panel("Info", rect((0.5, 0, 0.5, 0), pos=(0, 190), size=(1000, 120)), children=[
        ui("StageImage", rect((0, 0.5, 0, 0.5), pos=(90, 0), size=(140, 92)), comps=[image("#3C5A78", shape="RoundedRectangle", radius=10, raycast=False)]),
        label("TitleDesc", rect((0, 0.5, 0, 0.5), pos=(420, 0), size=(440, 60)), "", 32, style="Bold", align="MiddleLeft"),
        button("StartButton", rect((1, 0.5, 1, 0.5), pos=(-150, 0), size=(260, 84)), "START", color=ACCENT, size=38),
    ])
    prev = button("PrevButton", rect((0, 0.5, 0, 0.5), pos=(44, 40), size=(64, 120)), "<", size=44,
                  calls=[call(camera, "LobbyCameraControl", "MovementPrev")])
    nxt = button("NextButton", rect((1, 0.5, 1, 0.5), pos=(-44, 40), size=(64, 120)), ">", size=44,
                 calls=[call(camera, "LobbyCameraControl", "MovementNext")])
    comp = {"type": "StageSelectLayout", "lobbyStageItems": [SEL + "Slots/Slot%d" % k for k in range(5)],
            "startButton": SEL + "Info/StartButton", "nextButton": SEL + "NextButton", "prevButton": SEL + "PrevButton",
            "rewardButton1": SEL + "Header/RewardButton1", "rewardButton2": SEL + "Header/RewardButton2", "rewardButton3": SEL + "Header/RewardButton3",
            "starText1": SEL + "Header/StarText1", "starText2": SEL + "Header/StarText2", "titleDesc": SEL + "Info/TitleDesc",
            "stageImage": SEL + "Info/StageImage", "stageGage": SEL + "Header/StageGage/Fill", "drawStageLine": SEL + "Slots/Line"}
    return ui("StageSelect", stretch(), active=False, comps=[comp], children=[header, slots, info, prev, nxt])


def shell():
    comp = {"type": "MainPanel", "popup": "Canvas/MessageBox", "levelupPanel": "Canvas/LevelupPanel", "buyPopup": "Canvas/BuyPopup",
            "progressiveRewardsPanel": "Canvas/ProgressiveRewardsPanel", "reviewPopup": "Canvas/ReviewPopup",
            "homeButton": S + "BottomBar/HomeButton", "stageButton": S + "BottomBar/StageButton", "optionButton": S + "BottomBar/OptionButton",
            "rankButton": S + "BottomBar/RankButton", "missionButton": S + "BottomBar/MissionButton",
            "textNickName": S + "TopBar/NickName", "textLevel": S + "TopBar/ExpRing/Level", "textExp": S + "TopBar/Exp",
            "textGold": S + "TopBar/GoldPill/Gold", "imageExp": S + "TopBar/ExpRing/Fill",
            "mainLayout": S + "Layouts/Home", "stageSelectLayout": S + "Layouts/StageSelect",
            "optionLayout": S + "Layouts/Options", "rankLayout": S + "Layouts/Rank",
            "missionLayout": S + "Layouts/Missions",
            "layoutMovement": "CenterScale", "topLayout": S + "TopBar", "bottomLayout": S + "BottomBar"}
    comp.update(shop_links())
    return ui("Shell", stretch(), comps=[comp], children=[
        ui("Layouts", stretch(), children=[home(), stage_select(), missions(), rank(), options(), shop(), goods()]),
        top_bar(), bottom_bar(),
    ])


# ---- missions ----

def mission_row(k):
    p = MIS + "List/Row%d/" % k
    return ui("Row%d" % k, rect((0.5, 1, 0.5, 1), pos=(0, -78 - 62 * k), size=(500, 56)),
              comps=[image("#00000001"), {"type": "Button"},
                     {"type": "MainMissionItem", "on": p + "On", "off": p + "Off", "select": p + "Select", "text": p + "Text"}],
              children=[
                  ui("Off", stretch(), comps=[image("#262D38", shape="RoundedRectangle", radius=14, raycast=False)]),
                  ui("On", stretch(), comps=[image("#1E5E3C", shape="RoundedRectangle", radius=14, raycast=False)]),
                  ui("Select", rect(size=(508, 64)), active=False, comps=[image("#4FC3FF", shape="RoundedRectangle", radius=16, raycast=False)],
                     children=[ui("Inner", rect(size=(500, 56)), comps=[image("#18202B", shape="RoundedRectangle", radius=14, raycast=False)])]),
                  label("Text", rect((0, 0, 1, 1), pos=(20, 0), size=(-40, 0)), "", 22, align="MiddleLeft"),
              ])


def missions():
    listing = panel("List", rect(pos=(-300, -10), size=(540, 420)), children=[
        label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -28), size=(500, 40)), "MAIN MISSIONS", 26, color=MUTED, style="Bold"),
        *[mission_row(k) for k in range(5)],
        button("PrevButton", rect((0.5, 0, 0.5, 0), pos=(-130, 34), size=(120, 48)), "<", size=30),
        button("NextButton", rect((0.5, 0, 0.5, 0), pos=(130, 34), size=(120, 48)), ">", size=30),
    ])
    d = MIS + "Detail/"
    detail = panel("Detail", rect(pos=(310, -10), size=(560, 420)), children=[
        label("SubText", rect((0.5, 1, 0.5, 1), pos=(0, -50), size=(520, 40)), "", 26, style="Bold"),
        label("DescText", rect((0.5, 1, 0.5, 1), pos=(0, -100), size=(520, 34)), "", 22, color=MUTED),
        ui("Bar", rect((0.5, 1, 0.5, 1), pos=(0, -170), size=(440, 26)), comps=[image("#0B0F15", shape="RoundedRectangle", radius=13, raycast=False)], children=[
            ui("Fill", stretch(), comps=[image("#4FC3FF", raycast=False, imageType="Filled", fillMethod="Horizontal", fillAmount=0)])]),
        label("BarText", rect((0.5, 1, 0.5, 1), pos=(0, -210), size=(440, 30)), "0/0", 22, style="Bold"),
        ui("RewardCheck", rect((0.5, 1, 0.5, 1), pos=(0, -190), size=(260, 56)), active=False,
           comps=[image("#1E7D46", shape="RoundedRectangle", radius=14, raycast=False)], children=[label("Text", stretch(), "CLAIMED", 26, style="Bold")]),
        ui("Coin", rect((0.5, 0, 0.5, 0), pos=(-60, 150), size=(40, 40)), comps=[icon("Coin", GOLD)]),
        label("RewardText", rect((0.5, 0, 0.5, 0), pos=(30, 150), size=(140, 40)), "", 30, color=GOLD, style="Bold", align="MiddleLeft"),
        ui("RewardButton", rect((0.5, 0, 0.5, 0), pos=(0, 66), size=(300, 76)), comps=[image("#00000001"), {"type": "Button"}], children=[
            ui("RewardImage01", stretch(), active=False, comps=[image(ACCENT, shape="RoundedRectangle", radius=16, raycast=False)]),
            ui("RewardImage02", stretch(), comps=[image("#3A404A", shape="RoundedRectangle", radius=16, raycast=False)]),
            ui("RewardImage03", stretch(), active=False, comps=[image("#1B2330", shape="RoundedRectangle", radius=16, raycast=False)]),
            label("Text", stretch(), "CLAIM", 30, style="Bold"),
        ]),
    ])
    l = MIS + "List/"
    comp = {"type": "MissionLayout", "mainMissionItems": [l + "Row%d" % k for k in range(5)], "rewardButton": d + "RewardButton",
            "prevButton": l + "PrevButton", "nextButton": l + "NextButton", "subText": d + "SubText", "descText": d + "DescText",
            "barText": d + "BarText", "rewardText": d + "RewardText", "barAmount": d + "Bar/Fill", "rewardCheck": d + "RewardCheck",
            "rewardImage01": d + "RewardButton/RewardImage01", "rewardImage02": d + "RewardButton/RewardImage02",
            "rewardImage03": d + "RewardButton/RewardImage03"}
    return ui("Missions", stretch(), active=False, comps=[comp], children=[listing, detail])


# ---- ranking ----

MEDALS = {"1": "#FFD54A", "2": "#C9D1DA", "3": "#C8833E"}


def rank_row(name, base, color="#1E2530"):
    """A row of the ranking; the medals "1" to "3" sit beside the place and the game shows the row's own."""
    medals = [ui(n, rect((0, 0.5, 0, 0.5), pos=(-26, 0), size=(38, 38)), active=False,
                 comps=[image(c, shape="Circle", raycast=False)], children=[ui("Star", rect(size=(24, 24)), comps=[icon("Star", "#3A2A08")])])
              for n, c in MEDALS.items()]
    return ui(name, rect((0.5, 1, 0.5, 1), size=(900, 56), pivot=(0.5, 1)),
              comps=[image(color, shape="RoundedRectangle", radius=12, raycast=False),
                     {"type": "RankItem", "no": base + "No", "id": base + "Id", "point": base + "Point", "profileIcon": base + "Icon"}],
              children=[
                  ui("No", rect((0, 0.5, 0, 0.5), pos=(120, 0), size=(70, 40)), comps=[text("0", 26, style="Bold", align="MiddleLeft")], children=medals),
                  ui("Icon", rect((0, 0.5, 0, 0.5), pos=(200, 0), size=(40, 40)), comps=[image("#3C5A78", shape="Circle", raycast=False)]),
                  label("Id", rect((0, 0.5, 0, 0.5), pos=(440, 0), size=(400, 40)), "", 24, align="MiddleLeft"),
                  label("Point", rect((1, 0.5, 1, 0.5), pos=(-120, 0), size=(200, 40)), "0", 26, color=GOLD, style="Bold", align="MiddleRight"),
              ])


def rank():
    listing = panel("List", rect(pos=(0, 20), size=(960, 360)), children=[
        ui("Viewport", rect((0, 0, 1, 1), size=(-30, -20)), comps=[image("#00000001"), {"type": "Mask", "showMaskGraphic": False}], children=[
            ui("Items", rect((0, 1, 1, 1), size=(0, 0), pivot=(0.5, 1)),
               comps=[{"type": "VerticalLayoutGroup", "spacing": 0, "childForceExpandWidth": False, "childForceExpandHeight": False,
                       "childAlignment": "UpperCenter"}, {"type": "AutoSizeContent"}]),
        ]),
    ], raycast=True, comps=[{"type": "ScrollRect", "content": RANK + "List/Viewport/Items", "viewport": RANK + "List/Viewport", "horizontal": False,
               "movementType": "Clamped"}])
    header = label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -128), size=(900, 50)), "RANKING", 34, style="Bold")
    mine = rank_row("MyRank", RANK + "MyRank/", color="#2F4F7A")
    mine["rect"] = rect((0.5, 0, 0.5, 0), pos=(0, 150), size=(960, 60))
    comp = {"type": "RankLayout", "Items": RANK + "List/Viewport/Items", "prefab": "res:Prefabs/UI/RankItem", "myRankItem": RANK + "MyRank"}
    return ui("Rank", stretch(), active=False, comps=[comp], children=[header, listing, mine])


def rank_panel():
    """The older animated ranking panel; its parts stay hidden until something opens it."""
    p = "Canvas/RankPanel/"
    bar = ui("PointBar", rect((0.97, 0.9, 0.97, 0.96), size=(0, 0)), comps=[image("#0C1018D0", raycast=False)], children=[
        ui("MyPoint", rect((0, 0, 1, 0), size=(0, 0)), comps=[image(BLUE, raycast=False)]),
        label("Rate", rect((1, 0.5, 1, 0.5), pos=(-80, 0), size=(140, 36)), "100%", 26, color=GOLD, style="Bold", align="MiddleRight"),
    ])
    comp = {"type": "RankPanel", "myPointbar": p + "PointBar", "myPoint": p + "PointBar/MyPoint", "columnBarStart": p + "ColumnBarStart",
            "columnLayout": p + "ColumnLayout", "columnBarEnd": p + "ColumnBarEnd", "rankPrefab": "res:Prefabs/UI/RankItem",
            "content": p + "Viewport/Content", "closeButton": p + "CloseButton", "rateText": p + "PointBar/Rate"}
    return ui("RankPanel", stretch(), comps=[comp], children=[
        bar,
        ui("ColumnBarStart", rect((0.97, 0.8, 0.97, 0.805), size=(0, 0)), comps=[image(GOLD, raycast=False)]),
        ui("ColumnLayout", rect((0.97, 0.8, 0.97, 0.8), size=(0, 0)), comps=[image("#141A24C0", raycast=False)]),
        ui("ColumnBarEnd", rect((0.97, 0.8, 0.97, 0.805), size=(0, 0)), comps=[image(GOLD, raycast=False)]),
        ui("Viewport", rect((0.03, 0.05, 0.97, 0.74), size=(0, 0)), comps=[image("#00000001", raycast=False), {"type": "Mask", "showMaskGraphic": False}], children=[
            ui("Content", rect((0, 1, 1, 1), size=(0, 0), pivot=(0.5, 1)),
               comps=[{"type": "VerticalLayoutGroup", "childForceExpandWidth": False, "childForceExpandHeight": False, "childAlignment": "UpperCenter"},
                      {"type": "AutoSizeContent"}]),
        ]),
        button("CloseButton", rect((1, 1, 1, 1), pos=(-38, -130), size=(56, 56)), "X", size=28, active=False),
    ])


# ---- options ----

def switch(name, y, caption):
    return ui(name, rect((0.5, 1, 0.5, 1), pos=(0, y), size=(460, 64)), comps=[image("#262D38", shape="RoundedRectangle", radius=16), {"type": "Button"}],
              children=[
                  # the caption ends short of the on/off board
                  label("Text", rect((0, 0, 1, 1), pos=(-56, 0), size=(-160, 0)), caption, 26, style="Bold", align="MiddleLeft"),
                  ui("Board", rect((1, 0.5, 1, 0.5), pos=(-70, 0), size=(108, 44)), children=[
                      ui("On", stretch(), comps=[image(ACCENT, shape="RoundedRectangle", radius=22, raycast=False)],
                         children=[label("Text", stretch(), "ON", 20, style="Bold")]),
                      ui("Off", stretch(), comps=[image("#5A2A2A", shape="RoundedRectangle", radius=22, raycast=False)],
                         children=[label("Text", stretch(), "OFF", 20, style="Bold")]),
                  ]),
              ])


def language_item():
    """One entry of the language list; the game names it and writes the language's own name."""
    return ui("LanguageItem", rect(size=(200, 56)), comps=[image("#262D38", shape="RoundedRectangle", radius=14), {"type": "Button"}], children=[
        ui("Select", stretch(), active=False, comps=[image(BLUE, shape="RoundedRectangle", radius=14, raycast=False)]),
        ui("Image", rect((0, 0.5, 0, 0.5), pos=(22, 0), size=(0, 0)), comps=[image("#FFFFFF00", raycast=False, preserveAspect=True)]),
        label("Text", stretch(), "", 24, style="Bold"),
    ])


def options():
    left = [switch("HapticButton", -70, "HAPTICS"), switch("BGMButton", -150, "MUSIC"), switch("SoundEffectButton", -230, "SOUND EFFECTS"),
            button("LanguageButton", rect((0.5, 1, 0.5, 1), pos=(0, -310), size=(460, 64)), "", children=[
                label("Caption", rect((0, 0, 1, 1), pos=(-98, 0), size=(-244, 0)), "LANGUAGE", 26, style="Bold", align="MiddleLeft"),
                ui("Flag", rect((1, 0.5, 1, 0.5), pos=(-210, 0), size=(0, 0)), comps=[image("#FFFFFF00", raycast=False, preserveAspect=True)]),
                label("Chosen", rect((1, 0.5, 1, 0.5), pos=(-110, 0), size=(190, 40)), "English", 24, color=GOLD, style="Bold", align="MiddleRight"),
            ])]
    right = [button("ConnectButton", rect((0.5, 1, 0.5, 1), pos=(0, -70), size=(420, 64)), "LINK ACCOUNT", color=BLUE),
             button("LogoutButton", rect((0.5, 1, 0.5, 1), pos=(0, -150), size=(420, 64)), "LOG OUT", color="#6A2A2A"),
             button("PrivacyButton", rect((0.5, 1, 0.5, 1), pos=(-107, -230), size=(206, 64)), "PRIVACY", size=22),
             button("TermsButton", rect((0.5, 1, 0.5, 1), pos=(107, -230), size=(206, 64)), "TERMS", size=22),
             button("CreditButton", rect((0.5, 1, 0.5, 1), pos=(0, -310), size=(420, 64)), "CREDITS"),
             button("AccountButton", rect((0.5, 1, 0.5, 1), pos=(0, -390), size=(420, 64)), "ACCOUNT", active=False),
             button("CommingButton", rect((0.5, 1, 0.5, 1), pos=(0, -390), size=(420, 64)), "MORE", active=False)]
    main = ui("Main", stretch(), children=[
        panel("Settings", rect(pos=(-260, -20), size=(500, 420)), children=left),
        panel("Account", rect(pos=(260, -20), size=(500, 420)), children=right + [
            label("Id", rect((0.5, 0, 0.5, 0), pos=(0, 44), size=(460, 28)), "", 18, color=MUTED),
            label("Ver", rect((0.5, 0, 0.5, 0), pos=(0, 18), size=(460, 24)), "ver", 16, color=MUTED),
        ]),
    ])
    languages = panel("LanguagePanel", rect(pos=(0, -20), size=(700, 470)), active=False, children=[
        label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -34), size=(600, 40)), "LANGUAGE", 30, style="Bold"),
        ui("Root", rect((0, 0, 1, 1), pos=(0, -30), size=(-40, -90)),
           comps=[{"type": "GridLayoutGroup", "cellSize": [210, 54], "spacing": [10, 10], "constraint": "FixedColumnCount",
                   "constraintCount": 3, "childAlignment": "UpperCenter"}]),
    ])
    credits = panel("CreditPanel", rect(pos=(0, -20), size=(700, 440)), active=False, children=[
        label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -40), size=(600, 44)), "CREDITS", 34, color=GOLD, style="Bold"),
        label("Text", rect(pos=(0, 10), size=(620, 250)), CREDITS, 24),
        button("CloseButton", rect((0.5, 0, 0.5, 0), pos=(0, 56), size=(220, 64)), "CLOSE",
               calls=[call(S + "Layouts/Options", "OptionLayout", "OnClickCreditPanelClose")]),
    ])
    m, a = OPT + "Main/Settings/", OPT + "Main/Account/"
    comp = {"type": "OptionLayout", "hapticButton": m + "HapticButton", "bgmButton": m + "BGMButton", "soundEffectButton": m + "SoundEffectButton",
            "languageButton": m + "LanguageButton", "languageButtonImage": m + "LanguageButton/Flag", "languageButtonText": m + "LanguageButton/Chosen",
            "connectButton": a + "ConnectButton", "logoutButton": a + "LogoutButton", "buttonPrivacy": a + "PrivacyButton",
            "buttonTermsofService": a + "TermsButton", "buttonCredit": a + "CreditButton", "accountButton": a + "AccountButton",
            "buttonComming1": a + "CommingButton", "idContext": a + "Id", "verContext": a + "Ver",
            "languagePanel": OPT + "LanguagePanel", "languageRoot": OPT + "LanguagePanel/Root", "creditPanel": OPT + "CreditPanel",
            "connectPanel": "Canvas/ConnectPanel", "privacyUrl": PRIVACY_URL, "termsOfServiceUrl": TERMS_URL}
    return ui("Options", stretch(), active=False, comps=[comp], children=[main, languages, credits])


# ---- weapon shop and goods ----

SHOP = S + "Layouts/Shop/"
GOODS = S + "Layouts/Goods/"
STAT_BLOCKS = 15
# the action states' sounds: (clip, volume)
SHOP_SOUNDS = {"BuyState": ("GoldDrop", 0.8), "UpgradeState": ("SkillOn", 0.8)}


def caption(name, r, key, english, size=24, color="#FFFFFF", align="MiddleCenter", style="Bold", min_size=12):
    """A localised caption that shrinks to fit its rect."""
    t = text(english, size, color=color, align=align, style=style)
    t.update({"resizeTextForBestFit": True, "resizeTextMinSize": min_size, "resizeTextMaxSize": size})
    return ui(name, r, comps=[t, {"type": "TextLocaliserUI", "key": key}])


def fill(name, color, radius=16, children=None, active=True, r=None, comps=None):
    return ui(name, r or stretch(), active=active, comps=[image(color, shape="RoundedRectangle", radius=radius, raycast=False)] + (comps or []),
              children=children)


def price_tag(name, r, size=28):
    """A coin and an amount beside it."""
    return ui("Price", r, children=[
        ui("Coin", rect((0, 0.5, 0, 0.5), pos=(18, 0), size=(32, 32)), comps=[icon("Coin", GOLD)]),
        label(name, rect((0, 0, 1, 1), pos=(22, 0), size=(-44, 0)), "0", size, color=GOLD, align="MiddleLeft", style="Bold"),
    ])


def stat_row(name, y, key, english, color):
    p = SHOP + "Info/" + name + "/"
    blocks = [ui("Block%02d" % k, rect((0, 0.5, 0, 0.5), pos=(10 + 21 * k, 0), size=(17, 22)),
                 children=[ui("Fill", stretch(), comps=[image(color, shape="RoundedRectangle", radius=4, raycast=False)])])
              for k in range(STAT_BLOCKS)]
    return ui(name, rect((0.5, 1, 0.5, 1), pos=(0, y), size=(470, 36)),
              comps=[{"type": "StatItem", "blocks": p + "Blocks", "color": color}], children=[
        caption("Caption", rect((0, 0.5, 0, 0.5), pos=(70, 0), size=(140, 32)), key, english, 20, color=MUTED, align="MiddleLeft"),
        ui("Back", rect((1, 0.5, 1, 0.5), pos=(-164, 0), size=(328, 30)), comps=[image("#0B0F15", shape="RoundedRectangle", radius=8, raycast=False)]),
        ui("Blocks", rect((1, 0.5, 1, 0.5), pos=(-164, 0), size=(328, 30)), children=blocks),
    ])


def shop():
    info, card = SHOP + "Info/", SHOP + "Card/"
    pips = [on_off("Pip%d" % (k + 1), rect((0.5, 0, 0.5, 0), pos=(-96 + 48 * k, 40), size=(40, 12)), GOLD, "#3A404A", radius=6)
            for k in range(5)]
    card_panel = panel("Card", rect(pos=(-285, -10), size=(540, 420)), children=[
        label("ItemName", rect((0.5, 1, 0.5, 1), pos=(0, -42), size=(540, 52)), "", 40, style="Bold"),
        panel("Level1", rect((0.5, 1, 0.5, 1), pos=(0, -94), size=(150, 40)), color="#262D38", radius=20,
              children=[label("Text", stretch(), "LV 1", 22, style="Bold")]),
        panel("LevelMax", rect((0.5, 1, 0.5, 1), pos=(0, -94), size=(190, 40)), color="#6A5212", radius=20, active=False,
              children=[caption("Text", rect((0, 0, 1, 1), size=(-20, 0)), "ID_SHOP_MAX", "MAX LEVEL", 22, color="#FFF3C4")]),
        panel("LevelUpgrade", rect((0.5, 1, 0.5, 1), pos=(0, -94), size=(240, 40)), color="#262D38", radius=20, active=False, children=[
            label("Current", rect((0, 0.5, 0, 0.5), pos=(56, 0), size=(90, 36)), "LV 1", 22, style="Bold"),
            ui("Arrow", rect(size=(30, 20)), children=[
                ui("Shaft", rect(pos=(-4, 0), size=(16, 6)), comps=[image(GOLD, raycast=False)]),
                ui("Head", rect(pos=(7, 0), size=(12, 12)), comps=[image(GOLD, shape="Circle", raycast=False)]),
            ]),
            label("Next", rect((1, 0.5, 1, 0.5), pos=(-56, 0), size=(90, 36)), "LV 2", 22, color=GOLD, style="Bold"),
        ]),
        ui("Light", rect(pos=(0, -20), size=(300, 300)), comps=[image("#FFFFFF0C", shape="Circle", raycast=False)]),
        ui("ItemView", rect(pos=(0, -20), size=(500, 160)), comps=[image("#FFFFFF00", raycast=False, preserveAspect=True)]),
        *pips,
    ])
    equip = ui("EquipButton", rect((0.5, 0, 0.5, 0), pos=(160, 70), size=(170, 84)), comps=[image("#00000001"), {"type": "Button"}], children=[
        fill("Equiping", "#1E7D46", active=False, children=[caption("Text", rect((0, 0, 1, 1), size=(-16, 0)), "ID_SHOP_EQUIPPED", "EQUIPPED", 24)]),
        fill("Unequip", BLUE, active=False, children=[caption("Text", rect((0, 0, 1, 1), size=(-16, 0)), "ID_SHOP_EQUIP", "EQUIP", 26)]),
        fill("Empty", "#2A3038", children=[caption("Text", rect((0, 0, 1, 1), size=(-16, 0)), "ID_SHOP_EQUIP", "EQUIP", 26, color="#6C7480")]),
    ])

    def state(name, color, key, english, tag=None, active=True):
        kids = [caption("Caption", rect((0, 0.5, 0, 0.5), pos=(72, 0), size=(120, 40)), key, english, 26)]
        if tag:
            kids.append(price_tag(tag, rect((1, 0.5, 1, 0.5), pos=(-72, 0), size=(140, 40))))
        comps = []
        if name in SHOP_SOUNDS:
            clip, volume = SHOP_SOUNDS[name]
            comps.append({"type": "AudioSource", "Clip": "Sounds/" + clip, "Volume": volume, "Loop": False, "PlayOnAwake": False, "Group": "Effects"})
        return fill(name, color, active=active, r=rect(size=(284, 70)), comps=comps, children=kids)

    action = ui("UpgradeButton", rect((0.5, 0, 0.5, 0), pos=(-85, 70), size=(300, 84)), comps=[image("#00000001"), {"type": "Button"}], children=[
        fill("NeedState", GOLD, radius=20),
        fill("Inner", "#141A24", radius=18, r=rect(size=(292, 76))),
        state("BuyState", ACCENT, "ID_SHOP_BUY", "BUY", "BuyText"),
        state("UpgradeState", BLUE, "ID_SHOP_UPGRADE", "UPGRADE", "UpgradeText", active=False),
        fill("MaxState", "#2A3038", radius=20, active=False, children=[caption("Text", rect((0, 0, 1, 1), size=(-24, 0)), "ID_SHOP_MAX", "MAX LEVEL", 28, color="#9AA4B2")]),
    ])
    desc = text("", 21, color=MUTED, align="UpperLeft")
    desc.update({"horizontalOverflow": "Wrap", "resizeTextForBestFit": True, "resizeTextMinSize": 14, "resizeTextMaxSize": 21})
    info_panel = panel("Info", rect(pos=(305, -10), size=(520, 420)), children=[
        ui("DescText", rect((0.5, 1, 0.5, 1), pos=(0, -62), size=(470, 80)), comps=[desc]),
        stat_row("Damage", -140, "ID_SHOP_DAMAGE", "DAMAGE", "#E0533D"),
        stat_row("Speed", -186, "ID_SHOP_SPEED", "SPEED", "#4FC3FF"),
        stat_row("Count", -232, "ID_SHOP_CAPACITY", "CAPACITY", "#F2C94C"),
        action, equip,
    ])
    prev = button("PrevButton", rect((0, 0.5, 0, 0.5), pos=(38, -10), size=(54, 120)), "<", size=44)
    nxt = button("NextButton", rect((1, 0.5, 1, 0.5), pos=(-38, -10), size=(54, 120)), ">", size=44)
    a = info + "UpgradeButton/"
    comp = {"type": "ShopLayout", "itemName": card + "ItemName", "descText": info + "DescText",
            "buyText": a + "BuyState/Price/BuyText", "upgradeText": a + "UpgradeState/Price/UpgradeText", "itemView": card + "ItemView",
            "equiping": info + "EquipButton/Equiping", "unequip": info + "EquipButton/Unequip", "empty": info + "EquipButton/Empty",
            "Level1": card + "Level1", "LevelMax": card + "LevelMax", "LevelUpgrade": card + "LevelUpgrade",
            "buyState": a + "BuyState", "upgradeState": a + "UpgradeState", "maxState": a + "MaxState", "needState": a + "NeedState",
            "damageItem": info + "Damage", "speedItem": info + "Speed", "countItem": info + "Count",
            "prevButton": SHOP + "PrevButton", "nextButton": SHOP + "NextButton", "equipButton": info + "EquipButton",
            "upgradeButton": info + "UpgradeButton", "levelPips": [card + "Pip%d" % (k + 1) for k in range(5)]}
    return ui("Shop", stretch(), active=False, comps=[comp], children=[card_panel, info_panel, prev, nxt])


def gold_item():
    """One gold pack of the goods: its picture in a rounded frame, its name and the store's buy button."""
    base = "GoldItem/"
    return ui("GoldItem", rect(size=(900, 112)),
              comps=[image("#1E2530", shape="RoundedRectangle", radius=16, raycast=False),
                     {"type": "GoldItem", "nameText": base + "Name", "image": base + "Frame/Image", "button": base + "BuyButton"}],
              children=[
                  ui("Frame", rect((0, 0.5, 0, 0.5), pos=(70, 0), size=(96, 96)), comps=[image("#2A2110", shape="RoundedRectangle", radius=20, raycast=False), {"type": "Mask"}],
                     children=[ui("Image", rect(size=(88, 88)), comps=[image("#FFFFFF", raycast=False, preserveAspect=True)])]),
                  label("Name", rect((0, 0.5, 0, 0.5), pos=(380, 0), size=(440, 50)), "", 30, color=GOLD, align="MiddleLeft", style="Bold"),
                  ui("BuyButton", rect((1, 0.5, 1, 0.5), pos=(-120, 0), size=(200, 70)),
                     comps=[image(ACCENT, shape="RoundedRectangle", radius=16), {"type": "Button"}, {"type": "StorePurchaseButton"}],
                     children=[caption("Text", rect((0, 0, 1, 1), size=(-20, 0)), "ID_SHOP_BUY", "BUY", 28)]),
              ])


def goods():
    listing = panel("List", rect(pos=(0, -20), size=(960, 380)), children=[
        ui("Viewport", rect((0, 0, 1, 1), size=(-30, -30)), comps=[image("#00000001"), {"type": "Mask", "showMaskGraphic": False}], children=[
            ui("Content", rect((0, 1, 1, 1), size=(0, 0), pivot=(0.5, 1)),
               comps=[{"type": "VerticalLayoutGroup", "spacing": 12, "childForceExpandWidth": False, "childForceExpandHeight": False,
                       "childAlignment": "UpperCenter"}, {"type": "AutoSizeContent"}]),
        ]),
    ], raycast=True, comps=[{"type": "ScrollRect", "content": GOODS + "List/Viewport/Content", "viewport": GOODS + "List/Viewport",
                             "horizontal": False, "movementType": "Clamped"}])
    header = caption("Header", rect((0.5, 1, 0.5, 1), pos=(0, -140), size=(900, 50)), "ID_GOODS_TITLE", "GOLD SHOP", 34)
    comp = {"type": "GoodsLayout", "content": GOODS + "List/Viewport/Content", "goldGoodsTransform": GOODS + "List/Viewport/Content",
            "goldGoodsPrefab": "res:Prefabs/UI/GoldItem"}
    return ui("Goods", stretch(), active=False, comps=[comp], children=[header, listing])


def shop_links():
    """The shell's ways into the shop and the goods: the menu's shop button and the plus beside the gold."""
    return {"shopButton": S + "BottomBar/ShopButton", "linkGoodsButton": S + "TopBar/GoldPill/PlusButton",
            "shopLayout": S + "Layouts/Shop", "goodsLayout": S + "Layouts/Goods"}


# ---- popups and panels ----

def veil(name, r=None, comps=None, children=None, active=False, color="#05070ACC"):
    return ui(name, r or stretch(), active=active, comps=[image(color)] + (comps or []), children=children)


def levelup_panel():
    p = "Canvas/LevelupPanel/"
    return veil("LevelupPanel", comps=[{"type": "Button"}, {"type": "LevelupPanel", "level": p + "Card/Level", "title": p + "Card/Title"}], children=[
        panel("Card", rect(size=(560, 380)), children=[
            label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -56), size=(500, 60)), "LEVEL UP!", 48, color=GOLD, style="Bold"),
            ui("Ring", rect(pos=(0, 10), size=(150, 150)), comps=[image("#4FC3FF", shape="Circle", raycast=False)], children=[
                ui("Hole", rect(size=(126, 126)), comps=[image("#18202B", shape="Circle", raycast=False)])]),
            label("Level", rect(pos=(0, 10), size=(140, 80)), "1", 64, style="Bold"),
            label("Title", rect((0.5, 0, 0.5, 0), pos=(0, 92), size=(520, 44)), "", 30, style="Bold"),
            label("Hint", rect((0.5, 0, 0.5, 0), pos=(0, 38), size=(520, 30)), "TAP TO CONTINUE", 20, color=MUTED),
        ])])


def buy_popup():
    p = "Canvas/BuyPopup/"
    return veil("BuyPopup", comps=[{"type": "Button"}, {"type": "BuyPopup", "light1": p + "Card/Light1", "weapon": p + "Card/Weapon",
                                                         "gold": p + "Card/Gold", "goldText": p + "Card/GoldText"}], children=[
        panel("Card", rect(size=(520, 380)), children=[
            label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -52), size=(480, 56)), "REWARD", 44, color=GOLD, style="Bold"),
            ui("Light1", rect(pos=(0, 0), size=(220, 220)), comps=[image("#FFD54A30", shape="RoundedRectangle", radius=30, raycast=False)]),
            ui("Weapon", rect(pos=(0, 0), size=(320, 120)), active=False, comps=[image("#FFFFFF", raycast=False, preserveAspect=True)]),
            ui("Gold", rect(pos=(0, 10), size=(110, 110)), active=False, comps=[icon("Coin", GOLD)]),
            label("GoldText", rect((0.5, 0, 0.5, 0), pos=(0, 84), size=(400, 50)), "", 40, color=GOLD, style="Bold"),
            label("Hint", rect((0.5, 0, 0.5, 0), pos=(0, 34), size=(480, 30)), "TAP TO CONTINUE", 20, color=MUTED),
        ])])


def day_cell(i, gold):
    p = "Canvas/ProgressiveRewardsPanel/Card/Days/Day%d/" % (i + 1)
    return ui("Day%d" % (i + 1), rect(pos=(-330 + 110 * i, 0), size=(96, 128)),
              comps=[{"type": "ProgressiveRewardsItem", "yoyoImage": p + "Yoyo", "disable": p + "Disable", "check": p + "Check", "current": p + "Current"}],
              children=[
                  ui("Yoyo", rect(size=(120, 120)), active=False, comps=[image("#FFD54A50", shape="RoundedRectangle", radius=24, raycast=False)]),
                  ui("Disable", stretch(), comps=[image("#262D38", shape="RoundedRectangle", radius=14, raycast=False)]),
                  ui("Check", stretch(), active=False, comps=[image("#1E7D46", shape="RoundedRectangle", radius=14, raycast=False)]),
                  ui("Current", stretch(), active=False, comps=[image("#C8901E", shape="RoundedRectangle", radius=14, raycast=False)]),
                  label("Day", rect((0.5, 1, 0.5, 1), pos=(0, -20), size=(90, 30)), "DAY %d" % (i + 1), 18, style="Bold"),
                  ui("Coin", rect(pos=(0, -4), size=(40, 40)), comps=[icon("Coin", GOLD)]),
                  label("Amount", rect((0.5, 0, 0.5, 0), pos=(0, 22), size=(90, 28)), str(gold), 20, color=GOLD, style="Bold"),
              ])


def streak_popup():
    p = "Canvas/ProgressiveRewardsPanel/Card/"
    days = check_in_rewards()
    return veil("ProgressiveRewardsPanel", comps=[{"type": "ProgressiveRewardsPanel", "adImage": p + "AdImage", "adButton": p + "AdButton",
                                                   "closeButton": p + "CloseButton",
                                                   "items": [p + "Days/Day%d" % (i + 1) for i in range(len(days))]}], children=[
        panel("Card", rect(size=(860, 460)), children=[
            label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -50), size=(800, 56)), "DAILY CHECK-IN", 42, color=GOLD, style="Bold"),
            label("Sub", rect((0.5, 1, 0.5, 1), pos=(0, -94), size=(800, 30)), "Come back every day for a bigger reward", 20, color=MUTED),
            ui("Days", rect(pos=(0, 20), size=(800, 140)), children=[day_cell(i, g) for i, g in enumerate(days)]),
            ui("AdImage", rect((0.5, 0, 0.5, 0), pos=(-250, 62), size=(56, 56)), comps=[icon("Coin", GOLD)]),
            button("AdButton", rect((0.5, 0, 0.5, 0), pos=(-60, 62), size=(300, 70)), "WATCH AD: BONUS", color="#6A5212", size=24),
            button("CloseButton", rect((0.5, 0, 0.5, 0), pos=(220, 62), size=(200, 70)), "CLOSE", size=26),
        ])])


def review_popup():
    shell_path = "Canvas/Shell"
    return veil("ReviewPopup", children=[
        panel("Card", rect(size=(600, 320)), children=[
            label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -54), size=(560, 50)), "ENJOYING HUSHFIRE?", 36, color=GOLD, style="Bold"),
            label("Text", rect(pos=(0, 20), size=(540, 60)), "A rating in the store helps a lot.", 24),
            button("OkButton", rect((0.5, 0, 0.5, 0), pos=(-130, 60), size=(220, 70)), "RATE NOW", color=ACCENT,
                   calls=[call(shell_path, "MainPanel", "ReviewOK")]),
            button("CancelButton", rect((0.5, 0, 0.5, 0), pos=(130, 60), size=(220, 70)), "LATER",
                   calls=[call(shell_path, "MainPanel", "ReviewCancel")]),
        ])])


def auth_panel():
    p = "Canvas/AuthPanel/Card/"
    return ui("AuthPanel", stretch(), active=False,
              comps=[{"type": "AuthPanel", "appleButton": p + "AppleButton", "googleButton": p + "GoogleButton",
                      "guestButton": p + "GuestButton", "exitButton": p + "ExitButton", "logText": p + "Log",
                      "accountDialog": "Canvas/GoogleAccountDialog"}], children=[
        panel("Card", rect(size=(560, 470)), children=[
            label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -56), size=(500, 56)), "SIGN IN", 44, style="Bold"),
            label("Sub", rect((0.5, 1, 0.5, 1), pos=(0, -102), size=(500, 30)), "Keep your progress on every device", 20, color=MUTED),
            button("GoogleButton", rect((0.5, 1, 0.5, 1), pos=(0, -180), size=(420, 76)), "SIGN IN WITH GOOGLE", color=BLUE, size=26),
            button("GuestButton", rect((0.5, 1, 0.5, 1), pos=(0, -272), size=(420, 76)), "PLAY AS GUEST", color="#3A424F", size=26),
            button("AppleButton", rect((0.5, 1, 0.5, 1), pos=(0, -364), size=(420, 76)), "SIGN IN WITH APPLE", color="#000000", size=26),
            button("ExitButton", rect((1, 1, 1, 1), pos=(-38, -38), size=(56, 56)), "X", size=28),
            label("Log", rect((0.5, 0, 0.5, 0), pos=(0, 62), size=(500, 110)), "", 16, color=MUTED),
        ])])


def connect_panel():
    p = "Canvas/ConnectPanel/Card/"
    return ui("ConnectPanel", stretch(), active=False,
              comps=[{"type": "ConnectPanel", "googleButton": p + "GoogleButton", "exitButton": p + "ExitButton"}], children=[
        panel("Card", rect(size=(560, 320)), children=[
            label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -56), size=(500, 56)), "LINK ACCOUNT", 40, style="Bold"),
            label("Sub", rect((0.5, 1, 0.5, 1), pos=(0, -102), size=(500, 30)), "Keep your guest progress on a Google account", 20, color=MUTED),
            button("GoogleButton", rect((0.5, 0, 0.5, 0), pos=(0, 80), size=(420, 76)), "LINK WITH GOOGLE", color=BLUE, size=26),
            button("ExitButton", rect((1, 1, 1, 1), pos=(-38, -38), size=(56, 56)), "X", size=28),
        ])])


def google_account_dialog():
    """The desktop's Google sign-in: the account name typed into a field, then OK or Cancel."""
    p = "Canvas/GoogleAccountDialog/Card/"
    f = p + "NameField/"

    def keyed(obj, key):
        obj["components"].append(localised(key))
        return obj

    field = ui("NameField", rect((0.5, 0.5, 0.5, 0.5), pos=(0, 4), size=(460, 68)),
               comps=[image("#4FC3FF", shape="RoundedRectangle", radius=14),
                      {"type": "InputField", "textComponent": f + "Text", "placeholder": f + "Placeholder", "characterLimit": 64}],
               children=[
                   ui("Inner", rect((0, 0, 1, 1), size=(-4, -4)), comps=[image("#0B0F15", shape="RoundedRectangle", radius=12, raycast=False)]),
                   label("Text", rect((0, 0, 1, 1), size=(-40, 0)), "", 26, align="MiddleLeft"),
                   # a little right of the text, so the caret of an empty field stands clear of it
                   keyed(label("Placeholder", rect((0, 0, 1, 1), pos=(8, 0), size=(-56, 0)), "Account name", 26, color="#5E6878", align="MiddleLeft",
                               style="Italic"), "ID_GOOGLE_ACCOUNT_NAME"),
               ])
    ok = button("OkButton", rect((0.5, 0, 0.5, 0), pos=(-125, 60), size=(230, 70)), "OK", color=ACCENT)
    cancel = button("CancelButton", rect((0.5, 0, 0.5, 0), pos=(125, 60), size=(230, 70)), "CANCEL")
    for b, key in ((ok, "ID_GOOGLE_ACCOUNT_OK"), (cancel, "ID_GOOGLE_ACCOUNT_CANCEL")):
        b["children"][-1]["components"].append(localised(key))
    return ui("GoogleAccountDialog", stretch(), active=False,
              comps=[{"type": "GoogleAccountDialog", "nameField": p + "NameField", "okButton": p + "OkButton", "cancelButton": p + "CancelButton"}],
              # opaque: it opens over the sign-in panel, whose buttons would show through
              children=[panel("Card", rect(size=(560, 340)), color="#141A24", children=[
                  keyed(label("Header", rect((0.5, 1, 0.5, 1), pos=(0, -50), size=(500, 50)), "GOOGLE ACCOUNT", 36, style="Bold"),
                        "ID_GOOGLE_ACCOUNT_TITLE"),
                  keyed(label("Sub", rect((0.5, 1, 0.5, 1), pos=(0, -94), size=(500, 30)), "Type the name of your Google account", 20, color=MUTED),
                        "ID_GOOGLE_ACCOUNT_DESC"),
                  field, ok, cancel,
              ])])


def message_box():
    p = "Canvas/MessageBox/"
    return ui("MessageBox", rect(size=(620, 320)), active=False,
              comps=[image(PANEL, shape="RoundedRectangle", radius=18),
                     {"type": "Popup", "message": p + "Message", "okButton": p + "OkButton", "yesButton": p + "YesButton", "noButton": p + "NoButton"}],
              children=[
                  label("Message", rect(pos=(0, 40), size=(560, 150)), "", 26),
                  button("OkButton", rect((0.5, 0, 0.5, 0), pos=(0, 62), size=(220, 70)), "OK", color=ACCENT),
                  button("YesButton", rect((0.5, 0, 0.5, 0), pos=(-130, 62), size=(220, 70)), "YES", color=ACCENT),
                  button("NoButton", rect((0.5, 0, 0.5, 0), pos=(130, 62), size=(220, 70)), "NO"),
              ])


def canvas():
    return ui("Canvas", stretch(), comps=[
        {"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5},
    ], children=[shell(), levelup_panel(), buy_popup(), streak_popup(), review_popup(), auth_panel(), connect_panel(), rank_panel(), message_box(),
                google_account_dialog()])


# ---- the backdrop ----

CAMERA_POINTS = [((0, 16, -34), (18, 0, 0)), ((-26, 12, -18), (16, 50, 0)), ((26, 12, -18), (16, -50, 0)), ((0, 20, 36), (22, 180, 0))]


def camera_rig():
    cam = obj("Main Camera", tag="MainCamera", comps=[
        {"type": "Camera", "FieldOfView": 50, "NearClipPlane": 0.3, "FarClipPlane": 400, "ClearFlags": "Skybox"}])
    p0, r0 = CAMERA_POINTS[0]
    return [
        obj("CameraRig", pos=p0, rot=r0, comps=[{"type": "LobbyCameraControl", "transSpeed": 0.5,
                                                  "camTransforms": ["CameraPoints/Point%d" % i for i in range(len(CAMERA_POINTS))]}],
            children=[cam]),
        obj("CameraPoints", children=[obj("Point%d" % i, pos=p, rot=r) for i, (p, r) in enumerate(CAMERA_POINTS)]),
    ]


def sound_player():
    comp = {"type": "LobbySound", "soundBGM": "LobbySound/Music"}
    kids = [source("Music", "Music", 0.45, loop=True, group="Music")]
    for field, (clip, volume) in SOUNDS.items():
        comp[field] = "LobbySound/" + clip
        kids.append(source(clip, clip, volume))
    return obj("LobbySound", comps=[comp], children=kids)


def scene():
    return {"objects": [
        obj("Sun", rot=(50, -30, 0), comps=[{"type": "Light", "Type": "Directional", "Color": [1, 0.93, 0.82], "Intensity": 0.9, "Shadows": "Soft", "ShadowStrength": 0.7}]),
        obj("Environment", comps=[
            {"type": "SceneRenderSettings", "AmbientColor": [0.42, 0.44, 0.52], "SkyMode": "Gradient",
             "SkyTop": [0.22, 0.36, 0.66], "SkyHorizon": [0.92, 0.74, 0.56], "SkyBottom": [0.40, 0.46, 0.36],
             "Fog": True, "FogMode": "Linear", "FogColor": [0.86, 0.76, 0.66], "FogStart": 40, "FogEnd": 180, "ShadowDistance": 80},
        ]),
        *camera_rig(),
        town(),
        sound_player(),
        canvas(),
        # after the canvas: its screen set-up, on waking, matches narrow screens by the canvas's width
        obj("LobbyStart", comps=[{"type": "LobbyStart", "authPanel": "Canvas/AuthPanel", "mainPanel": "Canvas/Shell"}]),
        obj("EventSystem", comps=[{"type": "EventSystem"}]),
    ]}


if __name__ == "__main__":
    write(OUT, scene())
    write(os.path.join(PREFABS, "LanguageItem.prefab.json"), language_item())
    write(os.path.join(PREFABS, "RankItem.prefab.json"), rank_row("RankItem", "RankItem/"))
    write(os.path.join(PREFABS, "GoldItem.prefab.json"), gold_item())
