#!/usr/bin/env python3
"""Rebuilds the content pack: copies the hand-kept sources, then runs every generator in order.

    python3 tools/build_content.py              rebuilds content/ in place
    python3 tools/build_content.py --out DIR    builds the whole pack into DIR (which must be empty or missing)
    python3 tools/build_content.py --check      builds into a scratch folder and fails when it differs from content/

The generators write under the folder named by the environment variable DUNHALLOW_CONTENT_ROOT (content/ when it
is unset). A new generator goes into GENERATORS, after the scripts whose output it reads. The hand-kept sources
are the files listed in content/README.md under "Hand-kept sources"; everything else must come from a script.
The art scripts need Pillow (Debian's python3-pil): when the running python lacks it, the first python3 on PATH
that has it runs the generators.
"""
import argparse
import filecmp
import os
import shutil
import subprocess
import sys
import tempfile

TOOLS = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.normpath(os.path.join(TOOLS, "..", "content"))

# In order: each script may read what the scripts before it wrote.
GENERATORS = [
    "datasets/gen_datasets.py",
    "followers.py",
    "field_content.py",
    "event_screens.py",
    "follower_screens.py",
    "lineup_screens.py",
    "tavern_shop.py",
    "estate_screens.py",
    "craft_mail_screens.py",
    "workshop_screens.py",
    "event_board_screens.py",
    "bag_screens.py",
    "art_content.py",
    "battle_art.py",
    "gallery_sprites.py",
]


def hand_kept():
    """The keys listed in the README's hand-kept table: lines "| `key` | ..." after the heading."""
    keys, inside = [], False
    with open(os.path.join(CONTENT, "README.md"), encoding="utf-8") as f:
        for line in f:
            if line.startswith("## "):
                inside = line.strip() == "## Hand-kept sources"
            elif inside and line.startswith("| `"):
                keys.append(line.split("`")[1])
    return keys


def python_with_pillow():
    probe = "import PIL.Image"
    if subprocess.run([sys.executable, "-c", probe], capture_output=True).returncode == 0:
        return sys.executable
    for folder in os.environ.get("PATH", "").split(os.pathsep):
        candidate = os.path.join(folder, "python3")
        if os.access(candidate, os.X_OK) and subprocess.run([candidate, "-c", probe], capture_output=True).returncode == 0:
            return candidate
    sys.exit("Pillow is missing: install Debian's python3-pil (or pip install pillow)")


def build(out):
    python = python_with_pillow()
    if os.path.normpath(out) != CONTENT:
        for key in hand_kept():
            source = os.path.join(CONTENT, key)
            target = os.path.join(out, key)
            os.makedirs(os.path.dirname(target), exist_ok=True)
            shutil.copyfile(source, target)
    env = dict(os.environ, DUNHALLOW_CONTENT_ROOT=out, PYTHONHASHSEED="0")
    for script in GENERATORS:
        subprocess.run([python, os.path.join(TOOLS, script)], env=env, check=True)


def files(root):
    found = set()
    for folder, _, names in os.walk(root):
        for name in names:
            found.add(os.path.relpath(os.path.join(folder, name), root).replace(os.sep, "/"))
    return found


def differences(built, committed):
    a, b = files(built), files(committed)
    problems = ["not written by any generator nor hand-kept: " + k for k in sorted(b - a)]
    problems += ["written but not committed: " + k for k in sorted(a - b)]
    problems += ["differs from the committed file: " + k for k in sorted(a & b)
                 if not filecmp.cmp(os.path.join(built, k), os.path.join(committed, k), shallow=False)]
    return problems


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", help="build into this folder instead of content/")
    parser.add_argument("--check", action="store_true", help="fail when a fresh build differs from content/")
    args = parser.parse_args()
    if args.check:
        with tempfile.TemporaryDirectory(prefix="content-check-") as scratch:
            build(scratch)
            problems = differences(scratch, CONTENT)
        for p in problems:
            print(p)
        print("content is up to date" if not problems else "%d difference(s)" % len(problems))
        return 1 if problems else 0
    out = os.path.abspath(args.out) if args.out else CONTENT
    if out != CONTENT and os.path.exists(out) and os.listdir(out):
        sys.exit("the output folder is not empty: " + out)
    build(out)
    return 0


if __name__ == "__main__":
    sys.exit(main())
