#!/usr/bin/env bash
# Regenerates assets/fonts/NotoSansCJKsc-Bold-subset.otf: the Simplified Chinese face of Noto Sans CJK Bold,
# cut down to printable ASCII, Latin-1, the usual typographic and full-width punctuation, and every character
# the game's own texts use (string literals and JSON strings under src/Game and src/Desktop) plus
# assets/fonts/extra-chars.txt. Run from anywhere: tools/subset-font.sh
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
src_font=/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc
face_number=2
face_name="Noto Sans CJK SC Bold"
out="$root/assets/fonts/NotoSansCJKsc-Bold-subset.otf"
extra="$root/assets/fonts/extra-chars.txt"
# Debian's interpreter, where python3-fonttools lives; the first python3 on PATH may be another one.
py=/usr/bin/python3

need=()
[ -f "$src_font" ] || need+=(fonts-noto-cjk)
"$py" -c 'import fontTools.subset' 2>/dev/null || need+=(python3-fonttools)
if [ ${#need[@]} -gt 0 ]; then
    sudo=""
    [ "$(id -u)" -eq 0 ] || sudo=sudo
    echo "installing ${need[*]}" >&2
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}" >&2
fi

chars_file="$(mktemp)"
trap 'rm -f "$chars_file"' EXIT

"$py" - "$root" "$extra" "$src_font" "$face_number" "$face_name" > "$chars_file" <<'EOF'
import json, pathlib, sys
from fontTools.ttLib import TTCollection

root, extra, src_font, face_number, face_name = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4]), sys.argv[5]

# The collection's face order is not something to trust blindly.
face = TTCollection(src_font, lazy=True).fonts[face_number]
got = face["name"].getDebugName(4)
if got != face_name:
    sys.exit(f"face {face_number} of {src_font} is '{got}', expected '{face_name}'")

chars = set()
chars.update(chr(c) for c in range(0x20, 0x7F))          # printable ASCII
chars.update(chr(c) for c in range(0xA0, 0x100))         # Latin-1 punctuation and letters (× ÷ · « » …)
chars.update(chr(c) for c in range(0x2010, 0x2028))      # dashes, quotes, bullet, ellipsis
chars.update(chr(c) for c in range(0x2030, 0x203B))      # per mille, primes, angle quotes
chars.update("∞×÷±→←↑↓★☆✓✔✕●○■□▲▼◆€™")
chars.update(chr(c) for c in range(0x3000, 0x3020))      # ideographic space, 、。〈〉《》「」『』【】〔〕 …
chars.update(chr(c) for c in range(0xFF01, 0xFF5F))      # full-width forms ！（），：；？ …
chars.update("￥￠￡")


def cs_literals(text):
    """Yields the contents of the string literals of a C# source, escapes decoded, comments skipped."""
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == "'":
            j = i + 1
            while j < n and text[j] != "'":
                j += 2 if text[j] == "\\" else 1
            yield decode(text[i + 1:j])
            i = j + 1
        elif c == '"' or (c in "@$" and text[i + 1:i + 3].lstrip("@$").startswith('"')):
            j = i
            verbatim = False
            while text[j] in "@$":
                verbatim |= text[j] == "@"
                j += 1
            quotes = 0
            while j + quotes < n and text[j + quotes] == '"':
                quotes += 1
            if quotes >= 3:                                  # raw string literal """..."""
                end = text.find('"' * quotes, j + quotes)
                end = n if end < 0 else end
                yield text[j + quotes:end]
                i = end + quotes
            elif verbatim:
                k = j + 1
                buf = []
                while k < n:
                    if text[k] == '"':
                        if text.startswith('""', k):
                            buf.append('"')
                            k += 2
                            continue
                        break
                    buf.append(text[k])
                    k += 1
                yield "".join(buf)
                i = k + 1
            else:
                k = j + 1
                while k < n and text[k] not in '"\n':
                    k += 2 if text[k] == "\\" else 1
                yield decode(text[j + 1:k])
                i = k + 1
        else:
            i += 1


def decode(body):
    out, i = [], 0
    while i < len(body):
        if body[i] == "\\" and i + 1 < len(body):
            e = body[i + 1]
            if e == "u" and i + 6 <= len(body):
                out.append(chr(int(body[i + 2:i + 6], 16)))
                i += 6
                continue
            if e == "U" and i + 10 <= len(body):
                out.append(chr(int(body[i + 2:i + 10], 16)))
                i += 10
                continue
            out.append(e)
            i += 2
            continue
        out.append(body[i])
        i += 1
    return "".join(out)


def json_strings(value):
    if isinstance(value, str):
        yield value
    elif isinstance(value, dict):
        for k, v in value.items():
            yield k
            yield from json_strings(v)
    elif isinstance(value, list):
        for v in value:
            yield from json_strings(v)


found = set()
for game in (pathlib.Path(root, "src", "Game"), pathlib.Path(root, "src", "Desktop")):
    if not game.is_dir():
        continue
    for p in sorted(p for p in game.rglob("*.cs") if "/bin/" not in str(p) and "/obj/" not in str(p)):
        for s in cs_literals(p.read_text(encoding="utf-8-sig")):
            found.update(s)
    for p in sorted(p for p in game.rglob("*.json") if "/bin/" not in str(p) and "/obj/" not in str(p)):
        try:
            # The loaders allow // comments on their own lines; drop those before parsing.
            text = "\n".join(l for l in p.read_text(encoding="utf-8-sig").splitlines() if not l.lstrip().startswith("//"))
            data = json.loads(text)
        except ValueError as e:
            sys.exit(f"{p}: not valid JSON ({e})")
        for s in json_strings(data):
            found.update(s)
chars |= found
chars.update(pathlib.Path(extra).read_text(encoding="utf-8"))

missing = sorted(c for c in chars if c.isprintable() and not c.isspace() and ord(c) not in face.getBestCmap())
if missing:
    print("not in the font, skipped: " + "".join(missing), file=sys.stderr)
chars = {c for c in chars if (c.isprintable() or c == "\u3000" or c == " ") and c not in "\r\n\t"}
print(f"{len(chars)} characters, {len(found)} from src/Game and src/Desktop", file=sys.stderr)
sys.stdout.write("".join(sorted(chars)))
EOF

"$py" -m fontTools.subset "$src_font" --font-number="$face_number" \
    --text-file="$chars_file" \
    --output-file="$out" \
    --layout-features='kern,liga,locl,palt,halt,ccmp,mark,mkmk' \
    --name-IDs='*' --name-languages='*' --notdef-outline --recommended-glyphs \
    --drop-tables+=VORG,vhea,vmtx

echo "wrote $out ($(stat -c %s "$out") bytes)" >&2

# The licence travels with the font: the font's own copyright line and the OFL text from Debian's copyright file.
copyright=/usr/share/doc/fonts-noto-cjk/copyright
{
    echo "Noto Sans CJK SC Bold, subset (assets/fonts/NotoSansCJKsc-Bold-subset.otf)"
    "$py" -c 'import sys; from fontTools.ttLib import TTFont; n = TTFont(sys.argv[1])["name"]; print(n.getDebugName(0)); print(n.getDebugName(7))' "$out"
    echo "Debian's fonts-noto-cjk package records: Copyright 2010-2012, Google Corporation."
    echo "This subset is a Modified Version under the licence below; its glyphs are unchanged."
    echo
    # the stand-alone licence paragraph: "License: SIL-1.1" followed by its indented text
    awk 'prev == "" && /^License: SIL-1.1$/ {on = 1; prev = $0; next} on && /^[^ ]/ {exit} on {print} {prev = $0}' "$copyright" \
        | sed -e 's/^ //' -e 's/^\.$//'
} > "$root/assets/fonts/OFL.txt"
