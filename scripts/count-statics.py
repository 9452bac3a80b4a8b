#!/usr/bin/env python3
"""Counts mutable static state in the C# sources, per project and per file.

Counted as mutable statics (the "total" column):
  fields      static fields neither readonly nor const
  auto-set    static auto-properties with a setter ({ get; set; }, { get; private set; }, init)
  body-set    static properties whose setter has a body (often a door forwarding to an instance)
  events      static events
Shown apart, not in the total:
  ambient     [ThreadStatic] fields (the per-thread "current" of a forwarding door)
  collections static readonly fields that hold a mutable collection (arrays, lists, dictionaries, sets,
              queues, stacks): readonly in name only

Usage: scripts/count-statics.py [--files] [--list] [DIR ...]   (default: src)
"""
import argparse
import os
import re
import sys

COLLECTION = re.compile(
    r"(\[\]|\bList<|\bDictionary<|\bHashSet<|\bQueue<|\bStack<|\bSortedDictionary<|\bSortedSet<|"
    r"\bLinkedList<|\bConcurrent\w*<|\bConditionalWeakTable<)")


def strip(src):
    """Blanks out comments and the contents of string and character literals, keeping line breaks."""
    out = []
    i, n = 0, len(src)
    while i < n:
        c = src[i]
        if src.startswith("//", i):
            j = src.find("\n", i)
            j = n if j < 0 else j
            i = j
        elif src.startswith("/*", i):
            j = src.find("*/", i + 2)
            j = n if j < 0 else j + 2
            out.append("".join(ch if ch == "\n" else " " for ch in src[i:j]))
            i = j
        elif c == '"' or (c in "@$" and i + 1 < n and src[i + 1] in '"@$'):
            j = i
            while j < n and src[j] in "@$":
                j += 1
            verbatim = "@" in src[i:j]
            if src.startswith('"""', j):
                k = src.find('"""', j + 3)
                k = n if k < 0 else k + 3
            else:
                k = j + 1
                while k < n:
                    if not verbatim and src[k] == "\\":
                        k += 2
                        continue
                    if src[k] == '"':
                        if verbatim and k + 1 < n and src[k + 1] == '"':
                            k += 2
                            continue
                        k += 1
                        break
                    if src[k] == "\n" and not verbatim:
                        break
                    k += 1
            out.append('""' + "\n" * src[i:k].count("\n"))
            i = k
        elif c == "'":
            k = i + 1
            while k < n and src[k] != "'" and src[k] != "\n":
                k += 2 if src[k] == "\\" else 1
            out.append("' '")
            i = k + 1
        else:
            out.append(c)
            i += 1
    return "".join(out)


def matching_brace(text, open_at):
    depth = 0
    for k in range(open_at, len(text)):
        if text[k] == "{":
            depth += 1
        elif text[k] == "}":
            depth -= 1
            if depth == 0:
                return k
    return len(text)


def classify(text):
    """Yields (kind, line, declaration) for each static member declaration found."""
    for m in re.finditer(r"\bstatic\b", text):
        start = m.start()
        before = text[:start].rstrip()
        # Lambdas (static x => ...), "using static" and local uses after an operator are not declarations.
        if before.endswith(("(", ",", "=", "=>", "return", "?", ":")) and not before.endswith("]"):
            continue
        if re.search(r"\busing\s*$", before):
            continue
        head_start = max(before.rfind(";"), before.rfind("{"), before.rfind("}")) + 1
        head_end = start
        k = start
        term = None
        while k < len(text):
            ch = text[k]
            if text.startswith("=>", k):
                term = "=>"
                break
            if ch == "=" and not text.startswith("==", k):
                term = "="
                break
            if ch in ";{(":
                term = ch
                break
            k += 1
        head_end = k
        decl = " ".join(text[head_start:head_end].split())
        line = text.count("\n", 0, start) + 1
        words = re.sub(r"<[^<>]*>", "<>", decl)
        if re.search(r"\b(class|struct|interface|record|enum|delegate|const|operator|implicit|explicit)\b", words):
            continue
        if term == "(":
            # A method, unless the "(" opens a tuple type right after the modifiers.
            if re.search(r"[\w>\]]\s*$", text[start:k]) and not re.search(r"\bstatic\s*(readonly\s*)?$", text[start:k]):
                continue
            # Tuple-typed member: read on to the real terminator.
            depth = 0
            while k < len(text):
                if text[k] == "(":
                    depth += 1
                elif text[k] == ")":
                    depth -= 1
                elif depth == 0 and (text[k] in ";{" or (text[k] == "=" and not text.startswith("==", k))):
                    break
                k += 1
            term = "{" if k < len(text) and text[k] == "{" else ";"
            decl = " ".join(text[head_start:k].split())
        if "event" in decl.split():
            if term == "{":
                yield "body-set", line, decl  # add/remove accessors: a door
            else:
                yield "events", line, decl
            continue
        if term in (";", "="):
            if "[ThreadStatic]" in decl.replace(" ", ""):
                yield "ambient", line, decl
            elif re.search(r"\breadonly\b", decl):
                init = text[k + 1:text.find(";", k)] if term == "=" else ""
                if COLLECTION.search(decl) or (re.match(r"\s*(new\b|\[)", init) and COLLECTION.search(init)):
                    yield "collections", line, decl
            else:
                yield "fields", line, decl
            continue
        if term == "=>":
            continue
        if term == "{":
            body = text[k:matching_brace(text, k) + 1]
            flat = " ".join(body.split())
            setter = re.search(r"\b(set|init)\b", flat)
            if not setter:
                continue
            if re.search(r"\b(set|init)\s*;", flat):
                yield "auto-set", line, decl
            else:
                yield "body-set", line, decl


KINDS = ["fields", "auto-set", "body-set", "events"]
SHOWN = KINDS + ["ambient", "collections"]


def project_of(path):
    parts = path.split(os.sep)
    for i, p in enumerate(parts):
        if p in ("src", "tests", "bench") and i + 1 < len(parts):
            return os.sep.join(parts[: i + 2])
    return os.path.dirname(path)


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("dirs", nargs="*", default=["src"])
    ap.add_argument("--files", action="store_true", help="one line per file with any count")
    ap.add_argument("--list", action="store_true", help="every declaration counted")
    args = ap.parse_args()

    per_file = {}
    lines_of = {}
    found = []
    for root in args.dirs:
        for dirpath, dirnames, filenames in os.walk(root):
            dirnames[:] = sorted(d for d in dirnames if d not in ("bin", "obj"))
            for name in sorted(filenames):
                if not name.endswith(".cs"):
                    continue
                path = os.path.join(dirpath, name)
                with open(path, encoding="utf-8-sig") as f:
                    src = f.read()
                lines_of[path] = src.count("\n") + 1
                counts = dict.fromkeys(SHOWN, 0)
                for kind, line, decl in classify(strip(src)):
                    counts[kind] += 1
                    found.append((path, line, kind, decl))
                per_file[path] = counts
    if not per_file:
        print("count-statics: no .cs files under " + " ".join(args.dirs), file=sys.stderr)
        return 1

    header = f"{'':48}" + "".join(f"{k:>12}" for k in SHOWN) + f"{'total':>8}{'lines':>8}{'per 10k':>9}"

    def row(label, counts, nlines):
        total = sum(counts[k] for k in KINDS)
        rate = total * 10000 / nlines if nlines else 0
        return f"{label:48}" + "".join(f"{counts[k]:>12}" for k in SHOWN) + f"{total:>8}{nlines:>8}{rate:>9.1f}"

    if args.list:
        for path, line, kind, decl in found:
            print(f"{path}:{line}: {kind}: {decl}")
        print()
    if args.files:
        print(header)
        for path, counts in per_file.items():
            if any(counts.values()):
                print(row(path, counts, lines_of[path]))
        print()

    projects = {}
    for path, counts in per_file.items():
        p = projects.setdefault(project_of(path), [dict.fromkeys(SHOWN, 0), 0])
        for k in SHOWN:
            p[0][k] += counts[k]
        p[1] += lines_of[path]
    print(header)
    all_counts, all_lines = dict.fromkeys(SHOWN, 0), 0
    for name, (counts, nlines) in sorted(projects.items()):
        print(row(name, counts, nlines))
        for k in SHOWN:
            all_counts[k] += counts[k]
        all_lines += nlines
    print(row("all", all_counts, all_lines))
    return 0


if __name__ == "__main__":
    sys.exit(main())
