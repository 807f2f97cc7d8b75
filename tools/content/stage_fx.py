"""The stage's sound player and effect spawner, and the effect templates under VisualEffects.

The clips come from tools/sound (content/resources/Sounds); `python3 stage_fx.py` rewrites the templates.
"""
import os
from scenekit import obj, write

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources")
PLAYER = "DioramaSound"

# field of DioramaSound -> (clip, volume, loop)
SOURCES = {
    "soundIntro": ("Intro", 0.8, False),
    "soundWin": ("Win", 0.8, False),
    "soundLose": ("Lose", 0.8, False),
    "soundTargetStart": ("TargetStart", 0.5, False),
    "soundTargetSuccess": ("TargetSuccess", 0.7, False),
    "soundHurryUp": ("HurryUp", 0.85, False),
    "soundFire": ("Fire", 1.0, False),
    "soundAimin": ("Aimin", 0.6, False),
    "soundZoomin": ("Zoomin", 0.7, False),
    "soundZoomout": ("Zoomout", 0.7, False),
    "soundBoltAction": ("BoltAction", 0.9, False),
    "soundDeathFly": ("DeathFly", 0.7, False),
    "soundCutscene": ("Cutscene", 0.8, False),
    "soundScreaming": ("Screaming", 0.55, False),
    "soundGoldDrop": ("GoldDrop", 0.7, False),
    "soundLastShot": ("LastShot", 1.0, False),
    "soundAlertWatch": ("AlertWatch", 0.7, False),
    "soundTitleOpenSound": ("TitleOpen", 0.7, False),
    "soundPistolShot": ("PistolShot", 1.0, False),
    "soundPistolHit": ("PistolHit", 0.8, False),
    "soundNextStage": ("NextStage", 0.7, False),
    "soundSelectSkillOpen": ("SkillRoll", 0.6, True),
    "soundSelectSkillStand": ("SkillStand", 0.7, False),
    "soundSelectSkillReset": ("SkillReset", 0.7, False),
    "soundSelectSkillOn": ("SkillOn", 0.7, False),
    "soundSkillSlow": ("SkillSlow", 0.8, False),
}
DEATHS = ["Death1", "Death2", "Death3"]
PAINS = ["Pain1", "Pain2", "Pain3"]
# sources the HUD boards hand to the sound player
HUD = {"Star1": 0.7, "Star2": 0.7, "Star3": 0.75, "CountTick": 0.7, "MissionSuccess": 0.7}
RESULT_BOARD_SOUNDS = {"soundStar%d" % i: f"{PLAYER}/Star{i}" for i in (1, 2, 3)}
RETURN_STAGE_SOUNDS = {"soundCount": f"{PLAYER}/CountTick"}
MISSION_BOARD_SOUNDS = {"soundMissionSuccess": f"{PLAYER}/MissionSuccess"}


def source(name, clip, volume, loop=False, group="Effects", play_on_awake=False):
    return obj(name, comps=[{"type": "AudioSource", "Clip": "Sounds/" + clip, "Volume": volume, "Loop": loop,
                             "PlayOnAwake": play_on_awake, "Group": group}])


def sound_player(music_on_awake=False):
    """The stage's DioramaSound with a child source per sound."""
    comp = {"type": "DioramaSound", "soundBGM": PLAYER + "/Music"}
    kids = [source("Music", "Music", 0.55, loop=True, group="Music", play_on_awake=music_on_awake)]
    for field, (clip, volume, loop) in SOURCES.items():
        comp[field] = f"{PLAYER}/{clip}"
        kids.append(source(clip, clip, volume, loop))
    for field, clips in (("soundDeath", DEATHS), ("soundPain", PAINS)):
        comp[field] = [f"{PLAYER}/{c}" for c in clips]
        kids += [source(c, c, 0.75) for c in clips]
    kids += [source(name, name, volume) for name, volume in HUD.items()]
    return obj(PLAYER, comps=[comp], children=kids)


def music_player():
    """Music alone, started with the scene (stopped at once when the player switched music off)."""
    return obj(PLAYER, comps=[{"type": "DioramaSound", "soundBGM": PLAYER + "/Music"}],
               children=[source("Music", "Music", 0.55, loop=True, group="Music", play_on_awake=True)])


def effect_spawner():
    fx = "res:VisualEffects/"
    return obj("DioramaEffect", comps=[{"type": "DioramaEffect",
        "muzzleEffectPrefabs": [fx + "MuzzleFlash"],
        "dirtImpactPrefabs": [fx + "ImpactDirt"],
        "concreteImpactPrefabs": [fx + "ImpactConcrete"],
        "metalImpactPrefabs": [fx + "ImpactMetal"],
        "bloodImpactPrefabs": [fx + "ImpactBlood"]}])


# ---- particle systems -----------------------------------------------------------------------------

def rng(lo, hi=None):
    return {"Constant": lo} if hi is None else {"Min": lo, "Max": hi}


def fade_keys(*keys):
    return {"Enabled": True, "Gradient": {"Keys": [{"Time": t, "Color": c} for t, c in keys]}}


def grow(*keys):
    return {"Enabled": True, "Curve": {"Keys": [{"Time": t, "Value": v} for t, v in keys]}}


def burst(name, count, life, speed, size, colour, shape, gravity=0.0, duration=0.1, seed=None, space="World",
          colour_over=None, size_over=None, rotation=(0, 360), spin=None, max_count=None, rate=0, extra=None):
    # a fixed seed: effects draw nothing from the stage's shared random sequence
    seed = seed if seed is not None else sum(ord(c) for c in name) * 7 + count
    ps = {"type": "ParticleSystem", "Duration": duration, "Looping": False, "StartLifetime": rng(*life),
          "StartSpeed": rng(*speed), "StartSize": rng(*size), "StartRotation": rng(*rotation),
          "StartColor": {"Min": colour[0], "Max": colour[1]} if isinstance(colour, tuple) else {"Constant": colour},
          "GravityModifier": gravity, "SimulationSpace": space, "MaxParticles": 400, "AutoRandomSeed": False, "RandomSeed": seed,
          "Emission": {"RateOverTime": rng(rate), "Bursts": [{"Time": 0, "Count": count, **({"MaxCount": max_count} if max_count else {})}]},
          "Shape": shape}
    if colour_over:
        ps["ColorOverLifetime"] = colour_over
    if size_over:
        ps["SizeOverLifetime"] = size_over
    if spin:
        ps["RotationOverLifetime"] = {"Enabled": True, "AngularVelocity": rng(*spin)}
    if extra:
        ps.update(extra)
    return obj(name, comps=[ps])


def effect(name, parts, rot=None, comps=None):
    """A template whose first part is the root system; the others are its children."""
    root = parts[0]
    root["name"] = name
    root["components"] = root["components"] + [{"type": "ParticlesAutoDestroy"}] + (comps or [])
    if len(parts) > 1:
        root["children"] = parts[1:]
    if rot:
        root["rotation"] = list(rot)
    return root


CONE = lambda angle, radius=0.05: {"Type": "Cone", "Angle": angle, "Radius": radius}
SPHERE = lambda radius: {"Type": "Sphere", "Radius": radius}
FADE_OUT = fade_keys((0, [1, 1, 1, 1]), (0.6, [1, 1, 1, 0.7]), (1, [1, 1, 1, 0]))


def muzzle_flash():
    return effect("MuzzleFlash", [
        burst("Core", 20, (0.09, 0.15), (0.2, 0.8), (0.2, 0.34), ([1, 0.97, 0.8, 1], [1, 0.88, 0.5, 1]), SPHERE(0.03),
              colour_over=fade_keys((0, [1, 1, 1, 1]), (0.5, [1, 0.85, 0.5, 0.9]), (1, [1, 0.5, 0.15, 0])),
              size_over=grow((0, 0.7), (0.25, 1.3), (1, 0.9))),
        burst("Glow", 3, (0.08, 0.12), (0, 0.1), (0.35, 0.5), [1, 0.9, 0.55, 0.7], SPHERE(0.01),
              colour_over=fade_keys((0, [1, 1, 1, 1]), (1, [1, 1, 1, 0]))),
        burst("Sparks", 14, (0.08, 0.18), (2.5, 5), (0.012, 0.025), ([1, 0.8, 0.3, 1], [1, 0.6, 0.15, 1]), SPHERE(0.02),
              gravity=0.3, colour_over=FADE_OUT),
        burst("Smoke", 5, (0.5, 0.9), (0.15, 0.45), (0.08, 0.16), ([0.75, 0.75, 0.72, 0.35], [0.6, 0.6, 0.58, 0.3]), SPHERE(0.04),
              gravity=-0.03, colour_over=fade_keys((0, [1, 1, 1, 0]), (0.15, [1, 1, 1, 1]), (1, [1, 1, 1, 0])),
              size_over=grow((0, 0.7), (1, 2.6)), spin=(-40, 40)),
    ])


def impact(name, dust, chips, dust_colour, chip_colour, flash=None):
    """A puff along the surface normal (+Z), the chips it throws and an optional first flash."""
    parts = [
        burst("Dust", dust, (0.8, 1.5), (2.0, 4.5), (0.8, 1.4), dust_colour, CONE(26, 0.1), gravity=0.15,
              colour_over=fade_keys((0, [1, 1, 1, 1]), (0.45, [1, 1, 1, 0.8]), (1, [1, 1, 1, 0])),
              size_over=grow((0, 0.5), (0.35, 1.7), (1, 2.6)), spin=(-30, 30)),
        burst("Puff", 8, (0.4, 0.7), (0.5, 1.5), (0.9, 1.5), dust_colour, SPHERE(0.15), gravity=0.05,
              colour_over=fade_keys((0, [0.85, 0.85, 0.85, 1]), (1, [1, 1, 1, 0])), size_over=grow((0, 0.6), (1, 2.0))),
        burst("Chips", chips, (0.5, 1.0), (4, 8), (0.1, 0.2), chip_colour, CONE(35, 0.03), gravity=1.0, colour_over=FADE_OUT),
    ]
    if flash:
        parts.append(flash)
    return effect(name, parts)


def metal_impact():
    return effect("ImpactMetal", [
        burst("Sparks", 36, (0.35, 0.8), (4, 9), (0.05, 0.1), ([1, 0.95, 0.6, 1], [1, 0.6, 0.15, 1]), CONE(45, 0.02), gravity=1.2,
              colour_over=fade_keys((0, [1, 1, 1, 1]), (0.7, [1, 0.7, 0.3, 0.9]), (1, [1, 0.4, 0.1, 0]))),
        burst("Flash", 3, (0.1, 0.15), (0, 0.2), (0.4, 0.6), [1, 0.95, 0.8, 1], SPHERE(0.02),
              colour_over=fade_keys((0, [1, 1, 1, 1]), (1, [1, 1, 1, 0]))),
        burst("Smoke", 6, (0.6, 1.0), (0.4, 1.0), (0.2, 0.35), ([0.55, 0.55, 0.55, 0.5], [0.4, 0.4, 0.42, 0.45]), CONE(25, 0.05),
              gravity=-0.05, colour_over=fade_keys((0, [1, 1, 1, 0.8]), (1, [1, 1, 1, 0])), size_over=grow((0, 0.6), (1, 2.2))),
    ])


def blood_impact():
    return effect("ImpactBlood", [
        burst("Mist", 20, (0.4, 0.8), (0.6, 1.8), (0.3, 0.6), ([0.62, 0.04, 0.04, 0.9], [0.45, 0.02, 0.03, 0.85]), CONE(40, 0.05),
              gravity=0.15, colour_over=fade_keys((0, [1, 1, 1, 1]), (1, [0.7, 0.7, 0.7, 0])), size_over=grow((0, 0.6), (1, 2.0))),
        burst("Drops", 24, (0.4, 0.8), (2, 4.5), (0.05, 0.09), ([0.55, 0.02, 0.02, 1], [0.35, 0.0, 0.02, 1]), CONE(45, 0.03),
              gravity=1.0, colour_over=FADE_OUT),
    ])


def explosion():
    return effect("Explosion", [
        burst("Fireball", 30, (0.7, 1.2), (2, 5), (1.0, 2.2), ([1, 0.9, 0.5, 1], [1, 0.5, 0.1, 1]), SPHERE(0.4), gravity=-0.2,
              colour_over=fade_keys((0, [1, 1, 1, 1]), (0.4, [1, 0.55, 0.2, 0.9]), (1, [0.3, 0.2, 0.15, 0])),
              size_over=grow((0, 0.5), (0.3, 1.4), (1, 1.8)), spin=(-60, 60)),
        burst("Smoke", 20, (2.0, 3.5), (1, 3), (1.8, 3.2), ([0.25, 0.24, 0.23, 0.8], [0.4, 0.38, 0.36, 0.7]), SPHERE(0.6),
              gravity=-0.12, colour_over=fade_keys((0, [1, 1, 1, 0]), (0.1, [1, 1, 1, 0.9]), (1, [1, 1, 1, 0])),
              size_over=grow((0, 0.5), (1, 2.2)), spin=(-20, 20)),
        burst("Debris", 30, (0.8, 1.5), (6, 12), (0.06, 0.14), ([0.2, 0.18, 0.16, 1], [0.45, 0.35, 0.25, 1]), SPHERE(0.3), gravity=1.0,
              colour_over=FADE_OUT),
        burst("Sparks", 40, (0.4, 1.0), (8, 15), (0.04, 0.08), ([1, 0.9, 0.5, 1], [1, 0.6, 0.2, 1]), SPHERE(0.3), gravity=0.6,
              colour_over=FADE_OUT),
    ])


def bullet_parts():
    """The kill camera's bullet: a brass slug with a glow, a ribbon and a wake of haze left in the world behind it."""
    glow = {"type": "ParticleSystem", "Duration": 1, "Looping": True, "StartLifetime": rng(0.06), "StartSpeed": rng(0),
            "StartSize": rng(0.07, 0.1), "StartColor": {"Constant": [1, 0.85, 0.55, 0.8]}, "SimulationSpace": "Local",
            "MaxParticles": 20, "AutoRandomSeed": False, "RandomSeed": 5, "Emission": {"RateOverTime": rng(80)}, "Shape": {"Enabled": False}}
    trail = {"type": "ParticleSystem", "Duration": 1, "Looping": True, "StartLifetime": rng(0.35, 0.5), "StartSpeed": rng(0),
             "StartSize": rng(0.035, 0.05), "StartColor": {"Constant": [0.92, 0.92, 0.95, 0.55]}, "SimulationSpace": "World",
             "MaxParticles": 300, "AutoRandomSeed": False, "RandomSeed": 5, "Emission": {"RateOverTime": rng(240)}, "Shape": {"Enabled": False},
             "ColorOverLifetime": fade_keys((0, [1, 1, 1, 1]), (1, [1, 1, 1, 0])), "SizeOverLifetime": grow((0, 1), (1, 0.2))}
    slug = obj("Slug", rot=(90, 0, 0), scale=(0.012, 0.022, 0.012), comps=[
        {"type": "MeshFilter", "Primitive": "Capsule"},
        {"type": "MeshRenderer", "material": {"shader": "Standard", "color": "#C8A040"}, "ShadowCastingMode": "Off"}])
    ribbon = {"type": "TrailRenderer", "Time": 0.35, "StartWidth": 0.04, "EndWidth": 0.0,
              "StartColor": [1, 0.95, 0.82, 0.85], "EndColor": [1, 1, 1, 0]}
    return glow, obj("Trail", pos=(0, 0, -0.08), comps=[ribbon, trail]), slug


def kill_cam_bullet():
    glow, trail, slug = bullet_parts()
    return obj("KillCamBullet", comps=[glow, {"type": "ParticleCollisionInstance",
                                              "EffectsOnCollision": ["res:VisualEffects/ImpactBlood"], "DestroyTimeDelay": 3}],
               children=[slug, trail])


def kill_cam_projectile():
    glow, trail, slug = bullet_parts()
    return obj("KillCamProjectile", comps=[glow, {"type": "Rigidbody", "UseGravity": False}, {"type": "SphereCollider", "Radius": 0.05},
                                           {"type": "ProjectileMover", "speed": 60, "hit": "res:VisualEffects/ImpactBlood",
                                            "Detached": ["./Trail"]}],
               children=[slug, trail])


def sparkle_area():
    """Twinkles round an object that wants the eye: small white stars that swell and fade, for as long as it lives."""
    glints = {"type": "ParticleSystem", "Duration": 1, "Looping": True, "StartLifetime": rng(0.5, 0.9), "StartSpeed": rng(0.05, 0.2),
              "StartSize": rng(0.06, 0.14), "StartRotation": rng(0, 360), "StartColor": {"Min": [1, 1, 1, 1], "Max": [1, 0.95, 0.8, 1]},
              "GravityModifier": -0.02, "SimulationSpace": "World", "MaxParticles": 60, "AutoRandomSeed": True,
              "Emission": {"RateOverTime": rng(14), "Bursts": []}, "Shape": SPHERE(0.6),
              "ColorOverLifetime": fade_keys((0, [1, 1, 1, 0]), (0.3, [1, 1, 1, 1]), (1, [1, 1, 1, 0])),
              "SizeOverLifetime": grow((0, 0.3), (0.4, 1.0), (1, 0.2)), "PlayOnAwake": True}
    return obj("SparkleAreaWhite_A", comps=[glints])


def templates():
    dirt = impact("ImpactDirt", 16, 20, ([0.46, 0.36, 0.25, 1], [0.33, 0.25, 0.17, 1]), ([0.3, 0.24, 0.17, 1], [0.22, 0.17, 0.12, 1]))
    concrete = impact("ImpactConcrete", 14, 20, ([0.72, 0.71, 0.68, 1], [0.58, 0.57, 0.55, 1]), ([0.8, 0.79, 0.76, 1], [0.5, 0.5, 0.48, 1]),
                      flash=burst("Flash", 2, (0.04, 0.06), (0, 0.1), (0.2, 0.3), [1, 0.95, 0.85, 1], SPHERE(0.01)))
    return {"MuzzleFlash": muzzle_flash(), "ImpactDirt": dirt, "ImpactConcrete": concrete, "ImpactMetal": metal_impact(),
            "ImpactBlood": blood_impact(), "Explosion": explosion(), "KillCamBullet": kill_cam_bullet(),
            "KillCamProjectile": kill_cam_projectile(), "SparkleAreaWhite_A": sparkle_area()}


def main():
    folder = os.path.join(ROOT, "VisualEffects")
    os.makedirs(folder, exist_ok=True)
    for name, tpl in templates().items():
        write(os.path.join(folder, name + ".prefab.json"), tpl)


if __name__ == "__main__":
    main()
