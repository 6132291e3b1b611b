#!/usr/bin/env python3
"""Writes the actor's template, its materials and its two animator controllers into content/.

The actor is built from unit primitives (a 1 m sphere, a 2 m capsule, rounded cubes) scaled per body part, so the
numbers below are the whole model: proportions, colours, ragdoll bodies and joints, and the keyframed poses.
Run from the repository root:  python3 tools/make_actor.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")


def write(path, data, header, tool="make_actor.py"):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        f.write("// " + header + "\n// Written by tools/" + tool + "; edit the script and run it again.\n")
        f.write(dumps(data, 0))
        f.write("\n")


def dumps(v, level):
    """JSON with short lists and small objects on one line, so a bone or a key reads at a glance."""
    flat = json.dumps(v, ensure_ascii=False, separators=(", ", ": "))
    if len(flat) + 2 * level <= 110 and (not isinstance(v, dict) or len(v) <= 4):
        return flat
    pad = "  " * (level + 1)
    if isinstance(v, dict):
        items = [pad + json.dumps(k, ensure_ascii=False) + ": " + dumps(x, level + 1) for k, x in v.items()]
        return "{\n" + ",\n".join(items) + ",\n" + "  " * level + "}"
    if isinstance(v, list):
        items = [pad + dumps(x, level + 1) for x in v]
        return "[\n" + ",\n".join(items) + ",\n" + "  " * level + "]"
    return flat


# ---- materials ---------------------------------------------------------------------------------------------------

MATERIALS = {
    "ActorSkin": {"color": "#FFCFA8", "gloss": 0.15, "rim": 0.25},
    "ActorShirt": {"color": "#FF8C2E", "gloss": 0.2, "rim": 0.3},
    "ActorPants": {"color": "#3C6BD6", "gloss": 0.15, "rim": 0.3},
    "ActorShoe": {"color": "#F4F4F4", "gloss": 0.4, "rim": 0.2},
    "ActorSole": {"color": "#E0413A", "gloss": 0.3, "rim": 0.2},
    "ActorHair": {"color": "#6A3B1F", "gloss": 0.35, "rim": 0.25},
    "ActorEye": {"color": "#FFFFFF", "gloss": 0.6, "rim": 0.0},
    "ActorPupil": {"color": "#1E1E28", "gloss": 0.9, "rim": 0.0},
    "ActorCheek": {"color": "#FF8F9C", "gloss": 0.1, "rim": 0.0},
    "ActorMouth": {"color": "#6E1F2A", "gloss": 0.3, "rim": 0.0},
}

MESHES = {
    "Sphere": {"primitive": "Sphere", "radius": 0.5, "segments": 24, "rings": 14},
    "Capsule": {"primitive": "Capsule", "radius": 0.5, "height": 2, "segments": 20, "capRings": 6},
    "Shoe": {"primitive": "RoundedCube", "size": [1, 1, 1], "radius": 0.35, "segments": 3},
    "Block": {"primitive": "RoundedCube", "size": [1, 1, 1], "radius": 0.2, "segments": 3},
}


def part(name, mesh, material, position, scale, rotation=None):
    """A visual piece: a child object drawing one scaled mesh."""
    o = {"name": name, "position": position, "scale": scale,
         "components": [{"type": "MeshRenderer", "Mesh": "Meshes/" + mesh, "Material": "Materials/" + material}]}
    if rotation:
        o["rotation"] = rotation
    return o


# The layer of the ragdoll bones: the character's own ("Human" for the actor; another character's generator sets it
# before building its body). A blast reaches a character through every bone in its sphere, and while the character
# lives they are triggers that push nothing. A hurt character's bones move to "IgnoreHuman".
BONE_LAYER = {"layer": "Human"}


def bone(name, position, mass, collider, children, joint=None):
    comps = [{"type": "RigidBody", "Mass": mass}, collider]
    if joint:
        comps.append(joint)
    return {"name": "rig:" + name, "layer": BONE_LAYER["layer"], "position": position, "components": comps,
            "children": children}


def capsule(radius, height, center):
    return {"type": "CapsuleCollider", "Radius": radius, "Height": height, "Center": center}


def sphere(radius, center):
    return {"type": "SphereCollider", "Radius": radius, "Center": center}


def joint(parent, axis, swing, low, high):
    return {"type": "RagdollJoint", "ConnectedBody": {"ref": "..#RigidBody"} if parent is None else {"ref": parent},
            "Axis": axis, "SwingLimit": swing, "LowTwistLimit": low, "HighTwistLimit": high}


def hinge(axis, low, high):
    """A knee or an elbow: turns only about the local axis, from low to high degrees (0 = straight, as modelled)."""
    return {"type": "RagdollJoint", "ConnectedBody": {"ref": "..#RigidBody"}, "Axis": [0, -1, 0], "Hinge": True,
            "HingeAxis": axis, "LowHingeLimit": low, "HighHingeLimit": high}


# Local frame of the model: it faces +Z; its left hand is on -X. Levels turn the actor to yaw 180 to face the camera.
# Root = centre of the main capsule (feet at y = -0.6, top of the head at y = +0.58).

# Which material dresses which part of the body. Other characters share the skeleton and change the clothes.
ACTOR_LOOK = {"sleeve": "ActorShirt", "arm": "ActorSkin", "hand": "ActorSkin", "shirt": "ActorShirt",
              "collar": "ActorSkin", "pants": "ActorPants", "shoe": "ActorShoe", "sole": "ActorSole"}


def arm(side, look=ACTOR_LOOK, hand_extras=()):
    """An arm; hand_extras are more children of the forearm (a mount at the hand)."""
    s = -1 if side == "Left" else 1
    upper = [
        part("Sleeve", "Capsule", look["sleeve"], [0, -0.06, 0], [0.13, 0.075, 0.13]),
        part("UpperArm", "Capsule", look["arm"], [0, -0.12, 0], [0.1, 0.07, 0.1]),
    ]
    fore = [
        part("ForeArm", "Capsule", look["arm"], [0, -0.08, 0], [0.095, 0.085, 0.095]),
        part("Hand", "Sphere", look["hand"], [0, -0.185, 0], [0.1, 0.105, 0.09]),
    ] + list(hand_extras)
    return bone(side + "Arm", [s * 0.165, 0.085, 0], 0.12, capsule(0.055, 0.2, [0, -0.09, 0]), upper + [
        # The elbow bends the hand forwards only (negative angles about X; the model faces +Z).
        bone(side + "ForeArm", [0, -0.19, 0], 0.1, capsule(0.05, 0.22, [0, -0.1, 0]), fore,
             hinge([1, 0, 0], -145, 0)),
    ], joint(None, [0, -1, 0], 85, -35, 35))


def leg(side, look=ACTOR_LOOK):
    s = -1 if side == "Left" else 1
    thigh = [part("Thigh", "Capsule", look["pants"], [0, -0.1, 0], [0.14, 0.12, 0.14])]
    shin = [
        part("Shin", "Capsule", look["pants"], [0, -0.08, 0], [0.12, 0.1, 0.12]),
        part("Shoe", "Shoe", look["shoe"], [0, -0.2, 0.03], [0.12, 0.08, 0.19]),
        part("Sole", "Shoe", look["sole"], [0, -0.235, 0.03], [0.125, 0.03, 0.195]),
    ]
    return bone(side + "UpLeg", [s * 0.075, -0.05, 0], 0.25, capsule(0.065, 0.22, [0, -0.1, 0]), thigh + [
        # The knee bends the heel backwards only, towards the bottom (positive angles about X).
        bone(side + "Leg", [0, -0.2, 0], 0.2, capsule(0.06, 0.24, [0, -0.11, 0]), shin,
             hinge([1, 0, 0], 0, 140)),
    ], joint(None, [0, -1, 0], 60, -25, 25))


def actor_face():
    return [
        part("Skull", "Sphere", "ActorSkin", [0, 0.13, 0], [0.37, 0.35, 0.34]),
        part("Hair", "Sphere", "ActorHair", [0, 0.185, -0.025], [0.385, 0.27, 0.36]),
        part("Fringe", "Sphere", "ActorHair", [0.04, 0.255, 0.1], [0.22, 0.09, 0.14], [0, 0, -12]),
        part("EarL", "Sphere", "ActorSkin", [-0.18, 0.12, 0], [0.06, 0.09, 0.05]),
        part("EarR", "Sphere", "ActorSkin", [0.18, 0.12, 0], [0.06, 0.09, 0.05]),
        part("EyeL", "Sphere", "ActorEye", [-0.065, 0.15, 0.14], [0.085, 0.1, 0.06]),
        part("EyeR", "Sphere", "ActorEye", [0.065, 0.15, 0.14], [0.085, 0.1, 0.06]),
        part("PupilL", "Sphere", "ActorPupil", [-0.062, 0.148, 0.165], [0.048, 0.06, 0.03]),
        part("PupilR", "Sphere", "ActorPupil", [0.062, 0.148, 0.165], [0.048, 0.06, 0.03]),
        part("GlintL", "Sphere", "ActorEye", [-0.052, 0.162, 0.178], [0.016, 0.016, 0.01]),
        part("GlintR", "Sphere", "ActorEye", [0.072, 0.162, 0.178], [0.016, 0.016, 0.01]),
        part("BrowL", "Block", "ActorHair", [-0.068, 0.215, 0.15], [0.07, 0.016, 0.02], [0, 0, -14]),
        part("BrowR", "Block", "ActorHair", [0.068, 0.215, 0.15], [0.07, 0.016, 0.02], [0, 0, 14]),
        part("CheekL", "Sphere", "ActorCheek", [-0.11, 0.085, 0.13], [0.06, 0.035, 0.03]),
        part("CheekR", "Sphere", "ActorCheek", [0.11, 0.085, 0.13], [0.06, 0.035, 0.03]),
        part("Mouth", "Sphere", "ActorMouth", [0, 0.07, 0.158], [0.05, 0.06, 0.03]),
        part("Nose", "Sphere", "ActorSkin", [0, 0.11, 0.17], [0.035, 0.03, 0.03]),
    ]


def head(face):
    return bone("Head", [0, 0.1, 0], 0.45, sphere(0.17, [0, 0.13, 0]), face, joint(None, [0, 1, 0], 45, -35, 35))


def body_model(look=ACTOR_LOOK, face=None, controller="Anim/ActorBody", chest_extras=(), belly_extras=(),
               hips_extras=(), left_hand=(), right_hand=(), components=()):
    """The ragdoll body model "Body": the skeleton every character shares, dressed by look and the extras."""
    chest = bone("Spine1", [0, 0.11, 0], 0.45, capsule(0.14, 0.3, [0, 0.02, 0]), [
        part("Chest", "Capsule", look["shirt"], [0, 0.02, 0], [0.3, 0.12, 0.22]),
        part("Collar", "Sphere", look["collar"], [0, 0.1, 0.0], [0.1, 0.05, 0.1]),
    ] + list(chest_extras) + [
        head(face if face is not None else actor_face()),
        arm("Left", look, left_hand), arm("Right", look, right_hand),
    ], joint(None, [0, 1, 0], 28, -15, 15))
    spine = bone("Spine", [0, 0.08, 0], 0.35, capsule(0.13, 0.28, [0, 0.0, 0]), [
        part("Belly", "Capsule", look["shirt"], [0, 0.0, 0], [0.28, 0.1, 0.21]),
    ] + list(belly_extras) + [chest], joint(None, [0, 1, 0], 28, -15, 15))
    hips = bone("Hips", [0, -0.1, 0], 0.45, sphere(0.13, [0, -0.01, 0]), [
        part("Shorts", "Capsule", look["pants"], [0, -0.02, 0], [0.29, 0.085, 0.22]),
    ] + list(hips_extras) + [spine, leg("Left", look), leg("Right", look)])
    return {
        "name": "Body",
        "components": [{"type": "Animator", "Controller": controller}] + list(components),
        "children": [hips],
    }


def canvas():
    dot = lambda name, pos, size: {
        "name": name,
        "components": [
            {"type": "LayoutRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "AnchoredPosition": pos,
             "SizeDelta": [size, size]},
            {"type": "Image", "Color": "#FFFFFF", "CornerRadius": size / 2, "RaycastTarget": False,
             "BorderColor": "#2B2D42", "BorderWidth": 5},
        ],
    }
    return {
        "name": "Canvas",
        "layer": "UI",
        "components": [{"type": "Canvas", "SortOrder": -10}, {"type": "Animator", "Controller": "Anim/ActorCanvas"}],
        "children": [{
            "name": "Bubble",
            "layer": "UI",
            "scale": [0, 0, 1],
            "components": [
                {"type": "LayoutRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0],
                 "SizeDelta": [210, 100]},
                # Beside the body, below the hands, so that it never covers the ropes going up.
                {"type": "BubbleFollow", "Anchor": {"ref": "../.."}, "Offset": [0.34, -0.06, 0]},
            ],
            "children": [
                dot("Dot1", [-30, 84], 16),
                dot("Dot2", [-6, 72], 28),
                {"name": "Cloud", "layer": "UI", "components": [
                    {"type": "LayoutRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0],
                     "AnchoredPosition": [0, 0]},
                    {"type": "Image", "Color": "#FFFFFF", "CornerRadius": 48, "RaycastTarget": False,
                     "BorderColor": "#2B2D42", "BorderWidth": 6, "ShadowColor": "#00000040",
                     "ShadowOffset": [0, -8]},
                ]},
                {"name": "Label", "layer": "UI", "components": [
                    {"type": "LayoutRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0],
                     "AnchoredPosition": [0, 2]},
                    {"type": "Text", "Content": "HELP!", "FontSize": 56, "Color": "#E63946",
                     "OutlineColor": "#FFFFFF", "OutlineWidth": 3},
                ]},
            ],
        }],
    }


def actor():
    return {
        "name": "Actor",
        "layer": "Human",
        "components": [
            {"type": "RigidBody", "Mass": 3, "AngularDrag": 0.05},
            {"type": "CapsuleCollider", "Radius": 0.24, "Height": 1.2, "Center": [0, 0, 0]},
            {"type": "Actor", "RotateCurve": {"easeInOut": [0, 0, 1, 1]}},
        ],
        "children": [
            body_model(),
            canvas(),
            # Where ropes end on the actor: between the raised hands (and at each hand, for ropes in a V; the actor
            # faces the camera, so its local -X is the screen's right).
            {"name": "RopePoint", "position": [0, 0.58, 0]},
            {"name": "RopePointL", "position": [0.1, 0.56, 0]},
            {"name": "RopePointR", "position": [-0.1, 0.56, 0]},
        ],
    }


# ---- animation ---------------------------------------------------------------------------------------------------

H = "rig:Hips"
SP = H + "/rig:Spine"
CH = SP + "/rig:Spine1"
HEAD = CH + "/rig:Head"
LA = CH + "/rig:LeftArm"
LF = LA + "/rig:LeftForeArm"
RA = CH + "/rig:RightArm"
RF = RA + "/rig:RightForeArm"
LU = H + "/rig:LeftUpLeg"
LL = LU + "/rig:LeftLeg"
RU = H + "/rig:RightUpLeg"
RL = RU + "/rig:RightLeg"


def euler(*keys):
    return {"euler": [list(k) for k in keys]}


def clip(length, loop, tracks, interpolation="smooth"):
    return {"length": length, "loop": loop, "interpolation": interpolation, "tracks": tracks}


# Rotations about a limb's local axes, in degrees. Arms hang along -Y at rest; about Z a left arm (on -X) goes out
# with negative angles and up over the head near -160; about X a leg swings forward with negative angles and a knee
# bends with positive ones.

def hang():
    t = 1.4
    return clip(t, True, {
        LA: euler((0, 0, 0, 171), (t / 2, 6, 0, 167), (t, 0, 0, 171)),
        RA: euler((0, 0, 0, -171), (t / 2, 6, 0, -167), (t, 0, 0, -171)),
        LF: euler((0, 0, 0, -8), (t / 2, 0, 0, -4), (t, 0, 0, -8)),
        RF: euler((0, 0, 0, 8), (t / 2, 0, 0, 4), (t, 0, 0, 8)),
        HEAD: euler((0, 8, -14, 0), (t / 4, 4, 0, 4), (t / 2, 8, 14, 0), (3 * t / 4, 4, 0, -4), (t, 8, -14, 0)),
        H: euler((0, 0, 0, 4), (t / 2, 0, 0, -4), (t, 0, 0, 4)),
        LU: euler((0, -30, 0, -6), (t / 4, 10, 0, -4), (t / 2, -6, 0, -6), (3 * t / 4, -20, 0, -8), (t, -30, 0, -6)),
        LL: euler((0, 45, 0, 0), (t / 4, 10, 0, 0), (t / 2, 30, 0, 0), (3 * t / 4, 55, 0, 0), (t, 45, 0, 0)),
        RU: euler((0, -6, 0, 6), (t / 4, -20, 0, 8), (t / 2, -30, 0, 6), (3 * t / 4, 10, 0, 4), (t, -6, 0, 6)),
        RL: euler((0, 30, 0, 0), (t / 4, 55, 0, 0), (t / 2, 45, 0, 0), (3 * t / 4, 10, 0, 0), (t, 30, 0, 0)),
    })


def fall():
    t = 0.5
    return clip(t, True, {
        LA: euler((0, 0, 0, -130), (t / 2, 10, 0, -105), (t, 0, 0, -130)),
        RA: euler((0, 0, 0, 130), (t / 2, 10, 0, 105), (t, 0, 0, 130)),
        LF: euler((0, 0, 0, -25), (t / 2, 0, 0, -45), (t, 0, 0, -25)),
        RF: euler((0, 0, 0, 25), (t / 2, 0, 0, 45), (t, 0, 0, 25)),
        HEAD: euler((0, -12, 0, 0), (t / 2, -6, 0, 0), (t, -12, 0, 0)),
        LU: euler((0, -35, 0, -12), (t / 2, 15, 0, -12), (t, -35, 0, -12)),
        LL: euler((0, 60, 0, 0), (t / 2, 25, 0, 0), (t, 60, 0, 0)),
        RU: euler((0, 15, 0, 12), (t / 2, -35, 0, 12), (t, 15, 0, 12)),
        RL: euler((0, 25, 0, 0), (t / 2, 60, 0, 0), (t, 25, 0, 0)),
    })


def idle():
    t = 2.0
    return clip(t, True, {
        LA: euler((0, 0, 0, -8), (t / 2, 2, 0, -11), (t, 0, 0, -8)),
        RA: euler((0, 0, 0, 8), (t / 2, 2, 0, 11), (t, 0, 0, 8)),
        LF: euler((0, -12, 0, 0), (t, -12, 0, 0)),
        RF: euler((0, -12, 0, 0), (t, -12, 0, 0)),
        CH: euler((0, 0, 0, 0), (t / 2, -3, 0, 0), (t, 0, 0, 0)),
        HEAD: euler((0, 0, 0, 0), (t / 2, 4, 0, 3), (t, 0, 0, 0)),
    })


def walk():
    t = 0.5
    q = t / 4
    return clip(t, True, {
        H: {"position": [[0, 0, -0.1, 0], [q, 0, -0.08, 0], [2 * q, 0, -0.1, 0], [3 * q, 0, -0.08, 0], [t, 0, -0.1, 0]],
            "euler": [[0, 0, 6, 0], [2 * q, 0, -6, 0], [t, 0, 6, 0]]},
        LU: euler((0, -32, 0, 0), (2 * q, 28, 0, 0), (t, -32, 0, 0)),
        LL: euler((0, 10, 0, 0), (q, 5, 0, 0), (2 * q, 20, 0, 0), (3 * q, 60, 0, 0), (t, 10, 0, 0)),
        RU: euler((0, 28, 0, 0), (2 * q, -32, 0, 0), (t, 28, 0, 0)),
        RL: euler((0, 20, 0, 0), (q, 60, 0, 0), (2 * q, 10, 0, 0), (3 * q, 5, 0, 0), (t, 20, 0, 0)),
        LA: euler((0, 30, 0, -8), (2 * q, -30, 0, -8), (t, 30, 0, -8)),
        RA: euler((0, -30, 0, 8), (2 * q, 30, 0, 8), (t, -30, 0, 8)),
        LF: euler((0, -25, 0, 0), (t, -25, 0, 0)),
        RF: euler((0, -25, 0, 0), (t, -25, 0, 0)),
        HEAD: euler((0, 0, 0, 0), (q, -3, 0, 0), (2 * q, 0, 0, 0), (3 * q, -3, 0, 0), (t, 0, 0, 0)),
    })


def jump():
    t = 0.45
    return clip(t, False, {
        LU: euler((0, 0, 0, 0), (0.12, -70, 0, -8), (t, -40, 0, -6)),
        LL: euler((0, 0, 0, 0), (0.12, 95, 0, 0), (t, 50, 0, 0)),
        RU: euler((0, 0, 0, 0), (0.12, -70, 0, 8), (t, -40, 0, 6)),
        RL: euler((0, 0, 0, 0), (0.12, 95, 0, 0), (t, 50, 0, 0)),
        LA: euler((0, 0, 0, -10), (0.12, 0, 0, -160), (t, 0, 0, -140)),
        RA: euler((0, 0, 0, 10), (0.12, 0, 0, 160), (t, 0, 0, 140)),
        HEAD: euler((0, 0, 0, 0), (0.12, -10, 0, 0), (t, -5, 0, 0)),
    })


def complete():
    t = 0.7
    h = t / 2
    return clip(t, True, {
        H: {"position": [[0, 0, -0.1, 0], [h * 0.5, 0, 0.02, 0], [h, 0, -0.1, 0], [t, 0, -0.1, 0]]},
        LA: euler((0, 0, 0, -150), (h, 0, 0, -125), (t, 0, 0, -150)),
        RA: euler((0, 0, 0, 150), (h, 0, 0, 125), (t, 0, 0, 150)),
        LF: euler((0, 0, 0, -10), (h, 0, 0, -35), (t, 0, 0, -10)),
        RF: euler((0, 0, 0, 10), (h, 0, 0, 35), (t, 0, 0, 10)),
        LU: euler((0, 0, 0, 0), (h * 0.5, -25, 0, -6), (h, 0, 0, 0), (t, 0, 0, 0)),
        LL: euler((0, 0, 0, 0), (h * 0.5, 45, 0, 0), (h, 0, 0, 0), (t, 0, 0, 0)),
        RU: euler((0, 0, 0, 0), (h * 0.5, -25, 0, 6), (h, 0, 0, 0), (t, 0, 0, 0)),
        RL: euler((0, 0, 0, 0), (h * 0.5, 45, 0, 0), (h, 0, 0, 0), (t, 0, 0, 0)),
        HEAD: euler((0, -10, 0, 8), (h, -14, 0, -8), (t, -10, 0, 8)),
    })


def body_controller():
    return {
        "kind": "controller",
        "parameters": {
            # Not grounded at first: the actor starts hanging in the air.
            "Grounded": {"type": "bool", "default": False},
            "MoveSpeed": "float",
            "Jump": "trigger",
            "Release": "trigger",
            "Complete": "trigger",
            "Dead": "bool",
        },
        "clips": {"Hang": hang(), "Fall": fall(), "Idle": idle(), "Walk": walk(), "Jump": jump(),
                  "Complete": complete()},
        "defaultState": "Movement",
        "states": {
            # Hanging on the ropes, kicking and looking around.
            "Movement": {"clip": "Hang", "transitions": [
                {"to": "Release", "conditions": ["Release"], "duration": 0.15}]},
            # Let go: flailing through the air until it lands or is sent walking.
            # Walking and standing happen on the ground only: leaving it (off a ledge, down from a jump) is a fall.
            "Release": {"clip": "Fall", "transitions": [
                {"to": "Walk", "conditions": ["Grounded", "MoveSpeed > 0.5"], "duration": 0.2},
                {"to": "Idle", "conditions": ["Grounded"], "duration": 0.25}]},
            "Idle": {"clip": "Idle", "transitions": [
                {"to": "Release", "conditions": ["!Grounded"], "duration": 0.15},
                {"to": "Walk", "conditions": ["MoveSpeed > 0.5"], "duration": 0.15}]},
            "Walk": {"clip": "Walk", "transitions": [
                {"to": "Release", "conditions": ["!Grounded"], "duration": 0.15},
                {"to": "Idle", "conditions": ["MoveSpeed < 0.5"], "duration": 0.2}]},
            "Jump": {"clip": "Jump", "transitions": [
                {"to": "Walk", "conditions": ["Grounded", "MoveSpeed > 0.5"], "exitTime": 1, "duration": 0.2},
                {"to": "Release", "exitTime": 1, "duration": 0.2}]},
            "Complete": {"clip": "Complete"},
            "Dead": {},
        },
        "anyState": [
            {"to": "Dead", "conditions": ["Dead"], "duration": 0.05},
            {"to": "Complete", "conditions": ["Complete"], "duration": 0.15},
            {"to": "Jump", "conditions": ["Jump"], "duration": 0.08},
        ],
    }


def canvas_controller():
    pop_in = {"length": 0.35, "loop": False, "interpolation": "smooth", "tracks": {
        "Bubble": {"scale": [[0, 0, 0, 1], [0.22, 1.15, 1.15, 1], [0.35, 1, 1, 1]]}}}
    shown = {"length": 1.6, "loop": True, "interpolation": "smooth", "tracks": {
        "Bubble": {"scale": [[0, 1, 1, 1], [0.8, 1.06, 1.06, 1], [1.6, 1, 1, 1]]}}}
    pop_out = {"length": 0.25, "loop": False, "interpolation": "smooth", "tracks": {
        "Bubble": {"scale": [[0, 1, 1, 1], [0.08, 1.12, 1.12, 1], [0.25, 0, 0, 1]]}}}
    hidden = {"length": 1, "loop": True, "tracks": {"Bubble": {"scale": [[0, 0, 0, 1], [1, 0, 0, 1]]}}}
    return {
        "kind": "controller",
        "parameters": {"IsStart": "trigger", "IsExit": "trigger"},
        "clips": {"Hidden": hidden, "PopIn": pop_in, "Shown": shown, "PopOut": pop_out},
        "defaultState": "Hidden",
        # A cut before the bubble ever showed (or after it went) keeps it out of sight.
        "states": {
            "Hidden": {"clip": "Hidden", "transitions": [
                {"to": "Enter", "conditions": ["IsStart"]}, {"to": "Gone", "conditions": ["IsExit"]}]},
            "Enter": {"clip": "PopIn", "transitions": [
                {"to": "Exit", "conditions": ["IsExit"]}, {"to": "Shown", "exitTime": 1}]},
            "Shown": {"clip": "Shown", "transitions": [{"to": "Exit", "conditions": ["IsExit"]}]},
            "Exit": {"clip": "PopOut", "transitions": [{"to": "Gone", "exitTime": 1}]},
            "Gone": {"clip": "Hidden", "transitions": [
                {"to": "Enter", "conditions": ["IsStart"]}, {"to": "Hidden", "conditions": ["IsExit"]}]},
        },
    }


def main():
    for name, m in MATERIALS.items():
        write("Materials/" + name + ".json", dict({"kind": "material"}, **m), "Material of the actor and friends.")
    for name, m in MESHES.items():
        write("Meshes/" + name + ".json", dict({"kind": "mesh"}, **m), "A unit primitive, scaled per use.")
    write("character/Actor.json", actor(),
          "The actor: main body and capsule on the root, the ragdoll body model as child 0, the speech bubble canvas.")
    write("Anim/ActorBody.json", body_controller(), "The actor's body: hang, fall, idle, walk, jump, celebrate, dead.")
    write("Anim/ActorCanvas.json", canvas_controller(), "The actor's speech bubble: pops in on IsStart, out on IsExit.")


if __name__ == "__main__":
    main()
