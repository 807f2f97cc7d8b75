"""The stage's pause button and its options popup (switches, sensitivity sliders, fire mode, ways out)."""
from scenekit import rect, ui, image, text

P = "Canvas/PopupOption/"
PANEL = P + "Panel/"
PANEL_COLOR = "#161A20F2"
ON = "#2E8B57"
OFF = "#5E6470"


def _button(name, r, label, color="#20242BCC", size=24, active=True, children=None):
    return ui(name, r, active=active, comps=[image(color, shape="RoundedRectangle", radius=12), {"type": "Button"}],
              children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text(label, size, style="Bold")])] + (children or []))


def _switch(name, label, x):
    """A button with a label and an ON/OFF board whose two children show the option's state."""
    board = ui("Board", rect((0.5, 0, 0.5, 0), pos=(0, 34), size=(110, 40)), children=[
        ui("On", rect((0, 0, 1, 1), size=(0, 0)), comps=[image(ON, shape="RoundedRectangle", radius=10, raycast=False)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("ON", 22, style="Bold")])]),
        ui("Off", rect((0, 0, 1, 1), size=(0, 0)), active=False, comps=[image(OFF, shape="RoundedRectangle", radius=10, raycast=False)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("OFF", 22, style="Bold", color="#D0D0D0")])]),
    ])
    return ui(name, rect((0.5, 1, 0.5, 1), pos=(x, -150), size=(170, 110)),
              comps=[image("#20242BCC", shape="RoundedRectangle", radius=12), {"type": "Button"}],
              children=[ui("Label", rect((0, 1, 1, 1), pos=(0, -24), size=(0, 30)), comps=[text(label, 22)]), board])


def _slider(name, label, y):
    return ui(name + "Row", rect((0.5, 1, 0.5, 1), pos=(0, y), size=(560, 50)), children=[
        ui("Label", rect((0, 0, 0, 1), pos=(80, 0), size=(160, 0)), comps=[text(label, 22, align="MiddleLeft")]),
        ui(name, rect((0, 0.5, 0, 0.5), pos=(330, 0), size=(280, 24)),
           comps=[image("#303840", shape="RoundedRectangle", radius=8),
                  {"type": "Slider", "minValue": 1, "maxValue": 5, "value": 3,
                   "fillRect": "./Fill Area/Fill", "handleRect": "./Handle Area/Handle"}],
           children=[ui("Fill Area", rect((0, 0, 1, 1), size=(0, 0)), children=[
                         ui("Fill", rect((0, 0, 1, 1), size=(0, 0)),
                            comps=[image("#4FC3FF", shape="RoundedRectangle", radius=8, raycast=False)])]),
                     ui("Handle Area", rect((0, 0, 1, 1), size=(0, 0)), children=[
                         ui("Handle", rect(size=(30, 40)), comps=[image("#FFFFFF", shape="RoundedRectangle", radius=8, raycast=False)])])]),
        ui("Value", rect((1, 0, 1, 1), pos=(-40, 0), size=(80, 0)), comps=[text("", 24, style="Bold")]),
    ])


def _dropdown():
    d = PANEL + "ControlRow/ControlDropdown/"
    return ui("ControlRow", rect((0.5, 1, 0.5, 1), pos=(0, -380), size=(560, 50)), children=[
        ui("Label", rect((0, 0, 0, 1), pos=(80, 0), size=(160, 0)), comps=[text("FIRE", 22, align="MiddleLeft")]),
        ui("ControlDropdown", rect((0, 0.5, 0, 0.5), pos=(370, 0), size=(360, 46)),
           comps=[image("#20242B", shape="RoundedRectangle", radius=10),
                  {"type": "Dropdown", "captionText": "./Caption", "template": "./Template", "itemText": "./Template/Item/Text", "value": 1,
                   "options": [{"text": "FIRE ON PRESS"}, {"text": "FIRE ON RELEASE"}]}],
           children=[ui("Caption", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("", 22)]),
                     ui("Template", rect((0, 0, 1, 0), pos=(0, 0), size=(0, 92), pivot=(0.5, 1)), active=False,
                        comps=[image("#20242BF8", shape="RoundedRectangle", radius=10)],
                        children=[ui("Item", rect((0, 1, 1, 1), size=(0, 46), pivot=(0.5, 1)),
                                     comps=[image("#303840"), {"type": "Toggle"}],
                                     children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("", 22)])])])]),
    ])


def options_popup():
    """The popup, hidden until the pause button shows it."""
    comp = {"type": "PopupOptionScript",
            "hapticButton": PANEL + "HapticButton", "bgmButton": PANEL + "BGMButton", "soundEffectButton": PANEL + "SoundEffectButton",
            "rotateSensi": PANEL + "RotateSensiRow/RotateSensi", "aimingSensi": PANEL + "AimingSensiRow/AimingSensi",
            "rotateSensiText": PANEL + "RotateSensiRow/Value", "aimingSensiText": PANEL + "AimingSensiRow/Value",
            "controlDropdown": PANEL + "ControlRow/ControlDropdown", "titleDescText": PANEL + "Title",
            "closeButton": PANEL + "CloseButton", "progressButton": PANEL + "Bottom/ProgressButton",
            "restartButton": PANEL + "Bottom/RestartButton", "gotoLobbyButton": PANEL + "Bottom/GotoLobbyButton",
            "exitButton": PANEL + "Bottom/ExitButton"}
    # the buttons close up in their row when one is hidden (lobby or exit)
    bottom = ui("Bottom", rect((0.5, 0, 0.5, 0), pos=(0, 60), size=(600, 70)),
                comps=[{"type": "HorizontalLayoutGroup", "spacing": 16, "childAlignment": "MiddleCenter",
                        "childForceExpandWidth": False, "childForceExpandHeight": False}], children=[
        _button("ProgressButton", rect(size=(170, 64)), "CONTINUE", color="#2E8B57DD"),
        _button("RestartButton", rect(size=(170, 64)), "RESTART"),
        _button("GotoLobbyButton", rect(size=(170, 64)), "LOBBY"),
        _button("ExitButton", rect(size=(170, 64)), "EXIT", color="#8E2B2BDD", active=False),
    ])
    panel = ui("Panel", rect((0.5, 0.5, 0.5, 0.5), pos=(170, 0), size=(640, 600)),
               comps=[image(PANEL_COLOR, shape="RoundedRectangle", radius=20)], children=[
        ui("Title", rect((0.5, 1, 0.5, 1), pos=(0, -44), size=(560, 50)), comps=[text("", 34, style="Bold")]),
        _button("CloseButton", rect((1, 1, 1, 1), pos=(-40, -40), size=(56, 56)), "X", size=28),
        _switch("HapticButton", "VIBRATION", -190), _switch("BGMButton", "MUSIC", 0), _switch("SoundEffectButton", "SOUND", 190),
        _slider("RotateSensi", "ROTATE", -250), _slider("AimingSensi", "AIMING", -315),
        _dropdown(),
        bottom,
    ])
    # the dim backdrop takes the pointer, so play underneath waits
    return ui("PopupOption", rect((0, 0, 1, 1), size=(0, 0)), active=False, comps=[image("#00000080"), comp], children=[panel])


def pause_button():
    """Shows the popup (and so pauses the stage)."""
    return ui("PauseButton", rect((0, 1, 0, 1), pos=(46, -46), size=(60, 60)),
              comps=[image("#20242BCC", shape="RoundedRectangle", radius=12),
                     {"type": "Button", "onClick": {"calls": [{"target": "Canvas/PopupOption", "component": "PopupOptionScript",
                                                               "method": "SetPopupOptionVisible", "bool": True}]}}],
              children=[ui("BarL", rect(pos=(-9, 0), size=(9, 28)), comps=[image("#FFFFFF", raycast=False)]),
                        ui("BarR", rect(pos=(9, 0), size=(9, 28)), comps=[image("#FFFFFF", raycast=False)])])


def message_box():
    """The stage's yes/no and okay box (the quit question)."""
    d = "Canvas/PopupDialog/"
    return ui("PopupDialog", rect(size=(560, 260)), active=False,
              comps=[image(PANEL_COLOR, shape="RoundedRectangle", radius=20),
                     {"type": "Popup", "message": d + "Message", "yesButton": d + "YesButton", "noButton": d + "NoButton", "okButton": d + "OkButton"}],
              children=[ui("Message", rect((0.5, 1, 0.5, 1), pos=(0, -80), size=(500, 90)), comps=[text("", 28)]),
                        _button("YesButton", rect((0.5, 0, 0.5, 0), pos=(-110, 60), size=(180, 64)), "YES", color="#2E8B57DD"),
                        _button("NoButton", rect((0.5, 0, 0.5, 0), pos=(110, 60), size=(180, 64)), "NO"),
                        _button("OkButton", rect((0.5, 0, 0.5, 0), pos=(0, 60), size=(180, 64)), "OK", active=False)])


OPTION_REFS = {"popupDialog": "Canvas/PopupDialog"}
