#!/usr/bin/python3
"""Draws every sprite of the game into assets/sprites/<name>.png, plus two manifests:
assets/sprites/sprites.json (size, slice borders and purpose of each sprite) and
assets/sprites/weapons.json (muzzle and grip points of the weapon icons).

Needs Debian's python3-cairo and python3-numpy; run with Debian's interpreter: /usr/bin/python3 tools/make-sprites.py
Output is deterministic: the same inputs give byte-identical PNGs.

  --out DIR     write somewhere else (default: assets/sprites next to this tools folder)
  --scales LIST densities to render (default 1,2,3): NAME.png at 1x, NAME@2x.png, NAME@3x.png; every
                sprite is drawn in its 1x units, so each density is the same picture with more pixels.
                Backgrounds stop at 2x (MAX_BG_SCALE): soft and large, they gain little from more.
  --only NAMES  draw only these sprites (comma separated), for quick iteration
  --table       print the markdown table of the sprites for assets/README.md
"""
import argparse
import json
import math
import os
import random
import sys

import cairo
import numpy as np

# ---------------------------------------------------------------------------------------------------------
# Palette: one set of colours for everything, flat and friendly.

def hexc(h, a=1.0):
    h = h.lstrip("#")
    return (int(h[0:2], 16) / 255, int(h[2:4], 16) / 255, int(h[4:6], 16) / 255, a)


NAVY_DEEP = hexc("121A2E")    # outlines, deepest shadows
NAVY = hexc("1C2845")         # UI frames
NAVY_MID = hexc("2A3B63")
NAVY_LIGHT = hexc("3E5489")
NAVY_RIM = hexc("5B74B0")
ORANGE = hexc("FF8A2B")
ORANGE_DARK = hexc("D9621A")
ORANGE_LIGHT = hexc("FFB066")
YELLOW = hexc("FFCB47")
YELLOW_DARK = hexc("E09B1E")
TEAL = hexc("22B8A7")
TEAL_DARK = hexc("138579")
TEAL_LIGHT = hexc("6FE0D2")
OFFWHITE = hexc("F6F1E7")
CREAM = hexc("E4DCCB")
RED = hexc("E5484D")
RED_DARK = hexc("A8282E")
GREEN = hexc("4CC36A")
GREEN_DARK = hexc("2C8A45")
ICE = hexc("8FDDF7")
ICE_DARK = hexc("3E9CC9")
PURPLE = hexc("8C5BD6")
METAL_DARK = hexc("343B50")
METAL = hexc("4D5671")
METAL_LIGHT = hexc("7D89A8")
METAL_SHINE = hexc("A9B4CF")
WOOD = hexc("B5733F")
WOOD_DARK = hexc("8A5129")
WOOD_LIGHT = hexc("D39461")
WHITE = (1, 1, 1, 1)
BLACK = (0, 0, 0, 1)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(4))


def alpha(c, a):
    return (c[0], c[1], c[2], a)


# ---------------------------------------------------------------------------------------------------------
# Registry: each sprite is a function decorated with its name, size, purpose and (for sliced art) borders.

SPRITES = []
WEAPON_POINTS = {}


def sprite(name, w, h, purpose, border=None, rgb=False):
    def wrap(fn):
        SPRITES.append(dict(name=name, w=w, h=h, purpose=purpose, border=border, rgb=rgb, fn=fn))
        return fn
    return wrap


# ---------------------------------------------------------------------------------------------------------
# Drawing helpers

def rrect(ctx, x, y, w, h, r):
    r = max(0.0, min(r, w / 2, h / 2))
    ctx.new_sub_path()
    ctx.arc(x + w - r, y + r, r, -math.pi / 2, 0)
    ctx.arc(x + w - r, y + h - r, r, 0, math.pi / 2)
    ctx.arc(x + r, y + h - r, r, math.pi / 2, math.pi)
    ctx.arc(x + r, y + r, r, math.pi, 3 * math.pi / 2)
    ctx.close_path()


def rpoly(ctx, pts, r):
    """Polygon with every corner rounded by up to r pixels."""
    n = len(pts)
    ctx.new_sub_path()
    for i in range(n):
        p0, p1, p2 = pts[i - 1], pts[i], pts[(i + 1) % n]
        v1 = (p0[0] - p1[0], p0[1] - p1[1])
        v2 = (p2[0] - p1[0], p2[1] - p1[1])
        l1, l2 = math.hypot(*v1), math.hypot(*v2)
        rr = min(r, l1 / 2, l2 / 2)
        a = (p1[0] + v1[0] / l1 * rr, p1[1] + v1[1] / l1 * rr)
        b = (p1[0] + v2[0] / l2 * rr, p1[1] + v2[1] / l2 * rr)
        if i == 0:
            ctx.move_to(*a)
        else:
            ctx.line_to(*a)
        k = 0.55
        ctx.curve_to(a[0] + (p1[0] - a[0]) * k * 1.2, a[1] + (p1[1] - a[1]) * k * 1.2,
                     b[0] + (p1[0] - b[0]) * k * 1.2, b[1] + (p1[1] - b[1]) * k * 1.2, b[0], b[1])
    ctx.close_path()


def circle(ctx, x, y, r):
    ctx.new_sub_path()
    ctx.arc(x, y, r, 0, 2 * math.pi)
    ctx.close_path()


def star_path(ctx, cx, cy, r_out, r_in, points=5, rot=-math.pi / 2, round_r=0.0):
    pts = []
    for i in range(points * 2):
        a = rot + i * math.pi / points
        r = r_out if i % 2 == 0 else r_in
        pts.append((cx + math.cos(a) * r, cy + math.sin(a) * r))
    if round_r > 0:
        rpoly(ctx, pts, round_r)
    else:
        ctx.new_sub_path()
        ctx.move_to(*pts[0])
        for p in pts[1:]:
            ctx.line_to(*p)
        ctx.close_path()


def src(ctx, c):
    ctx.set_source_rgba(*c)


def fill(ctx, c, keep=False):
    src(ctx, c)
    ctx.fill_preserve() if keep else ctx.fill()


def stroke(ctx, c, w, keep=False, cap=cairo.LINE_CAP_ROUND, join=cairo.LINE_JOIN_ROUND):
    src(ctx, c)
    ctx.set_line_width(w)
    ctx.set_line_cap(cap)
    ctx.set_line_join(join)
    ctx.stroke_preserve() if keep else ctx.stroke()


def vgrad(y0, y1, stops):
    g = cairo.LinearGradient(0, y0, 0, y1)
    for t, c in stops:
        g.add_color_stop_rgba(t, *c)
    return g


def rgrad(cx, cy, r0, r1, stops):
    g = cairo.RadialGradient(cx, cy, r0, cx, cy, r1)
    for t, c in stops:
        g.add_color_stop_rgba(t, *c)
    return g


# Pixels per sprite unit of the picture being drawn: every drawing function works in 1x units.
SCALE = 1
MAX_BG_SCALE = 2


def new_surface(w, h, rgb=False):
    fmt = cairo.FORMAT_RGB24 if rgb else cairo.FORMAT_ARGB32
    s = cairo.ImageSurface(fmt, w * SCALE, h * SCALE)
    ctx = cairo.Context(s)
    ctx.scale(SCALE, SCALE)
    ctx.set_antialias(cairo.ANTIALIAS_BEST)
    return s, ctx


def box_blur_alpha(a, radius):
    """Three box passes ≈ a gaussian; a is a float32 (h, w) array."""
    if radius <= 0:
        return a
    r = int(radius)
    for _ in range(3):
        for axis in (0, 1):
            pad = [(0, 0), (0, 0)]
            pad[axis] = (r + 1, r)
            p = np.pad(a, pad, mode="constant")
            c = np.cumsum(p, axis=axis, dtype=np.float64)
            if axis == 0:
                a = (c[2 * r + 1:, :] - c[:-2 * r - 1, :]) / (2 * r + 1)
            else:
                a = (c[:, 2 * r + 1:] - c[:, :-2 * r - 1]) / (2 * r + 1)
            a = a.astype(np.float32)
    return a


def soft_shadow(ctx, w, h, path_fn, dx=0.0, dy=4.0, blur=4, color=(0, 0, 0, 0.35)):
    """Paints a blurred copy of the shape made by path_fn, offset by (dx, dy), as a shadow."""
    w, h = w * SCALE, h * SCALE
    mask = cairo.ImageSurface(cairo.FORMAT_A8, w, h)
    m = cairo.Context(mask)
    m.set_antialias(cairo.ANTIALIAS_BEST)
    m.scale(SCALE, SCALE)
    m.translate(dx, dy)
    path_fn(m)
    m.set_source_rgba(0, 0, 0, 1)
    m.fill()
    mask.flush()
    stride = mask.get_stride()
    buf = np.ndarray((h, stride), dtype=np.uint8, buffer=mask.get_data())
    a = buf[:, :w].astype(np.float32)
    a = box_blur_alpha(a, blur * SCALE)
    buf[:, :w] = np.clip(a + 0.5, 0, 255).astype(np.uint8)
    mask.mark_dirty()
    ctx.save()
    src(ctx, color)
    ctx.identity_matrix()  # the mask is in device pixels already
    ctx.mask_surface(mask, 0, 0)
    ctx.restore()


def glow(ctx, w, h, path_fn, blur, color):
    soft_shadow(ctx, w, h, path_fn, 0, 0, blur, color)


def outlined(ctx, path_fn, fill_c, outline_c=NAVY_DEEP, lw=3.0):
    """Fill with a dark outline around the outside of the shape only."""
    path_fn(ctx)
    stroke(ctx, outline_c, lw * 2)
    path_fn(ctx)
    if isinstance(fill_c, cairo.Pattern):
        ctx.set_source(fill_c)
        ctx.fill()
    else:
        fill(ctx, fill_c)


def clip_to(ctx, path_fn):
    path_fn(ctx)
    ctx.clip()


# ---------------------------------------------------------------------------------------------------------
# Frames, tabs, panels, bars: sliceable UI art. The middle band of every sliced sprite is flat so stretching
# it leaves no seams.

def frame_art(ctx, w, h, radius, fill_c, rim_c, inner_c, rim_w, shadow=True, glow_c=None):
    m = 6  # room for the shadow / glow inside the canvas
    body = lambda c: rrect(c, m, m - 2, w - 2 * m, h - 2 * m, radius)
    if glow_c is not None:
        glow(ctx, w, h, body, 5, glow_c)
    if shadow:
        soft_shadow(ctx, w, h, body, 0, 3, 3, (0, 0, 0, 0.45))
    body(ctx)
    fill(ctx, rim_c)
    rrect(ctx, m + rim_w, m - 2 + rim_w, w - 2 * m - 2 * rim_w, h - 2 * m - 2 * rim_w, radius - rim_w)
    fill(ctx, fill_c)
    # a thin inner highlight line just inside the rim, top edge brighter
    rrect(ctx, m + rim_w + 1.5, m - 2 + rim_w + 1.5, w - 2 * m - 2 * rim_w - 3, h - 2 * m - 2 * rim_w - 3,
          radius - rim_w - 1.5)
    ctx.set_source(vgrad(m, h - m, [(0, alpha(inner_c, 0.9)), (0.3, alpha(inner_c, 0.25)),
                                    (0.7, alpha(inner_c, 0.25)), (1, alpha(inner_c, 0.6))]))
    ctx.set_line_width(1.5)
    ctx.stroke()


@sprite("khung-1", 128, 128, "big panel frame; dark navy with a light rim and soft shadow", border=(32, 32, 32, 32))
def khung_1(ctx, w, h):
    frame_art(ctx, w, h, 22, NAVY, NAVY_RIM, NAVY_LIGHT, 4)
    # corner studs give the big frame a little character without touching the stretched bands
    for x, y in ((17, 15), (w - 17, 15), (17, h - 19), (w - 17, h - 19)):
        circle(ctx, x, y, 2.5)
        fill(ctx, alpha(NAVY_RIM, 0.9))


@sprite("khung_nho", 96, 96, "small item tile frame", border=(24, 24, 24, 24))
def khung_nho(ctx, w, h):
    frame_art(ctx, w, h, 16, NAVY_MID, NAVY_LIGHT, NAVY_RIM, 3)


@sprite("khung_nho_chon", 96, 96, "small item tile frame, selected: orange rim and glow", border=(24, 24, 24, 24))
def khung_nho_chon(ctx, w, h):
    frame_art(ctx, w, h, 16, mix(NAVY_MID, NAVY_LIGHT, 0.35), ORANGE, YELLOW, 4, glow_c=alpha(ORANGE, 0.8))


def tab_art(ctx, w, h, top_c, bottom_c, rim_c, lip_c):
    m = 5
    body = lambda c: rrect(c, m, m, w - 2 * m, h - 2 * m - 4, 20)
    lip = lambda c: rrect(c, m, m + 4, w - 2 * m, h - 2 * m - 4, 20)
    soft_shadow(ctx, w, h, lip, 0, 2, 3, (0, 0, 0, 0.4))
    lip(ctx)
    fill(ctx, lip_c)
    body(ctx)
    ctx.set_source(vgrad(m, h - m - 4, [(0, top_c), (1, bottom_c)]))
    ctx.fill()
    rrect(ctx, m + 1.5, m + 1.5, w - 2 * m - 3, h - 2 * m - 7, 18.5)
    stroke(ctx, alpha(rim_c, 0.8), 2)
    # gloss band across the upper half
    rrect(ctx, m + 10, m + 6, w - 2 * m - 20, (h - 2 * m) * 0.28, 8)
    fill(ctx, (1, 1, 1, 0.16))


@sprite("bt", 250, 80, "tab button of the open tab (bright orange, drawn 250 wide)", border=(36, 30, 36, 30))
def bt(ctx, w, h):
    tab_art(ctx, w, h, ORANGE_LIGHT, ORANGE, YELLOW, ORANGE_DARK)


@sprite("bt_select", 250, 80, "tab button of a closed tab (navy, drawn 200 wide)", border=(36, 30, 36, 30))
def bt_select(ctx, w, h):
    tab_art(ctx, w, h, NAVY_LIGHT, NAVY_MID, NAVY_RIM, NAVY)


@sprite("panel", 64, 64, "plain rounded panel, navy", border=(20, 20, 20, 20))
def panel(ctx, w, h):
    rrect(ctx, 2, 2, w - 4, h - 4, 16)
    fill(ctx, NAVY_MID)
    rrect(ctx, 3, 3, w - 6, h - 6, 15)
    stroke(ctx, alpha(NAVY_RIM, 0.5), 1.5)


@sprite("white", 16, 16, "plain white square for fills and tinted bars")
def white(ctx, w, h):
    ctx.rectangle(0, 0, w, h)
    fill(ctx, WHITE)


@sprite("bar_bg", 64, 24, "track of a bar: dark rounded with an inner shadow; 3-slice (stretches freely in height)", border=(12, 0, 12, 0))
def bar_bg(ctx, w, h):
    rrect(ctx, 0.5, 0.5, w - 1, h - 1, 11.5)
    fill(ctx, NAVY_DEEP)
    rrect(ctx, 2, 2, w - 4, h - 4, 10)
    ctx.set_source(vgrad(2, h - 2, [(0, hexc("0B1120")), (0.45, NAVY), (1, NAVY)]))
    ctx.fill()
    rrect(ctx, 0.75, 0.75, w - 1.5, h - 1.5, 11.25)
    stroke(ctx, alpha(NAVY_RIM, 0.55), 1.5)


@sprite("bar_fill", 64, 24, "fill of a bar; white so code tints it; 3-slice (stretches freely in height)", border=(12, 0, 12, 0))
def bar_fill(ctx, w, h):
    rrect(ctx, 2, 2, w - 4, h - 4, 10)
    ctx.set_source(vgrad(2, h - 2, [(0, WHITE), (0.5, hexc("F2F2F2")), (1, hexc("C8C8C8"))]))
    ctx.fill()
    rrect(ctx, 7, 4.5, w - 14, 4, 2)
    fill(ctx, (1, 1, 1, 0.9))


@sprite("circle", 64, 64, "white disc")
def circle_spr(ctx, w, h):
    circle(ctx, 32, 32, 31.5)
    fill(ctx, WHITE)


@sprite("ring", 64, 64, "white ring, 6 px wide")
def ring(ctx, w, h):
    circle(ctx, 32, 32, 28.5)
    stroke(ctx, WHITE, 6)


@sprite("shadow", 64, 32, "soft black ellipse for ground shadows")
def shadow(ctx, w, h):
    ctx.save()
    ctx.translate(32, 16)
    ctx.scale(1, 0.5)
    ctx.set_source(rgrad(0, 0, 0, 31, [(0, (0, 0, 0, 0.55)), (0.6, (0, 0, 0, 0.35)), (1, (0, 0, 0, 0))]))
    circle(ctx, 0, 0, 31)
    ctx.fill()
    ctx.restore()


# ---------------------------------------------------------------------------------------------------------
# Badges: round coloured discs with a white pictogram, used by the mission icons and power-ups.

def badge(ctx, w, h, c_top, c_bottom, c_rim):
    cx, cy, r = w / 2, h / 2 - 1, w / 2 - 6
    soft_shadow(ctx, w, h, lambda c: circle(c, cx, cy, r + 2), 0, 3, 3, (0, 0, 0, 0.4))
    circle(ctx, cx, cy, r + 2)
    fill(ctx, NAVY_DEEP)
    circle(ctx, cx, cy, r)
    fill(ctx, c_rim)
    circle(ctx, cx, cy, r - 4)
    ctx.set_source(vgrad(cy - r, cy + r, [(0, c_top), (1, c_bottom)]))
    ctx.fill()
    # gloss
    ctx.save()
    clip_to(ctx, lambda c: circle(c, cx, cy, r - 4))
    ctx.save()
    ctx.translate(cx, cy - r * 0.55)
    ctx.scale(1, 0.5)
    circle(ctx, 0, 0, r * 0.8)
    ctx.restore()
    fill(ctx, (1, 1, 1, 0.14))
    ctx.restore()
    return cx, cy, r


def pictogram(ctx, w, h, path_fn, c=OFFWHITE, shade=(0, 0, 0, 0.35)):
    """A white shape with a small drop shadow, as on all badges and icons."""
    soft_shadow(ctx, w, h, path_fn, 0, 2.5, 1, shade)
    path_fn(ctx)
    fill(ctx, c)


def skull(c, cx, cy, s):
    # cranium + jaw as one path, eyes and nose cut out with even-odd filling
    c.set_fill_rule(cairo.FILL_RULE_EVEN_ODD)
    c.new_sub_path()
    c.arc(cx, cy - 2 * s, 13 * s, math.pi * 0.82, math.pi * 2.18)
    c.line_to(cx + 8 * s, cy + 9 * s)
    c.line_to(cx + 8 * s, cy + 14 * s)
    c.line_to(cx - 8 * s, cy + 14 * s)
    c.line_to(cx - 8 * s, cy + 9 * s)
    c.close_path()
    circle(c, cx - 5 * s, cy, 3.8 * s)
    circle(c, cx + 5 * s, cy, 3.8 * s)
    c.new_sub_path()
    c.move_to(cx, cy + 4 * s)
    c.line_to(cx + 2.2 * s, cy + 8 * s)
    c.line_to(cx - 2.2 * s, cy + 8 * s)
    c.close_path()
    for x in (-3.5, 0, 3.5):
        rrect(c, cx + (x - 1) * s, cy + 10.5 * s, 2 * s, 3.5 * s, 0.8 * s)


@sprite("任务0", 96, 96, "mission icon: kills (skull)")
def mission_kill(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, hexc("F0676B"), RED_DARK, hexc("FF9A9D"))
    pictogram(ctx, w, h, lambda c: skull(c, cx, cy - 1, 1.55))
    ctx.set_fill_rule(cairo.FILL_RULE_WINDING)


def bullet_shape(c, x, y, bw, bh):
    # standing cartridge: case + rounded tip
    c.new_sub_path()
    c.move_to(x, y + bh)
    c.line_to(x, y + bh * 0.42)
    c.curve_to(x, y + bh * 0.12, x + bw * 0.5, y, x + bw * 0.5, y)
    c.curve_to(x + bw * 0.5, y, x + bw, y + bh * 0.12, x + bw, y + bh * 0.42)
    c.line_to(x + bw, y + bh)
    c.close_path()


@sprite("任务1", 96, 96, "mission icon: shots fired (three cartridges)")
def mission_shoot(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, ORANGE_LIGHT, ORANGE_DARK, YELLOW)
    for i, dx in enumerate((-17, -5, 7)):
        x = cx + dx
        y = cy - 18 + (0 if i == 1 else 4)
        bh = 36 - (0 if i == 1 else 4)
        soft_shadow(ctx, w, h, lambda c: bullet_shape(c, x, y, 10, bh), 0, 2.5, 1, (0, 0, 0, 0.35))
        bullet_shape(ctx, x, y, 10, bh)
        fill(ctx, OFFWHITE)
        ctx.rectangle(x, y + bh * 0.5, 10, 2.5)
        fill(ctx, alpha(ORANGE_DARK, 0.55))


def trophy(c, cx, cy, s):
    c.new_sub_path()
    c.move_to(cx - 12 * s, cy - 14 * s)
    c.line_to(cx + 12 * s, cy - 14 * s)
    c.curve_to(cx + 12 * s, cy + 2 * s, cx + 6 * s, cy + 6 * s, cx + 2.5 * s, cy + 7 * s)
    c.line_to(cx + 2.5 * s, cy + 11 * s)
    c.line_to(cx + 8 * s, cy + 12 * s)
    c.line_to(cx + 8 * s, cy + 16 * s)
    c.line_to(cx - 8 * s, cy + 16 * s)
    c.line_to(cx - 8 * s, cy + 12 * s)
    c.line_to(cx - 2.5 * s, cy + 11 * s)
    c.line_to(cx - 2.5 * s, cy + 7 * s)
    c.curve_to(cx - 6 * s, cy + 6 * s, cx - 12 * s, cy + 2 * s, cx - 12 * s, cy - 14 * s)
    c.close_path()


@sprite("任务2", 96, 96, "mission icon: levels won (trophy)")
def mission_win(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, YELLOW, YELLOW_DARK, hexc("FFE59A"))
    s = 1.45
    # handles: shadow pass then the handle itself
    for dy, c in ((1 * s, (0, 0, 0, 0.3)), (0, OFFWHITE)):
        for sx in (-1, 1):
            ctx.new_path()
            if sx > 0:
                ctx.arc(cx + 12 * s, cy - 8 * s + dy, 5.5 * s, -math.pi / 2, math.pi / 2)
            else:
                ctx.arc_negative(cx - 12 * s, cy - 8 * s + dy, 5.5 * s, -math.pi / 2, math.pi / 2)
            stroke(ctx, c, 3.2 * s)
    pictogram(ctx, w, h, lambda c: trophy(c, cx, cy - 1, s))
    star_path(ctx, cx, cy - 6 * s, 5.5 * s, 2.4 * s, round_r=0.6)
    fill(ctx, YELLOW_DARK)


def burst(c, cx, cy, r_out, r_in, n, rot=0.0, round_r=1.0):
    star_path(c, cx, cy, r_out, r_in, n, rot, round_r)


@sprite("任务3", 96, 96, "mission icon: damage dealt (impact burst)")
def mission_damage(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, hexc("B07FF0"), hexc("5E33A8"), hexc("D2B5FF"))
    pictogram(ctx, w, h, lambda c: burst(c, cx, cy, 27, 14, 9, -0.2, 1.5))
    burst(ctx, cx, cy, 15, 8, 9, 0.15, 1)
    fill(ctx, YELLOW)


def shoe(c, cx, cy, s):
    c.new_sub_path()
    c.move_to(cx - 14 * s, cy - 12 * s)
    c.line_to(cx - 4 * s, cy - 12 * s)
    c.curve_to(cx - 2 * s, cy - 4 * s, cx + 4 * s, cy - 2 * s, cx + 12 * s, cy + 0 * s)
    c.curve_to(cx + 18 * s, cy + 1.5 * s, cx + 18 * s, cy + 9 * s, cx + 12 * s, cy + 9 * s)
    c.line_to(cx - 14 * s, cy + 9 * s)
    c.curve_to(cx - 17 * s, cy + 9 * s, cx - 17 * s, cy - 12 * s, cx - 14 * s, cy - 12 * s)
    c.close_path()


@sprite("任务4", 96, 96, "mission icon: distance moved (running shoe with speed lines)")
def mission_run(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, TEAL_LIGHT, TEAL_DARK, hexc("A6F2E8"))
    for i, y in enumerate((-10, -2, 6)):
        ctx.move_to(cx - 30 + i * 3, cy + y)
        ctx.line_to(cx - 20 + i * 3, cy + y)
        stroke(ctx, alpha(OFFWHITE, 0.75), 3.5)
    pictogram(ctx, w, h, lambda c: shoe(c, cx + 5, cy, 1.35))
    ctx.rectangle(cx + 5 - 16 * 1.35, cy + 5.5 * 1.35, 31 * 1.35, 3.5 * 1.35)
    fill(ctx, alpha(TEAL_DARK, 0.6))
    for i in range(3):
        ctx.move_to(cx + 5 - 7 * 1.35 + i * 4.5, cy - 9 * 1.35 + i * 3.2)
        ctx.line_to(cx + 5 - 1 * 1.35 + i * 4.5, cy - 10.5 * 1.35 + i * 3.2)
        stroke(ctx, TEAL_DARK, 2.2)


def pistol_silhouette(c, x, y, s):
    rpoly(c, [(x, y), (x + 34 * s, y), (x + 34 * s, y + 9 * s), (x + 14 * s, y + 9 * s), (x + 12 * s, y + 12 * s),
              (x + 13.5 * s, y + 24 * s), (x + 4 * s, y + 24 * s), (x + 1 * s, y + 10 * s), (x, y + 9 * s)],
          2.2 * s)


@sprite("任务5", 96, 96, "mission icon: weapons picked up (pistol with an up arrow)")
def mission_pickup(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, hexc("6FA0FF"), hexc("2F56B8"), hexc("A8C5FF"))
    pictogram(ctx, w, h, lambda c: pistol_silhouette(c, cx - 24, cy - 6, 1.2))

    def arrow(c):
        x, y = cx + 19, cy - 25
        rpoly(c, [(x, y), (x + 10, y + 11), (x + 4, y + 11), (x + 4, y + 24), (x - 4, y + 24), (x - 4, y + 11),
                  (x - 10, y + 11)], 1.5)
    pictogram(ctx, w, h, arrow, c=YELLOW)


@sprite("任务6", 96, 96, "mission icon: headshots (head in a crosshair)")
def mission_headshot(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, hexc("5AD37A"), GREEN_DARK, hexc("9FEDB4"))

    def head(c):
        circle(c, cx, cy - 2, 14)
        c.new_sub_path()
        c.move_to(cx - 20, cy + 28)
        c.curve_to(cx - 20, cy + 14, cx - 10, cy + 12, cx, cy + 12)
        c.curve_to(cx + 10, cy + 12, cx + 20, cy + 14, cx + 20, cy + 28)
        c.close_path()
    ctx.save()
    clip_to(ctx, lambda c: circle(c, cx, cy, r - 4))
    pictogram(ctx, w, h, head)
    ctx.restore()
    # crosshair in red over the head
    circle(ctx, cx, cy - 2, 20)
    stroke(ctx, (0, 0, 0, 0.3), 5)
    circle(ctx, cx, cy - 2, 20)
    stroke(ctx, RED, 3.5)
    for a in range(4):
        ang = a * math.pi / 2
        x0, y0 = cx + math.cos(ang) * 13, cy - 2 + math.sin(ang) * 13
        x1, y1 = cx + math.cos(ang) * 27, cy - 2 + math.sin(ang) * 27
        ctx.move_to(x0, y0)
        ctx.line_to(x1, y1)
        stroke(ctx, RED, 3.5)
    circle(ctx, cx, cy - 2, 3)
    fill(ctx, RED)


def fist(c, cx, cy, s):
    """A fist seen from the front: four finger pads over a palm, thumb across."""
    rrect(c, cx - 18 * s, cy - 6 * s, 36 * s, 26 * s, 9 * s)
    for i in range(4):
        rrect(c, cx - 18 * s + i * 9 * s, cy - 16 * s, 9 * s, 16 * s, 4.5 * s)


@sprite("没有图", 128, 128, "the 'no weapon' picture: a fist in an empty dashed slot")
def no_weapon(ctx, w, h):
    rrect(ctx, 10, 10, w - 20, h - 20, 18)
    ctx.set_dash([10, 7])
    stroke(ctx, alpha(NAVY_RIM, 0.9), 4)
    ctx.set_dash([])
    cx, cy, s = w / 2, h / 2 + 6, 1.75
    soft_shadow(ctx, w, h, lambda c: fist(c, cx, cy, s), 0, 3, 2, (0, 0, 0, 0.4))
    fist(ctx, cx, cy, s)
    stroke(ctx, NAVY_DEEP, 6)
    fist(ctx, cx, cy, s)
    fill(ctx, OFFWHITE)
    # finger creases and the thumb
    for i in range(1, 4):
        ctx.move_to(cx - 18 * s + i * 9 * s, cy - 12 * s)
        ctx.line_to(cx - 18 * s + i * 9 * s, cy - 2 * s)
        stroke(ctx, hexc("CFC6B2"), 3)
    rrect(ctx, cx - 17 * s, cy + 1 * s, 26 * s, 8 * s, 4 * s)
    fill(ctx, CREAM)
    rrect(ctx, cx - 17 * s, cy + 1 * s, 26 * s, 8 * s, 4 * s)
    stroke(ctx, alpha(NAVY_DEEP, 0.5), 2)


# ---------------------------------------------------------------------------------------------------------
# Weapons: side view, facing right, barrel along +x. Each is a list of parts drawn outline-first so joined
# parts read as one silhouette, then fills, then detail lines. muzzle/grip go to weapons.json.

class Gun:
    def __init__(self, ctx, w, h):
        self.ctx, self.w, self.h = ctx, w, h
        self.parts = []

    def rect(self, x, y, w, h, r, c):
        self.parts.append((lambda cc: rrect(cc, x, y, w, h, r), c))

    def poly(self, pts, r, c):
        self.parts.append((lambda cc: rpoly(cc, pts, r), c))

    def circ(self, x, y, r, c):
        self.parts.append((lambda cc: circle(cc, x, y, r), c))

    def path(self, fn, c):
        self.parts.append((fn, c))

    def draw(self, outline=2.5):
        ctx = self.ctx
        everything = lambda cc: [p(cc) for p, _ in self.parts]
        soft_shadow(ctx, self.w, self.h, everything, 0, 2, 2, (0, 0, 0, 0.35))
        for p, _ in self.parts:
            p(ctx)
        stroke(ctx, NAVY_DEEP, outline * 2)
        for p, c in self.parts:
            p(ctx)
            if isinstance(c, cairo.Pattern):
                ctx.set_source(c)
                ctx.fill()
            else:
                fill(ctx, c)


def metal_grad(y0, y1, base=METAL):
    return vgrad(y0, y1, [(0, mix(base, METAL_SHINE, 0.55)), (0.35, base), (1, mix(base, NAVY_DEEP, 0.35))])


def wood_grad(y0, y1):
    return vgrad(y0, y1, [(0, WOOD_LIGHT), (0.4, WOOD), (1, WOOD_DARK)])


def hline(ctx, x0, x1, y, c, lw=1.5):
    ctx.move_to(x0, y)
    ctx.line_to(x1, y)
    stroke(ctx, c, lw, cap=cairo.LINE_CAP_BUTT)


def trigger(ctx, x, y):
    """Trigger guard loop and trigger blade hanging under the frame at (x, y)."""
    ctx.new_path()
    ctx.arc(x, y, 6.5, 0.05, math.pi - 0.05)
    stroke(ctx, NAVY_DEEP, 5)
    ctx.arc(x, y, 6.5, 0.05, math.pi - 0.05)
    stroke(ctx, METAL_LIGHT, 2)
    ctx.move_to(x - 1, y)
    ctx.curve_to(x - 1, y + 3, x + 1, y + 4, x + 2, y + 5)
    stroke(ctx, NAVY_DEEP, 2.4)


def weapon(name, w, h, purpose, muzzle, grip):
    WEAPON_POINTS[name] = dict(size=[w, h], muzzle=list(muzzle), grip=list(grip))
    return sprite(name, w, h, purpose)


@weapon("wp_pistol", 128, 48, "pistol icon", muzzle=(120, 14), grip=(36, 31))
def wp_pistol(ctx, w, h):
    g = Gun(ctx, w, h)
    g.rect(110, 10, 10, 8, 2, METAL_DARK)                              # barrel tip
    g.poly([(26, 26), (52, 26), (47, 44), (22, 44), (20, 40)], 3, METAL_DARK)  # grip
    g.rect(22, 20, 82, 10, 3, METAL)                                   # frame
    g.rect(18, 6, 94, 16, 4, metal_grad(6, 22))                        # slide
    g.rect(106, 3, 4, 4, 1, ORANGE)                                    # front sight
    g.rect(22, 3, 6, 4, 1, METAL_DARK)                                 # rear sight
    g.draw()
    for i in range(5):                                                 # slide serrations
        ctx.move_to(26 + i * 4, 9)
        ctx.line_to(26 + i * 4, 19)
        stroke(ctx, alpha(NAVY_DEEP, 0.55), 1.5)
    hline(ctx, 40, 108, 10, alpha(METAL_SHINE, 0.8), 1.5)
    for i in range(3):                                                 # grip texture
        ctx.move_to(27 - i * 1.2, 31 + i * 4)
        ctx.line_to(46 - i * 1.2, 31 + i * 4)
        stroke(ctx, alpha(BLACK, 0.35), 1.5)
    trigger(ctx, 58, 30)


@weapon("wp_revolver", 128, 48, "revolver icon", muzzle=(122, 12), grip=(30, 31))
def wp_revolver(ctx, w, h):
    g = Gun(ctx, w, h)
    g.poly([(24, 24), (44, 24), (40, 44), (16, 44), (12, 38)], 5, wood_grad(24, 44))  # wooden grip
    g.rect(64, 7, 58, 10, 2, metal_grad(7, 17))                        # barrel
    g.rect(64, 4, 56, 4, 1.5, METAL_DARK)                              # top rib
    g.rect(116, 1, 4, 4, 1, ORANGE)                                    # front sight
    g.poly([(24, 8), (66, 8), (66, 28), (40, 28), (24, 26)], 4, METAL)  # frame
    g.rect(40, 8, 24, 20, 5, metal_grad(8, 28, METAL_LIGHT))           # cylinder
    g.poly([(22, 6), (30, 2), (32, 8), (26, 12)], 2, METAL_DARK)       # hammer
    g.draw()
    for x in (46, 52, 58):                                             # cylinder flutes
        rrect(ctx, x - 1.5, 11, 3, 14, 1.5)
        fill(ctx, alpha(NAVY_DEEP, 0.5))
    hline(ctx, 66, 118, 9, alpha(METAL_SHINE, 0.9), 1.2)
    circle(ctx, 30, 33, 2.2)
    fill(ctx, YELLOW)
    trigger(ctx, 44, 29)


@weapon("wp_rifle", 160, 48, "rifle icon (wooden stock, long barrel)", muzzle=(156, 17), grip=(48, 30))
def wp_rifle(ctx, w, h):
    g = Gun(ctx, w, h)
    g.poly([(4, 20), (40, 16), (54, 22), (52, 30), (40, 30), (10, 40), (4, 38)], 4, wood_grad(16, 40))  # stock
    g.rect(70, 14, 86, 6, 2, metal_grad(14, 20))                       # barrel
    g.poly([(60, 18), (126, 18), (126, 28), (68, 28), (60, 26)], 4, wood_grad(18, 28))  # forend
    g.rect(38, 10, 34, 16, 4, metal_grad(10, 26))                      # receiver
    g.rect(150, 10, 4, 5, 1, ORANGE)
    g.draw()
    hline(ctx, 72, 154, 15.5, alpha(METAL_SHINE, 0.9), 1.2)
    for x in (80, 96, 112):
        hline(ctx, x, x + 8, 23, alpha(WOOD_DARK, 0.7), 1.5)
    ctx.move_to(52, 14)
    ctx.curve_to(56, 12, 60, 12, 62, 14)                               # bolt handle
    stroke(ctx, NAVY_DEEP, 5)
    circle(ctx, 62, 14, 2.8)
    fill(ctx, METAL_LIGHT)
    trigger(ctx, 48, 28)


@weapon("wp_sniper", 160, 56, "sniper rifle icon (scope, long barrel, muzzle brake)", muzzle=(157, 31), grip=(50, 41))
def wp_sniper(ctx, w, h):
    g = Gun(ctx, w, h)
    g.poly([(4, 28), (34, 26), (42, 30), (44, 38), (36, 38), (12, 50), (4, 50)], 3,
           metal_grad(26, 50, METAL_DARK))                             # skeleton stock
    g.rect(86, 28, 64, 6, 2, metal_grad(28, 34))                       # barrel
    g.rect(146, 26, 11, 10, 2, METAL_DARK)                             # muzzle brake
    g.rect(40, 24, 56, 14, 3, metal_grad(24, 38))                      # receiver
    g.rect(44, 6, 50, 12, 6, metal_grad(6, 18, METAL_DARK))            # scope tube
    g.rect(38, 4, 10, 16, 4, METAL_DARK)                               # scope rear bell
    g.rect(88, 3, 14, 18, 4, METAL_DARK)                               # scope front bell
    g.rect(56, 16, 6, 9, 1, METAL_DARK)                                # scope rings
    g.rect(78, 16, 6, 9, 1, METAL_DARK)
    g.poly([(44, 36), (56, 36), (52, 52), (40, 52)], 3, METAL_DARK)    # pistol grip
    g.rect(66, 38, 8, 12, 2, TEAL)                                     # magazine
    g.draw()
    rrect(ctx, 98, 6, 3, 12, 1.5)
    fill(ctx, alpha(TEAL_LIGHT, 0.95))                                 # lens glint
    hline(ctx, 50, 86, 9, alpha(METAL_SHINE, 0.7), 1.5)
    hline(ctx, 88, 144, 29.5, alpha(METAL_SHINE, 0.9), 1.2)
    for x in (149, 153):
        ctx.move_to(x, 28)
        ctx.line_to(x, 34)
        stroke(ctx, NAVY_DEEP, 1.5)
    trigger(ctx, 60, 38)


@weapon("wp_shotgun", 160, 48, "pump shotgun icon", muzzle=(156, 15), grip=(46, 30))
def wp_shotgun(ctx, w, h):
    g = Gun(ctx, w, h)
    g.poly([(4, 18), (38, 14), (50, 20), (48, 30), (36, 30), (10, 42), (4, 40)], 4, wood_grad(14, 42))
    g.rect(60, 10, 96, 10, 3, metal_grad(10, 20))                      # barrel
    g.rect(60, 20, 86, 7, 3, METAL_DARK)                               # magazine tube
    g.rect(88, 17, 40, 14, 5, vgrad(17, 31, [(0, ORANGE_LIGHT), (1, ORANGE_DARK)]))  # pump
    g.rect(36, 9, 30, 19, 4, metal_grad(9, 28))                        # receiver
    g.draw()
    for x in range(94, 126, 6):
        ctx.move_to(x, 19)
        ctx.line_to(x, 29)
        stroke(ctx, alpha(ORANGE_DARK, 0.9), 2)
    hline(ctx, 62, 154, 12, alpha(METAL_SHINE, 0.9), 1.5)
    rrect(ctx, 44, 14, 14, 5, 2)                                       # ejection port
    fill(ctx, alpha(NAVY_DEEP, 0.7))
    trigger(ctx, 46, 28)


@weapon("wp_doublebarrel", 160, 48, "double-barrelled shotgun icon", muzzle=(156, 15), grip=(44, 31))
def wp_doublebarrel(ctx, w, h):
    g = Gun(ctx, w, h)
    g.poly([(4, 18), (36, 16), (50, 20), (50, 30), (36, 31), (10, 44), (4, 42)], 5, wood_grad(16, 44))
    g.rect(62, 8, 94, 8, 3, metal_grad(8, 16))                         # upper barrel
    g.rect(62, 16, 94, 8, 3, metal_grad(16, 24))                       # lower barrel
    g.poly([(64, 22), (110, 22), (104, 30), (68, 30)], 4, wood_grad(22, 30))  # forend
    g.rect(44, 10, 22, 18, 4, metal_grad(10, 28, METAL_LIGHT))         # action
    g.draw()
    hline(ctx, 64, 154, 16, NAVY_DEEP, 1.5)
    hline(ctx, 66, 152, 10, alpha(METAL_SHINE, 0.9), 1.2)
    hline(ctx, 66, 152, 18, alpha(METAL_SHINE, 0.6), 1.2)
    circle(ctx, 55, 19, 3)
    fill(ctx, YELLOW)
    ctx.move_to(46, 10)
    ctx.line_to(40, 5)                                                 # hammers
    stroke(ctx, NAVY_DEEP, 4)
    trigger(ctx, 48, 29)


@weapon("wp_smg", 144, 48, "submachine gun icon (folding stock, side magazine)", muzzle=(140, 15), grip=(60, 31))
def wp_smg(ctx, w, h):
    g = Gun(ctx, w, h)
    g.rect(106, 11, 34, 7, 2, METAL_DARK)                              # barrel
    g.poly([(54, 24), (70, 24), (66, 44), (50, 44)], 3, METAL_DARK)    # grip
    g.poly([(78, 24), (90, 24), (94, 46), (82, 46)], 2, TEAL)          # magazine
    g.rect(42, 6, 68, 20, 5, metal_grad(6, 26))                        # body
    g.rect(106, 8, 12, 14, 3, METAL)                                   # barrel shroud
    g.draw()
    # folding wire stock
    ctx.move_to(44, 10)
    ctx.line_to(8, 12)
    ctx.line_to(8, 30)
    ctx.line_to(44, 22)
    stroke(ctx, NAVY_DEEP, 6)
    ctx.move_to(44, 10)
    ctx.line_to(8, 12)
    ctx.line_to(8, 30)
    ctx.line_to(44, 22)
    stroke(ctx, METAL_LIGHT, 2.5)
    rrect(ctx, 4, 10, 7, 23, 3)
    fill(ctx, NAVY_DEEP)
    for x in range(110, 118, 3):
        ctx.move_to(x, 10)
        ctx.line_to(x, 20)
        stroke(ctx, NAVY_DEEP, 1.5)
    hline(ctx, 48, 104, 9, alpha(METAL_SHINE, 0.9), 1.5)
    rrect(ctx, 66, 11, 18, 4, 2)
    fill(ctx, alpha(NAVY_DEEP, 0.6))
    trigger(ctx, 76, 26)


@weapon("wp_uzi", 112, 48, "compact machine pistol icon (magazine in the grip)", muzzle=(108, 13), grip=(44, 32))
def wp_uzi(ctx, w, h):
    g = Gun(ctx, w, h)
    g.rect(94, 9, 14, 8, 2, METAL_DARK)                                # barrel
    g.poly([(36, 24), (52, 24), (52, 46), (38, 46)], 3, METAL_DARK)    # grip + magazine
    g.rect(14, 4, 84, 22, 4, metal_grad(4, 26))                        # boxy receiver
    g.rect(8, 8, 8, 14, 3, METAL_DARK)                                 # rear cap
    g.draw()
    rrect(ctx, 38, 40, 14, 5, 1.5)
    fill(ctx, ORANGE)                                                  # magazine base
    for x in range(60, 92, 6):
        rrect(ctx, x, 8, 3, 8, 1.5)
        fill(ctx, alpha(NAVY_DEEP, 0.55))
    hline(ctx, 18, 94, 7, alpha(METAL_SHINE, 0.8), 1.5)
    ctx.move_to(24, 4)
    ctx.line_to(24, 0.5)
    stroke(ctx, NAVY_DEEP, 4)
    trigger(ctx, 62, 26)


@weapon("wp_assault", 160, 56, "assault rifle icon (curved magazine, carry handle)", muzzle=(157, 21), grip=(58, 38))
def wp_assault(ctx, w, h):
    g = Gun(ctx, w, h)
    g.poly([(4, 20), (36, 18), (42, 22), (42, 32), (12, 42), (4, 42)], 4, metal_grad(18, 42, METAL_DARK))  # stock
    g.rect(120, 18, 32, 6, 2, METAL_DARK)                              # barrel
    g.rect(148, 16, 9, 10, 2, METAL_DARK)                              # flash hider
    g.poly([(52, 30), (66, 30), (62, 50), (48, 50)], 3, METAL_DARK)    # grip
    g.path(lambda cc: (cc.new_sub_path(), cc.move_to(76, 30), cc.line_to(92, 30),
                       cc.curve_to(94, 40, 98, 46, 102, 52), cc.line_to(88, 55),
                       cc.curve_to(82, 48, 78, 40, 76, 30), cc.close_path()), TEAL)  # curved magazine
    g.rect(92, 14, 34, 16, 5, vgrad(14, 30, [(0, mix(METAL, METAL_SHINE, 0.4)), (1, METAL_DARK)]))  # handguard
    g.rect(38, 14, 60, 18, 4, metal_grad(14, 32))                      # receiver
    g.poly([(50, 14), (56, 4), (88, 4), (92, 14), (86, 14), (84, 9), (58, 9), (56, 14)], 2, METAL_DARK)  # handle
    g.rect(140, 10, 4, 8, 1, ORANGE)                                   # front sight
    g.draw()
    for x in range(98, 122, 6):
        rrect(ctx, x, 18, 3, 8, 1.5)
        fill(ctx, alpha(NAVY_DEEP, 0.55))
    hline(ctx, 42, 94, 17, alpha(METAL_SHINE, 0.8), 1.5)
    rrect(ctx, 62, 20, 16, 5, 2)
    fill(ctx, alpha(NAVY_DEEP, 0.6))
    trigger(ctx, 72, 32)


@weapon("wp_grenadelauncher", 160, 56, "grenade launcher icon (fat tube, drum)", muzzle=(154, 18), grip=(52, 40))
def wp_grenadelauncher(ctx, w, h):
    g = Gun(ctx, w, h)
    g.poly([(4, 22), (32, 20), (40, 26), (40, 34), (12, 44), (4, 44)], 4, metal_grad(20, 44, METAL_DARK))  # stock
    g.poly([(46, 32), (60, 32), (56, 52), (42, 52)], 3, METAL_DARK)    # grip
    g.rect(90, 6, 64, 24, 7, vgrad(6, 30, [(0, mix(ORANGE, YELLOW, 0.4)), (0.45, ORANGE), (1, ORANGE_DARK)]))  # tube
    g.rect(36, 12, 32, 22, 5, metal_grad(12, 34))                      # frame
    g.rect(62, 4, 32, 34, 9, metal_grad(4, 38, METAL_LIGHT))           # drum
    g.rect(100, 30, 14, 14, 3, METAL_DARK)                             # front grip
    g.draw()
    for y in (11, 19, 27):
        rrect(ctx, 66, y - 2, 24, 4, 2)
        fill(ctx, alpha(NAVY_DEEP, 0.45))
    rrect(ctx, 146, 8, 5, 20, 2)
    fill(ctx, alpha(NAVY_DEEP, 0.6))                                   # muzzle ring
    hline(ctx, 96, 144, 10, (1, 1, 1, 0.45), 2)
    for x in (110, 126):
        ctx.move_to(x, 7)
        ctx.line_to(x, 29)
        stroke(ctx, alpha(ORANGE_DARK, 0.9), 2)
    trigger(ctx, 54, 34)


@weapon("wp_bouncer", 144, 56, "bouncing-shot blaster icon (teal energy orb at the muzzle)", muzzle=(138, 23), grip=(44, 40))
def wp_bouncer(ctx, w, h):
    g = Gun(ctx, w, h)
    g.poly([(4, 18), (26, 16), (32, 22), (30, 32), (10, 38), (4, 36)], 6, metal_grad(16, 38, METAL_DARK))
    g.poly([(38, 32), (52, 32), (48, 50), (34, 50)], 4, METAL_DARK)
    g.rect(28, 10, 80, 24, 10, vgrad(10, 34, [(0, mix(OFFWHITE, METAL_SHINE, 0.3)), (0.5, METAL_SHINE),
                                              (1, METAL)]))           # rounded body
    g.rect(100, 16, 22, 14, 5, METAL_DARK)                             # emitter neck
    g.poly([(60, 11), (72, 3), (86, 3), (82, 11)], 3, TEAL)            # top fin
    g.poly([(70, 34), (80, 34), (74, 44), (66, 44)], 2, TEAL)          # bottom fin
    g.draw()
    glow(ctx, w, h, lambda cc: circle(cc, 128, 23, 12), 4, alpha(TEAL_LIGHT, 0.9))
    circle(ctx, 128, 23, 11)
    stroke(ctx, NAVY_DEEP, 5)
    circle(ctx, 128, 23, 11)
    ctx.set_source(rgrad(125, 20, 1, 11, [(0, WHITE), (0.4, TEAL_LIGHT), (1, TEAL)]))
    ctx.fill()
    circle(ctx, 124, 19, 3)
    fill(ctx, (1, 1, 1, 0.9))
    rrect(ctx, 40, 17, 52, 6, 3)
    fill(ctx, TEAL)                                                    # energy window
    rrect(ctx, 42, 18, 22, 2, 1)
    fill(ctx, alpha(WHITE, 0.8))
    trigger(ctx, 58, 34)


@weapon("wp_ricochet", 144, 48, "ricochet blaster icon (angular, orange zig-zag)", muzzle=(140, 17), grip=(42, 33))
def wp_ricochet(ctx, w, h):
    g = Gun(ctx, w, h)
    g.poly([(32, 26), (50, 26), (44, 46), (28, 46)], 3, METAL_DARK)
    g.poly([(4, 12), (20, 8), (24, 26), (8, 30)], 3, METAL_DARK)       # rear block
    g.poly([(18, 6), (104, 6), (118, 12), (118, 24), (104, 28), (18, 28)], 3, metal_grad(6, 28))  # body
    g.poly([(112, 12), (140, 14), (140, 20), (112, 22)], 2, METAL_DARK)  # barrel
    g.poly([(58, 28), (84, 28), (78, 38), (62, 38)], 2, ORANGE)        # under fin
    g.draw()
    ctx.move_to(30, 17)
    for i in range(8):
        ctx.line_to(38 + i * 9, 11 if i % 2 == 0 else 23)
    stroke(ctx, NAVY_DEEP, 5)
    ctx.move_to(30, 17)
    for i in range(8):
        ctx.line_to(38 + i * 9, 11 if i % 2 == 0 else 23)
    stroke(ctx, ORANGE, 2.5)
    circle(ctx, 136, 17, 2.5)
    fill(ctx, YELLOW)
    trigger(ctx, 56, 28)


# ---------------------------------------------------------------------------------------------------------
# Outfits: a stickman's head and shoulders wearing each outfit.

def stick_bust(ctx, w, h, cx, cy, r, cape=None):
    """Head disc plus neck, spine and arm sticks."""
    if cape is not None:
        cape(ctx)
    body = lambda cc: (cc.move_to(cx, cy + r), cc.line_to(cx, cy + r + 30),
                       cc.move_to(cx - 30, cy + r + 42), cc.line_to(cx, cy + r + 14), cc.line_to(cx + 30, cy + r + 42))
    body(ctx)
    stroke(ctx, NAVY_DEEP, 14)
    body(ctx)
    stroke(ctx, OFFWHITE, 8)
    circle(ctx, cx, cy, r + 3)
    fill(ctx, NAVY_DEEP)
    circle(ctx, cx, cy, r)
    ctx.set_source(rgrad(cx - r * 0.3, cy - r * 0.35, r * 0.1, r * 1.1, [(0, WHITE), (1, CREAM)]))
    ctx.fill()
    eyes(ctx, cx, cy)


def eyes(ctx, cx, cy, c=NAVY_DEEP):
    # friendly eyes looking right; every hat stays above cy - 4 so they show
    for dx in (4, 14):
        rrect(ctx, cx + dx - 2.5, cy - 2, 5, 10, 2.5)
        fill(ctx, c)


def outfit_base(ctx, w, h):
    circle(ctx, w / 2, h / 2, w / 2 - 4)
    ctx.set_source(rgrad(w / 2, h / 2 - 10, 4, w / 2, [(0, alpha(NAVY_LIGHT, 0.9)), (1, alpha(NAVY_MID, 0.0))]))
    ctx.fill()


OUTFIT_HEAD = (64, 54, 24)  # cx, cy, r in a 128×128 icon


def dome(cc, cx, cy, r):
    cc.new_sub_path()
    cc.arc(cx, cy, r, math.pi, 2 * math.pi)
    cc.close_path()


@sprite("outfit_0", 128, 128, "outfit icon: plain stickman")
def outfit_0(ctx, w, h):
    outfit_base(ctx, w, h)
    stick_bust(ctx, w, h, *OUTFIT_HEAD)


@sprite("outfit_1", 128, 128, "outfit icon: cap")
def outfit_1(ctx, w, h):
    outfit_base(ctx, w, h)
    cx, cy, r = OUTFIT_HEAD
    stick_bust(ctx, w, h, cx, cy, r)
    outlined(ctx, lambda cc: rrect(cc, cx - 2, cy - 11, r + 22, 8, 4), RED_DARK)               # brim
    outlined(ctx, lambda cc: dome(cc, cx, cy - 6, r + 1), vgrad(cy - r - 6, cy - 6, [(0, hexc("F26A6E")), (1, RED)]))
    circle(ctx, cx, cy - r - 7, 4)
    fill(ctx, RED_DARK)
    ctx.new_path()
    ctx.arc(cx, cy - 6, r - 8, math.pi * 1.15, math.pi * 1.45)
    stroke(ctx, (1, 1, 1, 0.45), 3)


@sprite("outfit_2", 128, 128, "outfit icon: army helmet")
def outfit_2(ctx, w, h):
    outfit_base(ctx, w, h)
    cx, cy, r = OUTFIT_HEAD
    stick_bust(ctx, w, h, cx, cy, r)
    outlined(ctx, lambda cc: dome(cc, cx, cy - 8, r + 5), vgrad(cy - r - 8, cy - 8, [(0, hexc("8FA35A")), (1, hexc("5E7234"))]))
    outlined(ctx, lambda cc: rrect(cc, cx - r - 10, cy - 12, 2 * r + 20, 8, 4), hexc("4F6029"))
    for x, y, rr in ((cx - 10, cy - 22, 4), (cx + 8, cy - 26, 3), (cx + 4, cy - 15, 3.5)):
        circle(ctx, x, y, rr)
        fill(ctx, alpha(hexc("3D4A1F"), 0.55))


@sprite("outfit_3", 128, 128, "outfit icon: hockey-style mask")
def outfit_3(ctx, w, h):
    outfit_base(ctx, w, h)
    cx, cy, r = OUTFIT_HEAD
    stick_bust(ctx, w, h, cx, cy, r)
    ctx.save()
    clip_to(ctx, lambda cc: circle(cc, cx, cy, r))
    mask = lambda cc: (cc.save(), cc.translate(cx + 6, cy + 1), cc.scale(0.78, 0.96), circle(cc, 0, 0, r), cc.restore())
    outlined(ctx, mask, vgrad(cy - r, cy + r, [(0, OFFWHITE), (1, CREAM)]), lw=1.5)
    ctx.restore()
    for dx in (4, 14):                                                                         # eye holes
        rpoly(ctx, [(cx + dx - 5, cy - 3), (cx + dx + 5, cy - 1), (cx + dx + 3, cy + 6), (cx + dx - 4, cy + 5)], 1.5)
        fill(ctx, NAVY_DEEP)
    for dx, dy in ((4, 12), (9, 12), (14, 12), (6.5, 17), (11.5, 17)):                         # breathing holes
        circle(ctx, cx + dx, cy + dy, 1.6)
        fill(ctx, NAVY_DEEP)
    for dx, top, bottom, lw in ((9, cy - r + 3, cy - 6, 3), (0, cy - r + 7, cy - 8, 2), (18, cy - r + 7, cy - 8, 2)):
        ctx.move_to(cx + dx, top)
        ctx.line_to(cx + dx, bottom)
        stroke(ctx, RED, lw)


@sprite("outfit_4", 128, 128, "outfit icon: hero cape")
def outfit_4(ctx, w, h):
    outfit_base(ctx, w, h)
    cx, cy, r = OUTFIT_HEAD
    bottom = 122

    def cape(cc):
        p = lambda c2: (c2.new_sub_path(), c2.move_to(cx - 10, cy + r + 12),
                        c2.curve_to(cx - 34, cy + r + 26, cx - 42, bottom - 10, cx - 46, bottom),
                        c2.line_to(cx + 24, bottom),
                        c2.curve_to(cx + 18, bottom - 16, cx + 14, cy + r + 22, cx + 10, cy + r + 12), c2.close_path())
        outlined(cc, p, vgrad(cy + r, bottom, [(0, hexc("F26A6E")), (1, RED_DARK)]))
    stick_bust(ctx, w, h, cx, cy, r, cape=cape)
    rrect(ctx, cx - 14, cy + r + 6, 28, 10, 5)
    stroke(ctx, NAVY_DEEP, 4, keep=True)
    fill(ctx, RED)
    circle(ctx, cx, cy + r + 11, 5)
    stroke(ctx, NAVY_DEEP, 3, keep=True)
    fill(ctx, YELLOW)


@sprite("outfit_5", 128, 128, "outfit icon: ninja headband")
def outfit_5(ctx, w, h):
    outfit_base(ctx, w, h)
    cx, cy, r = OUTFIT_HEAD
    stick_bust(ctx, w, h, cx, cy, r)
    y = cy - 14                                                                                # knot height
    tails = lambda cc: (cc.new_sub_path(), cc.move_to(cx - r + 2, y - 4),
                        cc.curve_to(cx - r - 12, y - 10, cx - r - 20, y + 2, cx - r - 30, y - 4),
                        cc.line_to(cx - r - 26, y + 4),
                        cc.curve_to(cx - r - 16, y + 10, cx - r - 8, y + 2, cx - r + 2, y + 4), cc.close_path(),
                        cc.new_sub_path(), cc.move_to(cx - r + 2, y),
                        cc.curve_to(cx - r - 8, y + 10, cx - r - 10, y + 18, cx - r - 20, y + 20),
                        cc.line_to(cx - r - 14, y + 25),
                        cc.curve_to(cx - r - 4, y + 20, cx - r, y + 12, cx - r + 4, y + 4), cc.close_path())
    outlined(ctx, tails, RED_DARK, lw=2.5)
    ctx.save()
    clip_to(ctx, lambda cc: circle(cc, cx, cy, r + 3))
    ctx.rectangle(cx - r - 4, y - 6, 2 * r + 8, 11)
    fill(ctx, NAVY_DEEP)
    ctx.rectangle(cx - r - 4, y - 4, 2 * r + 8, 7)
    fill(ctx, RED)
    ctx.restore()
    rrect(ctx, cx + 2, y - 6, 16, 11, 2)                                                       # metal plate
    stroke(ctx, NAVY_DEEP, 3, keep=True)
    fill(ctx, METAL_SHINE)
    hline(ctx, cx + 6, cx + 14, y - 0.5, NAVY_DEEP, 2)


@sprite("outfit_6", 128, 128, "outfit icon: crown")
def outfit_6(ctx, w, h):
    outfit_base(ctx, w, h)
    cx, cy, r = OUTFIT_HEAD
    stick_bust(ctx, w, h, cx, cy, r)
    base_y = cy - r + 8
    crown = lambda cc: rpoly(cc, [(cx - 20, base_y), (cx - 24, base_y - 24), (cx - 11, base_y - 12), (cx, base_y - 30),
                                  (cx + 11, base_y - 12), (cx + 24, base_y - 24), (cx + 20, base_y)], 2)
    outlined(ctx, crown, vgrad(base_y - 30, base_y, [(0, hexc("FFE07A")), (1, YELLOW_DARK)]))
    rrect(ctx, cx - 20, base_y - 7, 40, 7, 2)
    fill(ctx, alpha(YELLOW_DARK, 0.9))
    for x, c in ((cx - 10, RED), (cx, TEAL), (cx + 10, RED)):
        circle(ctx, x, base_y - 3.5, 2.6)
        fill(ctx, c)
    for x, y in ((cx - 24, base_y - 24), (cx, base_y - 30), (cx + 24, base_y - 24)):
        circle(ctx, x, y, 3.5)
        stroke(ctx, NAVY_DEEP, 2.5, keep=True)
        fill(ctx, OFFWHITE)


@sprite("outfit_7", 128, 128, "outfit icon: horned helmet")
def outfit_7(ctx, w, h):
    outfit_base(ctx, w, h)
    cx, cy, r = OUTFIT_HEAD
    stick_bust(ctx, w, h, cx, cy, r)
    for s in (-1, 1):
        horn = lambda cc, s=s: (cc.new_sub_path(), cc.move_to(cx + s * (r - 4), cy - 18),
                                cc.curve_to(cx + s * (r + 10), cy - 18, cx + s * (r + 14), cy - 32, cx + s * (r + 10), cy - 46),
                                cc.curve_to(cx + s * (r + 4), cy - 34, cx + s * (r - 2), cy - 30, cx + s * (r - 10), cy - 28),
                                cc.close_path())
        outlined(ctx, horn, vgrad(cy - 46, cy - 18, [(0, OFFWHITE), (1, CREAM)]), lw=2.5)
    outlined(ctx, lambda cc: dome(cc, cx, cy - 8, r + 3), metal_grad(cy - r - 8, cy - 8, METAL_LIGHT))
    rrect(ctx, cx - r - 4, cy - 12, 2 * r + 8, 8, 3)
    stroke(ctx, NAVY_DEEP, 4, keep=True)
    fill(ctx, WOOD)
    rrect(ctx, cx - 3, cy - r - 9, 6, r - 2, 2)
    fill(ctx, WOOD)
    for x in range(int(cx - r), int(cx + r) + 1, 8):
        circle(ctx, x, cy - 8, 1.5)
        fill(ctx, YELLOW)



# ---------------------------------------------------------------------------------------------------------
# Power-ups

@sprite("pu_heal", 128, 128, "power-up icon: heal (heart with a cross)")
def pu_heal(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, hexc("72DB8E"), GREEN_DARK, hexc("B4F5C4"))

    def heart(cc, s=1.0):
        cc.new_sub_path()
        cc.move_to(cx, cy + 28 * s)
        cc.curve_to(cx - 40 * s, cy + 2 * s, cx - 26 * s, cy - 30 * s, cx, cy - 14 * s)
        cc.curve_to(cx + 26 * s, cy - 30 * s, cx + 40 * s, cy + 2 * s, cx, cy + 28 * s)
        cc.close_path()
    pictogram(ctx, w, h, heart, c=hexc("F26A6E"))
    ctx.save()
    clip_to(ctx, heart)
    ctx.translate(cx - 12, cy - 26)
    ctx.scale(1, 0.6)
    circle(ctx, 0, 0, 14)
    fill(ctx, (1, 1, 1, 0.3))
    ctx.restore()
    plus = lambda cc: (rrect(cc, cx - 4.5, cy - 11, 9, 26, 2.5), rrect(cc, cx - 13, cy - 2.5, 26, 9, 2.5))
    plus(ctx)
    fill(ctx, OFFWHITE)


@sprite("pu_immortal", 128, 128, "power-up icon: immortality (golden shield with a star)")
def pu_immortal(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, hexc("B07FF0"), hexc("5E33A8"), hexc("D2B5FF"))
    shield = lambda cc: (cc.new_sub_path(), cc.move_to(cx, cy - 30),
                         cc.curve_to(cx + 12, cy - 22, cx + 22, cy - 22, cx + 28, cy - 22),
                         cc.curve_to(cx + 28, cy + 4, cx + 20, cy + 22, cx, cy + 32),
                         cc.curve_to(cx - 20, cy + 22, cx - 28, cy + 4, cx - 28, cy - 22),
                         cc.curve_to(cx - 22, cy - 22, cx - 12, cy - 22, cx, cy - 30), cc.close_path())
    soft_shadow(ctx, w, h, shield, 0, 3, 2, (0, 0, 0, 0.4))
    outlined(ctx, shield, vgrad(cy - 30, cy + 32, [(0, hexc("FFE07A")), (1, YELLOW_DARK)]), lw=2.5)
    ctx.save()
    clip_to(ctx, shield)
    ctx.rectangle(cx, cy - 40, 40, 80)
    fill(ctx, (1, 1, 1, 0.18))
    ctx.restore()
    star_path(ctx, cx, cy, 15, 6.5, round_r=1.2)
    stroke(ctx, YELLOW_DARK, 3, keep=True)
    fill(ctx, OFFWHITE)


@sprite("pu_freeze", 128, 128, "power-up icon: freeze (snowflake)")
def pu_freeze(ctx, w, h):
    cx, cy, r = badge(ctx, w, h, ICE, ICE_DARK, hexc("CFF3FF"))

    def flake(cc):
        for i in range(6):
            a = i * math.pi / 3 - math.pi / 2
            dx, dy = math.cos(a), math.sin(a)
            cc.move_to(cx, cy)
            cc.line_to(cx + dx * 30, cy + dy * 30)
            for t, l in ((0.5, 10), (0.78, 7)):
                px, py = cx + dx * 30 * t, cy + dy * 30 * t
                for s in (-1, 1):
                    b = a + s * math.pi / 4
                    cc.move_to(px, py)
                    cc.line_to(px + math.cos(b) * l, py + math.sin(b) * l)

    flake(ctx)
    ctx.save()
    ctx.translate(0, 2.5)
    stroke(ctx, (0, 0, 0, 0.3), 7)
    ctx.restore()
    flake(ctx)
    stroke(ctx, OFFWHITE, 6)
    star_path(ctx, cx, cy, 9, 9 * 0.6, 6, -math.pi / 2 + math.pi / 6, 0)
    fill(ctx, ICE)


# ---------------------------------------------------------------------------------------------------------
# Fighter and world

@sprite("head", 64, 64, "fighter head: white disc with a soft grey outline, tinted by code")
def head(ctx, w, h):
    circle(ctx, 32, 32, 30)
    ctx.set_source(rgrad(32, 32, 22, 30, [(0, hexc("D9D9D9")), (1, hexc("A6A6A6"))]))
    ctx.fill()
    circle(ctx, 32, 32, 25.5)
    ctx.set_source(rgrad(26, 24, 2, 28, [(0, WHITE), (0.7, WHITE), (1, hexc("EDEDED"))]))
    ctx.fill()


@sprite("crate", 64, 64, "exploding crate: red box with hazard stripes and a flame mark")
def crate(ctx, w, h):
    box = lambda cc: rrect(cc, 3, 3, 58, 58, 6)
    outlined(ctx, box, vgrad(3, 61, [(0, hexc("F0676B")), (1, RED_DARK)]), lw=2)
    ctx.save()
    clip_to(ctx, lambda cc: rrect(cc, 3, 3, 58, 58, 6))
    for band_y in (6, 49):
        ctx.rectangle(3, band_y, 58, 9)
        fill(ctx, YELLOW)
        ctx.save()
        ctx.rectangle(3, band_y, 58, 9)
        ctx.clip()
        for x in range(-10, 70, 12):
            ctx.move_to(x, band_y + 9)
            ctx.line_to(x + 6, band_y + 9)
            ctx.line_to(x + 15, band_y)
            ctx.line_to(x + 9, band_y)
            ctx.close_path()
            fill(ctx, NAVY_DEEP)
        ctx.restore()
    ctx.restore()
    for y in (15, 49):
        hline(ctx, 3, 61, y, NAVY_DEEP, 2)
    # flame mark in a white diamond
    cx, cy = 32, 32
    rpoly(ctx, [(cx, cy - 14), (cx + 14, cy), (cx, cy + 14), (cx - 14, cy)], 2)
    stroke(ctx, NAVY_DEEP, 2, keep=True)
    fill(ctx, OFFWHITE)
    ctx.new_sub_path()
    ctx.move_to(cx, cy - 9)
    ctx.curve_to(cx + 8, cy - 2, cx + 6, cy + 8, cx, cy + 8)
    ctx.curve_to(cx - 6, cy + 8, cx - 7, cy + 1, cx - 2, cy - 3)
    ctx.curve_to(cx - 1, cy, cx + 1, cy - 4, cx, cy - 9)
    ctx.close_path()
    fill(ctx, ORANGE)
    box(ctx)
    stroke(ctx, NAVY_DEEP, 2)


@sprite("grenade", 32, 40, "grenade: round teal body, lever and pin")
def grenade(ctx, w, h):
    body = lambda cc: (cc.save(), cc.translate(16, 25), cc.scale(1, 1.08), circle(cc, 0, 0, 12), cc.restore())
    outlined(ctx, body, rgrad(12, 20, 2, 16, [(0, TEAL_LIGHT), (1, TEAL_DARK)]), lw=2)
    for y in (21, 29):
        hline(ctx, 6, 26, y, alpha(NAVY_DEEP, 0.4), 1.5)
    cap = lambda cc: rrect(cc, 11, 7, 10, 7, 2)
    outlined(ctx, cap, METAL, lw=1.5)
    lever = lambda cc: rpoly(cc, [(19, 8), (28, 10), (27, 22), (24, 22), (24, 12), (19, 11)], 1.5)
    outlined(ctx, lever, METAL_LIGHT, lw=1.5)
    ctx.new_path()
    ctx.arc(9, 8, 4, 0, 2 * math.pi)
    stroke(ctx, YELLOW_DARK, 2)


@sprite("bullet", 24, 8, "bullet: small elongated white-yellow streak, facing +x")
def bullet(ctx, w, h):
    glow(ctx, w, h, lambda cc: rrect(cc, 3, 2.5, 19, 3, 1.5), 1, alpha(YELLOW, 0.9))
    ctx.new_sub_path()
    ctx.move_to(1, 4)
    ctx.curve_to(6, 2, 14, 1.5, 19, 1.5)
    ctx.curve_to(22.5, 1.5, 23, 4, 23, 4)
    ctx.curve_to(23, 4, 22.5, 6.5, 19, 6.5)
    ctx.curve_to(14, 6.5, 6, 6, 1, 4)
    ctx.close_path()
    g = cairo.LinearGradient(0, 0, 24, 0)
    g.add_color_stop_rgba(0, *alpha(YELLOW, 0))
    g.add_color_stop_rgba(0.5, *alpha(hexc("FFF1B8"), 1))
    g.add_color_stop_rgba(1, *WHITE)
    ctx.set_source(g)
    ctx.fill()


@sprite("spark", 32, 32, "spark particle: white four-point glint (tinted by code)")
def spark(ctx, w, h):
    circle(ctx, 16, 16, 15)
    ctx.set_source(rgrad(16, 16, 0, 15, [(0, (1, 1, 1, 0.9)), (0.25, (1, 1, 1, 0.35)), (1, (1, 1, 1, 0))]))
    ctx.fill()
    star_path(ctx, 16, 16, 15, 2.6, 4, -math.pi / 2)
    fill(ctx, WHITE)


@sprite("smoke", 64, 64, "smoke puff: soft white cloud (tinted and faded by code)")
def smoke(ctx, w, h):
    for x, y, r, a in ((32, 34, 24, 0.55), (22, 30, 14, 0.5), (42, 26, 15, 0.5), (34, 20, 13, 0.45)):
        circle(ctx, x, y, r)
        ctx.set_source(rgrad(x, y, 0, r, [(0, (1, 1, 1, a)), (0.6, (1, 1, 1, a * 0.7)), (1, (1, 1, 1, 0))]))
        ctx.fill()


@sprite("star", 32, 32, "golden star (rewards, ratings, stun stars)")
def star(ctx, w, h):
    star_path(ctx, 16, 16.5, 14.5, 6.5, round_r=1.5)
    stroke(ctx, YELLOW_DARK, 2.5, keep=True)
    ctx.set_source(vgrad(2, 30, [(0, hexc("FFE9A0")), (1, YELLOW)]))
    ctx.fill()
    star_path(ctx, 16, 16.5, 7, 3, round_r=0.8)
    fill(ctx, (1, 1, 1, 0.35))


@sprite("muzzle_flash", 64, 32, "muzzle flash, pointing +x from its left edge")
def muzzle_flash(ctx, w, h):
    glow(ctx, w, h, lambda cc: (cc.save(), cc.translate(24, 16), cc.scale(1.8, 1), circle(cc, 0, 0, 10), cc.restore()),
         3, alpha(ORANGE, 0.8))
    pts = [(2, 16), (20, 6), (26, 11), (44, 2), (40, 12), (62, 16), (40, 20), (44, 30), (26, 21), (20, 26)]
    rpoly(ctx, pts, 1.5)
    ctx.set_source(rgrad(10, 16, 2, 50, [(0, WHITE), (0.3, YELLOW), (1, ORANGE)]))
    ctx.fill()
    ctx.save()
    ctx.translate(14, 16)
    ctx.scale(1.9, 1)
    circle(ctx, 0, 0, 5)
    ctx.restore()
    fill(ctx, WHITE)


@sprite("laser_turret", 64, 64, "laser turret: wall-mounted base with a head aiming +x")
def laser_turret(ctx, w, h):
    base = lambda cc: rrect(cc, 4, 40, 40, 20, 5)
    outlined(ctx, base, metal_grad(40, 60, METAL_DARK), lw=2)
    for x in (12, 36):
        circle(ctx, x, 52, 2.5)
        fill(ctx, METAL_SHINE)
    neck = lambda cc: rrect(cc, 18, 30, 12, 14, 2)
    outlined(ctx, neck, METAL, lw=2)
    barrel = lambda cc: rrect(cc, 34, 16, 26, 8, 3)
    outlined(ctx, barrel, metal_grad(16, 24), lw=2)
    headp = lambda cc: (cc.new_sub_path(), cc.arc(24, 22, 14, 0, 2 * math.pi), cc.close_path())
    outlined(ctx, headp, metal_grad(8, 36, METAL_LIGHT), lw=2)
    rrect(ctx, 56, 15, 5, 10, 2)
    fill(ctx, METAL_DARK)
    glow(ctx, w, h, lambda cc: circle(cc, 27, 21, 6), 2, alpha(RED, 0.9))
    circle(ctx, 27, 21, 5.5)
    stroke(ctx, NAVY_DEEP, 2, keep=True)
    ctx.set_source(rgrad(26, 20, 0.5, 6, [(0, WHITE), (0.4, hexc("FF8A8D")), (1, RED)]))
    ctx.fill()
    hline(ctx, 36, 58, 18, alpha(METAL_SHINE, 0.9), 1.2)


@sprite("spike", 64, 32, "spike strip: damaging surface tile, repeats horizontally")
def spike(ctx, w, h):
    ctx.rectangle(0, 23, 64, 9)
    fill(ctx, NAVY_DEEP)
    ctx.rectangle(0, 25, 64, 7)
    ctx.set_source(metal_grad(25, 32, METAL_DARK))
    ctx.fill()
    for i in range(4):
        x = i * 16
        tri = [(x + 1, 25), (x + 8, 3), (x + 15, 25)]
        ctx.move_to(*tri[0])
        ctx.line_to(*tri[1])
        ctx.line_to(*tri[2])
        ctx.close_path()
        stroke(ctx, NAVY_DEEP, 2.5, keep=True)
        g = cairo.LinearGradient(x + 1, 0, x + 15, 0)
        g.add_color_stop_rgba(0, *METAL_SHINE)
        g.add_color_stop_rgba(0.5, *METAL_LIGHT)
        g.add_color_stop_rgba(0.51, *METAL)
        g.add_color_stop_rgba(1, *METAL_DARK)
        ctx.set_source(g)
        ctx.fill()
        ctx.move_to(x + 8, 3)
        ctx.line_to(x + 6.2, 8.5)
        ctx.line_to(x + 9.8, 8.5)
        ctx.close_path()
        fill(ctx, RED)


@sprite("platform", 128, 64, "ground and platform tile: light stone, top lip; tint per arena", border=(16, 16, 16, 16))
def platform(ctx, w, h):
    ctx.rectangle(0, 0, w, h)
    ctx.set_source(vgrad(0, h, [(0, hexc("E9E6E0")), (0.3, hexc("D6D2CA")), (1, hexc("B3AEA5"))]))
    ctx.fill()
    ctx.rectangle(0, 0, w, 12)
    ctx.set_source(vgrad(0, 12, [(0, WHITE), (1, hexc("F1EEE8"))]))
    ctx.fill()
    hline(ctx, 0, w, 12.5, hexc("9F998F"), 2)
    hline(ctx, 0, w, h - 1.5, hexc("8E887E"), 3)
    # strata run the full width: horizontal lines survive horizontal stretching and tiling
    for y, a in ((28, 0.35), (42, 0.3)):
        hline(ctx, 0, w, y, alpha(hexc("9F998F"), a), 1.5)


@sprite("coin", 48, 48, "coin: gold with an embossed star")
def coin(ctx, w, h):
    circle(ctx, 24, 25, 21.5)
    fill(ctx, YELLOW_DARK)
    circle(ctx, 24, 23, 21)
    stroke(ctx, hexc("9C6410"), 2.5, keep=True)
    ctx.set_source(vgrad(2, 44, [(0, hexc("FFE58A")), (1, YELLOW)]))
    ctx.fill()
    circle(ctx, 24, 23, 15.5)
    stroke(ctx, alpha(YELLOW_DARK, 0.9), 2)
    star_path(ctx, 24, 24, 10, 4.5, round_r=1)
    fill(ctx, YELLOW_DARK)
    star_path(ctx, 24, 23, 10, 4.5, round_r=1)
    fill(ctx, hexc("FFF3C4"))
    ctx.new_path()
    ctx.arc(24, 23, 18, math.pi * 1.1, math.pi * 1.4)
    stroke(ctx, (1, 1, 1, 0.7), 2.5)


# ---------------------------------------------------------------------------------------------------------
# HUD and controls

def round_button(ctx, w, h, top, bottom, rim, depth=5):
    cx, cy, r = w / 2, h / 2 - depth / 2, w / 2 - 8
    soft_shadow(ctx, w, h, lambda cc: circle(cc, cx, cy + depth, r + 2), 0, 2, 3, (0, 0, 0, 0.45))
    circle(ctx, cx, cy + depth, r + 2)
    fill(ctx, NAVY_DEEP)
    circle(ctx, cx, cy + depth, r)
    fill(ctx, mix(bottom, NAVY_DEEP, 0.35))
    circle(ctx, cx, cy, r + 2)
    fill(ctx, NAVY_DEEP)
    circle(ctx, cx, cy, r)
    fill(ctx, rim)
    circle(ctx, cx, cy, r - 4)
    ctx.set_source(vgrad(cy - r, cy + r, [(0, top), (1, bottom)]))
    ctx.fill()
    ctx.save()
    clip_to(ctx, lambda cc: circle(cc, cx, cy, r - 4))
    ctx.translate(cx, cy - r * 0.55)
    ctx.scale(1, 0.45)
    circle(ctx, 0, 0, r * 0.75)
    fill(ctx, (1, 1, 1, 0.16))
    ctx.restore()
    return cx, cy, r


@sprite("joystick_base", 256, 256, "on-screen joystick base: translucent disc with direction arrows")
def joystick_base(ctx, w, h):
    cx, cy = w / 2, h / 2
    circle(ctx, cx, cy, 124)
    ctx.set_source(rgrad(cx, cy, 40, 124, [(0, alpha(NAVY, 0.35)), (0.85, alpha(NAVY, 0.5)), (1, alpha(NAVY_DEEP, 0.6))]))
    ctx.fill()
    circle(ctx, cx, cy, 120)
    stroke(ctx, alpha(OFFWHITE, 0.55), 4)
    circle(ctx, cx, cy, 70)
    stroke(ctx, alpha(OFFWHITE, 0.15), 2)
    for i in range(4):
        a = i * math.pi / 2
        ctx.save()
        ctx.translate(cx + math.cos(a) * 100, cy + math.sin(a) * 100)
        ctx.rotate(a)
        rpoly(ctx, [(8, 0), (-6, -12), (-6, 12)], 3)
        fill(ctx, alpha(OFFWHITE, 0.7))
        ctx.restore()


@sprite("joystick_knob", 128, 128, "on-screen joystick knob")
def joystick_knob(ctx, w, h):
    cx, cy, r = 64, 62, 52
    soft_shadow(ctx, w, h, lambda cc: circle(cc, cx, cy, r), 0, 5, 4, (0, 0, 0, 0.45))
    circle(ctx, cx, cy, r + 2)
    fill(ctx, NAVY_DEEP)
    circle(ctx, cx, cy, r)
    ctx.set_source(vgrad(cy - r, cy + r, [(0, WHITE), (1, CREAM)]))
    ctx.fill()
    circle(ctx, cx, cy + 2, r - 14)
    ctx.set_source(vgrad(cy - r, cy + r, [(0, CREAM), (1, OFFWHITE)]))
    ctx.fill()
    circle(ctx, cx, cy + 2, r - 14)
    stroke(ctx, alpha(NAVY_RIM, 0.35), 2)


def chevron_up(cc, cx, cy, s):
    rpoly(cc, [(cx, cy - 20 * s), (cx + 22 * s, cy + 2 * s), (cx + 12 * s, cy + 10 * s), (cx, cy - 2 * s),
               (cx - 12 * s, cy + 10 * s), (cx - 22 * s, cy + 2 * s)], 3 * s)


@sprite("btn_jump", 160, 160, "jump button: teal with an up chevron")
def btn_jump(ctx, w, h):
    cx, cy, r = round_button(ctx, w, h, TEAL_LIGHT, TEAL_DARK, hexc("A6F2E8"))
    pictogram(ctx, w, h, lambda cc: (chevron_up(cc, cx, cy - 8, 1.5), chevron_up(cc, cx, cy + 22, 1.2)))


def fist_side(cc, cx, cy, s):
    # a fist seen from the side, punching right
    rrect(cc, cx - 20 * s, cy - 14 * s, 36 * s, 28 * s, 11 * s)
    rrect(cc, cx - 34 * s, cy - 8 * s, 20 * s, 16 * s, 5 * s)


@sprite("btn_attack", 160, 160, "attack button: orange with a punching fist")
def btn_attack(ctx, w, h):
    cx, cy, r = round_button(ctx, w, h, ORANGE_LIGHT, ORANGE_DARK, YELLOW)
    s = 1.3
    pictogram(ctx, w, h, lambda cc: fist_side(cc, cx + 8, cy, s))
    for i in range(3):
        ctx.move_to(cx + 8 + 10 * s - i * 0, cy - 14 * s + (i + 1) * 7 * s)
        ctx.line_to(cx + 8 + 16 * s, cy - 14 * s + (i + 1) * 7 * s)
        stroke(ctx, alpha(ORANGE_DARK, 0.7), 2.5)
    rrect(ctx, cx + 8 - 18 * s, cy + 1 * s, 20 * s, 8 * s, 4 * s)
    fill(ctx, CREAM)
    for y in (-16, 0, 16):
        ctx.move_to(cx - 52, cy + y)
        ctx.line_to(cx - 40 + abs(y) * 0.3, cy + y)
        stroke(ctx, alpha(OFFWHITE, 0.8), 4)


@sprite("btn_pause", 96, 96, "pause button: navy with two bars")
def btn_pause(ctx, w, h):
    cx, cy, r = round_button(ctx, w, h, NAVY_LIGHT, NAVY_MID, NAVY_RIM, depth=4)
    pictogram(ctx, w, h, lambda cc: (rrect(cc, cx - 12, cy - 14, 8, 28, 3), rrect(cc, cx + 4, cy - 14, 8, 28, 3)))


def backpack(cc, cx, cy, s):
    rrect(cc, cx - 20 * s, cy - 16 * s, 40 * s, 42 * s, 12 * s)


@sprite("btn_backpack", 112, 112, "backpack (weapon select) button: teal with a backpack")
def btn_backpack(ctx, w, h):
    cx, cy, r = round_button(ctx, w, h, TEAL_LIGHT, TEAL_DARK, hexc("A6F2E8"), depth=4)
    s = 0.85
    ctx.new_path()
    ctx.arc(cx, cy - 16 * s, 9 * s, math.pi, 2 * math.pi)
    stroke(ctx, (0, 0, 0, 0.3), 5)
    ctx.new_path()
    ctx.arc(cx, cy - 18 * s, 9 * s, math.pi, 2 * math.pi)
    stroke(ctx, OFFWHITE, 4.5)
    pictogram(ctx, w, h, lambda cc: backpack(cc, cx, cy - 2, s))
    rrect(ctx, cx - 12 * s, cy + 6 * s, 24 * s, 14 * s, 4 * s)
    fill(ctx, CREAM)
    hline(ctx, cx - 12 * s, cx + 12 * s, cy + 10 * s, alpha(TEAL_DARK, 0.7), 2)
    rrect(ctx, cx - 3 * s, cy + 7 * s, 6 * s, 6 * s, 1.5)
    fill(ctx, ORANGE)


@sprite("btn_round", 128, 128, "generic round button, orange (put an icon on it)")
def btn_round(ctx, w, h):
    round_button(ctx, w, h, ORANGE_LIGHT, ORANGE_DARK, YELLOW)


@sprite("btn_wide", 240, 88, "generic wide button, orange, sliceable", border=(40, 36, 40, 40))
def btn_wide(ctx, w, h):
    m, depth = 6, 6
    top = lambda cc: rrect(cc, m, m, w - 2 * m, h - 2 * m - depth, 26)
    low = lambda cc: rrect(cc, m, m + depth, w - 2 * m, h - 2 * m - depth, 26)
    soft_shadow(ctx, w, h, low, 0, 2, 3, (0, 0, 0, 0.45))
    low(ctx)
    stroke(ctx, NAVY_DEEP, 4, keep=True)
    fill(ctx, mix(ORANGE_DARK, NAVY_DEEP, 0.3))
    top(ctx)
    stroke(ctx, NAVY_DEEP, 4, keep=True)
    fill(ctx, YELLOW)
    rrect(ctx, m + 3, m + 3, w - 2 * m - 6, h - 2 * m - depth - 6, 23)
    ctx.set_source(vgrad(m, h - m - depth, [(0, ORANGE_LIGHT), (1, ORANGE)]))
    ctx.fill()
    rrect(ctx, m + 16, m + 7, w - 2 * m - 32, 12, 6)
    fill(ctx, (1, 1, 1, 0.2))


def icon_base(ctx, w, h, path_fn):
    """Icons are off-white pictograms with a dark outline and drop shadow, so they read on any button."""
    soft_shadow(ctx, w, h, path_fn, 0, 3, 2, (0, 0, 0, 0.45))
    path_fn(ctx)
    stroke(ctx, NAVY_DEEP, 5)
    path_fn(ctx)
    fill(ctx, OFFWHITE)


@sprite("icon_play", 64, 64, "icon: play (triangle)")
def icon_play(ctx, w, h):
    icon_base(ctx, w, h, lambda cc: rpoly(cc, [(20, 12), (50, 32), (20, 52)], 5))


@sprite("icon_shop", 64, 64, "icon: shop (shopping bag)")
def icon_shop(ctx, w, h):
    ctx.new_path()
    ctx.arc(32, 24, 10, math.pi, 2 * math.pi)
    stroke(ctx, NAVY_DEEP, 9)
    ctx.new_path()
    ctx.arc(32, 24, 10, math.pi, 2 * math.pi)
    stroke(ctx, OFFWHITE, 4)
    icon_base(ctx, w, h, lambda cc: rpoly(cc, [(14, 22), (50, 22), (54, 54), (10, 54)], 5))
    circle(ctx, 24, 31, 2.5)
    fill(ctx, NAVY_MID)
    circle(ctx, 40, 31, 2.5)
    fill(ctx, NAVY_MID)
    ctx.new_path()
    ctx.arc(32, 31, 8, 0.1, math.pi - 0.1)
    stroke(ctx, NAVY_MID, 2.5)


def gear(cc, cx, cy, r_out, r_in, teeth, hole):
    cc.set_fill_rule(cairo.FILL_RULE_EVEN_ODD)
    pts = []
    for i in range(teeth * 4):
        a = i * 2 * math.pi / (teeth * 4) - math.pi / (teeth * 4) * 1.5
        r = r_out if (i % 4) in (1, 2) else r_in
        pts.append((cx + math.cos(a) * r, cy + math.sin(a) * r))
    rpoly(cc, pts, 1.5)
    circle(cc, cx, cy, hole)


@sprite("icon_options", 64, 64, "icon: options (gear)")
def icon_options(ctx, w, h):
    icon_base(ctx, w, h, lambda cc: gear(cc, 32, 31, 25, 18, 8, 8))
    ctx.set_fill_rule(cairo.FILL_RULE_WINDING)


@sprite("icon_missions", 64, 64, "icon: daily missions (clipboard with ticks)")
def icon_missions(ctx, w, h):
    icon_base(ctx, w, h, lambda cc: rrect(cc, 12, 10, 40, 46, 6))
    rrect(ctx, 23, 6, 18, 10, 3)
    stroke(ctx, NAVY_DEEP, 3, keep=True)
    fill(ctx, ORANGE)
    for i, y in enumerate((26, 38, 48)):
        if i < 2:
            ctx.move_to(18, y)
            ctx.line_to(21, y + 3)
            ctx.line_to(26, y - 3)
            stroke(ctx, GREEN_DARK, 3)
        else:
            circle(ctx, 21, y, 3)
            stroke(ctx, NAVY_RIM, 2)
        hline(ctx, 30, 46, y, NAVY_MID, 3)


@sprite("icon_close", 64, 64, "icon: close (cross)")
def icon_close(ctx, w, h):
    def cross(cc):
        cc.save()
        cc.translate(32, 31)
        cc.rotate(math.pi / 4)
        rrect(cc, -22, -6, 44, 12, 5)
        rrect(cc, -6, -22, 12, 44, 5)
        cc.restore()
    # two overlapping bars: fill as one shape so the outline goes round the union only
    soft_shadow(ctx, w, h, cross, 0, 3, 2, (0, 0, 0, 0.45))
    cross(ctx)
    stroke(ctx, NAVY_DEEP, 5)
    cross(ctx)
    ctx.set_fill_rule(cairo.FILL_RULE_WINDING)
    fill(ctx, OFFWHITE)


@sprite("icon_video", 64, 64, "icon: watch a video (screen with a play mark)")
def icon_video(ctx, w, h):
    icon_base(ctx, w, h, lambda cc: (rrect(cc, 6, 14, 40, 34, 7),
                                     rpoly(cc, [(44, 26), (58, 18), (58, 44), (44, 36)], 3)))
    rpoly(ctx, [(20, 22), (34, 31), (20, 40)], 2.5)
    fill(ctx, ORANGE)


@sprite("icon_back", 64, 64, "icon: back (arrow pointing left)")
def icon_back(ctx, w, h):
    icon_base(ctx, w, h, lambda cc: rpoly(cc, [(8, 31), (30, 10), (30, 22), (56, 22), (56, 40), (30, 40), (30, 52)], 4))


# ---------------------------------------------------------------------------------------------------------
# Backgrounds: 1280×720 layered silhouettes. Far layers are paler (haze), near ones darker, so the
# fighters and platforms in front always read.

BG_W, BG_H = 1280, 720


def sky(ctx, stops):
    ctx.rectangle(0, 0, BG_W, BG_H)
    ctx.set_source(vgrad(0, BG_H, stops))
    ctx.fill()


def ridge(rng, y, amp, step, jag=0.5, smooth=True):
    """Points of a hill line across the screen."""
    pts = []
    x = -step
    phase = rng.uniform(0, 6.28)
    while x <= BG_W + step:
        yy = y + math.sin(x / (step * 3.1) + phase) * amp * 0.6 + rng.uniform(-amp, amp) * jag
        pts.append((x, yy))
        x += step
    return pts


def fill_below(ctx, pts, c, smooth=True):
    ctx.move_to(pts[0][0], BG_H + 10)
    ctx.line_to(*pts[0])
    if smooth:
        for i in range(1, len(pts)):
            x0, y0 = pts[i - 1]
            x1, y1 = pts[i]
            mx = (x0 + x1) / 2
            ctx.curve_to(mx, y0, mx, y1, x1, y1)
    else:
        for p in pts[1:]:
            ctx.line_to(*p)
    ctx.line_to(pts[-1][0], BG_H + 10)
    ctx.close_path()
    if isinstance(c, cairo.Pattern):
        ctx.set_source(c)
        ctx.fill()
    else:
        fill(ctx, c)


def sun(ctx, x, y, r, core, halo):
    circle(ctx, x, y, r * 3.2)
    ctx.set_source(rgrad(x, y, r * 0.8, r * 3.2, [(0, alpha(halo, 0.45)), (1, alpha(halo, 0))]))
    ctx.fill()
    circle(ctx, x, y, r)
    fill(ctx, core)


def skyline(ctx, rng, base_y, min_h, max_h, min_w, max_w, c, windows=None, gap=(0, 6), roof_bits=False):
    x = -rng.randint(0, 40)
    while x < BG_W + 40:
        bw = rng.randint(min_w, max_w)
        bh = rng.randint(min_h, max_h)
        top = base_y - bh
        ctx.rectangle(x, top, bw, BG_H - top + 10)
        fill(ctx, c)
        if roof_bits:
            kind = rng.random()
            if kind < 0.25:                                            # water tank on legs
                tx = x + rng.randint(8, max(9, bw - 40))
                ctx.rectangle(tx + 4, top - 14, 3, 14)
                ctx.rectangle(tx + 23, top - 14, 3, 14)
                rrect(ctx, tx, top - 38, 30, 26, 4)
                fill(ctx, c)
            elif kind < 0.45:                                          # antenna
                ax = x + bw * rng.uniform(0.3, 0.7)
                ctx.rectangle(ax, top - 46, 3, 46)
                fill(ctx, c)
            elif kind < 0.6:                                           # stepped top
                ctx.rectangle(x + bw * 0.2, top - 18, bw * 0.6, 18)
                fill(ctx, c)
        if windows is not None:
            wc, prob = windows
            for wy in range(int(top) + 14, BG_H, 22):
                for wx in range(int(x) + 8, int(x + bw) - 12, 16):
                    if rng.random() < prob:
                        ctx.rectangle(wx, wy, 7, 10)
                        fill(ctx, wc)
        x += bw + rng.randint(*gap)


def pine(ctx, x, base, hgt, c, snow=None):
    w = hgt * 0.42
    tiers = 3
    for t in range(tiers):
        ty = base - hgt * (0.28 + 0.26 * t)
        tw = w * (1 - 0.25 * t)
        th = hgt * 0.45
        ctx.move_to(x - tw / 2, ty + th * 0.55)
        ctx.line_to(x, ty - th * 0.45)
        ctx.line_to(x + tw / 2, ty + th * 0.55)
        ctx.close_path()
        fill(ctx, c)
        if snow is not None:
            ctx.move_to(x - tw * 0.2, ty - th * 0.45 + th * 0.3)
            ctx.line_to(x, ty - th * 0.45)
            ctx.line_to(x + tw * 0.2, ty - th * 0.45 + th * 0.3)
            ctx.close_path()
            fill(ctx, snow)
    ctx.rectangle(x - hgt * 0.03, base - hgt * 0.2, hgt * 0.06, hgt * 0.2)
    fill(ctx, c)


def haze(ctx, y0, y1, c):
    ctx.rectangle(0, y0, BG_W, y1 - y0)
    ctx.set_source(vgrad(y0, y1, [(0, alpha(c, 0)), (1, alpha(c, c[3]))]))
    ctx.fill()


@sprite("bg_0", BG_W, BG_H, "arena background: city rooftops at dusk", rgb=True)
def bg_0(ctx, w, h):
    rng = random.Random(100)
    sky(ctx, [(0, hexc("2B2A5C")), (0.45, hexc("8A4E8C")), (0.75, hexc("F08A6A")), (1, hexc("FFC07A"))])
    sun(ctx, 900, 300, 70, hexc("FFE3A0"), hexc("FFB070"))
    for i in range(5):                                                  # thin dusk clouds
        y = 120 + i * 55 + rng.randint(-10, 10)
        x = rng.randint(-100, 1100)
        rrect(ctx, x, y, rng.randint(220, 420), 10, 5)
        fill(ctx, alpha(hexc("FFD2B0"), 0.22 + i * 0.05))
    skyline(ctx, rng, 560, 120, 260, 50, 120, hexc("9A5A86"), gap=(0, 0))   # no slits: the sun sets behind it
    skyline(ctx, rng, 610, 80, 240, 70, 150, hexc("6A3F72"), windows=(alpha(hexc("FFCF7A"), 0.5), 0.2), gap=(2, 10))
    skyline(ctx, rng, 690, 40, 150, 140, 260, hexc("3A2550"), windows=(alpha(hexc("FFD98A"), 0.7), 0.12),
            gap=(20, 60), roof_bits=True)
    haze(ctx, 520, 720, alpha(hexc("2A1838"), 0.45))


@sprite("bg_1", BG_W, BG_H, "arena background: forest", rgb=True)
def bg_1(ctx, w, h):
    rng = random.Random(101)
    sky(ctx, [(0, hexc("6EC6E8")), (0.6, hexc("BFE8E0")), (1, hexc("E6F5D6"))])
    sun(ctx, 260, 150, 50, hexc("FFF8DA"), hexc("FFF3B0"))
    for cx, cy, s in ((520, 130, 1.0), (980, 90, 0.8), (1180, 210, 0.6)):  # puffy clouds
        for dx, dy, r in ((0, 0, 38), (40, -14, 44), (84, 0, 34), (42, 10, 40)):
            circle(ctx, cx + dx * s, cy + dy * s, r * s)
        fill(ctx, alpha(WHITE, 0.85))
    fill_below(ctx, ridge(rng, 420, 50, 160, 0.3), hexc("9FCFB8"))
    for x in range(-20, BG_W + 40, 34):
        pine(ctx, x + rng.randint(-8, 8), 520 + rng.randint(-20, 10), rng.randint(110, 160), hexc("6FAE92"))
    fill_below(ctx, ridge(rng, 540, 30, 120, 0.3), hexc("6FAE92"))
    for x in range(-30, BG_W + 60, 56):
        pine(ctx, x + rng.randint(-12, 12), 640 + rng.randint(-20, 20), rng.randint(180, 260), hexc("3E7F66"))
    fill_below(ctx, ridge(rng, 650, 20, 100, 0.3), hexc("3E7F66"))
    for x in range(-40, BG_W + 80, 120):
        pine(ctx, x + rng.randint(-30, 30), 760, rng.randint(300, 380), hexc("24523F"))
    haze(ctx, 560, 720, alpha(hexc("1B3A2E"), 0.4))


@sprite("bg_2", BG_W, BG_H, "arena background: desert canyon", rgb=True)
def bg_2(ctx, w, h):
    rng = random.Random(102)
    sky(ctx, [(0, hexc("58A8E0")), (0.55, hexc("F7D9A0")), (1, hexc("FFC27A"))])
    sun(ctx, 1040, 160, 56, hexc("FFF6D8"), hexc("FFE3A0"))

    def mesas(base, tops, color, rim):
        for x0, wdt, hgt in tops:
            top = base - hgt
            pts = [(x0 - wdt * 0.18, base + 200), (x0, top + 12), (x0 + 10, top), (x0 + wdt - 10, top),
                   (x0 + wdt, top + 12), (x0 + wdt * 1.18, base + 200)]
            rpoly(ctx, pts, 8)
            fill(ctx, color)
            ctx.rectangle(x0 + 6, top, wdt - 12, 8)
            fill(ctx, rim)
    mesas(520, [(-60, 300, 220), (330, 220, 170), (640, 340, 260), (1080, 260, 200)], hexc("E9A878"), hexc("F3C293"))
    fill_below(ctx, ridge(rng, 540, 12, 90, 0.2), hexc("DE9466"))
    mesas(610, [(60, 260, 200), (520, 200, 130), (880, 320, 240)], hexc("C8714A"), hexc("DA8B60"))
    fill_below(ctx, ridge(rng, 620, 10, 80, 0.3), hexc("B65F3C"))
    for x, hgt in ((180, 110), (760, 90), (1180, 130)):                # cacti
        c = hexc("6E8A4A")
        rrect(ctx, x - 9, 660 - hgt, 18, hgt, 9)
        rrect(ctx, x - 30, 660 - hgt * 0.7, 14, hgt * 0.35, 7)
        rrect(ctx, x - 30, 660 - hgt * 0.45, 30, 12, 6)
        rrect(ctx, x + 16, 660 - hgt * 0.85, 14, hgt * 0.4, 7)
        rrect(ctx, x, 660 - hgt * 0.55, 30, 12, 6)
        fill(ctx, c)
    fill_below(ctx, ridge(rng, 665, 8, 70, 0.3), hexc("8F4A30"))
    haze(ctx, 560, 720, alpha(hexc("5A2A18"), 0.35))


@sprite("bg_3", BG_W, BG_H, "arena background: snowy mountains", rgb=True)
def bg_3(ctx, w, h):
    rng = random.Random(103)
    sky(ctx, [(0, hexc("7FB2E6")), (0.6, hexc("CFE4F5")), (1, hexc("EEF6FB"))])

    def peaks(base, xs, color, snow):
        for x, wd, hg in xs:
            top = base - hg
            ctx.move_to(x - wd / 2, base + 300)
            ctx.line_to(x - wd * 0.08, top + 6)
            ctx.curve_to(x - wd * 0.03, top, x + wd * 0.03, top, x + wd * 0.08, top + 6)
            ctx.line_to(x + wd / 2, base + 300)
            ctx.close_path()
            fill(ctx, color)
            # snow cap: the top third with a ragged lower edge
            cap = hg * 0.33
            ctx.move_to(x - wd * 0.08, top + 6)
            ctx.curve_to(x - wd * 0.03, top, x + wd * 0.03, top, x + wd * 0.08, top + 6)
            k = cap / hg
            xl, xr = x - wd / 2 * k * 1.05, x + wd / 2 * k * 1.05
            ctx.line_to(xr, top + cap)
            n = 5
            for i in range(1, n):
                t = i / n
                ctx.line_to(xr + (xl - xr) * t, top + cap + (12 if i % 2 else -6))
            ctx.line_to(xl, top + cap)
            ctx.close_path()
            fill(ctx, snow)
    peaks(500, [(150, 620, 320), (620, 700, 400), (1120, 640, 330)], hexc("A7BFDA"), hexc("F4F8FC"))
    peaks(580, [(-40, 500, 220), (420, 520, 260), (860, 560, 280), (1320, 500, 230)], hexc("7D97BE"), hexc("E8F0F8"))
    fill_below(ctx, ridge(rng, 600, 18, 110, 0.3), hexc("E3ECF5"))
    for x in range(-20, BG_W + 40, 70):
        pine(ctx, x + rng.randint(-20, 20), 690 + rng.randint(-10, 10), rng.randint(150, 220), hexc("3E5E7E"),
             snow=hexc("F4F8FC"))
    fill_below(ctx, ridge(rng, 680, 10, 90, 0.3), hexc("F4F8FC"))
    rng2 = random.Random(203)
    for _ in range(90):                                                # falling snow
        circle(ctx, rng2.uniform(0, BG_W), rng2.uniform(0, BG_H), rng2.uniform(1.5, 3.5))
        fill(ctx, alpha(WHITE, rng2.uniform(0.4, 0.85)))


@sprite("bg_4", BG_W, BG_H, "arena background: factory", rgb=True)
def bg_4(ctx, w, h):
    rng = random.Random(104)
    sky(ctx, [(0, hexc("4E6A78")), (0.6, hexc("9AAFA8")), (1, hexc("C9C7A8"))])
    # chimneys with smoke
    for x, hg, wd in ((180, 420, 46), (300, 360, 40), (980, 460, 52), (1100, 380, 40)):
        for i in range(6):
            r = 24 + i * 10
            circle(ctx, x + wd / 2 + i * 26, 720 - hg - 30 - i * 34, r)
            fill(ctx, alpha(hexc("D8DDD6"), 0.35 - i * 0.045))
        ctx.rectangle(x, 720 - hg, wd, hg)
        fill(ctx, hexc("6E7F82"))
        ctx.rectangle(x - 4, 720 - hg, wd + 8, 12)
        fill(ctx, hexc("6E7F82"))
        for y in (40, 60):
            ctx.rectangle(x, 720 - hg + y, wd, 7)
            fill(ctx, alpha(RED, 0.55))
    # saw-tooth factory roofs
    base = 520
    ctx.move_to(-10, 730)
    ctx.line_to(-10, base)
    for x in range(-10, BG_W + 120, 110):
        ctx.line_to(x + 80, base - 60)
        ctx.line_to(x + 80, base)
        ctx.line_to(x + 110, base)
    ctx.line_to(BG_W + 120, 730)
    ctx.close_path()
    fill(ctx, hexc("56686C"))
    for x in range(-10, BG_W + 120, 110):                              # roof glass
        ctx.move_to(x + 78, base - 56)
        ctx.line_to(x + 78, base - 4)
        ctx.line_to(x + 30, base - 4)
        ctx.close_path()
        fill(ctx, alpha(hexc("A8D4D0"), 0.28))
    # gantry crane
    c = hexc("3D4A4F")
    ctx.rectangle(560, 280, 18, 420)
    ctx.rectangle(560, 280, 360, 16)
    ctx.rectangle(880, 296, 4, 120)
    fill(ctx, c)
    for x in range(578, 900, 30):
        ctx.move_to(x, 296)
        ctx.line_to(x + 15, 280)
        ctx.line_to(x + 30, 296)
    stroke(ctx, c, 3)
    rrect(ctx, 862, 414, 40, 26, 4)
    fill(ctx, hexc("C98A2C"))
    # pipes and tanks in front
    fill_below(ctx, [(-10, 600), (BG_W + 10, 600)], hexc("3A474C"), smooth=False)
    for x, r in ((120, 70), (260, 54), (1040, 80)):
        rrect(ctx, x - r, 600 - r * 1.6, r * 2, r * 1.6 + 20, r)
        fill(ctx, hexc("445358"))
        hline(ctx, x - r + 6, x + r - 6, 600 - r * 0.9, alpha(hexc("FFCB47"), 0.55), 6)
    for y, c2 in ((560, hexc("4E5E63")), (586, hexc("56686C"))):
        rrect(ctx, -10, y, BG_W + 20, 14, 7)
        fill(ctx, c2)
    for x in range(40, BG_W, 160):
        ctx.rectangle(x, 556, 14, 48)
        fill(ctx, hexc("3A474C"))
    # gear silhouette
    gear(ctx, 760, 640, 90, 74, 12, 30)
    fill(ctx, hexc("2F3A3E"))
    ctx.set_fill_rule(cairo.FILL_RULE_WINDING)
    haze(ctx, 560, 720, alpha(hexc("1F282B"), 0.45))


@sprite("bg_5", BG_W, BG_H, "menu background: calm dusk-blue sky, soft hills, room for the buttons", rgb=True)
def bg_5(ctx, w, h):
    rng = random.Random(105)
    sky(ctx, [(0, hexc("1C2A52")), (0.55, hexc("2F5E8A")), (1, hexc("3E8F9A"))])
    rng2 = random.Random(205)
    for _ in range(70):                                                # faint stars in the upper sky
        x, y = rng2.uniform(0, BG_W), rng2.uniform(0, 300)
        circle(ctx, x, y, rng2.uniform(0.8, 2.0))
        fill(ctx, alpha(WHITE, rng2.uniform(0.25, 0.7)))
    for _ in range(9):                                                 # soft bokeh discs
        x, y, r = rng2.uniform(0, BG_W), rng2.uniform(80, 520), rng2.uniform(40, 120)
        circle(ctx, x, y, r)
        ctx.set_source(rgrad(x, y, 0, r, [(0, alpha(TEAL_LIGHT, 0.10)), (1, alpha(TEAL_LIGHT, 0))]))
        ctx.fill()
    circle(ctx, 1040, 150, 46)
    ctx.set_source(rgrad(1040, 150, 30, 140, [(0, alpha(OFFWHITE, 0.35)), (1, alpha(OFFWHITE, 0))]))
    circle(ctx, 1040, 150, 140)
    ctx.fill()
    circle(ctx, 1040, 150, 44)
    fill(ctx, hexc("F3EEDD"))
    fill_below(ctx, ridge(rng, 520, 40, 200, 0.2), hexc("2C6C7E"))
    fill_below(ctx, ridge(rng, 590, 30, 170, 0.2), hexc("24566A"))
    fill_below(ctx, ridge(rng, 650, 20, 150, 0.2), hexc("1B4052"))
    haze(ctx, 600, 720, alpha(hexc("10243A"), 0.5))


@sprite("bg_6", BG_W, BG_H, "arena background: neon city at night", rgb=True)
def bg_6(ctx, w, h):
    rng = random.Random(106)
    sky(ctx, [(0, hexc("0D0F2A")), (0.6, hexc("2A1650")), (1, hexc("5A1E6E"))])
    rng2 = random.Random(206)
    for _ in range(120):
        circle(ctx, rng2.uniform(0, BG_W), rng2.uniform(0, 380), rng2.uniform(0.6, 1.8))
        fill(ctx, alpha(WHITE, rng2.uniform(0.3, 0.9)))
    circle(ctx, 200, 130, 40)
    fill(ctx, hexc("E9E4FF"))
    circle(ctx, 216, 120, 36)
    fill(ctx, hexc("0F1130"))                                           # crescent
    skyline(ctx, rng, 560, 140, 320, 50, 110, hexc("24194A"), windows=(alpha(hexc("6FE0F2"), 0.35), 0.18), gap=(0, 6))
    # near buildings with neon outlines and signs
    x = -20
    neon = [hexc("FF4FB0"), hexc("33E6F5"), hexc("FFD23F"), hexc("9B6BFF")]
    while x < BG_W + 40:
        bw, bh = rng.randint(120, 220), rng.randint(120, 300)
        top = 700 - bh
        col = neon[rng.randint(0, len(neon) - 1)]
        ctx.rectangle(x, top, bw, bh + 40)
        fill(ctx, hexc("140F2E"))
        for t, a in ((10, 0.12), (6, 0.25), (2.5, 1.0)):
            ctx.move_to(x + 2, 730)
            ctx.line_to(x + 2, top + 2)
            ctx.line_to(x + bw - 2, top + 2)
            ctx.line_to(x + bw - 2, 730)
            stroke(ctx, alpha(col, a), t)
        if rng.random() < 0.6:                                          # a sign
            sw, sh = bw * 0.55, 34
            sx, sy = x + (bw - sw) / 2, top + 30
            for t, a in ((12, 0.15), (6, 0.3), (3, 1.0)):
                rrect(ctx, sx, sy, sw, sh, 8)
                stroke(ctx, alpha(neon[(neon.index(col) + 1) % 4], a), t)
            for i in range(3):
                rrect(ctx, sx + 10 + i * (sw - 20) / 3, sy + 12, (sw - 20) / 3 - 8, 10, 5)
                fill(ctx, alpha(neon[(neon.index(col) + 1) % 4], 0.85))
        x += bw + rng.randint(30, 90)
    haze(ctx, 540, 720, alpha(hexc("3A1050"), 0.5))


@sprite("bg_7", BG_W, BG_H, "arena background: volcano", rgb=True)
def bg_7(ctx, w, h):
    rng = random.Random(107)
    sky(ctx, [(0, hexc("1E0F1C")), (0.5, hexc("5A1E22")), (1, hexc("B5482A"))])
    # ash plume
    for i in range(9):
        r = 40 + i * 22
        circle(ctx, 700 + math.sin(i * 0.9) * 40 + i * 18, 250 - i * 30, r)
        fill(ctx, alpha(hexc("3A2630"), 0.5 - i * 0.04))
    glow_c = hexc("FF7A2E")
    circle(ctx, 700, 300, 260)
    ctx.set_source(rgrad(700, 300, 20, 260, [(0, alpha(glow_c, 0.45)), (1, alpha(glow_c, 0))]))
    ctx.fill()
    # volcano cone
    ctx.move_to(240, 730)
    ctx.curve_to(460, 520, 600, 330, 640, 300)
    ctx.line_to(760, 300)
    ctx.curve_to(800, 330, 940, 520, 1160, 730)
    ctx.close_path()
    ctx.set_source(vgrad(300, 720, [(0, hexc("4A2026")), (1, hexc("2A1218"))]))
    ctx.fill()
    # lava streams from the crater
    for pts in (((660, 300), (640, 380), (600, 450), (580, 560)), ((720, 300), (740, 400), (790, 470), (820, 600))):
        ctx.move_to(*pts[0])
        ctx.curve_to(*pts[1], *pts[2], *pts[3])
        stroke(ctx, alpha(glow_c, 0.35), 18)
        ctx.move_to(*pts[0])
        ctx.curve_to(*pts[1], *pts[2], *pts[3])
        stroke(ctx, hexc("FFB347"), 6)
    rrect(ctx, 636, 292, 128, 14, 7)
    fill(ctx, hexc("FFC65A"))
    fill_below(ctx, ridge(rng, 590, 40, 140, 0.4), hexc("3A171D"))
    fill_below(ctx, ridge(rng, 660, 20, 110, 0.4), hexc("230D12"))
    # lava pool glow at the bottom
    ctx.rectangle(0, 690, BG_W, 30)
    ctx.set_source(vgrad(690, 720, [(0, alpha(glow_c, 0)), (1, alpha(glow_c, 0.6))]))
    ctx.fill()
    rng2 = random.Random(207)
    for _ in range(60):                                                 # embers
        x, y = rng2.uniform(0, BG_W), rng2.uniform(100, 700)
        circle(ctx, x, y, rng2.uniform(1.0, 2.6))
        fill(ctx, alpha(hexc("FFB347"), rng2.uniform(0.4, 0.9)))


# ---------------------------------------------------------------------------------------------------------

def scales_of(entry, scales):
    return [k for k in scales if k == 1 or not entry["rgb"] or k <= MAX_BG_SCALE]


def render(entry, out_dir, scale=1):
    global SCALE
    SCALE = scale
    surf, ctx = new_surface(entry["w"], entry["h"], entry["rgb"])
    entry["fn"](ctx, entry["w"], entry["h"])
    surf.flush()
    path = os.path.join(out_dir, entry["name"] + ("" if scale == 1 else f"@{scale}x") + ".png")
    surf.write_to_png(path)
    SCALE = 1
    return path


def write_json(path, table):
    """One entry per line: easy to read and to diff."""
    rows = [f"  {json.dumps(k, ensure_ascii=False)}: {json.dumps(v, ensure_ascii=False)}" for k, v in table.items()]
    with open(path, "w", encoding="utf-8") as f:
        f.write("{\n" + ",\n".join(rows) + "\n}\n")


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    here = os.path.dirname(os.path.abspath(__file__))
    ap.add_argument("--out", default=os.path.join(here, "..", "assets", "sprites"))
    ap.add_argument("--only", default="")
    ap.add_argument("--table", action="store_true")
    ap.add_argument("--scales", default="1,2,3")
    args = ap.parse_args()
    scales = sorted({int(k) for k in args.scales.split(",") if k})
    if not scales or min(scales) < 1:
        sys.exit("--scales takes whole numbers from 1, like 1,2,3")

    names = [s["name"] for s in SPRITES]
    dupes = {n for n in names if names.count(n) > 1}
    if dupes:
        sys.exit(f"sprite names used twice: {sorted(dupes)}")

    if args.table:
        print("| sprite | size (px) | slice borders L,T,R,B | what it is |")
        print("|---|---|---|---|")
        for s in SPRITES:
            b = ",".join(str(v) for v in s["border"]) if s["border"] else ""
            print(f"| `{s['name']}` | {s['w']}×{s['h']} | {b} | {s['purpose']} |")
        return

    out = os.path.normpath(args.out)
    os.makedirs(out, exist_ok=True)
    only = {n for n in args.only.split(",") if n}
    for s in SPRITES:
        if only and s["name"] not in only:
            continue
        for k in scales_of(s, scales):
            render(s, out, k)
    if not only:
        manifest = {s["name"]: dict(size=[s["w"], s["h"]], **({"border": list(s["border"])} if s["border"] else {}),
                                    purpose=s["purpose"]) for s in SPRITES}
        write_json(os.path.join(out, "sprites.json"), manifest)
        write_json(os.path.join(out, "weapons.json"), WEAPON_POINTS)
    print(f"{len(SPRITES) if not only else len(only)} sprites written to {out}")


if __name__ == "__main__":
    main()
