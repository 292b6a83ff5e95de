"""What the template generators of this folder share: the node and shape records of a template
and the writing of a template file. Imported by the generators; it writes nothing itself."""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
RES = os.path.abspath(os.path.join(HERE, "..", "..", "src", "Lumenhall.Game", "Resources"))
PREFAB = os.path.join(RES, "Prefab")


def shape(kind, size, color, offset=(0, 0, 0), shadow=True, unlit=False):
    """A ShapeRenderer component; the offset, the shadow and the lighting are written only where
    they differ from the renderer's defaults."""
    c = {"type": "ShapeRenderer", "Shape": kind, "Size": list(size), "Color": color}
    if any(offset):
        c["Offset"] = list(offset)
    if not shadow:
        c["CastsShadow"] = False
    if unlit:
        c["Unlit"] = True
    return c


def node(name, position=None, comps=None, children=None, euler=None, *, active=True, scale=None, tag=None,
         layer=None, digits=None):
    """A template node; only what is set is written. With digits, the position is rounded to that
    many decimals (for positions worked out with sines and cosines)."""
    n = {"name": name}
    if position is not None:
        n["position"] = [round(v, digits) for v in position] if digits is not None else list(position)
    if euler is not None:
        n["euler"] = list(euler)
    if scale is not None:
        n["scale"] = list(scale)
    if not active:
        n["active"] = False
    if tag:
        n["tag"] = tag
    if layer is not None:
        n["layer"] = layer
    if comps:
        n["components"] = comps
    if children:
        n["children"] = children
    return n


def write(rel, data, indent, root=PREFAB):
    """Writes data as JSON to rel below root (the templates' folder unless told otherwise)."""
    path = os.path.join(root, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=indent)
        f.write("\n")
