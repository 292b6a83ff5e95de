#!/usr/bin/env python3
"""Writes the student templates (Prefab/Customer/student_*.json) and the money templates
(Prefab/Road/bill.json, Prefab/Road/collectSign.json).

Students are small low-poly figures that differ by the line they visit: blazers and backpacks at
the desk and the shelves, bathrobes with towels at the bath, jerseys at the drinks corner, caps and
bright shirts in the food court. The limb names are the ones the student clips move. Run
`python3 tools/prefabgen/students.py` after a change; never edit the written files by hand.
"""
import os

import _prefab
from _prefab import node, shape


SKINS = {"light": "#F6CFA8", "tan": "#D9A175", "brown": "#A9704A", "pale": "#FFE0C4"}


def leg(side, x, pants, shoe, bare_skin=None):
    thigh_color = pants
    parts = [node("thigh", comps=[shape("Capsule", (0.16, 0.56, 0.16), thigh_color, (0, -0.27, 0))])]
    if bare_skin:
        parts.append(node("shin", comps=[shape("Capsule", (0.12, 0.3, 0.12), bare_skin, (0, -0.52, 0), shadow=False)]))
    parts.append(node("shoe", comps=[shape("Box", (0.17, 0.11, 0.27), shoe, (0, -0.7, 0.04))]))
    return node("leg" + side, (x, -0.04, 0), children=parts)


def arm(side, x, sleeve, skin):
    return node("arm" + side, (x, 0.46, 0), children=[
        node("sleeve", comps=[shape("Capsule", (0.13, 0.46, 0.13), sleeve, (0, -0.2, 0))]),
        node("hand", comps=[shape("Sphere", (0.11, 0.11, 0.11), skin, (0, -0.47, 0), shadow=False)]),
    ])


def head(skin, hair, hat):
    parts = [
        node("face", comps=[shape("Sphere", (0.36, 0.38, 0.35), skin, (0, 0.17, 0))]),
        node("eyeL", comps=[shape("Sphere", (0.05, 0.06, 0.03), "#1E1E28", (-0.075, 0.19, 0.165), shadow=False, unlit=True)]),
        node("eyeR", comps=[shape("Sphere", (0.05, 0.06, 0.03), "#1E1E28", (0.075, 0.19, 0.165), shadow=False, unlit=True)]),
        node("cheeks", comps=[shape("Box", (0.26, 0.03, 0.02), "#F29A8E", (0, 0.12, 0.16), shadow=False)]),
    ]
    if hat != "towel":
        parts.append(node("hair", comps=[shape("Sphere", (0.39, 0.24, 0.38), hair, (0, 0.28, -0.025), shadow=False)]))
    if hat == "cap":
        parts.append(node("cap", comps=[shape("Sphere", (0.4, 0.2, 0.4), HAT[0], (0, 0.33, 0), shadow=False)]))
        parts.append(node("brim", comps=[shape("Box", (0.3, 0.03, 0.2), HAT[0], (0, 0.28, 0.2), shadow=False)]))
    elif hat == "beanie":
        parts.append(node("beanie", comps=[shape("Sphere", (0.41, 0.26, 0.41), HAT[0], (0, 0.33, -0.01), shadow=False)]))
        parts.append(node("pompom", comps=[shape("Sphere", (0.1, 0.1, 0.1), "#FFFFFF", (0, 0.47, -0.01), shadow=False)]))
    elif hat == "band":
        parts.append(node("band", comps=[shape("Cylinder", (0.4, 0.06, 0.39), HAT[0], (0, 0.26, 0), shadow=False)]))
    elif hat == "towel":
        parts.append(node("towel", comps=[shape("Cylinder", (0.42, 0.2, 0.41), HAT[0], (0, 0.32, -0.01), shadow=False)]))
        parts.append(node("towelTop", comps=[shape("Sphere", (0.34, 0.16, 0.34), HAT[0], (0, 0.43, -0.02), shadow=False)]))
    return node("head", (0, 0.56, 0), children=parts)


HAT = ["#FFFFFF"]


def bubble():
    """The order bubble: a round card facing the campus camera with one icon per dish."""
    coffee = node("Image_coffee", active=False, children=[
        node("cup", comps=[shape("Box", (0.2, 0.05, 0.2), "#8A5A3B", (0, 0.05, -0.03), shadow=False, unlit=True)]),
        node("foam", comps=[shape("Box", (0.22, 0.06, 0.05), "#F5E6C8", (0, 0.055, 0.09), shadow=False, unlit=True)]),
        node("handle", comps=[shape("Box", (0.06, 0.05, 0.1), "#8A5A3B", (0.13, 0.05, -0.02), shadow=False, unlit=True)]),
        node("steam", comps=[shape("Box", (0.03, 0.05, 0.09), "#C9C9C9", (-0.03, 0.05, 0.18), shadow=False, unlit=True)]),
    ])
    meat = node("Image_meat", active=False, children=[
        node("meat", comps=[shape("Sphere", (0.24, 0.06, 0.2), "#C2462E", (-0.03, 0.05, 0.03), shadow=False, unlit=True)]),
        node("bone", comps=[shape("Box", (0.14, 0.05, 0.05), "#FFF6E8", (0.11, 0.05, -0.06), shadow=False, unlit=True)]),
        node("knob", comps=[shape("Sphere", (0.07, 0.06, 0.07), "#FFF6E8", (0.18, 0.05, -0.09), shadow=False, unlit=True)]),
    ])
    return node("Canvas", (0, 2.15, 0), euler=(-40, 0, 0), active=False, children=[
        node("rim", comps=[shape("Cylinder", (0.86, 0.04, 0.74), "#3A3F4B", shadow=False, unlit=True)]),
        node("card", comps=[shape("Cylinder", (0.8, 0.05, 0.68), "#FFFFFF", (0, 0.01, 0), shadow=False, unlit=True)]),
        node("tail", (0, 0.01, -0.37), euler=(0, 45, 0), comps=[shape("Box", (0.14, 0.05, 0.14), "#FFFFFF", shadow=False, unlit=True)]),
        {**node("root", (0, 0.02, 0), children=[coffee, meat]), "scale": [1.7, 1, 1.7]},
    ])


def student(name, top, pants, skin, hair, shoe, accent, back=None, hat=None, robe=False, stripe=None, bare_legs=False):
    HAT[0] = accent if hat != "towel" else "#FFFFFF"
    if hat == "towel":
        HAT[0] = "#FFFFFF" if not stripe else stripe
    body = []
    torso_h = 0.52 if not robe else 0.8
    torso_y = 0.27 if not robe else 0.14
    body.append(node("torso", comps=[shape("Box", (0.44, torso_h, 0.3), top, (0, torso_y, 0))]))
    if robe:
        body.append(node("belt", comps=[shape("Box", (0.46, 0.06, 0.32), stripe or "#FFFFFF", (0, 0.12, 0), shadow=False)]))
        body.append(node("collar", comps=[shape("Box", (0.3, 0.1, 0.04), "#FFFFFF", (0, 0.48, 0.15), shadow=False)]))
    elif stripe:
        body.append(node("stripe", comps=[shape("Box", (0.45, 0.08, 0.31), stripe, (0, 0.33, 0), shadow=False)]))
        body.append(node("number", comps=[shape("Box", (0.12, 0.16, 0.02), "#FFFFFF", (0, 0.2, 0.155), shadow=False)]))
    else:
        body.append(node("shirt", comps=[shape("Box", (0.14, 0.2, 0.02), "#FFFFFF", (0, 0.4, 0.152), shadow=False)]))
        body.append(node("tie", comps=[shape("Box", (0.06, 0.2, 0.02), accent, (0, 0.36, 0.162), shadow=False)]))
    if back:
        body.append(node("backpack", comps=[shape("Box", (0.34, 0.38, 0.16), back, (0, 0.28, -0.23))]))
        body.append(node("flap", comps=[shape("Box", (0.35, 0.1, 0.17), accent, (0, 0.43, -0.235), shadow=False)]))
    body.append(head(skin, hair, hat))
    body.append(arm("L", -0.28, top, skin))
    body.append(arm("R", 0.28, top, skin))
    body.append(node("handPos", (0, 0.22, 0.36)))
    leg_skin = skin if bare_legs or robe else None
    hips = node("hips", (0, 0.76, 0), children=[
        node("pelvis", comps=[shape("Box", (0.4, 0.2, 0.28), pants if not robe else top)]),
        leg("L", -0.1, pants if not robe else skin, shoe, leg_skin),
        leg("R", 0.1, pants if not robe else skin, shoe, leg_skin),
        node("spine", (0, 0.1, 0), children=body),
    ])
    return node(name, tag="Student", comps=[
        {"type": "CapsuleCollider", "IsTrigger": True, "Radius": 0.3, "Height": 1.6, "Center": [0, 0.8, 0]},
        {"type": "NavAgent", "StoppingDistance": 0.12, "AngularSpeed": 720, "Speed": 2.5, "Acceleration": 2.5},
    ], children=[
        node("Model", comps=[{"type": "Animator"}], children=[hips]),
        bubble(),
    ])


STUDENTS = [
    # The desk and the shelves: school blazers with ties and backpacks.
    student("student_blue", "#2F80ED", "#27364F", SKINS["light"], "#3B2A20", "#3A2A22", "#F2C94C", back="#F2994A"),
    student("student_green", "#27AE60", "#2D3A2E", SKINS["tan"], "#1F1A17", "#2B2B2B", "#FFFFFF", back="#9B51E0", hat="cap"),
    student("student_yellow", "#F2C94C", "#3F51B5", SKINS["pale"], "#6D4C41", "#FFFFFF", "#EB5757", back="#EB5757", hat="beanie"),
    # The bath: bathrobes and towels.
    student("student_towel_a", "#7FD3F7", "#7FD3F7", SKINS["light"], "#3B2A20", "#FFFFFF", "#FFFFFF", hat="towel", robe=True, stripe="#FFFFFF"),
    student("student_towel_b", "#F7A1C4", "#F7A1C4", SKINS["brown"], "#1F1A17", "#FFF3B0", "#FFF3B0", hat="towel", robe=True, stripe="#FFF3B0"),
    # The drinks corner: sports kit.
    student("student_sport_a", "#FF6B35", "#1D3557", SKINS["tan"], "#2B1B14", "#FFFFFF", "#FFFFFF", hat="band", stripe="#FFFFFF", bare_legs=True),
    student("student_sport_b", "#00B4D8", "#222831", SKINS["light"], "#E0B34A", "#FF4D6D", "#FFD166", hat="cap", stripe="#FFD166", bare_legs=True),
    # The food court: bright shirts and caps.
    student("student_red", "#EB5757", "#333340", SKINS["brown"], "#2B1B14", "#F2F2F2", "#FFFFFF", hat="cap", back="#2D9CDB"),
    student("student_purple", "#9B51E0", "#2A2438", SKINS["pale"], "#E0B34A", "#FFFFFF", "#F2C94C", hat="band", back="#6FCF97"),
]


def bill():
    """One banknote; its natural size is the pile's slot at the pop's end scale of 1.5."""
    return node("bill", children=[
        node("note", comps=[shape("Box", (0.33, 0.075, 0.225), "#43C463", (0, 0.0375, 0), shadow=False)]),
        node("band", comps=[shape("Box", (0.09, 0.08, 0.23), "#E9F7D9", (0, 0.0375, 0), shadow=False)]),
    ])


def collect_sign():
    """The pad under a money pile: a green mat with a white border and a coin at its front."""
    return node("collectSign", children=[
        node("mat", (0, 0.035, 0), comps=[shape("Plane", (1.95, 0, 1.5), "#2FA84F", shadow=False)]),
        node("border", (0, 0.045, 0), comps=[shape("Torus", (2.05, 0.06, 1.6), "#F4FFF2", shadow=False, unlit=True)]),
        node("coin", (0.0, 0.05, -0.95), comps=[shape("Cylinder", (0.34, 0.04, 0.34), "#FFD23F", shadow=False)]),
        node("coinMark", (0.0, 0.075, -0.95), comps=[shape("Box", (0.06, 0.02, 0.2), "#C9961A", shadow=False)]),
    ])


def write(rel, data):
    _prefab.write(rel, data, indent=2)


def main():
    for s in STUDENTS:
        write(os.path.join("Customer", s["name"] + ".json"), s)
    write(os.path.join("Road", "bill.json"), bill())
    write(os.path.join("Road", "collectSign.json"), collect_sign())
    print("wrote", len(STUDENTS), "students and the money templates")


if __name__ == "__main__":
    main()
