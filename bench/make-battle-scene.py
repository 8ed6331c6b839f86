#!/usr/bin/env python3
"""Writes bench/content/Scenes/Battle.scene.json: the battle frame bench/BareRaylib draws (the same
primitives, colours and HUD rectangles and labels), as a scene the game's executable loads, so
the two programs draw the same frame. Engine space is left-handed: z is mirrored from raylib's."""
import json, math, os

def hexc(r, g, b, a=255): return "#%02x%02x%02x%02x" % (r, g, b, a)
SAND, WOOD, SKIN, BROWN = hexc(228, 196, 140), hexc(150, 98, 58), hexc(240, 200, 160), hexc(120, 80, 50)
KIND = {"cube": "Cube", "cyl": "Cylinder", "sphere": "Sphere"}

def part(name, kind, scale, pos, color, rot=None):
    n = {"name": name, "pos": [pos[0], pos[1], -pos[2]], "scale": list(scale),
         "components": [{"type": "MeshRenderer", "primitive": KIND[kind], "color": color}]}
    if rot: n["rot"] = rot
    return n

def runner(name, at, bob, phase, children):
    # the run cycle of the bare program: |sin(6t + phase)| * bob, as a looping clip of half a period
    period = math.pi / 6
    keys = []
    for i in range(9):
        t = period * i / 8
        keys.append([round(t, 4), at[0], round(bob * abs(math.sin(6 * t)), 4), -at[2]])
    return {"name": name, "pos": [at[0], 0, -at[2]], "children": children,
            "components": [{"type": "Animation", "defaultClip": "run",
                            "clips": [{"name": "run", "length": round(period, 4), "loop": True,
                                       "tracks": [{"path": "", "prop": "pos", "keys": keys}]}]}]}

def mounted(name, at, color, phase):
    kids = [part("body", "cube", (1.4, .6, .6), (0, 1, 0), BROWN)]
    for i, (x, z) in enumerate([(-.5, -.2), (-.5, .2), (.5, -.2), (.5, .2)]):
        kids.append(part("leg%d" % i, "cyl", (.15, .8, .15), (x, .4, z), BROWN))
    kids += [part("mounthead", "sphere", (.45,) * 3, (-.85, 1.5, 0), BROWN),
             part("torso", "cube", (.45, .6, .4), (0, 1.6, 0), color),
             part("head", "sphere", (.35,) * 3, (0, 2.1, 0), SKIN),
             part("helmet", "cyl", (.38, .2, .38), (0, 2.3, 0), color),
             part("lance", "cyl", (.07, 1.8, .07), (-.7, 1.8, .35), WOOD, rot=[0, 0, math.degrees(1.2)])]
    return runner(name, at, .15, phase, kids)

def soldier(name, at, color, phase):
    kids = [part("legL", "cyl", (.2, .8, .2), (0, .4, -.15), color), part("legR", "cyl", (.2, .8, .2), (0, .4, .15), color),
            part("body", "cube", (.4, .7, .6), (0, 1.15, 0), color), part("head", "sphere", (.4,) * 3, (0, 1.75, 0), SKIN),
            part("spear", "cyl", (.08, 1.4, .08), (0, 1.2, .45), WOOD)]
    return runner(name, at, .08, phase, kids)

world = [part("sand", "cube", (40, .2, 14), (-10, -.1, 0), SAND)]
world += [part("post%d" % p, "cyl", (.25, 1.2, .25), (4 - p * 3, .6, -4), WOOD) for p in range(10)]
world.append(part("rail", "cube", (30, .2, .12), (-10, .95, -4), WOOD))
for b in range(2):
    x = -6 - b * 10
    world += [part("pole%d" % b, "cyl", (.12, 4, .12), (x, 2, -5), WOOD),
              part("banner%d" % b, "cube", (1.2, .8, .05), (x + .65, 3.5, -5), hexc(200, 40, 60))]
world.append(mounted("Player", (0, 0, 0), hexc(214, 64, 52), 0))
for slot in range(8):
    at = (-3 - slot * 2.2, 0, 0)
    color = hexc(60 + slot * 20, 90 + slot * 10, 200 - slot * 15)
    world.append((mounted if slot % 2 == 0 else soldier)("pos%d" % (slot + 1), at, color, slot))
# the bare camera looks from (5.5, 3.6, 2.4) at (-6, 1, -0.3) in raylib's space
eye, target = (5.5, 3.6, -2.4), (-6, 1, .3)
d = [t - e for t, e in zip(target, eye)]
yaw = math.degrees(math.atan2(d[0], d[2]))
pitch = math.degrees(math.asin(-d[1] / math.sqrt(sum(c * c for c in d))))
world.insert(0, {"name": "Main Camera", "pos": list(eye), "rot": [round(pitch, 3), round(yaw, 3), 0],
                 "components": [{"type": "Camera", "fieldOfView": 50, "background": hexc(120, 180, 235), "skyBottom": hexc(120, 180, 235)}]})
world.insert(1, {"name": "Sun", "rot": [50, -30, 0], "components": [{"type": "Light"}]})

ui = []
def rounded(name, x, y, w, h, color):
    # the bare HUD is drawn in 540x960 pixels, y down; the canvas has twice the units, y up
    ui.append({"name": name, "rect": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [w * 2, h * 2]},
               "pos": [x * 2, -y * 2, 0], "components": [{"type": "Image", "color": color, "cornerRadius": min(w, h) * .35}]})
def label(name, text, x, y, size, color):
    ui.append({"name": name, "rect": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [600, size * 2.4]},
               "pos": [x * 2, -y * 2, 0], "components": [{"type": "Text", "value": text, "fontSize": size * 2, "color": color, "alignment": "TopLeft"}]})
INK, PANEL, SHADOW, WHITE = hexc(50, 36, 28), hexc(255, 248, 232, 235), hexc(0, 0, 0, 80), "#ffffff"
rounded("hpback", 20, 20, 300, 36, hexc(60, 30, 30, 200)); rounded("hp", 22, 22, 222, 32, hexc(90, 200, 80))
rounded("mpback", 20, 66, 300, 24, hexc(60, 50, 20, 200)); rounded("mp", 22, 68, 120, 20, hexc(250, 200, 40))
rounded("coinbg", 360, 20, 160, 44, PANEL); rounded("timebg", 360, 72, 160, 44, PANEL)
label("hplabel", "HP", 30, 24, 26, WHITE); label("mplabel", "SKILL", 30, 67, 20, INK)
label("coins", "1234", 400, 26, 30, INK); label("time", "0:00", 400, 78, 30, INK)
label("coinicon", "¢", 372, 26, 30, hexc(200, 140, 20)); label("timeicon", "T", 372, 78, 30, INK)
for i, tag in enumerate(["Zoë", "Ñandú", "Brute", "Åsa", "Knave", "Pierrôt", "Grim", "Boss"]):
    x, y = 20 + (i % 4) * 128, 140 + (i // 4) * 44
    rounded("tagbg%d" % i, x, y, 118, 36, hexc(40, 40, 60, 170)); label("tag%d" % i, tag, x + 10, y + 5, 24, WHITE)
for i, (sym, face) in enumerate(zip(["ATK", "JUMP", "STAR"], [hexc(220, 70, 60), hexc(70, 150, 230), hexc(250, 190, 40)])):
    x = 30 + i * 168
    rounded("btnshadow%d" % i, x, 836, 144, 96, SHADOW); rounded("btn%d" % i, x, 826, 144, 96, face)
    label("btnlabel%d" % i, sym, x + 22, 850, 40, WHITE); label("btncount%d" % i, str(i), x + 118, 896, 20, WHITE)
rounded("message", 70, 740, 400, 60, PANEL); label("messagetext", "Round 3 — fight!", 110, 752, 36, INK)
for i in range(4):
    rounded("chip%d" % i, 20 + i * 130, 250, 120, 30, hexc(255, 255, 255, 150)); label("chiptext%d" % i, "x%d" % (i + 2), 30 + i * 130, 254, 22, INK)

scene = {"comment": "Generated by bench/make-battle-scene.py: the frame bench/BareRaylib draws, as a scene.",
         "nodes": [{"name": "BattleMgr", "children": world},
                   {"name": "UICamera", "components": [{"type": "Camera", "cullingMask": 32}]},
                   {"name": "Canvas", "layer": 5, "components": [{"type": "Canvas"}], "children": ui}]}
out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "content", "Scenes", "Battle.scene.json")
with open(out, "w", encoding="utf-8") as f:
    json.dump(scene, f, ensure_ascii=False, indent=1)
    f.write("\n")
