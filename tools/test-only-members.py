#!/usr/bin/env python3
"""Lists the public types and members declared under src/ whose name no code under src/ uses outside its own
declaration, while tests/ do: code only the tests reach. A name shared with another symbol counts as used, so the
list errs on the side of leaving things out; every entry is worth a look, not a verdict.

Run from the repository root: python3 tools/test-only-members.py"""
import os, re, sys
from collections import defaultdict

DECL = re.compile(
    r'^\s*(?:\[[^\]]*\]\s*)*public\s+(?:(?:static|sealed|abstract|virtual|override|readonly|partial|const|new|required|unsafe|extern|async|event)\s+)*'
    r'(?:(?P<kind>class|struct|record(?:\s+struct)?|interface|enum)\s+(?P<type>\w+)'
    r'|(?:[\w<>\[\],.?() ]+?)\s+(?P<member>\w+)\s*(?:[({;=]|=>|$))')
WORD = re.compile(r'\b\w+\b')
SKIP = {'Main', 'ToString', 'Equals', 'GetHashCode', 'Dispose', 'operator', 'this'}

def files(root):
    for d, _, fs in os.walk(root):
        if os.sep + 'obj' in d or os.sep + 'bin' in d:
            continue
        for f in fs:
            if f.endswith('.cs'):
                yield os.path.join(d, f)

def read(path):
    with open(path, encoding='utf-8') as h:
        return h.read().splitlines()

decls = []
src_words = defaultdict(int)
for path in files('src'):
    for n, line in enumerate(read(path), 1):
        code = line.split('//', 1)[0]
        m = DECL.match(code)
        name = m and (m.group('type') or m.group('member'))
        if name and name not in SKIP and not code.lstrip().startswith('///'):
            decls.append((name, 'type' if m.group('type') else 'member', path, n))
        for w in WORD.findall(code):
            src_words[w] += 1
test_words = defaultdict(int)
for path in files('tests'):
    for line in read(path):
        for w in WORD.findall(line.split('//', 1)[0]):
            test_words[w] += 1

declared = defaultdict(int)
for name, _, _, _ in decls:
    declared[name] += 1
rows = []
for name, kind, path, n in decls:
    # Every declaration of the name is one use; more uses than declarations mean code under src/ reaches it.
    if src_words[name] <= declared[name] and test_words[name] > 0:
        rows.append(f'{kind:6} {name:40} {path}:{n}')
print('\n'.join(sorted(set(rows), key=lambda r: r.split()[2])))
print(f'{len(set(rows))} public names only the tests reach', file=sys.stderr)
