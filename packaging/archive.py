#!/usr/bin/env python3
"""Packs a folder into a .zip or .tar.gz under its own name, with the same bytes from any machine: no owner,
no build time, file modes kept (the executables stay executable)."""
import gzip
import io
import os
import sys
import tarfile
import zipfile

STAMP = (2026, 1, 1, 0, 0, 0)
STAMP_SECONDS = 1767225600


def entries(folder):
    base = os.path.basename(os.path.normpath(folder))
    for top, dirs, files in os.walk(folder):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(top, name)
            yield path, os.path.join(base, os.path.relpath(path, folder)).replace(os.sep, "/")


def main(folder, archive):
    part = archive + ".part"
    if archive.endswith(".zip"):
        with zipfile.ZipFile(part, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
            for path, name in entries(folder):
                info = zipfile.ZipInfo(name, STAMP)
                info.external_attr = (os.stat(path).st_mode & 0o777 | 0o100000) << 16
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read())
    elif archive.endswith(".tar.gz"):
        with open(part, "wb") as raw, gzip.GzipFile(fileobj=raw, mode="wb", mtime=STAMP_SECONDS, filename="") as gz:
            with tarfile.open(fileobj=gz, mode="w", format=tarfile.PAX_FORMAT) as tar:
                for path, name in entries(folder):
                    info = tarfile.TarInfo(name)
                    info.size = os.path.getsize(path)
                    info.mode = os.stat(path).st_mode & 0o777
                    info.mtime = STAMP_SECONDS
                    info.uid = info.gid = 0
                    info.uname = info.gname = ""
                    with open(path, "rb") as f:
                        tar.addfile(info, io.BytesIO(f.read()))
    else:
        sys.exit(f"{archive}: .zip or .tar.gz")
    os.replace(part, archive)


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
