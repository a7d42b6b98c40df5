#!/usr/bin/env bash
# Installs the build-time tools of the asset pipeline, each only when it is missing.
# Nothing here is needed to build or play the game: the generated assets are committed.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)

packages=(festival festvox-us-slt-hts praat sox libsox-fmt-all vorbis-tools fluidsynth fluid-soundfont-gm
          librsvg2-bin imagemagick fonts-sil-andika pocketsphinx pocketsphinx-en-us)
missing=()
for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})); then
    sudo=""; [[ $(id -u) -ne 0 ]] && sudo=sudo
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y --no-install-recommends "${missing[@]}"
fi

# npm packages used only for the files they ship (emoji artwork, fonts), kept as tarballs in the cache
cache="$here/.cache"; mkdir -p "$cache"
for pkg in @iconify-json/noto@1.2.9 @expo-google-fonts/fredoka@0.4.1; do
    name=${pkg%@*}; version=${pkg##*@}
    tgz="$cache/$(echo "${name#@}" | tr / -)-$version.tgz"
    [[ -f "$tgz" ]] || (cd "$cache" && npm pack "$pkg" --silent >/dev/null)
done
echo "asset tools ready"
