"""Writes content/scenes/SimpleIntroScene.scene.json: the start-up scene of the lobby-less mode."""
import os
from scenekit import obj, rect, ui, image, text, write
from stage_fx import music_player

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "SimpleIntroScene.scene.json")


def scene():
    canvas = ui("Canvas", rect((0, 0, 1, 1), size=(0, 0)), comps=[
        {"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5},
    ], children=[
        ui("Background", rect((0, 0, 1, 1), size=(0, 0)), comps=[image("#0E1116", raycast=False)]),
        ui("Title", rect(pos=(0, 40), size=(900, 100)), comps=[text("HUSHFIRE", 84, style="Bold")]),
        ui("Loading", rect(pos=(0, -70), size=(600, 40)), comps=[text("LOADING...", 28, color="#A0A8B0")]),
    ])
    return {"objects": [
        obj("Main Camera", tag="MainCamera", comps=[{"type": "Camera"}]),
        obj("SimpleIntro", comps=[{"type": "SimpleIntroScript"}]),
        music_player(),
        canvas,
        obj("EventSystem", comps=[{"type": "EventSystem"}]),
    ]}


if __name__ == "__main__":
    write(OUT, scene())
