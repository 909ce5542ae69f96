"""Writes the character list of the shipped UI font: ASCII, Chinese punctuation, full-width forms and GB2312 hanzi."""
import sys

chars = [chr(c) for c in range(0x20, 0x7F)]
chars += list("，。！？：；、（）《》“”‘’…—·「」『』【】〔〕～￥°×÷№")
chars += [chr(c) for c in range(0x3000, 0x3040)]  # CJK symbols and punctuation
chars += [chr(c) for c in range(0xFF01, 0xFF5F)]  # full-width ASCII forms
for hi in range(0xB0, 0xF8):  # GB2312 rows 16-87 hold the 6,763 hanzi
    for lo in range(0xA1, 0xFF):
        try:
            chars.append(bytes([hi, lo]).decode("gb2312"))
        except UnicodeDecodeError:
            pass

seen = dict.fromkeys(chars)
sys.stdout.write("".join(seen))
