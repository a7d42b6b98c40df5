#!/usr/bin/env bash
# Is the praise heard over the effect sound? Asks the recogniser about every praise and encouragement
# clip twice: the clip alone, and as the game mixes it with its effect sound, recorded from a PulseAudio
# sink's monitor while the game's own scene and sound device play them. Not part of CI: needs a display
# (Xvfb), a PulseAudio server whose default sink is SINK (default "game"), sox and pocketsphinx.
#   tools/PraiseCheck/check-praise.sh [SINK]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
audio="$root/src/Game/assets/audio"
sink=${1:-game}
work="$here/.work"; rm -rf "$work"; mkdir -p "$work"
model=$(dpkg -L pocketsphinx-en-us | grep '/en-us/en-us$' | head -1)
dict=$(dpkg -L pocketsphinx-en-us | grep 'cmudict-en-us.dict$' | head -1)

# The phrases as the voice speaks them, from the voice's own script: "[positive/positive-1 Great job!]".
declare -A said
while IFS= read -r line; do
    id=${line%% *}; id=${id#[}; text=${line#* }; text=${text%]}
    said[$id]=$(echo "$text" | tr 'A-Z' 'a-z' | tr -d '!.,?' | sed "s/'//g; s/  */ /g; s/ *$//")
done < <(grep -E '^\[(positive|negative)/' "$root/tools/AssetPipeline/voice/lines.txt")
alternatives=$(printf '%s\n' "${said[@]}" | sed "s/let s/lets/g" | paste -sd'|' | sed 's/|/ | /g')
printf '#JSGF V1.0;\ngrammar g;\npublic <s> = ( %s );\n' "$alternatives" > "$work/g.gram"
# the dictionary knows "let's" as "lets"
norm() { sed "s/let s/lets/g"; }

hear() {
    sox "$1" -r 16000 -c 1 -b 16 "$work/in.wav" pad 0.3 0.3
    pocketsphinx_continuous -hmm "$model" -dict "$dict" -jsgf "$work/g.gram" -infile "$work/in.wav" \
        -logfn /dev/null 2>/dev/null | tr -s ' \n' ' ' | sed 's/^ *//; s/ *$//'
}

# The game's mix: record the sink while the check plays every clip through the game.
dotnet build "$here" -c Release -v q -nologo > "$work/build.log" || { cat "$work/build.log"; exit 1; }
parec -d "$sink.monitor" --file-format=wav --rate=44100 --channels=1 "$work/rec.wav" &
rec=$!
sleep 1.5
dotnet "$here/bin/Release/net10.0/PraiseCheck.dll" > "$work/marks.tsv"
sleep 1
kill -INT "$rec"; wait "$rec" 2>/dev/null || true
sox "$work/rec.wav" -b 16 "$work/mix.wav"
# The recording and the marks meet at the first clip: the first sound once the scene's own question
# (the first sound of all) has ended.
onset_after() { # FILE SECONDS: where the first sound after SECONDS begins
    local total; total=$(soxi -D "$1")
    sox "$1" "$work/rest.wav" trim "$2" silence 1 0.005 -45d
    echo "$total - $(soxi -D "$work/rest.wav")" | bc -l
}
question=$(onset_after "$work/mix.wav" 0)
first_mark=$(head -1 "$work/marks.tsv" | cut -f2)
onset=$(echo "$(onset_after "$work/mix.wav" "$(echo "$question + 3.5" | bc -l)") - $first_mark" | bc -l)

alone=0; mixed=0; n=0
printf '%-28s %-32s %-32s\n' clip alone mixed
while IFS=$'\t' read -r clip at; do
    id=${clip#audio/}; want=$(echo "${said[$id]}" | norm)
    a=$(hear "$audio/$id.wav")
    # Each clip is found again where it starts near its mark, so a hiccup of the recorder shifts nothing.
    near=$(echo "$onset + $at - 0.5" | bc -l)
    start=$(onset_after "$work/mix.wav" "$near")
    [[ $(echo "$start > $near + 1.0" | bc -l) == 1 ]] && start=$(echo "$onset + $at" | bc -l)
    sox "$work/mix.wav" "$work/seg.wav" trim "$(echo "$start - 0.1" | bc -l)" 3.0
    m=$(hear "$work/seg.wav")
    n=$((n+1)); [[ "$a" == "$want" ]] && alone=$((alone+1)); [[ "$m" == "$want" ]] && mixed=$((mixed+1))
    printf '%-28s %-32s %-32s\n' "$id" "${a:--}" "${m:--}"
done < "$work/marks.tsv"
echo "recognised alone: $alone / $n; in the game's mix: $mixed / $n (recording: $work/mix.wav)"
