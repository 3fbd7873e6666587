#!/bin/sh
# Cuts Noto Sans CJK SC (Regular and Bold) down to the characters the game shows: printable ASCII,
# a few typographic marks, every non-ASCII character inside string literals of the game code
# (src/Kubrino.Game) and every one in the text table (assets/texts.tsv, both languages). Run it
# after adding texts with new Chinese characters:
#
#   tools/fonts/subset.sh            # from the repository root
#
# Needs the Debian packages fonts-noto-cjk and python3-fonttools (the system python).
set -eu

root=$(cd "$(dirname "$0")/../.." && pwd)
src=${NOTO_CJK_DIR:-/usr/share/fonts/opentype/noto}
out="$root/assets/fonts"
py=/usr/bin/python3
[ -x "$py" ] || py=python3

for f in Regular Bold; do
    if [ ! -f "$src/NotoSansCJK-$f.ttc" ]; then
        echo "subset.sh: $src/NotoSansCJK-$f.ttc is missing (apt-get install fonts-noto-cjk)" >&2
        exit 1
    fi
done
"$py" -c 'import fontTools' 2>/dev/null || { echo "subset.sh: fontTools is missing (apt-get install python3-fonttools)" >&2; exit 1; }

chars=$(mktemp)
trap 'rm -f "$chars"' EXIT

"$py" - "$root/src/Kubrino.Game" "$root/assets/texts.tsv" > "$chars" <<'PY'
import os, re, sys
wanted = set(chr(c) for c in range(0x20, 0x7F))
wanted.update("…“”‘’•×✓★☆·—–，。！？：；、（）《》「」％＋")
literal = re.compile(r'"((?:[^"\\\n]|\\.)*)"')
for folder, _, files in os.walk(sys.argv[1]):
    if os.sep + "obj" in folder or os.sep + "bin" in folder:
        continue
    for name in files:
        if not name.endswith(".cs"):
            continue
        with open(os.path.join(folder, name), encoding="utf-8") as f:
            for line in f:
                code = line.split("//", 1)[0] if "//" in line and '"' not in line.split("//", 1)[0] else line
                for text in literal.findall(code):
                    wanted.update(c for c in text if ord(c) >= 0x80)
if os.path.exists(sys.argv[2]):
    with open(sys.argv[2], encoding="utf-8") as f:
        for line in f:
            if not line.startswith("#"):
                wanted.update(c for c in line.rstrip("\n") if ord(c) >= 0x80)
sys.stdout.write("".join(sorted(wanted)))
PY

mkdir -p "$out"
for f in Regular Bold; do
    # Collection index 2 is the Simplified Chinese face.
    "$py" -m fontTools.subset "$src/NotoSansCJK-$f.ttc" --font-number=2 \
        --text-file="$chars" --layout-features='' --no-hinting --name-IDs='*' --name-languages='*' \
        --output-file="$out/NotoSansCJKsc-$f.subset.otf"
done
echo "subset.sh: $(wc -m < "$chars") characters into $out/NotoSansCJKsc-{Regular,Bold}.subset.otf"
