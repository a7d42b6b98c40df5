#!/usr/bin/env bash
# Windows: the shipped win-x64 build as a folder, a zip of it, and a per-user NSIS installer.
# A folder rather than one file: a single-file build only starts under Wine when it unpacks
# itself first, which costs every start. Needs nsis and zip (or python3).
# Writes artifacts/packages/NumberGarden-VERSION-win-x64/, .zip and -setup.exe.
source "$(dirname "$0")/common.sh"

name="NumberGarden-$version-win-x64"
folder="$out/$name"
publish win-x64 "$folder"
cp "$repo/LICENSE" "$folder/LICENSE.txt"
rm -f "$out/$name.zip"
(cd "$out" && find "$name" -print0 | xargs -0 touch -d "@$SOURCE_DATE_EPOCH" && \
  find "$name" -type f | LC_ALL=C sort | zip -q -X -9 "$name.zip" -@)
makensis -V2 -INPUTCHARSET UTF8 \
  -DVERSION="$version" -DSOURCE="$folder" -DICON="$repo/src/NumberGarden/NumberGarden.ico" \
  -DOUTFILE="$out/$name-setup.exe" "$repo/packaging/windows/installer.nsi"
echo "$folder"
echo "$out/$name.zip"
echo "$out/$name-setup.exe"
