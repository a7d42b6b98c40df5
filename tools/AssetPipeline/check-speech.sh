#!/usr/bin/env bash
# Listens to the voice clips with a speech recogniser and reports how many it hears as intended.
# Not part of CI: run it after changing the voice. Needs Debian's pocketsphinx and pocketsphinx-en-us.
#   tools/AssetPipeline/check-speech.sh            summary
#   tools/AssetPipeline/check-speech.sh -v         also every miss
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
assets=$(cd "$here/../../src/Game/assets/audio" && pwd)
verbose=${1:-}
work="$here/.work/check-speech"
rm -rf "$work"; mkdir -p "$work"

model=$(dpkg -L pocketsphinx-en-us | grep '/en-us/en-us$' | head -1)
dict=$(dpkg -L pocketsphinx-en-us | grep 'cmudict-en-us.dict$' | head -1)

numbers=(zero one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen
         sixteen seventeen eighteen nineteen twenty)
fruits=(apples bananas oranges strawberries pears lemons peaches pineapples)
objects=(elephant duck turtle rabbit owl fish bee snail car house tree flower balloon star)
geometry=(circle square triangle rectangle heart oval diamond)
colors=(red orange yellow green blue purple pink brown black white gray)
letters=(a b c d e f g h i j k l m n o p q r s t u v w x y z)

# hear GRAMMAR_BODY WAV...: prints the recogniser's text for each file, one line each
hear() {
    local body=$1; shift
    printf '#JSGF V1.0;\ngrammar g;\npublic <s> = %s;\n' "$body" > "$work/g.gram"
    for wav in "$@"; do
        # the recogniser wants 16 kHz and a little silence around a single word
        sox "$wav" -r 16000 -b 16 "$work/in.wav" pad 0.3 0.3
        pocketsphinx_continuous -hmm "$model" -dict "$dict" -jsgf "$work/g.gram" -infile "$work/in.wav" \
            -logfn /dev/null 2>/dev/null | tr -s ' \n' ' ' | sed 's/ *$//'
        echo
    done
}

alt() { local IFS='|'; echo "( $* )"; }

total=0; good=0
# score LABEL GRAMMAR "expected|file" ...
score() {
    local label=$1 body=$2; shift 2
    local n=0 ok=0 files=() want=()
    for pair in "$@"; do want+=("${pair%%|*}"); files+=("${pair#*|}"); done
    mapfile -t got < <(hear "$body" "${files[@]}")
    for i in "${!files[@]}"; do
        n=$((n+1))
        if [[ "${got[$i]}" == "${want[$i]}" ]]; then ok=$((ok+1));
        elif [[ -n "$verbose" ]]; then echo "  miss: ${files[$i]#$assets/} heard \"${got[$i]}\", want \"${want[$i]}\""; fi
    done
    printf '%-34s %3d / %d\n' "$label" "$ok" "$n"
    total=$((total+n)); good=$((good+ok))
}

# the tens stand in the grammar as decoys: a maths voice must never let 13 pass for 30
tens=(thirty forty fifty sixty seventy eighty ninety)
pairs=(); for i in "${!numbers[@]}"; do pairs+=("${numbers[$i]}|$assets/numbers/$i.wav"); done
score "numbers 0-20 (tens as decoys)" "$(alt "${numbers[@]}" "${tens[@]}")" "${pairs[@]}"

words=("${fruits[@]}" "${objects[@]}" "${geometry[@]}" "${colors[@]}")
pairs=()
for w in "${fruits[@]}"; do pairs+=("$w|$assets/fruits/$w.wav"); done
for w in "${objects[@]}" "${geometry[@]}"; do pairs+=("$w|$assets/shapes/$w.wav"); done
for w in "${colors[@]}"; do pairs+=("$w|$assets/colors/$w.wav"); done
score "fruit, object, shape, colour words" "$(alt "${words[@]}")" "${pairs[@]}"

pairs=(); for l in "${letters[@]}"; do pairs+=("$l|$assets/alphabet/${l^^}.wav"); done
score "letters A-Z" "$(alt "${letters[@]}")" "${pairs[@]}"

# every phrase clip (questions, praise, encouragement) against the list of all of them, read from voice/lines.txt
mapfile -t phrase_pairs < <(grep -o '\[\(questions\|positive\|negative\)/[^]]*\]' "$here/voice/lines.txt" |
    sed -E 's/^\[([^ ]+) (.*)\]$/\1|\2/' | awk -F'|' '!seen[$1]++' |
    while IFS='|' read -r path text; do
        words=$(tr 'A-Z' 'a-z' <<<"$text" | sed -E "s/[^a-z' ]+/ /g; s/ +/ /g; s/^ //; s/ $//")
        echo "$words|$assets/$path.wav"
    done)
phrases=(); for pair in "${phrase_pairs[@]}"; do phrases+=("${pair%%|*}"); done
score "phrases (questions, praise, tries)" "$(alt "${phrases[@]}")" "${phrase_pairs[@]}"

# whole sentences as the game chains them, clip after clip with no gap
chain() { local out="$work/chain-$1.wav"; shift; sox "$@" "$out"; echo "$out"; }
pairs=()
for f in "${fruits[@]}"; do
    pairs+=("how many $f are there|$(chain "$f" "$assets/questions/how-many.wav" "$assets/fruits/$f.wav" "$assets/questions/are-there.wav")")
done
score "chained: how many ___ are there" "how many $(alt "${fruits[@]}") are there" "${pairs[@]}"
pairs=()
for i in "${!numbers[@]}"; do
    b=butterflies; [[ $i == 1 ]] && b=butterfly
    pairs+=("find ${numbers[$i]} $b|$(chain "n$i" "$assets/questions/find.wav" "$assets/numbers/$i.wav" "$assets/questions/$b.wav")")
done
score "chained: find ___ butterflies" "find $(alt "${numbers[@]}") ( butterflies | butterfly )" "${pairs[@]}"
pairs=(); k=0
for o in "${objects[@]}"; do
    s=bigger; (( k % 2 )) && s=smaller; k=$((k+1))
    pairs+=("which $o is $s|$(chain "$o" "$assets/questions/which.wav" "$assets/shapes/$o.wav" "$assets/questions/is.wav" "$assets/questions/$s.wav")")
done
score "chained: which ___ is bigger" "which $(alt "${objects[@]}") is ( bigger | smaller )" "${pairs[@]}"

pairs=()
for l in "${letters[@]}"; do
    pairs+=("which letter is $l|$(chain "l$l" "$assets/questions/which-letter-is.wav" "$assets/alphabet/${l^^}.wav")")
done
score "chained: which letter is ___" "which letter is $(alt "${letters[@]}")" "${pairs[@]}"
pairs=()
for c in "${colors[@]}"; do pairs+=("which color is $c|$(chain "c$c" "$assets/questions/which-color-is.wav" "$assets/colors/$c.wav")"); done
score "chained: which color is ___" "which color is $(alt "${colors[@]}")" "${pairs[@]}"
pairs=()
for g in "${geometry[@]}"; do pairs+=("which shape is a $g|$(chain "g$g" "$assets/questions/which-shape-is-a.wav" "$assets/shapes/$g.wav")"); done
score "chained: which shape is a ___" "which shape is a $(alt "${geometry[@]}")" "${pairs[@]}"

echo "total                              $good / $total"

# A chain must sound like one sentence: no pause at a joint longer than the sentence's own. Report the
# longest stretch under -40 dBFS inside any chained sentence (stop closures inside words count too).
longest=0; where=""
for wav in "$work"/chain-*.wav; do
    gap=$(sox "$wav" -t dat - | awk 'NR>2 { a=($2<0?-$2:$2); if (a<0.01) { run++ } else { if (started && run>max) max=run; run=0; started=1 } }
        END { printf "%d", max*1000/22050 }')
    if ((gap > longest)); then longest=$gap; where=$(basename "$wav" .wav); fi
done
echo "longest pause inside a chained sentence: $longest ms ($where)"
