#!/usr/bin/env python3
"""Checks the release archives: each holds the game's executable and the native raylib built for its own
system and processor, the icon, a PLAY.txt, and nothing of the machine that built it (no obj/, no symbol
files, no path of the build folder or the builder's home). Exits 1 naming every problem found.
    check-release.py [--build-root DIR] ARCHIVE..."""
import os
import plistlib
import re
import struct
import sys
import tarfile
import zipfile

HERE = os.path.dirname(os.path.abspath(__file__))

# What each system's archive must hold, relative to its top folder: executable, native raylib, icons.
LAYOUT = {
    "win-x64": ("Reedwater.exe", "raylib.dll", ["content/icon.png"]),
    "linux-x64": ("Reedwater", "libraylib.so", ["content/icon.png", "reedwater.png", "Reedwater.desktop", "add-to-menu.sh"]),
    "osx-x64": ("Reedwater.app/Contents/MacOS/Reedwater", "Reedwater.app/Contents/MacOS/libraylib.dylib",
                ["Reedwater.app/Contents/MacOS/content/icon.png", "Reedwater.app/Contents/Resources/Reedwater.icns",
                 "Reedwater.app/Contents/Info.plist"]),
}
LAYOUT["osx-arm64"] = LAYOUT["osx-x64"]


def machine(data):
    """The system and processor a native binary is built for, e.g. 'win-x64'; None if it is none of ours."""
    if data[:2] == b"MZ" and len(data) > 0x40:
        pe = struct.unpack_from("<I", data, 0x3C)[0]
        if data[pe:pe + 4] == b"PE\0\0":
            return {0x8664: "win-x64", 0x14C: "win-x86", 0xAA64: "win-arm64"}.get(struct.unpack_from("<H", data, pe + 4)[0])
    if data[:4] == b"\x7fELF":
        return {(2, 62): "linux-x64", (2, 183): "linux-arm64"}.get((data[4], struct.unpack_from("<H", data, 18)[0]))
    if data[:4] == b"\xcf\xfa\xed\xfe":
        return {0x01000007: "osx-x64", 0x0100000C: "osx-arm64"}.get(struct.unpack_from("<I", data, 4)[0])
    return None


def members(path):
    """(name, mode, bytes) of every file in the archive."""
    if path.endswith(".zip"):
        with zipfile.ZipFile(path) as z:
            for info in z.infolist():
                if not info.is_dir():
                    yield info.filename, (info.external_attr >> 16) & 0o777, z.read(info)
    else:
        with tarfile.open(path, "r:gz") as tar:
            for info in tar:
                if info.issym() or info.islnk():
                    yield info.name, -1, info.linkname.encode()
                elif info.isfile():
                    yield info.name, info.mode, tar.extractfile(info).read()


def ico_images():
    with open(os.path.join(HERE, "Reedwater.ico"), "rb") as f:
        ico = f.read()
    count = struct.unpack_from("<H", ico, 4)[0]
    for i in range(count):
        size, offset = struct.unpack_from("<II", ico, 6 + 16 * i + 8)
        yield ico[offset:offset + size]


def check(path, forbidden):
    problems = []
    match = re.fullmatch(r"Reedwater-(.+)-(win-x64|linux-x64|osx-x64|osx-arm64)\.(zip|tar\.gz)", os.path.basename(path))
    if not match:
        return [f"{path}: not named Reedwater-<version>-<system>.zip or .tar.gz"]
    version, rid, kind = match.groups()
    if (kind == "zip") != rid.startswith("win"):
        problems.append(f"{path}: Windows gets a .zip, the others a .tar.gz")
    top = f"Reedwater-{version}-{rid}/"
    files = {}
    for name, mode, data in members(path):
        if not name.startswith(top) or ".." in name.split("/"):
            problems.append(f"{name}: outside the archive's folder {top}")
            continue
        if mode == -1:
            problems.append(f"{name}: a link (to {data.decode(errors='replace')}); the archive holds plain files")
            continue
        rel = name[len(top):]
        files[rel] = (mode, data)
        parts = rel.split("/")
        if "obj" in parts or "bin" in parts or rel.endswith((".pdb", ".dbg", ".dSYM")):
            problems.append(f"{name}: a build leftover")
        for text in forbidden:
            if text in data:
                problems.append(f"{name}: holds the build machine's path {text.decode()}")
    exe, native, icons = LAYOUT[rid]
    for needed in [exe, native, "PLAY.txt", *icons]:
        if needed not in files:
            problems.append(f"{path}: no {needed}")
    for binary in (exe, native):
        if binary in files and machine(files[binary][1]) != rid:
            problems.append(f"{path}: {binary} is built for {machine(files[binary][1]) or 'no system we know'}, not {rid}")
    if not rid.startswith("win"):
        for runnable in [exe] + (["add-to-menu.sh"] if rid.startswith("linux") else []):
            if runnable in files and not files[runnable][0] & 0o100:
                problems.append(f"{path}: {runnable} is not executable")
    if rid.startswith("win") and exe in files:
        data = files[exe][1]
        if not any(image in data for image in ico_images()):
            problems.append(f"{path}: {exe} carries no icon")
        # A windowed program (subsystem 2): a double-click opens no console window beside the game.
        pe = struct.unpack_from("<I", data, 0x3C)[0]
        if machine(data) == rid and struct.unpack_from("<H", data, pe + 24 + 68)[0] != 2:
            problems.append(f"{path}: {exe} is a console program; a double-click would open a console beside the game")
    if rid.startswith("osx") and "Reedwater.app/Contents/Info.plist" in files:
        try:
            plist = plistlib.loads(files["Reedwater.app/Contents/Info.plist"][1])
        except Exception as e:  # a plist macOS cannot read leaves the bundle unopenable
            plist = {}
            problems.append(f"{path}: Info.plist cannot be read: {e}")
        for key, value in (("CFBundleExecutable", "Reedwater"), ("CFBundleIconFile", "Reedwater.icns"),
                           ("CFBundlePackageType", "APPL"), ("CFBundleShortVersionString", version)):
            if plist and plist.get(key) != value:
                problems.append(f"{path}: Info.plist gives {key} {plist.get(key)!r}, not {value!r}")
        executable = "Reedwater.app/Contents/MacOS/" + str(plist.get("CFBundleExecutable", ""))
        if plist and executable not in files:
            problems.append(f"{path}: Info.plist names {executable}, which is not there")
    if "PLAY.txt" in files and version.encode() not in files["PLAY.txt"][1]:
        problems.append(f"{path}: PLAY.txt does not name version {version}")
    if not problems:
        print(f"ok  {os.path.basename(path)}: {len(files)} files, {os.path.getsize(path) / 1e6:.1f} MB")
    return problems


def main(argv):
    forbidden = []
    if argv[:1] == ["--build-root"]:
        forbidden.append(os.path.abspath(argv[1]).encode())
        argv = argv[2:]
    home = os.path.expanduser("~")
    if home not in ("", "/"):
        forbidden.append((home.rstrip("/") + "/").encode())
    if not argv:
        sys.exit(__doc__)
    problems = [p for archive in argv for p in check(archive, forbidden)]
    for p in problems:
        print(p)
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main(sys.argv[1:])
