"""The stage scenes' fixed captions and the keys of their texts in every language.

`localise(scene)` gives every text that shows one of these captions the component that
looks its key up, and lets it shrink to fit its box; texts that have a key already stay as they are.
"""

KEYS = {
    "FIRE": "ID_HUD_FIRE", "ZOOM": "ID_HUD_ZOOM", "HINT": "ID_HUD_HINT", "AD": "ID_HUD_AD",
    "MISSION START": "ID_HUD_MISSION_START", "MISSION CLEAR": "ID_HUD_MISSION_CLEAR", "MISSION FAILED": "ID_HUD_MISSION_FAILED",
    "OUT OF AMMO - CONTINUE?": "ID_HUD_OUT_OF_AMMO", "WATCH AD": "ID_HUD_WATCH_AD",
    "TIME": "ID_HUD_TIME", "BULLETS": "ID_HUD_BULLETS", "EXP": "ID_HUD_EXP", "GOLD": "ID_HUD_GOLD",
    "REPLAY": "ID_HUD_REPLAY", "LOBBY": "ID_HUD_LOBBY", "NEXT STAGE": "ID_HUD_NEXT_STAGE", "GOLD x2": "ID_HUD_GOLD_X2",
    "THANK YOU FOR PLAYING": "ID_HUD_THANK_YOU", "PLAY AGAIN": "ID_HUD_PLAY_AGAIN", "EXIT": "ID_HUD_EXIT",
    "Pick one card": "ID_HUD_PICK_ONE", "SKILL": "ID_HUD_SKILL",
    "BANG!": "ID_HUD_BANG", "BOOM!": "ID_HUD_BOOM", "MISS": "ID_HUD_MISS", "GOOD!": "ID_HUD_GOOD", "HEADSHOT!": "ID_HUD_HEADSHOT",
    "VIBRATION": "ID_HUD_VIBRATION", "MUSIC": "ID_HUD_MUSIC", "SOUND": "ID_HUD_SOUND", "ON": "ID_HUD_ON", "OFF": "ID_HUD_OFF",
    "ROTATE": "ID_HUD_ROTATE", "AIMING": "ID_HUD_AIMING", "RESTART": "ID_HUD_RESTART", "CONTINUE": "ID_HUD_CONTINUE",
    "OK": "ID_HUD_OK", "YES": "ID_HUD_YES", "NO": "ID_HUD_NO",
    "AD  REDRAW": "ID_HUD_AD_REDRAW", "100  REDRAW": "ID_HUD_GOLD_REDRAW",
}


def localise(node):
    """Walks a scene (or one object) and keys its captions; returns it."""
    if isinstance(node, dict):
        comps = node.get("components")
        if isinstance(comps, list) and not any(c.get("type") == "TextLocaliserUI" for c in comps):
            for c in list(comps):
                if c.get("type") == "Text" and c.get("text") in KEYS:
                    size = c.get("fontSize", 24)
                    c.update(resizeTextForBestFit=True, resizeTextMinSize=max(10, size // 2), resizeTextMaxSize=size)
                    comps.append({"type": "TextLocaliserUI", "key": KEYS[c["text"]]})
                    break
        for child in node.get("children", []):
            localise(child)
        for obj in node.get("objects", []):
            localise(obj)
    return node
