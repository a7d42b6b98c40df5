"""Small helpers for the macOS bundle that need no Mac: the icon file and the libraries' minimum system."""
import struct
import subprocess
import sys


def write_icns(out, pngs):
    """pngs: (type, file) pairs such as ('ic08', 'icon-256.png'); PNG data is stored as it is."""
    chunks = b""
    for kind, path in pngs:
        with open(path, "rb") as f:
            data = f.read()
        chunks += kind.encode("ascii") + struct.pack(">I", len(data) + 8) + data
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", len(chunks) + 8) + chunks)


def read_icns(path):
    """The entry types of an icns file, checking that its lengths add up and each holds a PNG."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:4] != b"icns" or struct.unpack(">I", data[4:8])[0] != len(data):
        raise ValueError("not an icns file")
    kinds, at = [], 8
    while at < len(data):
        kind, size = data[at:at + 4].decode("ascii"), struct.unpack(">I", data[at + 4:at + 8])[0]
        if size < 8 or at + size > len(data) or data[at + 8:at + 16] != b"\x89PNG\r\n\x1a\n":
            raise ValueError(f"bad entry {kind}")
        kinds.append(kind)
        at += size
    return kinds


def minimum_system(otool, path):
    """The macOS version a Mach-O file asks for (LC_BUILD_VERSION minos or LC_VERSION_MIN_MACOSX)."""
    text = subprocess.run([otool, "-l", path], check=True, capture_output=True, text=True).stdout
    lines = [line.split() for line in text.splitlines()]
    found = []
    for i, words in enumerate(lines):
        if words[:2] == ["cmd", "LC_BUILD_VERSION"]:
            found += [w[1] for w in lines[i:i + 6] if w and w[0] == "minos"]
        elif words[:2] == ["cmd", "LC_VERSION_MIN_MACOSX"]:
            found += [w[1] for w in lines[i:i + 4] if w and w[0] == "version"]
    return max(found, key=version_key) if found else None


def version_key(text):
    return tuple(int(p) for p in text.split("."))


if __name__ == "__main__":
    command = sys.argv[1]
    if command == "icns":
        write_icns(sys.argv[2], [tuple(a.split("=", 1)) for a in sys.argv[3:]])
    elif command == "icns-kinds":
        print(" ".join(read_icns(sys.argv[2])))
    elif command == "minos":
        otool, files = sys.argv[2], sys.argv[3:]
        for path in files:
            print(minimum_system(otool, path) or "-", path)
    elif command == "max-version":
        print(max(sys.argv[2:], key=version_key))
