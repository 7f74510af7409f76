"""Checks a zipped macOS app bundle made by tools/release-macos.sh, with nothing but Python's standard library.

    python3 tools/macos-bundle-check.py ARCHIVE VERSION RID

Prints one "ok ..." or "FAILED ..." line per check and exits 1 if any failed: Info.plist parses and names the
bundle, its version, the minimum system and high resolution; the executable is there, executable, for RID's
processor and signed (on Apple silicon every library too); the .icns is whole, each entry a PNG of its type's size; every Mach-O file's libraries are
the system's or resolve inside the bundle, and each is signed; the libraries the runtime loads by name and the
fonts are where it looks for them.
"""
import io
import os
import plistlib
import stat
import struct
import sys
import tempfile
import zipfile

archive, version, rid = sys.argv[1:4]
failures = 0


def check(name, ok):
    global failures
    print(("ok " if ok else "FAILED ") + name)
    failures += not ok


CPU = {"osx-arm64": 0x0100000C, "osx-x64": 0x01000007}
LC_REQ_DYLD = 0x80000000
LOADS = {0xC: "load", 0x18 | LC_REQ_DYLD: "weak", 0x1F | LC_REQ_DYLD: "reexport", 0x23 | LC_REQ_DYLD: "upward"}
LC_RPATH, LC_CODE_SIGNATURE = 0x1C | LC_REQ_DYLD, 0x1D
ICNS_SIZES = {"icp4": 16, "icp5": 32, "icp6": 64, "ic07": 128, "ic08": 256, "ic09": 512, "ic10": 1024,
              "ic11": 32, "ic12": 64, "ic13": 256, "ic14": 512}


def macho(path):
    """(cpu type, [(kind, library)], [rpath], signed) of a thin 64-bit Mach-O file, or None."""
    data = open(path, "rb").read()
    if len(data) < 32 or struct.unpack_from("<I", data)[0] != 0xFEEDFACF:
        return None
    cpu, _, _, count, _, _, _ = struct.unpack_from("<iiIIIII", data, 4)
    at, libraries, rpaths, signed = 32, [], [], False
    for _ in range(count):
        command, size = struct.unpack_from("<II", data, at)
        if command in LOADS or command == LC_RPATH:
            offset = struct.unpack_from("<I", data, at + 8)[0]
            name = data[at + offset:at + size].split(b"\0")[0].decode()
            (rpaths.append(name) if command == LC_RPATH else libraries.append((LOADS[command], name)))
        signed |= command == LC_CODE_SIGNATURE
        at += size
    return cpu & 0xFFFFFFFF, libraries, rpaths, signed


def resolve(name, image, executable, rpaths):
    """Where dyld would find the library inside the bundle, "system" for the system's own, or None."""
    if name.startswith(("/usr/lib/", "/System/Library/")):
        return "system"
    for prefix, folder in (("@executable_path/", os.path.dirname(executable)), ("@loader_path/", os.path.dirname(image))):
        if name.startswith(prefix):
            path = os.path.join(folder, name[len(prefix):])
            return path if os.path.exists(path) else None
    if name.startswith("@rpath/"):
        for rpath in rpaths:
            found = resolve(rpath.rstrip("/") + "/" + name[len("@rpath/"):], image, executable, [])
            if found:
                return found
    return None


with tempfile.TemporaryDirectory() as work:
    with zipfile.ZipFile(archive) as z:
        for info in z.infolist():
            z.extract(info, work)
            mode = info.external_attr >> 16
            if mode:
                os.chmod(os.path.join(work, info.filename), stat.S_IMODE(mode))
    app = os.path.join(work, "Twirlix.app", "Contents")
    check("the archive holds Twirlix.app/Contents", os.path.isdir(app))
    try:
        plist = plistlib.load(open(os.path.join(app, "Info.plist"), "rb"))
    except Exception as e:  # noqa: BLE001 - any failure to read it is the finding
        plist = {}
        print(f"  Info.plist: {e}")
    check("Info.plist parses and names the bundle com.twirlix.game",
          plist.get("CFBundleIdentifier") == "com.twirlix.game" and plist.get("CFBundlePackageType") == "APPL")
    check(f"Info.plist gives the version {version}",
          plist.get("CFBundleShortVersionString") == version.split("-")[0] == plist.get("CFBundleVersion"))
    check("Info.plist asks for macOS 14 or later and high resolution",
          plist.get("LSMinimumSystemVersion") == "14.0" and plist.get("NSHighResolutionCapable") is True)

    macos = os.path.join(app, "MacOS")
    executable = os.path.join(macos, plist.get("CFBundleExecutable", "?"))
    image = macho(executable) if os.path.isfile(executable) else None
    check(f"the executable {os.path.basename(executable)} is a Mach-O file for {rid}, executable and signed",
          image is not None and image[0] == CPU[rid] and os.access(executable, os.X_OK) and image[3])

    icns = os.path.join(app, "Resources", plist.get("CFBundleIconFile", "?"))
    entries, whole = [], False
    if os.path.isfile(icns):
        data = open(icns, "rb").read()
        whole = data[:4] == b"icns" and struct.unpack_from(">I", data, 4)[0] == len(data)
        at = 8
        while whole and at < len(data):
            kind, length = data[at:at + 4].decode("latin-1"), struct.unpack_from(">I", data, at + 4)[0]
            body = data[at + 8:at + length]
            width, height = struct.unpack_from(">II", body, 16) if body[:8] == b"\x89PNG\r\n\x1a\n" else (0, 0)
            entries.append((kind, width, height))
            at += length
    good = [e for e in entries if ICNS_SIZES.get(e[0]) == e[1] == e[2]]
    check(f"the icon {os.path.basename(icns)} is whole, {len(good)} of {len(entries)} entries PNGs of their type's size",
          whole and entries and len(good) == len(entries) and any(e[1] >= 512 for e in entries))

    for name in ("libSDL3.dylib", "libe_sqlite3.dylib"):
        check(f"{name}, loaded by name, lies beside the executable", os.path.isfile(os.path.join(macos, name)))
    check("the fonts are in Contents/Resources/assets/fonts",
          os.path.isfile(os.path.join(app, "Resources", "assets", "fonts", "twirlix-cjk.ttf")))

    for folder, _, files in os.walk(app):
        for f in sorted(files):
            path = os.path.join(folder, f)
            found = macho(path)
            if found is None:
                continue
            cpu, libraries, rpaths, signed = found
            unresolved = [n for _, n in libraries if resolve(n, path, executable, rpaths) is None]
            relative = os.path.relpath(path, app)
            check(f"{relative}: {len(libraries)} libraries, each the system's or in the bundle"
                  + (f" (not found: {', '.join(unresolved)})" if unresolved else ""), not unresolved)
            # Apple silicon runs only signed code; Intel Macs run unsigned libraries (their packages ship them so).
            if rid == "osx-arm64" or relative.endswith("/" + plist.get("CFBundleExecutable", "?")):
                check(f"{relative} is for {rid} and signed", cpu == CPU[rid] and signed)
            else:
                check(f"{relative} is for {rid} ({'signed' if signed else 'unsigned, which Intel Macs run'})", cpu == CPU[rid])

sys.exit(1 if failures else 0)
