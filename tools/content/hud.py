"""The stage HUD: canvas, input frame, scope overlay, counters and banners."""
from scenekit import obj, rect, ui, image, text


def button(name, r, label, color="#20242BCC", label_size=22, active=True, comps=None):
    return ui(name, r, active=active, comps=[image(color, shape="RoundedRectangle", radius=14), {"type": "Button"}] + (comps or []),
              children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text(label, label_size)])])


def hud():
    input_frame = ui("InputFrame", rect((0, 0, 1, 1), size=(0, 0)), active=False, children=[
        ui("Joystick", rect((0, 0, 0, 0), pos=(150, 150), size=(200, 200)),
           comps=[image("#FFFFFF30", shape="Circle"), {"type": "OnScreenJoystick", "knob": "Canvas/BaseFrame/InputFrame/Joystick/Knob", "radius": 70}],
           children=[ui("Knob", rect(size=(84, 84)), comps=[image("#FFFFFF90", shape="Circle", raycast=False)])]),
        ui("ButtonShot", rect((1, 0, 1, 0), pos=(-150, 150), size=(170, 170)), active=False,
           comps=[image("#C0392BDD", shape="Circle"), {"type": "TouchButton", "key": "Space"}],
           children=[ui("Fill", rect((0, 0, 1, 1), size=(-24, -24)), comps=[image("#FFFFFF55", shape="Circle", raycast=False, imageType="Filled", fillMethod="Radial360", fillAmount=0)]),
                     ui("Label", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("FIRE", 30, style="Bold")])]),
        button("ButtonZoom", rect((1, 0, 1, 0), pos=(-320, 110), size=(120, 70)), ""),
        button("ButtonOut", rect((1, 0, 1, 0), pos=(-320, 200), size=(120, 70)), "ZOOM", active=False),
        button("ButtonLeft", rect((0, 0.5, 0, 0.5), pos=(60, 0), size=(80, 120)), "<", label_size=40),
        button("ButtonRight", rect((1, 0.5, 1, 0.5), pos=(-60, 0), size=(80, 120)), ">", label_size=40),
    ])
    scope = ui("ScopeOverlay", rect((0, 0, 1, 1), size=(0, 0)), active=False, children=[
        ui("Lens", rect(size=(640, 640)), comps=[image("#FFFFFF", shape="Circle", raycast=False), {"type": "Mask", "inverse": True, "showMaskGraphic": False}],
           children=[ui("Dark", rect(size=(4000, 4000)), comps=[image("#050607", raycast=False)])]),
        ui("Ring", rect(size=(652, 652)), comps=[image("#00000000", shape="Circle", raycast=False), {"type": "Outline", "effectColor": "#000000", "effectDistance": [6, 6]}]),
        ui("LineH", rect(size=(640, 2)), comps=[image("#101010", raycast=False)]),
        ui("LineV", rect(size=(2, 640)), comps=[image("#101010", raycast=False)]),
        ui("Dot", rect(size=(6, 6)), comps=[image("#D02020", shape="Circle", raycast=False)]),
    ])
    base = ui("BaseFrame", rect((0, 0, 1, 1), size=(0, 0)), comps=[{"type": "CanvasGroup"}, {"type": "ScopeOverlay", "overlay": "Canvas/BaseFrame/ScopeOverlay"}], children=[
        scope,
        ui("CrossHair", rect(size=(36, 36)), children=[
            ui("H", rect(size=(36, 3)), comps=[image("#FFFFFFCC", raycast=False)]),
            ui("V", rect(size=(3, 36)), comps=[image("#FFFFFFCC", raycast=False)]),
        ]),
        ui("HPFrame", rect((0, 0, 1, 1), size=(0, 0))),
        input_frame,
        ui("ShotCount", rect((1, 1, 1, 1), pos=(-110, -60), size=(180, 60)), active=False,
           comps=[image("#00000066", shape="RoundedRectangle", radius=10, raycast=False)],
           children=[ui("Count", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("0", 34, style="Bold")])]),
        ui("TitleDesc", rect((0.5, 1, 0.5, 1), pos=(0, -40), size=(900, 50)), active=False,
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("", 26)])]),
        ui("GameStart", rect((0.5, 0.5, 0.5, 0.5), pos=(3000, 120), size=(520, 90)), comps=[image("#1E6F3AE6", shape="RoundedRectangle", radius=16)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("MISSION START", 40, style="Bold")])]),
        ui("GameEnd", rect((0.5, 0.5, 0.5, 0.5), pos=(3000, 120), size=(520, 90)), comps=[image("#C89B1EE6", shape="RoundedRectangle", radius=16)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("MISSION CLEAR", 40, style="Bold")])]),
        ui("GameFailed", rect((0.5, 0.5, 0.5, 0.5), pos=(3000, 120), size=(520, 90)), comps=[image("#8E2B2BE6", shape="RoundedRectangle", radius=16)],
           children=[ui("Text", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("MISSION FAILED", 40, style="Bold")])]),
    ])
    anchor = {"type": "DioramaUIAnchor",
              "zoomButton": "Canvas/BaseFrame/InputFrame/ButtonZoom", "outButton": "Canvas/BaseFrame/InputFrame/ButtonOut",
              "buttonLeft": "Canvas/BaseFrame/InputFrame/ButtonLeft", "buttonRight": "Canvas/BaseFrame/InputFrame/ButtonRight",
              "touchButtonFire": "Canvas/BaseFrame/InputFrame/ButtonShot"}
    return ui("Canvas", rect((0, 0, 1, 1), size=(0, 0)), comps=[
        {"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}, anchor,
    ], children=[base])


