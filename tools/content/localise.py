"""Fills the language columns of content/resources/localisation.csv from translations/*.py.

Each translation module lists its texts in the order of translations/keys.py; a key the CSV
does not have is skipped, and a key without a translation keeps what the CSV has.
"""
import csv
import importlib
import io
import os

from translations.keys import KEYS

HERE = os.path.dirname(__file__)
CSV = os.path.join(HERE, "..", "..", "content", "resources", "localisation.csv")
MODULES = {
    "Arabic": "arabic", "ChineseSimplified": "chinese_simplified", "ChineseTraditional": "chinese_traditional",
    "French": "french", "German": "german", "Indonesian": "indonesian", "Italian": "italian", "Japanese": "japanese",
    "Korean": "korean", "Portuguese": "portuguese", "Russian": "russian", "Spanish": "spanish", "Turkish": "turkish",
    "Vietnamese": "vietnamese",
}


def main():
    with open(CSV, encoding="utf-8", newline="") as f:
        rows = list(csv.reader(f))
    header = rows[0]
    by_key = {r[0]: r for r in rows[1:]}
    for language, module in MODULES.items():
        texts = importlib.import_module("translations." + module).TEXTS
        if len(texts) != len(KEYS):
            raise SystemExit(f"{module}: {len(texts)} texts for {len(KEYS)} keys")
        column = header.index(language)
        for key, text in zip(KEYS, texts):
            row = by_key.get(key)
            if row is None:
                continue
            while len(row) < len(header):
                row.append("")
            row[column] = text
    out = io.StringIO()
    csv.writer(out, lineterminator="\n").writerows(rows)
    with open(CSV, "w", encoding="utf-8", newline="") as f:
        f.write(out.getvalue())


if __name__ == "__main__":
    main()
