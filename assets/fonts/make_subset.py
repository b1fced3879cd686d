#!/usr/bin/env python3
"""Builds NotoSansSC-Bold.subset.otf, the game's UI font.

Input: face 2 ("Noto Sans CJK SC Bold") of Debian's fonts-noto-cjk collection.
Kept: ASCII, Latin-1, CJK symbols and punctuation, full-width forms, a few symbols,
the 3,755 level-1 characters of GB2312 (lead bytes 0xB0..0xD7) and every character
listed in GAME_TEXT. Needs python3-fonttools.
"""
import subprocess
import sys
import tempfile

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
FACE = 2
OUTPUT = "NotoSansSC-Bold.subset.otf"

# Characters the game draws for sure, whatever the frequency list says.
GAME_TEXT = (
    "天第关波敌人胜利失败复活继续重新开始返回主页设置暂停音乐音效震动退出确定取消"
    "领取双倍奖励每日签到恭喜获得解锁角色技能升级噩梦模式普通骷髅红色经验金币钻石无尽"
    "围城来袭"
)


def code_points():
    cps = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
    cps |= set(range(0x3000, 0x3040))  # CJK symbols and punctuation
    cps |= set(range(0xFF00, 0xFFF0))  # full-width forms
    cps |= {0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x2190, 0x2191,
            0x2192, 0x2193, 0x2605, 0x2606, 0x25B6, 0x25C0, 0x2713}
    for lead in range(0xB0, 0xD8):
        for trail in range(0xA1, 0xFF):
            try:
                cps.add(ord(bytes([lead, trail]).decode("gb2312")))
            except UnicodeDecodeError:
                pass
    cps |= {ord(c) for c in GAME_TEXT}
    return sorted(cps)


def main():
    with tempfile.NamedTemporaryFile("w", suffix=".txt", delete=False) as f:
        f.write("\n".join("U+%04X" % c for c in code_points()))
        listing = f.name
    subprocess.run([
        sys.executable, "-m", "fontTools.subset", SOURCE,
        "--font-number=%d" % FACE,
        "--unicodes-file=" + listing,
        "--output-file=" + OUTPUT,
        "--layout-features=",
        "--no-hinting",
        "--desubroutinize",
        "--name-IDs=*",
        "--drop-tables+=VORG,vhea,vmtx,BASE,GSUB,GPOS,GDEF",
    ], check=True)


if __name__ == "__main__":
    main()
