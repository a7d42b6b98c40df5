# Shared by the packaging scripts: names, version and the publish step. Sourced, not run.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
app_id="org.example.numbergarden.NumberGarden"
package="numbergarden"
title="Number Garden"
# The version is the project's own, so the packages and the game's "about" line agree.
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props" | head -n 1)"
out="${NUMBERGARDEN_PACKAGES:-$repo/artifacts/packages}"
mkdir -p "$out"

# publish RID DIR: the shipped build, exactly as the README's publish command makes it.
publish() {
  local rid="$1" dir="$2"
  rm -rf "$dir"
  dotnet publish "$repo/src/NumberGarden/NumberGarden.csproj" -r "$rid" -o "$dir" -nologo -v:q -clp:NoSummary
  # Nothing but the game goes out: no symbol files, no crash-dump helper.
  find "$dir" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dwarf' -o -name createdump \) -delete
}

# Everything under DIR owned by nobody in particular: plain files 0644, folders and programs 0755.
normalise_modes() {
  find "$1" -type d -exec chmod 0755 {} +
  find "$1" -type f -exec chmod 0644 {} +
}

# A reproducible archive time: the last commit's, as reproducible-builds tools expect.
SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git -C "$repo" log -1 --format=%ct 2>/dev/null || date +%s)}"
export SOURCE_DATE_EPOCH
