"""Checks a release folder before it is packed, for the platforms this machine cannot run:
the files a player needs are there, the program is built for the archive's platform, the
Windows executable is a windowed program carrying the icon, and the macOS bundle's Info.plist
names an executable that is there. Prints one line per fault and exits 1 on any.

usage: verify_stage.py RID FOLDER
"""
import plistlib
import struct
import sys
from pathlib import Path

MACHO_CPU = {"osx-x64": 0x01000007, "osx-arm64": 0x0100000C}


def pe_facts(path):
    """(machine, subsystem, resource types) of a PE file."""
    data = path.read_bytes()
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("not a PE file")
    machine, sections, _, _, _, opt_size, _ = struct.unpack_from("<HHIIIHH", data, pe + 4)
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    res_rva = struct.unpack_from("<I", data, dirs + 2 * 8)[0]
    types = set()
    for i in range(sections):
        s = opt + opt_size + 40 * i
        vsize, rva, _, raw = struct.unpack_from("<IIII", data, s + 8)
        if rva <= res_rva < rva + max(vsize, 1):
            root = raw + (res_rva - rva)
            named, ids = struct.unpack_from("<HH", data, root + 12)
            for e in range(named + ids):
                name = struct.unpack_from("<I", data, root + 16 + 8 * e)[0]
                if not name & 0x80000000:
                    types.add(name)
    return machine, subsystem, types


def macho_cpu(path):
    magic, cpu = struct.unpack_from("<Ii", path.read_bytes()[:8])
    if magic != 0xFEEDFACF:
        raise ValueError("not a 64-bit Mach-O file")
    return cpu & 0xFFFFFFFF


def main(rid, folder):
    root = Path(folder)
    faults = []

    def need(relative):
        if not (root / relative).exists():
            faults.append(f"{rid}: {relative} is missing")
            return False
        return True

    for f in ["README.txt", "licences/dotnet-runtime-LICENSE.txt", "licences/raylib-LICENSE.txt",
              "licences/jitter2-LICENSE.txt", "licences/font-noto-sans-cjk-OFL.txt"]:
        need(f)
    if rid.startswith("osx-"):
        contents = "Truck Game.app/Contents"
        if need(f"{contents}/Info.plist"):
            plist = plistlib.loads((root / contents / "Info.plist").read_bytes())
            exe = root / contents / "MacOS" / plist.get("CFBundleExecutable", "")
            if not exe.is_file():
                faults.append(f"{rid}: Info.plist names the executable {exe.name!r}, which is not in Contents/MacOS")
            elif macho_cpu(exe) != MACHO_CPU[rid]:
                faults.append(f"{rid}: {exe.name} is built for another processor")
            need(f"{contents}/Resources/{plist.get('CFBundleIconFile', '')}")
        if need(f"{contents}/MacOS/libraylib.dylib") and macho_cpu(root / contents / "MacOS/libraylib.dylib") != MACHO_CPU[rid]:
            faults.append(f"{rid}: libraylib.dylib is built for another processor")
        need(f"{contents}/Resources/content/scenes/Gameplay.json")
    elif rid.startswith("win-"):
        need("raylib.dll")
        need("content/scenes/Gameplay.json")
        if need("truckgame.exe"):
            machine, subsystem, types = pe_facts(root / "truckgame.exe")
            if machine != 0x8664:
                faults.append(f"{rid}: truckgame.exe is not an x64 program")
            if subsystem != 2:
                faults.append(f"{rid}: truckgame.exe would open a console window (subsystem {subsystem})")
            if not {3, 14} <= types:   # RT_ICON, RT_GROUP_ICON
                faults.append(f"{rid}: truckgame.exe carries no icon")
    else:
        for f in ["truckgame", "libraylib.so", "install.sh", "content/scenes/Gameplay.json",
                  "share/applications/org.truckgame.TruckGame.desktop",
                  "share/metainfo/org.truckgame.TruckGame.metainfo.xml"]:
            need(f)
    for fault in faults:
        print(f"release: {fault}", file=sys.stderr)
    return 1 if faults else 0


if __name__ == "__main__":
    if len(sys.argv) != 3:
        print("usage: verify_stage.py RID FOLDER", file=sys.stderr)
        sys.exit(2)
    sys.exit(main(sys.argv[1], sys.argv[2]))
