#!/usr/bin/env python3
"""Lists the static state declared under src/ that could change after start-up: static fields that are not read-only
or const, read-only static fields of a type that can be changed in place (collections, arrays, builders, caches),
static properties with a setter, static events, per-engine values and thread-local storage. Each hit is one line,
path:line: kind: declaration. Whether a hit is safe is a judgement: a read-only table filled once by its initialiser
is listed too when its type could change, so that somebody looks at it.

Run from the repository root: python3 tools/static-state.py [folder ...] (default src)."""
import os, re, sys

MODIFIERS = r'(?:(?:public|private|protected|internal|static|readonly|volatile|new|unsafe|required|extern)\s+)*'
FIELD = re.compile(r'^\s*' + MODIFIERS + r'(?P<type>[\w<>\[\],.?() ]+?)\s+(?P<name>\w+)\s*(?:=(?!>)|;)')
PROPERTY = re.compile(r'^\s*' + MODIFIERS + r'(?P<type>[\w<>\[\],.?() ]+?)\s+(?P<name>\w+)\s*(?:\{|$)')
MUTABLE_TYPE = re.compile(
    r'(\[\]|\bList<|\bDictionary<|\bHashSet<|\bQueue<|\bStack<|\bConcurrent\w*<|\bConditionalWeakTable<|'
    r'\bStringBuilder\b|\bPerEngine<|\bThreadLocal<|\bAsyncLocal<|\bLinkedList<|\bSortedDictionary<|\bSortedSet<|'
    r'\bSortedList<|\bRandom\b|\bLazy<)')


def files(roots):
    for root in roots:
        for d, _, fs in os.walk(root):
            if os.sep + 'obj' in d or os.sep + 'bin' in d:
                continue
            for f in sorted(fs):
                if f.endswith('.cs'):
                    yield os.path.join(d, f)


def code_of(line):
    return line.split('//', 1)[0].rstrip()


def accessors(text):
    """The text of a property's accessor block: from its first brace to the matching one."""
    start = text.find('{')
    if start < 0:
        return ''
    depth = 0
    for i in range(start, len(text)):
        depth += {'{': 1, '}': -1}.get(text[i], 0)
        if depth == 0:
            return text[start:i + 1]
    return text[start:]


def scan(path):
    with open(path, encoding='utf-8') as h:
        lines = h.read().splitlines()
    thread_static = False
    for n, raw in enumerate(lines, 1):
        line = code_of(raw)
        stripped = line.strip()
        if stripped.startswith('[') and 'ThreadStatic' in stripped:
            thread_static = True
            continue
        words = set(re.findall(r'\b\w+\b', stripped.split('=', 1)[0].split('(', 1)[0]))
        if 'static' not in words or 'class' in words or 'struct' in words or 'record' in words \
                or 'interface' in words or 'enum' in words or 'const' in words or 'using' in words:
            thread_static = thread_static and stripped.startswith('[')
            continue
        head = re.split(r'=>|=', stripped, 1)[0]
        if 'operator' in words or re.search(r'\b(?!(?:readonly|static|volatile|new)\b)\w+\s*(?:<[^>]*>)?\s*\(', head):
            thread_static = False
            continue  # a method
        kind = None
        if 'event' in words:
            kind = 'static event'
        elif (m := FIELD.match(line)) and '(' not in m.group('name'):
            if thread_static:
                kind = 'thread-static field'
            elif 'readonly' not in words:
                kind = 'static field'
            elif MUTABLE_TYPE.search(m.group('type')) or MUTABLE_TYPE.search(line.split('=', 1)[-1]):
                kind = 'read-only static of a changeable type'
        elif PROPERTY.match(line) and '(' not in line.split('{', 1)[0]:
            rest = ' '.join(code_of(l) for l in lines[n - 1:n + 40])
            body = accessors(rest)
            if re.search(r'\bset\b|\binit\b', body):
                kind = 'static property with a setter'
            elif MUTABLE_TYPE.search(m.group('type') if (m := PROPERTY.match(line)) else ''):
                kind = 'static property of a changeable type'
        thread_static = False
        if kind:
            yield n, kind, stripped


def main():
    roots = sys.argv[1:] or ['src']
    count = 0
    for path in files(roots):
        for n, kind, text in scan(path):
            print(f'{path}:{n}: {kind}: {text}')
            count += 1
    print(f'{count} declarations', file=sys.stderr)


if __name__ == '__main__':
    main()
