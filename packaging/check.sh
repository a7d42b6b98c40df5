#!/usr/bin/env bash
# The packaging check: builds every package, lints it, and runs what can run here as a family
# would. Expects what .ci/run starts: DISPLAY (with a window manager) and, optionally, a sound
# server. Every folder it makes is its own; nothing is installed on this machine.
source "$(dirname "$0")/common.sh"

work="$(mktemp -d)"
wine_prefix="$work/wine"
cleanup() {
  [ -d "$wine_prefix" ] && WINEPREFIX="$wine_prefix" wineserver -k 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "packaging check: $*" >&2; exit 1; }
step() { echo "== packaging: $*"; }

# same_picture A B: the two screenshots differ by less than a small tolerance (animation phase,
# rounding of the software renderer), not byte for byte.
same_picture() {
  local rmse
  rmse="$(compare -metric RMSE "$1" "$2" null: 2>&1 | sed -n 's/.*(\([0-9.e-]*\)).*/\1/p')"
  python3 -c "import sys; sys.exit(0 if float('$rmse') < 0.06 else 1)" ||
    fail "$1 and $2 differ too much (RMSE $rmse)"
  echo "   $(basename "$1") ~ $(basename "$2"): RMSE $rmse"
}

# Window runs: a seeded main menu, three seconds in, the last frame written by the game itself.
menu_args=(--frames 90 --seed 7 --width 1024 --height 768)
# Headless runs: a seeded autoplay of the game scene; its counts must not depend on the system.
play_args=(--headless --autoplay --scene GameScene --level 0 --frames 3000 --seed 11)

questions() { python3 -c "import json,sys; d=json.load(open(sys.argv[1])); print(d['frames'], json.dumps(d['questions'], sort_keys=True), d['errors'])" "$1"; }

step "reference screenshot from the development build"
dev="$repo/src/NumberGarden/bin/Debug/net10.0/NumberGarden"
[ -x "$dev" ] || dotnet build "$repo/src/NumberGarden/NumberGarden.csproj" -nologo -v:q
"$dev" "${menu_args[@]}" --screenshot "$work/dev-menu.png" --data-dir "$work/dev-data" >/dev/null 2>&1 ||
  fail "the development build did not run"

step "Debian package"
deb="$(bash "$repo/packaging/debian.sh" | tail -n 1)"
lintian --fail-on error,warning --suppress-tags-from-file /dev/null "$deb" || fail "lintian found errors or warnings in $deb"
root="$work/deb"
dpkg-deb -x "$deb" "$root"
desktop-file-validate "$root/usr/share/applications/$app_id.desktop" || fail "the desktop entry is not valid"
appstreamcli validate --no-net "$root/usr/share/metainfo/$app_id.metainfo.xml" || fail "the metainfo is not valid"
[ -L "$root/usr/bin/$package" ] || fail "/usr/bin/$package is not a link"
for size in 16 32 48 64 128 256; do
  [ -s "$root/usr/share/icons/hicolor/${size}x${size}/apps/$app_id.png" ] || fail "no ${size}px icon"
done
# Through the /usr/bin link, from another working directory: assets are found beside the real file.
(cd / && "$root/usr/bin/$package" "${menu_args[@]}" --screenshot "$work/deb-menu.png" --data-dir "$work/deb-data") >"$work/deb-run.log" 2>&1 ||
  { cat "$work/deb-run.log" >&2; fail "the packaged game did not run"; }
same_picture "$work/deb-menu.png" "$work/dev-menu.png"
"$root/usr/bin/$package" "${play_args[@]}" --data-dir "$work/deb-play" --stats "$work/linux-play.json" >/dev/null 2>&1 || fail "headless autoplay failed"
# A player file as the old game saved it (health 1.5, level -3) is read by the shipped NativeAOT
# build; a broken one beside it shows that the file really is read at start.
player_file() {
  mkdir -p "$1"
  python3 - "$1/playerInfo.dat" "$2" <<'PY'
import struct, sys
lib = b"NumberGarden, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"
data = (bytes([0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0])
        + bytes([0x0C, 2, 0, 0, 0, len(lib)]) + lib
        + bytes([5, 1, 0, 0, 0, 10]) + b"PlayerData" + bytes([2, 0, 0, 0, 6]) + b"health" + bytes([5]) + b"level"
        + bytes([0, 0, 0x0B, 0x08, 2, 0, 0, 0]) + struct.pack("<fi", 1.5, -3) + bytes([0x0B]))
open(sys.argv[1], "wb").write(data if sys.argv[2] == "good" else data[:40])
PY
}
for kind in good broken; do
  player_file "$work/player-$kind" "$kind"
  "$root/usr/bin/$package" --headless --frames 30 --data-dir "$work/player-$kind" >/dev/null 2>&1 || fail "the run with a $kind player file failed"
done
grep -q "is not a player record" "$work/player-broken/numbergarden.log" || fail "the player file is not read at start any more: this check needs another way in"
grep -q "is not a player record" "$work/player-good/numbergarden.log" && fail "the shipped build cannot read a player file"
"$root/usr/bin/$package" --help >"$work/help.txt" 2>&1 || fail "--help failed"
grep -q "$package" "$work/help.txt" || fail "--help does not name $package"

# Copied away from its neighbours, the program says what is missing and exits with 3.
away="$work/away"
mkdir -p "$away"
cp "$root/usr/lib/$package/NumberGarden" "$away/"
for missing in assets raylib; do
  code=0
  "$away/NumberGarden" --data-dir "$work/away-data" >"$work/away.out" 2>&1 || code=$?
  [ "$code" = 3 ] && grep -q "missing.*$missing" "$work/away.out" || { cat "$work/away.out" >&2; fail "without $missing the program exited $code"; }
  cp -r "$root/usr/lib/$package/assets" "$away/assets"
done

step "Linux tarball"
tarball="$(NUMBERGARDEN_PUBLISHED="$root/usr/lib/$package" bash "$repo/packaging/linux-tarball.sh" | tail -n 1)"
tar -tzf "$tarball" >"$work/tarball.txt"
grep -q "/NumberGarden$" "$work/tarball.txt" || fail "the tarball lacks the program"

step "Windows folder, zip and installer under Wine"
mapfile -t built < <(bash "$repo/packaging/windows.sh")
installer="${built[2]}"
unzip -tq "${built[1]}" >/dev/null || fail "the zip is broken"
export WINEPREFIX="$wine_prefix" WINEARCH=win64 WINEDEBUG=-all
# No crash dialog, no menu entries on this machine, no offer to install Mono or Gecko.
export WINEDLLOVERRIDES="winedbg.exe=d;winemenubuilder.exe=d;mscoree=d;mshtml=d"
wineboot -i >/dev/null 2>&1
wine "$installer" /S >/dev/null 2>&1
wineserver -w
user_dir="$(ls -d "$WINEPREFIX"/drive_c/users/*/AppData/Local | grep -v /Public/ | head -n 1)"
installed="$user_dir/Programs/NumberGarden"
[ -f "$installed/NumberGarden.exe" ] || fail "the installer did not install into $installed"
shortcut="$(dirname "$user_dir")/Roaming/Microsoft/Windows/Start Menu/Programs/Number Garden.lnk"
[ -f "$shortcut" ] || fail "no Start-menu entry"
wine reg query 'HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\NumberGarden' >/dev/null 2>&1 || fail "no uninstall entry"
(cd "$work" && timeout 120 wine "$installed/NumberGarden.exe" "${menu_args[@]}" --screenshot wine-menu.png) >"$work/wine-run.log" 2>&1 ||
  { cat "$work/wine-run.log" >&2; fail "the Windows build did not run under Wine"; }
same_picture "$work/wine-menu.png" "$work/deb-menu.png"
[ -s "$user_dir/NumberGarden/numbergarden.log" ] || fail "no log in %LOCALAPPDATA%\\NumberGarden"
(cd "$work" && timeout 120 wine "$installed/NumberGarden.exe" "${play_args[@]}" --data-dir wine-play --stats wine-play.json) >/dev/null 2>&1 ||
  fail "headless autoplay failed under Wine"
[ "$(questions "$work/wine-play.json")" = "$(questions "$work/linux-play.json")" ] ||
  fail "autoplay differs: Wine $(questions "$work/wine-play.json"), Linux $(questions "$work/linux-play.json")"
echo "   autoplay on both: $(questions "$work/linux-play.json")"
wine "$installed/Uninstall.exe" /S >/dev/null 2>&1
wineserver -w
[ ! -e "$installed" ] || fail "the uninstaller left $installed"
[ ! -e "$shortcut" ] || fail "the uninstaller left the Start-menu entry"
wine reg query 'HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\NumberGarden' >/dev/null 2>&1 && fail "the uninstaller left its registry entry"
[ -s "$user_dir/NumberGarden/numbergarden.log" ] || fail "the uninstaller removed the family's data"
wineserver -k 2>/dev/null || true

# One bundle is enough to check the layout; both are made the same way (macos.sh alone makes both).
step "macOS bundle"
bash "$repo/packaging/macos.sh" arm64
otool="$(command -v llvm-otool || ls /usr/bin/llvm-otool-* 2>/dev/null | sort -V | tail -n 1)"
for arch in arm64; do
  unpacked="$work/macos-$arch"
  mkdir -p "$unpacked"
  (cd "$unpacked" && unzip -q "$out/NumberGarden-$version-macos-$arch.zip")
  python3 - "$unpacked/NumberGarden.app" "$otool" "$repo/packaging/macos/bundle-tools.py" <<'PY' || fail "the $arch bundle is not right"
import importlib.util, os, plistlib, sys
app, otool, tools_path = sys.argv[1:4]
spec = importlib.util.spec_from_file_location("tools", tools_path)
tools = importlib.util.module_from_spec(spec); spec.loader.exec_module(tools)
with open(os.path.join(app, "Contents", "Info.plist"), "rb") as f:
    plist = plistlib.load(f)
for key in ("CFBundleIdentifier", "CFBundleExecutable", "CFBundleIconFile", "CFBundleShortVersionString", "LSMinimumSystemVersion"):
    assert plist.get(key), f"Info.plist lacks {key}"
assert plist["CFBundlePackageType"] == "APPL"
program = os.path.join(app, "Contents", "MacOS", plist["CFBundleExecutable"])
assert os.access(program, os.X_OK), "the program is not executable"
kinds = tools.read_icns(os.path.join(app, "Contents", "Resources", plist["CFBundleIconFile"]))
assert "ic08" in kinds and "ic07" in kinds, f"icon sizes missing: {kinds}"
assert os.path.isfile(os.path.join(app, "Contents", "Resources", "assets", "manifest.json")), "assets not in Resources"
minimum = tools.version_key(plist["LSMinimumSystemVersion"])
macos = os.path.join(app, "Contents", "MacOS")
for name in sorted(os.listdir(macos)):
    if name.endswith(".dylib") or name == plist["CFBundleExecutable"]:
        asks = tools.minimum_system(otool, os.path.join(macos, name))
        assert asks is not None, f"{name}: no minimum system recorded"
        assert tools.version_key(asks) <= minimum, f"{name} needs macOS {asks}, the bundle says {plist['LSMinimumSystemVersion']}"
print(f"   {os.path.basename(os.path.dirname(app))}: {plist['CFBundleIdentifier']} {plist['CFBundleShortVersionString']}, macOS {plist['LSMinimumSystemVersion']}+, icon {' '.join(kinds)}")
PY
done

step "all packages built and checked"
ls -1 "$out"
