#!/usr/bin/env python3
"""Writes the mini-games' win and lose scripts in this folder.

The win scripts play a known deal: each game starts with --seed 1, the start is dumped, and the moves
are read from the dump (card faces, knob tags, piece pictures, the number cards' order). When a scene
changes what it draws at random before the deal, the deal changes too: run this again from the top of
the tree (python3 tests/scripts/make-win-scripts.py) and commit the scripts it writes.
"""
import json, os, subprocess, tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
OUT = HERE + "/"
PREFIX = {
    "cards": "wait 0.5\nclick PopupCanvas/Target/Card/OkBtn\nwait 0.2\n",
    "emoji": "wait 0.5\nclick PopupCanvas/Target/Card/OkBtn\nwait 0.2\n",
    "picture": "wait 0.5\nclick PopupCanvas/Target/Card/OkBtn\nwait 0.2\n",
    "numbers": "wait 2\nclick HubCanvas/MathPuzzleButton\nwait 0.2\n",
}
SCENE = {"cards": "CardsMatch", "emoji": "EmojiPuzzle", "picture": "PicturePuzzles", "numbers": "Classroom"}
TMP = tempfile.mkdtemp()

def load(n):
    script, dump = os.path.join(TMP, n + ".txt"), os.path.join(TMP, n + ".json")
    open(script, "w").write(PREFIX[n])
    subprocess.run(["dotnet", "run", "--project", "src/CampusPlay", "--", "--headless", "--scene", SCENE[n], "--seed", "1",
                    "--settings-dir", os.path.join(TMP, "settings-" + n), "--script", script, "--dump", dump],
                   cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
    d = json.load(open(dump))
    return d, {o["path"]: o for o in d["objects"]}

def prefix(n): return PREFIX[n]
def f(x): return f"{x:.2f}"
HEAD = "# {what}\n# Run: dotnet run --project src/CampusPlay -- --headless --scene {scene} --seed 1 --script tests/scripts/{file} --dump out.json\n# The moves were read from a dump of the same start ({read}); another seed deals differently.\n"

# card match: tap each pair of equal faces
d, objs = load("cards")
faces = next(o for o in d["objects"] if "CardsMatch" in o["components"])["components"]["CardsMatch"]["GamePuzzle"]
lines, done = [], set()
for a in range(18):
    if a in done: continue
    b = next(k for k in range(a+1, 18) if faces[k] == faces[a] and k not in done)
    done |= {a, b}
    lines += [f"# {faces[a].split('/')[-1]}", f"tap-object Cards/CardTop{a}/{a}", f"tap-object Cards/CardTop{b}/{b}", "wait 0.5"]
open(OUT+"cardsmatch-win.txt","w").write(HEAD.format(what="Card match, won: every pair turned in turn.", scene="CardsMatch", file="cardsmatch-win.txt", read="the card faces, CardsMatch.GamePuzzle") + prefix("cards") + "\n".join(lines) + "\nwait 2\n")

# emoji: drag each top card onto the bottom card whose knob carries the same tag
d, objs = load("emoji")
def cards(row):
    res = {}
    for p, o in objs.items():
        if p.startswith(row + "/") and p.count("/") == 1:
            knob = objs[p + "/Knob"]
            res[knob["tag"]] = o["position"]
    return res
top, bottom = cards("TopCards"), cards("BottomCards")
lines = []
for tag in sorted(top):
    t, b = top[tag], bottom[tag]
    lines += [f"# {tag}", f"drag {f(t[0])} {f(t[1])} {f(b[0])} {f(b[1])} 0.5", "wait 0.2"]
open(OUT+"emojipuzzle-win.txt","w").write(HEAD.format(what="Emoji puzzle, won: a line from each top card to the bottom card whose knob has the same tag.", scene="EmojiPuzzle", file="emojipuzzle-win.txt", read="the knob tags and card positions") + prefix("emoji") + "\n".join(lines) + "\nwait 2\n")

# picture: drag each piece onto the shadow showing its picture
d, objs = load("picture")
shadows = {o["sprites"][0]["sprite"]: o["position"] for p, o in objs.items() if p.startswith("Shadows/")}
lines = []
for i in range(15):
    o = objs[f"Pieces/Piece{i}"]
    pic = o["sprites"][0]["sprite"]
    s = shadows[pic]
    lines += [f"# {pic.split('/')[-1]}", f"drag-object Pieces/Piece{i} {f(s[0])} {f(s[1])} 0.4", "wait 0.1"]
open(OUT+"picturepuzzles-win.txt","w").write(HEAD.format(what="Picture puzzle, won: each piece dragged onto the shadow of its picture.", scene="PicturePuzzles", file="picturepuzzles-win.txt", read="the pieces' pictures and the shadows'") + prefix("picture") + "\n".join(lines) + "\nwait 2\n")

# numbers: press the answer of each card in the drawn order
d, objs = load("numbers")
order = objs["MiniGameCanvas/MiniGamePanel"]["components"]["MiniGameController"]["randomList"]
answers = ["9", "13", "11", "1", "12", "24"]
lines = []
for q in order:
    base = f"MiniGameCanvas/MiniGamePanel/Board/Question{q}"
    k = next(k for k in range(3) if objs[f"{base}/Answer{k}/Label"]["components"]["Text"]["Value"] == answers[q])
    lines += [f"click {base}/Answer{k}", "wait 1.1"]
open(OUT+"numberpuzzle-win.txt","w").write(HEAD.format(what="Number puzzle in the classroom, won: the answer of each card in the order drawn.", scene="Classroom", file="numberpuzzle-win.txt", read="MiniGameController.randomList and the buttons' labels") + prefix("numbers") + "\n".join(lines) + "\nwait 3\n")

LOSE = "# {what}\n# Run: dotnet run --project src/CampusPlay -- --headless --scene {scene} --script tests/scripts/{file} --dump out.json\n"
open(OUT+"cardsmatch-lose.txt","w").write(LOSE.format(what="Card match, lost: nothing is turned until the bar fills (100 seconds).", scene="CardsMatch", file="cardsmatch-lose.txt") + prefix("cards") + "wait 102\n")
open(OUT+"emojipuzzle-lose.txt","w").write(LOSE.format(what="Emoji puzzle, lost: no line is drawn until the bar fills (50 seconds).", scene="EmojiPuzzle", file="emojipuzzle-lose.txt") + prefix("emoji") + "wait 52\n")
open(OUT+"picturepuzzles-lose.txt","w").write(LOSE.format(what="Picture puzzle, lost: no piece is placed until the bar fills (100 seconds).", scene="PicturePuzzles", file="picturepuzzles-lose.txt") + prefix("picture") + "wait 103\n")
open(OUT+"numberpuzzle-lose.txt","w").write(LOSE.format(what="Number puzzle in the classroom, lost: the first card waits out its 10 seconds.", scene="Classroom", file="numberpuzzle-lose.txt") + prefix("numbers") + "wait 12\n")
