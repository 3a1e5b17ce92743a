#!/usr/bin/python3
"""Builds the game's UI font: a subset of Noto Sans CJK SC (SIL OFL 1.1, Debian's fonts-noto-cjk)
holding every character the game shows, so players and CI need neither the 19 MB collection nor
fonttools. Run after adding texts:  /usr/bin/python3 tools/font/make_ui_font.py

Characters kept: printable ASCII, tools/font/ui-texts.txt, every non-ASCII character found in
src/ and content/ (code, scene and text files), and the 3,755 common hanzi of GB2312 level 1 as a
margin for texts written later. Writes content/fonts/ui-sc.otf, content/fonts/ui-chars.txt (the
characters of the game's texts, which the game preloads; others load on first use) and
content/fonts/OFL.txt.
Needs: apt-get install -y --no-install-recommends fonts-noto-cjk fonttools
"""
import os, subprocess, sys, tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
FACE = 2  # Noto Sans CJK SC in the collection
OUT_DIR = os.path.join(ROOT, "content", "fonts")
SCAN_EXT = {".cs", ".json", ".txt", ".md"}

def scanned_chars():
    chars = set()
    for top in ("src", "content"):
        for dirpath, dirnames, files in os.walk(os.path.join(ROOT, top)):
            dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
            for f in files:
                if os.path.splitext(f)[1].lower() not in SCAN_EXT or f == "ui-chars.txt":
                    continue
                with open(os.path.join(dirpath, f), encoding="utf-8", errors="ignore") as fh:
                    chars.update(c for c in fh.read() if ord(c) > 0x7E)
    return chars

def gb2312_level1():
    out = []
    for hi in range(0xB0, 0xD8):
        for lo in range(0xA1, 0xFF):
            try:
                out.append(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return out

def main():
    from fontTools.ttLib import TTCollection, TTFont
    wanted = {chr(c) for c in range(0x20, 0x7F)}
    with open(os.path.join(ROOT, "tools", "font", "ui-texts.txt"), encoding="utf-8") as fh:
        for line in fh:
            if not line.startswith("#"):
                wanted.update(c for c in line if c not in "\r\n\t")
    wanted |= scanned_chars()
    wanted = {c for c in wanted if c.isprintable() or c == " "}
    texts = set(wanted)
    wanted |= set(gb2312_level1())

    face = TTCollection(SOURCE).fonts[FACE]
    cmap = face.getBestCmap()
    missing = sorted(c for c in wanted if ord(c) not in cmap)
    if missing:
        print("not in the source font, left out:", "".join(missing), file=sys.stderr)
    keep = sorted((c for c in wanted if ord(c) in cmap), key=ord)

    os.makedirs(OUT_DIR, exist_ok=True)
    out_font = os.path.join(OUT_DIR, "ui-sc.otf")
    with tempfile.NamedTemporaryFile("w", encoding="utf-8", suffix=".txt", delete=False) as tf:
        tf.write("".join(keep))
        text_file = tf.name
    try:
        subprocess.run([sys.executable, "-m", "fontTools.subset", SOURCE, f"--font-number={FACE}",
                        f"--text-file={text_file}", f"--output-file={out_font}", "--layout-features=",
                        "--no-hinting", "--desubroutinize", "--name-IDs=*", "--name-languages=*"], check=True)
    finally:
        os.unlink(text_file)

    covered = sorted(TTFont(out_font).getBestCmap())
    with open(os.path.join(OUT_DIR, "ui-chars.txt"), "w", encoding="utf-8") as fh:
        fh.write("".join(chr(c) for c in covered if chr(c) in texts) + "\n")

    with open("/usr/share/doc/fonts-noto-cjk/copyright", encoding="utf-8") as fh:
        lic = fh.read().split("License: SIL-1.1\n", 2)[2].split("\nLicense: ", 1)[0]
    body = "\n".join(l[1:] if l.startswith(" ") else l for l in lic.splitlines())
    body = body.replace("\n.\n", "\n\n").replace("\n.\n", "\n\n")
    with open(os.path.join(OUT_DIR, "OFL.txt"), "w", encoding="utf-8") as fh:
        fh.write("ui-sc.otf is a subset of Noto Sans CJK SC Regular (version 2.004).\n"
                 "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.\n"
                 "Noto is a trademark of Google Inc.\n\n" + body.strip() + "\n")
    print(f"{out_font}: {os.path.getsize(out_font)} bytes, {len(covered)} characters")

if __name__ == "__main__":
    main()
