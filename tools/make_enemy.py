#!/usr/bin/env python3
"""Writes the enemy's template, its materials and its animator controller into content/.

The enemy is the actor's skeleton (tools/make_actor.py) in other clothes: a dark suit with red straps and belt, black
gloves and boots, a black mask with a red headband and an angry eye slit, a blaster in one hand, mounts for it on
both hands, and a red warning mark over its head while it lives. Run from the repository root:
python3 tools/make_enemy.py
"""
import itertools
import math

import make_actor as A
from make_actor import part, write, euler, clip, H, CH, HEAD, LA, LF, RA, RF, LU, LL, RU, RL

TOOL = "make_enemy.py"

MATERIALS = {
    "EnemySuit": {"color": "#34364A", "gloss": 0.25, "rim": 0.35},
    "EnemyRed": {"color": "#D7262E", "gloss": 0.3, "rim": 0.3},
    "EnemyMask": {"color": "#1C1C24", "gloss": 0.35, "rim": 0.4},
    "EnemyBoot": {"color": "#202026", "gloss": 0.45, "rim": 0.2},
    "GunBody": {"color": "#2A2B33", "gloss": 0.6, "rim": 0.3},
    "GunMetal": {"color": "#9AA0AE", "gloss": 0.8, "rim": 0.2},
    "EnemyMark": {"color": "#FF2E3A", "gloss": 0.3, "rim": 0.35},
    "GunFlash": {"color": "#FFB627", "unlit": True},
    "GunFlashCore": {"color": "#FFFFFF", "unlit": True},
}

LOOK = {"sleeve": "EnemySuit", "arm": "EnemySuit", "hand": "EnemyMask", "shirt": "EnemySuit",
        "collar": "EnemyMask", "pants": "EnemySuit", "shoe": "EnemyBoot", "sole": "EnemyRed"}

FOREARM_L = LF
FOREARM_R = RF
MOUNT_L = "GunMountL"
MOUNT_R = "GunMountR"


def euler_for(columns):
    """Euler degrees (applied Z, then X, then Y, as the engine reads them) of the rotation whose matrix maps the
    local X, Y, Z axes to the given columns; only quarter turns are needed here."""
    def rot(axis, deg):
        c, s = round(math.cos(math.radians(deg))), round(math.sin(math.radians(deg)))
        if axis == "x":
            return [[1, 0, 0], [0, c, -s], [0, s, c]]
        if axis == "y":
            return [[c, 0, s], [0, 1, 0], [-s, 0, c]]
        return [[c, -s, 0], [s, c, 0], [0, 0, 1]]

    def mul(a, b):
        return [[sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)] for i in range(3)]

    want = [[columns[j][i] for j in range(3)] for i in range(3)]
    for x, y, z in itertools.product((0, 90, 180, 270), repeat=3):
        if mul(rot("y", y), mul(rot("x", x), rot("z", z))) == want:
            return [x, y, z]
    raise ValueError("not a quarter-turn rotation")


# The gun points along its local +Z with its top up (+Y), the grip at its origin. On a mount it points out along the
# forearm (the bone's -Y), its top away from the body's side, so that with the arm raised straight out sideways the
# gun lies level, top up, aiming away from the body: for the left arm (on -X) the top is the forearm's -X, for the
# right arm its +X.
def mount(name, side):
    s = -1 if side == "Left" else 1
    top = [s, 0, 0]
    forward = [0, -1, 0]
    x_axis = [top[1] * forward[2] - top[2] * forward[1], top[2] * forward[0] - top[0] * forward[2],
              top[0] * forward[1] - top[1] * forward[0]]
    return {"name": name, "position": [0, -0.19, 0.0], "rotation": euler_for([x_axis, top, forward]),
            "children": [flash()]}


FLASH = "Flash"
MUZZLE = [0, 0.035, 0.3]


def flash():
    """The muzzle flash in front of a mounted gun's muzzle: hidden (scale 0) but at the moment of firing."""
    return {"name": FLASH, "position": [MUZZLE[0], MUZZLE[1], MUZZLE[2] + 0.07], "scale": 0, "children": [
        part("Glow", "Sphere", "GunFlash", [0, 0, 0], [0.16, 0.16, 0.22]),
        part("Core", "Sphere", "GunFlashCore", [0, 0, -0.02], [0.08, 0.08, 0.12]),
        part("SparkA", "Block", "GunFlash", [0, 0, 0.02], [0.3, 0.04, 0.04], [0, 0, 45]),
        part("SparkB", "Block", "GunFlash", [0, 0, 0.02], [0.3, 0.04, 0.04], [0, 0, -45]),
    ]}


def face():
    return [
        part("Skull", "Sphere", "EnemyMask", [0, 0.13, 0], [0.37, 0.35, 0.34]),
        part("MaskTop", "Sphere", "EnemyMask", [0, 0.185, -0.025], [0.385, 0.27, 0.36]),
        part("EarL", "Sphere", "EnemyMask", [-0.18, 0.12, 0], [0.06, 0.09, 0.05]),
        part("EarR", "Sphere", "EnemyMask", [0.18, 0.12, 0], [0.06, 0.09, 0.05]),
        # The slit of the mask, with narrowed eyes and brows pulled down towards the middle.
        part("Slit", "Sphere", "ActorSkin", [0, 0.15, 0.1], [0.3, 0.1, 0.2]),
        part("EyeL", "Sphere", "ActorEye", [-0.062, 0.15, 0.182], [0.075, 0.06, 0.05]),
        part("EyeR", "Sphere", "ActorEye", [0.062, 0.15, 0.182], [0.075, 0.06, 0.05]),
        part("PupilL", "Sphere", "ActorPupil", [-0.056, 0.147, 0.203], [0.038, 0.045, 0.02]),
        part("PupilR", "Sphere", "ActorPupil", [0.056, 0.147, 0.203], [0.038, 0.045, 0.02]),
        part("BrowL", "Block", "EnemyMask", [-0.066, 0.188, 0.2], [0.085, 0.024, 0.025], [0, 0, -24]),
        part("BrowR", "Block", "EnemyMask", [0.066, 0.188, 0.2], [0.085, 0.024, 0.025], [0, 0, 24]),
        # A red headband, knotted at the back.
        part("Headband", "Sphere", "EnemyRed", [0, 0.235, -0.01], [0.39, 0.07, 0.365]),
        part("KnotL", "Block", "EnemyRed", [-0.035, 0.2, -0.2], [0.05, 0.1, 0.02], [0, 0, 25]),
        part("KnotR", "Block", "EnemyRed", [0.035, 0.2, -0.2], [0.05, 0.1, 0.02], [0, 0, -25]),
    ]


def chest_extras():
    return [
        part("StrapL", "Block", "EnemyRed", [0, 0.02, 0.1], [0.05, 0.27, 0.03], [0, 0, 32]),
        part("StrapR", "Block", "EnemyRed", [0, 0.02, 0.1], [0.05, 0.27, 0.03], [0, 0, -32]),
        part("Badge", "Sphere", "GunMetal", [0, 0.02, 0.118], [0.05, 0.05, 0.02]),
    ]


def hips_extras():
    return [
        part("Belt", "Block", "EnemyRed", [0, 0.05, 0], [0.3, 0.045, 0.232]),
        part("Buckle", "Block", "GunMetal", [0, 0.05, 0.117], [0.055, 0.04, 0.015]),
    ]


def gun():
    return {
        "name": "Gun",
        "children": [
            part("Grip", "Block", "GunBody", [0, -0.045, -0.005], [0.045, 0.11, 0.055], [-10, 0, 0]),
            part("Frame", "Block", "GunBody", [0, 0.03, 0.08], [0.065, 0.075, 0.27]),
            part("Stripe", "Block", "EnemyRed", [0, 0.03, 0.08], [0.07, 0.022, 0.21]),
            part("Sight", "Block", "GunBody", [0, 0.075, 0.18], [0.02, 0.025, 0.03]),
            part("Barrel", "Capsule", "GunMetal", [0, 0.035, 0.24], [0.042, 0.055, 0.042], [90, 0, 0]),
            {"name": "Muzzle", "position": MUZZLE},
        ],
    }


def mark():
    """The warning mark over a living enemy's head: a red exclamation mark, as thick as it is wide so that it reads
    whichever way the enemy faces."""
    return {
        "name": "BodyDead",
        "position": [0, 0.9, 0],
        "children": [
            part("Bar", "Block", "EnemyMark", [0, 0.05, 0], [0.085, 0.2, 0.085]),
            part("Dot", "Sphere", "EnemyMark", [0, -0.1, 0], [0.095, 0.095, 0.095]),
        ],
    }


def enemy():
    body = A.body_model(LOOK, face(), "Anim/EnemyBody", chest_extras=chest_extras(), hips_extras=hips_extras(),
                        left_hand=[mount(MOUNT_L, "Left")], right_hand=[mount(MOUNT_R, "Right")],
                        components=[{"type": "AnimationEvent"}])
    return {
        "name": "Enemy",
        "layer": "Enemy",
        "components": [
            # Upright and in the play plane until its first turn; the turn frees the yaw.
            {"type": "RigidBody", "Mass": 3, "AngularDrag": 0.05, "Constraints": "FreezePositionZ, FreezeRotation"},
            {"type": "CapsuleCollider", "Radius": 0.24, "Height": 1.2, "Center": [0, 0, 0]},
            {"type": "Enemy", "RotateCurve": {"easeInOut": [0, 0, 1, 1]},
             "leftTf": {"ref": "Body/" + FOREARM_L + "/" + MOUNT_L},
             "rightTf": {"ref": "Body/" + FOREARM_R + "/" + MOUNT_R}},
        ],
        "children": [
            body,
            # Where the sight rays start: at the height the gun fires from when the arm is raised.
            {"name": "Eye", "position": [0, 0.2, 0]},
            gun(),
            mark(),
        ],
    }


# ---- animation ---------------------------------------------------------------------------------------------------
# As for the actor: about Z a left arm (on -X) goes out with negative angles, level at -90; about X a forearm bends
# forward with negative angles; about Y the head turns to its left (-X) with negative angles. The enemy faces the
# camera (yaw 180) when it fires, so its left hand points at world +X and its right hand at world -X.

def idle():
    t = 2.4
    return clip(t, True, {
        LA: euler((0, 0, 0, -14), (t / 2, 3, 0, -17), (t, 0, 0, -14)),
        RA: euler((0, 0, 0, 10), (t / 2, 3, 0, 13), (t, 0, 0, 10)),
        LF: euler((0, -35, 0, 0), (t / 2, -40, 0, 0), (t, -35, 0, 0)),
        RF: euler((0, -15, 0, 0), (t, -15, 0, 0)),
        CH: euler((0, 0, 0, 0), (t / 2, -3, 0, 0), (t, 0, 0, 0)),
        # Looking out to both sides.
        HEAD: euler((0, 0, -25, 0), (0.35 * t, 0, -25, 0), (0.5 * t, 0, 25, 0), (0.85 * t, 0, 25, 0), (t, 0, -25, 0)),
        LU: euler((0, 0, 0, -3), (t, 0, 0, -3)),
        RU: euler((0, 0, 0, 3), (t, 0, 0, 3)),
    })


def walk():
    # A slow patrol step (0.5 m/s), the gun held low.
    t = 1.0
    q = t / 4
    return clip(t, True, {
        H: {"position": [[0, 0, -0.1, 0], [q, 0, -0.09, 0], [2 * q, 0, -0.1, 0], [3 * q, 0, -0.09, 0], [t, 0, -0.1, 0]],
            "euler": [[0, 0, 4, 0], [2 * q, 0, -4, 0], [t, 0, 4, 0]]},
        LU: euler((0, -20, 0, 0), (2 * q, 18, 0, 0), (t, -20, 0, 0)),
        LL: euler((0, 8, 0, 0), (q, 4, 0, 0), (2 * q, 15, 0, 0), (3 * q, 40, 0, 0), (t, 8, 0, 0)),
        RU: euler((0, 18, 0, 0), (2 * q, -20, 0, 0), (t, 18, 0, 0)),
        RL: euler((0, 15, 0, 0), (q, 40, 0, 0), (2 * q, 8, 0, 0), (3 * q, 4, 0, 0), (t, 15, 0, 0)),
        LA: euler((0, 8, 0, -14), (2 * q, -8, 0, -14), (t, 8, 0, -14)),
        RA: euler((0, -15, 0, 10), (2 * q, 15, 0, 10), (t, -15, 0, 10)),
        LF: euler((0, -40, 0, 0), (t, -40, 0, 0)),
        RF: euler((0, -20, 0, 0), (t, -20, 0, 0)),
        HEAD: euler((0, 0, 0, 0), (q, -2, 0, 0), (2 * q, 0, 0, 0), (3 * q, -2, 0, 0), (t, 0, 0, 0)),
    })


FIRE_AT = 0.32


def attack(side):
    """Raises the gun arm straight out to that side, fires at FIRE_AT, kicks back and lowers it."""
    s = -1 if side == "Left" else 1
    arm_path, fore_path = (LA, LF) if side == "Left" else (RA, RF)
    flash_path = fore_path + "/" + (MOUNT_L if side == "Left" else MOUNT_R) + "/" + FLASH
    other_arm = RA if side == "Left" else LA
    t = 1.15
    up = 90 * s
    return {
        "length": t, "loop": False, "interpolation": "smooth",
        "tracks": {
            arm_path: euler((0, 0, 0, 14 * s), (0.2, 0, 0, up), (FIRE_AT, 0, 0, up), (FIRE_AT + 0.06, 0, 0, up + 12 * s),
                            (FIRE_AT + 0.2, 0, 0, up), (0.9, 0, 0, up), (t, 0, 0, 14 * s)),
            fore_path: euler((0, -35, 0, 0), (0.2, 0, 0, 0), (0.9, 0, 0, 0), (t, -35, 0, 0)),
            other_arm: euler((0, 0, 0, -12 * s), (0.2, 0, 0, -24 * s), (0.9, 0, 0, -24 * s), (t, 0, 0, -12 * s)),
            HEAD: euler((0, 0, 0, 0), (0.15, 0, 40 * s, 0), (0.9, 0, 40 * s, 0), (t, 0, 0, 0)),
            CH: euler((0, 0, 0, 0), (0.2, 0, 0, 0), (FIRE_AT + 0.06, 0, 0, 0), (0.9, 0, 0, 0), (t, 0, 0, 0)),
            LU: euler((0, 0, 0, -3), (0.2, 0, 0, -10), (0.9, 0, 0, -10), (t, 0, 0, -3)),
            RU: euler((0, 0, 0, 3), (0.2, 0, 0, 10), (0.9, 0, 0, 10), (t, 0, 0, 3)),
            # The flash bursts out at the shot and is gone within a tenth of a second.
            flash_path: {"scale": [[0, 0], [FIRE_AT - 0.001, 0], [FIRE_AT, 1.3], [FIRE_AT + 0.05, 1], [FIRE_AT + 0.1, 0],
                                   [t, 0]], "interpolation": "linear"},
        },
        # 1 for the left hand (world +X), 0 for the right (world -X).
        "events": [{"time": FIRE_AT, "operation": "Shoot", "argument": 1 if side == "Left" else 0}],
    }


def alert():
    # After the first shot: crouched a little, the gun ready, looking from side to side.
    t = 1.6
    return clip(t, True, {
        H: {"position": [[0, 0, -0.13, 0], [t / 2, 0, -0.12, 0], [t, 0, -0.13, 0]]},
        LU: euler((0, -18, 0, -8), (t, -18, 0, -8)),
        LL: euler((0, 30, 0, 0), (t, 30, 0, 0)),
        RU: euler((0, -18, 0, 8), (t, -18, 0, 8)),
        RL: euler((0, 30, 0, 0), (t, 30, 0, 0)),
        LA: euler((0, -20, 0, -30), (t / 2, -24, 0, -34), (t, -20, 0, -30)),
        RA: euler((0, -20, 0, 30), (t / 2, -24, 0, 34), (t, -20, 0, 30)),
        LF: euler((0, -60, 0, 0), (t, -60, 0, 0)),
        RF: euler((0, -60, 0, 0), (t, -60, 0, 0)),
        HEAD: euler((0, 0, -40, 0), (0.4 * t, 0, -40, 0), (0.5 * t, 0, 40, 0), (0.9 * t, 0, 40, 0), (t, 0, -40, 0)),
    })


def body_controller():
    # Cuts, not cross-fades: the attack state is current from the frame it is asked for, so that no second attack is
    # asked for (and kept waiting) while the first one fades in.
    attacks = [{"to": "Attack", "conditions": ["Attack_L"]}, {"to": "Attack Mirror", "conditions": ["Attack_R"]}]
    return {
        "kind": "controller",
        "parameters": {
            # Standing on the ground from the start.
            "Grounded": {"type": "bool", "default": True},
            "MoveSpeed": "float",
            "Jump": "trigger",
            "Dead": "bool",
            "Attack_L": "trigger",
            "Attack_R": "trigger",
        },
        "clips": {"Idle": idle(), "Walk": walk(), "Fall": A.fall(), "Attack": attack("Left"),
                  "AttackMirror": attack("Right"), "Alert": alert()},
        "defaultState": "Idle",
        "states": {
            "Idle": {"clip": "Idle", "transitions": attacks + [
                {"to": "Walk", "conditions": ["MoveSpeed > 0.5"], "duration": 0.2},
                {"to": "float", "conditions": ["!Grounded"], "duration": 0.15}]},
            "Walk": {"clip": "Walk", "transitions": attacks + [
                {"to": "Idle", "conditions": ["MoveSpeed < 0.5"], "duration": 0.25}]},
            # In the air: it does not look out for the actor.
            "float": {"clip": "Fall", "transitions": [
                {"to": "Idle", "conditions": ["Grounded"], "exitTime": 0.6, "duration": 0.25}]},
            # Fires with the left hand (Attack_L) or the right (Attack_R), then stays on guard: it never walks again.
            "Attack": {"clip": "Attack", "transitions": [{"to": "Alert", "exitTime": 1, "duration": 0.2}]},
            "Attack Mirror": {"clip": "AttackMirror", "transitions": [{"to": "Alert", "exitTime": 1, "duration": 0.2}]},
            "Alert": {"clip": "Alert", "transitions": attacks},
            "Dead": {},
        },
        "anyState": [
            {"to": "Dead", "conditions": ["Dead"], "duration": 0.05},
            {"to": "float", "conditions": ["Jump"], "duration": 0.08},
        ],
    }


def main():
    A.BONE_LAYER["layer"] = "Enemy"
    for name, m in MATERIALS.items():
        write("Materials/" + name + ".json", dict({"kind": "material"}, **m), "Material of the enemy and its gun.", TOOL)
    write("character/Enemy.json", enemy(),
          "The enemy: main body and capsule on the root, the ragdoll body model as child 0, the eye, the gun, the mark.",
          TOOL)
    write("Anim/EnemyBody.json", body_controller(),
          "The enemy's body: idle look-out, patrol walk, float, attacks to each side with their shoot events, guard.",
          TOOL)


if __name__ == "__main__":
    main()
