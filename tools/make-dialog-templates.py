#!/usr/bin/env python3
"""Writes the object templates of the shell's dialogs, hints and local account window
(content/resources/*.template.json) in the look of the UI gallery: dark rounded panels with a
thin glowing edge, gold titles and rounded accent buttons. Run it after changing a layout; the
written files are what the game loads. Sizes are in the 750-unit design width.
"""
import json, os

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "resources")
UI = 5
ROUNDED = "ui/shell_rounded"
CIRCLE = "ui/shell_circle"
PANEL, EDGE = "#121C33DB", "#4FC2F7E6"
ACCENT, GOLD = "#4FC2F7FF", "#FFD64FFF"
TEXT, DIM = "#E6F0FFFF", "#99ADCCFF"
BLUE, RED, GREY = "#298CD9FF", "#BF3D4DFF", "#2A3A57FF"
WELL = "#0A1224CC"


def rect(**f):
    fields = {}
    for k in ("anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"):
        if k in f:
            fields[k] = f[k]
    return {"type": "RectTransform", "fields": fields}


def obj(name, transform, components=(), children=(), active=True):
    o = {"name": name, "layer": UI, "transform": transform}
    if components:
        o["components"] = list(components)
    if children:
        o["children"] = list(children)
    if not active:
        o["active"] = False
    return o


def fill(inset=0, top=None, bottom=None, left=None, right=None):
    l = inset if left is None else left
    r = inset if right is None else right
    t = inset if top is None else top
    b = inset if bottom is None else bottom
    # offsets: min = (l, b), max = (-r, -t) -> sizeDelta = (-(l + r), -(t + b)), position = ((l - r) / 2, (b - t) / 2)
    return rect(anchorMin=[0, 0], anchorMax=[1, 1], pivot=[0.5, 0.5],
                anchoredPosition=[(l - r) / 2, (b - t) / 2], sizeDelta=[-(l + r), -(t + b)])


def top_stretch(y, h, inset=0):
    return rect(anchorMin=[0, 1], anchorMax=[1, 1], pivot=[0.5, 1], anchoredPosition=[0, -y], sizeDelta=[-2 * inset, h])


def centred(w, h, x=0, y=0):
    return rect(anchorMin=[0.5, 0.5], anchorMax=[0.5, 0.5], pivot=[0.5, 0.5], anchoredPosition=[x, y], sizeDelta=[w, h])


def bottom(w, h, x, y):
    return rect(anchorMin=[0.5, 0], anchorMax=[0.5, 0], pivot=[0.5, 0], anchoredPosition=[x, y], sizeDelta=[w, h])


def image(color, sprite=None, raycast=False):
    f = {"color": color, "raycastTarget": raycast}
    if sprite:
        f["sprite"] = {"asset": sprite, "type": "Sprite"}
        f["type"] = "Sliced"
    return {"type": "Engine.UI.Image", "fields": f}


def text(value, size, color, align="MiddleCenter", overflow=False, rich=True):
    f = {"text": value, "fontSize": size, "color": color, "alignment": align, "raycastTarget": False}
    if overflow:
        f["verticalOverflow"] = "Overflow"
    if not rich:
        f["supportRichText"] = False
    return {"type": "Engine.UI.Text", "fields": f}


def label(name, transform, value, size, color, align="MiddleCenter", overflow=False):
    return obj(name, transform, [text(value, size, color, align, overflow)])


def button(name, transform, caption, color):
    return obj(name, transform,
               [image(color, ROUNDED, raycast=True), {"type": "Engine.UI.Button", "fields": {"targetGraphic": {"ref": "@", "component": "Image"}}}],
               [label("Label", fill(), caption, 28, "#FFFFFFFF")])


def close_button(name="Close"):
    t = rect(anchorMin=[1, 1], anchorMax=[1, 1], pivot=[0.5, 0.5], anchoredPosition=[-34, -34], sizeDelta=[52, 52])
    return obj(name, t,
               [image(GREY, CIRCLE, raycast=True), {"type": "Engine.UI.Button", "fields": {"targetGraphic": {"ref": "@", "component": "Image"}}}],
               [label("Label", fill(), "✕", 26, TEXT)])


def panel_children(children):
    """The glowing edge is the panel's own image; its body is a child inset by 2."""
    return [obj("Body", fill(2), [image(PANEL, ROUNDED)])] + list(children)


def canvas_root(name, component, fields, sorting=0, children=()):
    comps = [
        {"type": "Engine.UI.Canvas", "fields": {"renderMode": "ScreenSpaceOverlay", "sortingOrder": sorting}},
        {"type": "Shell.UI.ZxCanvasScaler"},
        {"type": "Engine.UI.GraphicRaycaster"},
    ]
    if component:
        comps.append({"type": component, "fields": fields})
    return obj(name, rect(), comps, children)


def dim(name="Mask"):
    return obj(name, fill(), [image("#000000A6", raycast=True)])


def text_well(scroll):
    """The text area: a well with a clipped viewport, content and label (heights set by the dialog's resize)."""
    viewport = obj("Viewport", fill(20), [{"type": "Engine.UI.RectMask2D"}], [
        obj("Content", top_stretch(0, 100), children=[
            label("Text", top_stretch(0, 100), "", 28, TEXT, "UpperCenter", overflow=True),
        ]),
    ])
    comps = [image(WELL, ROUNDED, raycast=scroll)]
    if scroll:
        comps.append({"type": "Engine.UI.ScrollRect", "fields": {
            "content": "@Viewport/Content", "viewport": "@Viewport", "horizontal": False, "movementType": "Clamped"}})
    return comps, [viewport]


def resolve(o, path):
    """References written "@" or "@Child/Path" are relative to the object they sit on; templates want paths from the root."""
    def fix(v):
        if isinstance(v, str) and v.startswith("@"):
            rest = v[1:]
            if path == ".":
                return rest or "."
            return path + ("/" + rest if rest else "")
        if isinstance(v, dict) and "ref" in v:
            return {**v, "ref": fix(v["ref"])}
        return v
    for c in o.get("components", []):
        if "fields" in c:
            c["fields"] = {k: fix(v) for k, v in c["fields"].items()}
    for child in o.get("children", []):
        resolve(child, child["name"] if path == "." else path + "/" + child["name"])


def write(name, doc):
    doc = {"name": name, **{k: v for k, v in doc.items() if k != "name"}}
    resolve(doc, ".")
    with open(os.path.join(OUT, name + ".template.json"), "w", encoding="utf-8") as f:
        json.dump(doc, f, ensure_ascii=False, indent=1)
        f.write("\n")


def alert_ok():
    comps, kids = text_well(scroll=False)
    bg = obj("Bg", centred(620, 344), [image(EDGE, ROUNDED, raycast=True)], panel_children([
        label("Title", top_stretch(18, 48), "提示", 32, GOLD),
        obj("TextBg", top_stretch(80, 140, inset=30), comps, kids),
        button("Button", bottom(260, 72, 0, 30), "确定", BLUE),
    ]))
    w = "Bg/TextBg/Viewport/Content"
    write("AlertOK", canvas_root("AlertOK", "Shell.UI._AlertOk", {
        "AlertText": w + "/Text", "_btn": "Bg/Button", "_txtBtn": "Bg/Button/Label", "_canvas": ".",
        "_bgRect": "Bg", "_textRect": w + "/Text", "_textBgRect": "Bg/TextBg", "_content": w,
    }, children=[dim(), bg]))


def alert_yes_no():
    comps, kids = text_well(scroll=True)
    bg = obj("Bg", centred(620, 344), [image(EDGE, ROUNDED, raycast=True)], panel_children([
        label("Title", top_stretch(18, 48), "提示", 32, GOLD),
        obj("TextBg", top_stretch(80, 140, inset=30), comps, kids),
        button("No", bottom(240, 72, -140, 30), "取消", GREY),
        button("Yes", bottom(240, 72, 140, 30), "确定", BLUE),
        close_button(),
    ]))
    w = "Bg/TextBg/Viewport/Content"
    write("AlertYesNo", canvas_root("AlertYesNo", "Shell.UI._AlertYesNo", {
        "AlertText": w + "/Text", "_canvas": ".",
        "_btnYes": "Bg/Yes", "_textBtnYes": "Bg/Yes/Label", "_btnNo": "Bg/No", "_textBtnNo": "Bg/No/Label",
        "_btnClose": "Bg/Close", "_bgRect": "Bg", "_textRect": w + "/Text", "_textBgRect": "Bg/TextBg",
        "_scrollRect": "Bg/TextBg", "_content": w,
    }, children=[dim(), bg]))


def alert_error():
    comps, kids = text_well(scroll=True)
    kids[0]["children"][0]["children"][0]["components"][0]["fields"].update({"fontSize": 20, "color": DIM, "alignment": "UpperLeft"})
    page_area = dict(top=84, bottom=130, left=30, right=30)
    bg = obj("Bg", centred(660, 644), [image(EDGE, ROUNDED, raycast=True)], panel_children([
        label("Title", top_stretch(18, 48), "出错了", 32, "#FF8A80FF"),
        obj("SimplePage", fill(**page_area), children=[
            label("Brief", fill(10), "", 28, TEXT, "MiddleCenter", overflow=True),
        ]),
        obj("DetailPage", fill(**page_area), comps, kids, active=False),
        button("Switch", bottom(180, 68, -210, 34), "详情", GREY),
        button("No", bottom(180, 68, 0, 34), "关闭", GREY),
        button("Yes", bottom(180, 68, 210, 34), "确定", RED),
        close_button(),
    ]))
    w = "Bg/DetailPage/Viewport/Content"
    write("AlertError", canvas_root("AlertError", "Shell.UI._AlertError", {
        "AlertText": w + "/Text", "_textDetail": w + "/Text", "_canvas": ".",
        "_btnYes": "Bg/Yes", "_textBtnYes": "Bg/Yes/Label", "_btnNo": "Bg/No", "_textBtnNo": "Bg/No/Label",
        "_btnClose": "Bg/Close", "_bgRect": "Bg", "_textRect": w + "/Text", "_textBgRect": "Bg/DetailPage",
        "_scrollRect": "Bg/DetailPage", "_content": w,
        "_textBrief": "Bg/SimplePage/Brief", "_textSwitchBtn": "Bg/Switch", "_simplePage": "Bg/SimplePage",
        "_detailPage": "Bg/DetailPage", "_resizeRoot": "Bg",
    }, children=[dim(), bg]))


def alert_loading():
    dots = [obj(f"Dot{i}", centred(16, 16, x, y), [image(c, CIRCLE)]) for i, (x, y, c) in enumerate(
        [(0, 30, ACCENT), (26, -15, "#4FC2F799"), (-26, -15, "#4FC2F744")])]
    panel = obj("Panel", centred(380, 210), [image(EDGE, ROUNDED)], panel_children([
        obj("Spinner", centred(90, 90, 0, 30), children=dots),
        label("Text", top_stretch(130, 50, inset=20), "", 28, TEXT, overflow=True),
    ]))
    write("AlertLoading", canvas_root("AlertLoading", "Shell.UI._AlertLoading", {
        "_alertText": "Panel/Text", "_imageBg": "Bg", "_spinner": "Panel/Spinner",
    }, sorting=600, children=[obj("Bg", fill(), [image("#00000080", raycast=True)]), panel]))


def hint():
    root = obj("Root", centred(600, 60), children=[
        obj("Back", centred(640, 54), [image("#0A1224D9", ROUNDED)]),
        label("Text", centred(640, 42), "Error: defaultMsg", 30, "#FFFFFFFF", overflow=True),
    ])
    write("Hint", obj("Hint", centred(600, 60), [{"type": "Shell.UI._HintOld", "fields": {"Text": "Root/Text", "_back": "Root/Back"}}], [root]))


def field(name, y, placeholder, password=False):
    f = {"textComponent": "@Text", "placeholder": {"ref": "@Placeholder", "component": "Text"}, "targetGraphic": {"ref": "@", "component": "Image"}, "caretColor": ACCENT}
    if password:
        f["contentType"] = "Password"
    return obj(name, top_stretch(y, 68, inset=40), [image("#1A2642FF", ROUNDED, raycast=True), {"type": "Engine.UI.InputField", "fields": f}], [
        obj("Text", fill(0, left=18, right=18), [text("", 28, TEXT, "MiddleLeft", overflow=True, rich=False)]),
        obj("Placeholder", fill(0, left=18, right=18), [text(placeholder, 28, "#8C9EBFCC", "MiddleLeft", overflow=True)]),
    ])


def local_account():
    panel = obj("Panel", centred(620, 520), [image(EDGE, ROUNDED, raycast=True)], panel_children([
        label("Title", top_stretch(22, 48), "本地账号登录", 32, GOLD),
        label("AccountLabel", top_stretch(92, 36, inset=44), "账号", 24, DIM, "MiddleLeft"),
        field("Account", 132, "输入账号"),
        label("PasswordLabel", top_stretch(218, 36, inset=44), "密码", 24, DIM, "MiddleLeft"),
        field("Password", 258, "输入密码", password=True),
        button("Cancel", bottom(240, 72, -140, 40), "取消", GREY),
        button("Login", bottom(240, 72, 140, 40), "登录", BLUE),
    ]))
    write("pfb_LocalAccount", canvas_root("pfb_LocalAccount", "Shell.Platform.Desktop.LocalAccount", {
        "AccountField": "Panel/Account", "PasswordField": "Panel/Password",
        "_btnLogin": "Panel/Login", "_btnCancel": "Panel/Cancel",
    }, sorting=450, children=[dim(), panel]))


if __name__ == "__main__":
    alert_ok()
    alert_yes_no()
    alert_error()
    alert_loading()
    hint()
    local_account()
