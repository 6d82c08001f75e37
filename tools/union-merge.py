#!/usr/bin/env python3
"""Resolves conflict blocks in the given files by keeping both sides (ours first), dropping exact duplicate lines."""
import re
import sys

for path in sys.argv[1:]:
    text = open(path).read()

    def keep_both(m):
        ours = m.group(1).splitlines(keepends=True)
        theirs = m.group(2).splitlines(keepends=True)
        return "".join(ours + [l for l in theirs if l not in ours])

    text = re.sub(r"<<<<<<< [^\n]*\n(.*?)=======\n(.*?)>>>>>>> [^\n]*\n", keep_both, text, flags=re.S)
    open(path, "w").write(text)
