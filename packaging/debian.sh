#!/usr/bin/env bash
# The Debian package: the shipped linux-x64 build under /usr/lib/numbergarden, a /usr/bin link,
# the desktop entry, icons, AppStream metainfo, copyright, changelog and manual page.
# Writes artifacts/packages/numbergarden_VERSION-1_amd64.deb. Needs dpkg-dev and ImageMagick.
source "$(dirname "$0")/common.sh"

here="$repo/packaging/linux"
stage="$repo/artifacts/stage/deb"
root="$stage/root"
rm -rf "$stage"
mkdir -p "$root"
lib="$root/usr/lib/$package"
publish linux-x64 "$lib"

mkdir -p "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" \
  "$root/usr/share/doc/$package" "$root/usr/share/man/man6"
ln -s "../lib/$package/NumberGarden" "$root/usr/bin/$package"
cp "$here/app.desktop" "$root/usr/share/applications/$app_id.desktop"
release_date="$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$release_date/" "$here/metainfo.xml" \
  >"$root/usr/share/metainfo/$app_id.metainfo.xml"
for size in 16 24 32 48 64 128 256; do
  dir="$root/usr/share/icons/hicolor/${size}x${size}/apps"
  mkdir -p "$dir"
  convert "$repo/src/Game/assets/pictures/icon.png" -resize "${size}x${size}" -strip "$dir/$app_id.png"
done

doc="$root/usr/share/doc/$package"
cp "$here/copyright" "$doc/copyright"
mkdir -p "$root/usr/share/lintian/overrides"
cp "$here/lintian-overrides" "$root/usr/share/lintian/overrides/$package"
if [ -e "$lib/libSkiaSharp.so" ]; then
  cat "$here/copyright.skiasharp" >>"$doc/copyright"
  cat "$here/lintian-overrides.skiasharp" >>"$root/usr/share/lintian/overrides/$package"
fi
changelog_date="$(date -u -R -d "@$SOURCE_DATE_EPOCH")"
sed -e "s/@VERSION@/$version/" -e "s/Wed, 23 Dec 2026 12:00:00 +0000/$changelog_date/" "$here/changelog" \
  | gzip -9n >"$doc/changelog.Debian.gz"
sed "s/@VERSION@/$version/" "$here/numbergarden.6" | gzip -9n >"$root/usr/share/man/man6/$package.6.gz"

# The native libraries carry no symbols a player needs.
strip --strip-unneeded --remove-section=.comment --remove-section=.note "$lib"/*.so
normalise_modes "$root"
chmod 0755 "$lib/NumberGarden"

# Libraries linked in, worked out by dpkg-shlibdeps; then those the window and the sound open
# while running (GLFW's X11 and OpenGL, miniaudio's PulseAudio or ALSA), which no linker records.
work="$stage/shlibs"
mkdir -p "$work/debian"
printf 'Source: %s\n\nPackage: %s\nArchitecture: amd64\n' "$package" "$package" >"$work/debian/control"
objects=(-e"$lib/NumberGarden")
for so in "$lib"/*.so; do objects+=(-e"$so"); done
linked="$(cd "$work" && dpkg-shlibdeps -O "${objects[@]}" 2>"$work/log" | sed -n 's/^shlibs:Depends=//p')" || {
  cat "$work/log" >&2
  exit 1
}
runtime="libgl1, libx11-6, libxcursor1, libxrandr2, libxi6, libxinerama1, libasound2 | libasound2t64"
mkdir -p "$root/DEBIAN"
size_kib="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
cat >"$root/DEBIAN/control" <<CONTROL
Package: $package
Version: $version-1
Architecture: amd64
Maintainer: The Number Garden developers <packages@numbergarden.example.org>
Installed-Size: $size_kib
Depends: ${linked:+$linked, }$runtime
Recommends: libpulse0, libgl1-mesa-dri
Section: education
Priority: optional
Homepage: https://numbergarden.example.org/
Description: early-maths game for children of three to six
 A friendly bee reads every question aloud: adding and taking away fruit,
 counting butterflies, dragging the missing number into a row, choosing the
 bigger or the smaller picture, and dragging an object onto its shadow.
 Right answers are cheered, wrong ones get a gentle word of encouragement,
 and the child simply tries again. There is no score, no timer and no end.
CONTROL
chmod 0644 "$root/DEBIAN/control"

deb="$out/${package}_${version}-1_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "$deb"
