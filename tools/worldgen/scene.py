"""Template nodes, shapes, navigation pieces and the placement rules of the world generator.

A node keeps its world position and yaw (the generator only ever turns nodes about the vertical,
so obstacles can be checked on the ground plane exactly as the game's navigation sees them).
"""

from __future__ import annotations

import math
from dataclasses import dataclass


def num(v: float) -> float | int:
    """Rounded to millimetres; whole numbers written without a fraction."""
    r = round(float(v), 3)
    if r == 0:
        return 0
    return int(r) if r == int(r) else r


def vec(v) -> list:
    return [num(c) for c in v]


def yaw_rotate(yaw_deg: float, x: float, z: float) -> tuple[float, float]:
    """A local offset on the ground turned by a yaw (+yaw turns +z towards +x)."""
    a = math.radians(yaw_deg)
    c, s = math.cos(a), math.sin(a)
    return x * c + z * s, -x * s + z * c


# --- obstacles as the navigation sees them -------------------------------------------------------

@dataclass
class Footprint:
    kind: str          # "decor", "structure", "door", "wall"
    shape: str         # "box" or "cyl"
    x: float
    z: float
    hx: float          # half size (box) or radius (cyl)
    hz: float
    yaw: float         # radians
    path: str

    def distance(self, px: float, pz: float) -> float:
        dx, dz = px - self.x, pz - self.z
        if self.shape == "cyl":
            return max(0.0, math.hypot(dx, dz) - self.hx)
        c, s = math.cos(self.yaw), math.sin(self.yaw)
        lx, lz = dx * c - dz * s, dx * s + dz * c
        ox = max(abs(lx) - self.hx, 0.0)
        oz = max(abs(lz) - self.hz, 0.0)
        return math.hypot(ox, oz)


class Registry:
    """Every obstacle and floor written, for the generator's own checks."""

    def __init__(self):
        self.obstacles: list[Footprint] = []
        self.shape_count = 0
        self.node_count = 0


REG = Registry()


class Node:
    def __init__(self, name: str, parent: "Node | None" = None, pos=(0, 0, 0), yaw: float = 0.0,
                 euler=None, scale=None, active: bool = True, tag: str | None = None):
        self.name = name
        self.parent = parent
        self.pos = tuple(pos)
        self.euler = tuple(euler) if euler is not None else (0.0, yaw, 0.0)
        self.scale = tuple(scale) if scale is not None else None
        self.active = active
        self.tag = tag
        self.comps: list[dict] = []
        self.children: list[Node] = []
        REG.node_count += 1
        if parent is not None:
            if any(c.name == name for c in parent.children):
                raise ValueError(f"{parent.path}: two children named {name}")
            parent.children.append(self)

    # -- hierarchy ------------------------------------------------------------------------------

    @property
    def path(self) -> str:
        return self.name if self.parent is None else self.parent.path + "/" + self.name

    def child(self, name: str, pos=(0, 0, 0), yaw: float = 0.0, **kw) -> "Node":
        return Node(name, self, pos, yaw, **kw)

    def flat(self) -> bool:
        """Only turned about the vertical, unscaled, all the way up."""
        n = self
        while n is not None:
            if abs(n.euler[0]) > 1e-9 or abs(n.euler[2]) > 1e-9 or n.scale not in (None, (1, 1, 1)):
                return False
            n = n.parent
        return True

    def world(self) -> tuple[float, float, float, float]:
        """World x, y, z and yaw (degrees) of a node that is only turned about the vertical."""
        if self.parent is None:
            return self.pos[0], self.pos[1], self.pos[2], self.euler[1]
        px, py, pz, pyaw = self.parent.world()
        ox, oz = yaw_rotate(pyaw, self.pos[0], self.pos[2])
        return px + ox, py + self.pos[1], pz + oz, pyaw + self.euler[1]

    # -- components -----------------------------------------------------------------------------

    def shape(self, kind: str, color: str, size, offset=(0, 0, 0), shadow: bool = True,
              unlit: bool = False) -> "Node":
        c = {"type": "ShapeRenderer", "Shape": kind, "Color": color, "Size": vec(size)}
        if any(abs(v) > 1e-9 for v in offset):
            c["Offset"] = vec(offset)
        if not shadow:
            c["CastsShadow"] = False
        if unlit:
            c["Unlit"] = True
        self.comps.append(c)
        REG.shape_count += 1
        return self

    def nav_floor(self, sx: float, sz: float, center=(0, 0, 0)) -> "Node":
        c = {"type": "NavFloor", "Size": vec((sx, sz))}
        if any(abs(v) > 1e-9 for v in center):
            c["Center"] = vec(center)
        self.comps.append(c)
        return self

    def obstacle_box(self, size, center=(0, 0, 0), kind: str = "decor") -> "Node":
        assert self.flat(), self.path
        c = {"type": "NavObstacle", "Size": vec(size)}
        if any(abs(v) > 1e-9 for v in center):
            c["Center"] = vec(center)
        self.comps.append(c)
        x, _, z, yaw = self.world()
        ox, oz = yaw_rotate(yaw, center[0], center[2])
        REG.obstacles.append(Footprint(kind, "box", x + ox, z + oz, size[0] / 2, size[2] / 2,
                                       math.radians(yaw), self.path))
        return self

    def obstacle_cyl(self, radius: float, height: float = 2.0, center=(0, 0, 0), kind: str = "decor") -> "Node":
        assert self.flat(), self.path
        c = {"type": "NavObstacle", "Shape": "Cylinder", "Radius": num(radius), "Height": num(height)}
        if any(abs(v) > 1e-9 for v in center):
            c["Center"] = vec(center)
        self.comps.append(c)
        x, _, z, yaw = self.world()
        ox, oz = yaw_rotate(yaw, center[0], center[2])
        REG.obstacles.append(Footprint(kind, "cyl", x + ox, z + oz, radius, radius, 0.0, self.path))
        return self

    def raw_child(self, name: str, pos, template: dict) -> "Node":
        """A child made from another template's tree (its root renamed and placed)."""
        n = Node(name, self, pos)
        n.raw = template
        return n

    def component(self, **fields) -> "Node":
        self.comps.append(dict(fields))
        return self

    # -- output ---------------------------------------------------------------------------------

    def to_json(self) -> dict:
        raw = getattr(self, "raw", None)
        if raw is not None:
            d = {"name": self.name, "position": vec(self.pos)}
            d.update({k: v for k, v in raw.items() if k not in ("name", "position")})
            return d
        d: dict = {"name": self.name}
        if any(abs(v) > 1e-9 for v in self.pos):
            d["position"] = vec(self.pos)
        if any(abs(v) > 1e-9 for v in self.euler):
            d["euler"] = vec(self.euler)
        if self.scale is not None and tuple(self.scale) != (1, 1, 1):
            d["scale"] = vec(self.scale)
        if not self.active:
            d["active"] = False
        if self.tag:
            d["tag"] = self.tag
        if self.comps:
            d["components"] = self.comps
        if self.children:
            d["children"] = [c.to_json() for c in self.children]
        return d


def dump(node: dict, indent: int = 0) -> str:
    """JSON with one line per leaf node, so that diffs of the world stay readable."""
    import json
    pad = " " * indent
    if "children" not in node:
        return pad + json.dumps(node, separators=(", ", ": "))
    head = {k: v for k, v in node.items() if k != "children"}
    text = json.dumps(head, separators=(", ", ": "))[:-1]
    lines = [pad + text + (", " if len(head) else "") + '"children": [']
    kids = [dump(c, indent + 1) for c in node["children"]]
    lines.append(",\n".join(kids))
    lines.append(pad + "]}")
    return "\n".join(lines)


# --- keep-clear rules for decorations -------------------------------------------------------------

@dataclass
class Keep:
    """A point (or segment) that decorations keep their distance from."""
    x: float
    z: float
    radius: float
    what: str
    x2: float | None = None
    z2: float | None = None

    def distance(self, px: float, pz: float) -> float:
        if self.x2 is None:
            return math.hypot(px - self.x, pz - self.z)
        ax, az, bx, bz = self.x, self.z, self.x2, self.z2
        vx, vz = bx - ax, bz - az
        L2 = vx * vx + vz * vz
        t = 0.0 if L2 < 1e-12 else max(0.0, min(1.0, ((px - ax) * vx + (pz - az) * vz) / L2))
        return math.hypot(px - (ax + t * vx), pz - (az + t * vz))


@dataclass
class Rect:
    x0: float
    x1: float
    z0: float
    z1: float
    what: str

    def grow(self, m: float) -> "Rect":
        return Rect(self.x0 - m, self.x1 + m, self.z0 - m, self.z1 + m, self.what)

    def contains(self, x: float, z: float, margin: float = 0.0) -> bool:
        return self.x0 - margin <= x <= self.x1 + margin and self.z0 - margin <= z <= self.z1 + margin

    def distance(self, x: float, z: float) -> float:
        dx = max(self.x0 - x, 0.0, x - self.x1)
        dz = max(self.z0 - z, 0.0, z - self.z1)
        return math.hypot(dx, dz)


class Placer:
    """Decides where decorations may stand: away from every kept point, outside the play zones,
    paths and corridors (unless allowed), inside the area given, and not on each other."""

    def __init__(self, keeps: list[Keep], blocked: list[Rect]):
        self.keeps = keeps
        self.blocked = blocked
        self.placed: list[tuple[float, float, float]] = []
        self.rejected = 0

    def free(self, x: float, z: float, r: float, inside: Rect | None = None,
             allow_zones: bool = False, spacing: float = 0.3, allow_paths: bool = False) -> bool:
        if inside is not None and not (inside.x0 + r <= x <= inside.x1 - r and inside.z0 + r <= z <= inside.z1 - r):
            return False
        for k in self.keeps:
            if k.distance(x, z) < r + k.radius:
                return False
        for b in self.blocked:
            if allow_zones and b.what.startswith("zone"):
                continue
            if allow_paths and b.what.startswith("path"):
                continue
            if b.distance(x, z) < r:
                return False
        for (px, pz, pr) in self.placed:
            if math.hypot(px - x, pz - z) < r + pr + spacing:
                return False
        return True

    def take(self, x: float, z: float, r: float) -> None:
        self.placed.append((x, z, r))

    def try_place(self, x: float, z: float, r: float, **kw) -> bool:
        if self.free(x, z, r, **kw):
            self.take(x, z, r)
            return True
        self.rejected += 1
        return False
