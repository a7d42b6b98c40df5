#!/usr/bin/env bash
# The Linux tarball: the shipped linux-x64 build in one folder; unpack anywhere and run
# ./NumberGarden (or link it onto PATH: the assets are found beside the real file).
# Writes artifacts/packages/numbergarden-VERSION-linux-x64.tar.gz.
source "$(dirname "$0")/common.sh"

stage="$repo/artifacts/stage/tarball"
name="$package-$version-linux-x64"
rm -rf "$stage"
# NUMBERGARDEN_PUBLISHED: a folder the same publish already made (the packaging check passes the
# Debian package's), so it is not built twice.
if [ -n "${NUMBERGARDEN_PUBLISHED:-}" ]; then
  mkdir -p "$stage/$name"
  cp -a "$NUMBERGARDEN_PUBLISHED/." "$stage/$name/"
else
  publish linux-x64 "$stage/$name"
fi
cp "$repo/LICENSE" "$stage/$name/LICENSE"
normalise_modes "$stage/$name"
chmod 0755 "$stage/$name/NumberGarden"
tarball="$out/$name.tar.gz"
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
  -C "$stage" -cf - "$name" | gzip -9n >"$tarball"
echo "$tarball"
