#!/usr/bin/env bash
# macOS: NumberGarden.app for Apple silicon and for Intel, each with its zip. The bundle is laid
# out and checked here but not signed (signing and notarising need a Mac). Needs ImageMagick,
# python3, zip and llvm's otool (Debian: llvm).
# Writes artifacts/packages/NumberGarden-VERSION-macos-{arm64,x64}.zip; `macos.sh arm64` makes one.
source "$(dirname "$0")/common.sh"

here="$repo/packaging/macos"
otool="$(command -v llvm-otool || ls /usr/bin/llvm-otool-* 2>/dev/null | sort -V | tail -n 1 || true)"
[ -x "$otool" ] || { echo "macos.sh: llvm-otool is missing (Debian: apt-get install llvm)" >&2; exit 1; }

icons="$repo/artifacts/stage/macos-icon"
mkdir -p "$icons"
icon_args=()
for pair in icp4=16 icp5=32 icp6=64 ic07=128 ic08=256; do
  convert "$repo/src/Game/assets/pictures/icon.png" -resize "${pair#*=}x${pair#*=}" -strip "$icons/${pair#*=}.png"
  icon_args+=("${pair%=*}=$icons/${pair#*=}.png")
done

if [ "$#" -gt 0 ]; then arches=("$@"); else arches=(arm64 x64); fi
for arch in "${arches[@]}"; do
  [[ "$arch" == arm64 || "$arch" == x64 ]] || { echo "macos.sh: arm64 or x64, not $arch" >&2; exit 2; }
done
for arch in "${arches[@]}"; do
  stage="$repo/artifacts/stage/macos-$arch"
  app="$stage/NumberGarden.app"
  rm -rf "$stage"
  publish "osx-$arch" "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  # Code in MacOS, everything else in Resources, as the bundle's signature will expect.
  mv "$app/Contents/MacOS/assets" "$app/Contents/Resources/assets"
  python3 "$here/bundle-tools.py" icns "$app/Contents/Resources/NumberGarden.icns" "${icon_args[@]}"

  # The bundle asks for the newest system any of its libraries asks for.
  mapfile -t machos < <(find "$app/Contents/MacOS" -type f \( -name '*.dylib' -o -name NumberGarden \))
  minimum="$(python3 "$here/bundle-tools.py" minos "$otool" "${machos[@]}" | awk '$1 != "-" { print $1 }' | sort -V | tail -n 1)"
  sed -e "s/@APP_ID@/$app_id/" -e "s/@VERSION@/$version/" -e "s/@MINIMUM_SYSTEM@/$minimum/" \
    "$here/Info.plist" >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  cp "$repo/LICENSE" "$app/Contents/Resources/LICENSE.txt"
  normalise_modes "$app"
  chmod 0755 "$app/Contents/MacOS/NumberGarden"

  zipfile="$out/NumberGarden-$version-macos-$arch.zip"
  rm -f "$zipfile"
  (cd "$stage" && find NumberGarden.app -print0 | xargs -0 touch -d "@$SOURCE_DATE_EPOCH" && \
    find NumberGarden.app | LC_ALL=C sort | zip -q -X -y -9 "$zipfile" -@)
  echo "$zipfile (macOS $minimum or later)"
done
