#!/usr/bin/env bash
# Compares the speech synthesisers that install here on the same material, with a speech recogniser as a
# stand-in for a listener's ear: numbers 0-20 (a maths game must never mix up 13 and 30) and three sentences.
# Not part of the pipeline; its results are in README.md. Needs espeak-ng, flite, festvox-kallpc16k too.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
work="$here/.work/compare-voices"; rm -rf "$work"; mkdir -p "$work"
model=$(dpkg -L pocketsphinx-en-us | grep '/en-us/en-us$' | head -1)
dict=$(dpkg -L pocketsphinx-en-us | grep 'cmudict-en-us.dict$' | head -1)
lm=$(dpkg -L pocketsphinx-en-us | grep 'en-us.lm.bin$' | head -1)

numbers=(zero one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen
         sixteen seventeen eighteen nineteen twenty)
sentences=("How many apples are there?" "Find five butterflies." "Which elephant is bigger?"
           "Great job! You did it!" "Oops! Have another go.")

synth() { # ENGINE TEXT OUT
    case $1 in
        espeak-f3) espeak-ng -v en-us+f3 -s 150 -w "$3" "$2" ;;
        espeak-f4) espeak-ng -v en-us+f4 -s 150 -w "$3" "$2" ;;
        flite-slt|flite-kal16|flite-rms|flite-awb) flite -voice "${1#flite-}" -t "$2" -o "$3" ;;
        festival-kal) printf '(voice_kal_diphone)(utt.save.wave (utt.synth (Utterance Text "%s")) "%s" (quote riff))' "$2" "$3" > "$work/t.scm"; festival -b "$work/t.scm" ;;
        festival-slt) printf '(voice_cmu_us_slt_arctic_hts)(utt.save.wave (utt.synth (Utterance Text "%s")) "%s" (quote riff))' "$2" "$3" > "$work/t.scm"; festival -b "$work/t.scm" ;;
        festival-slt-friendly)
            synth festival-slt "$2" "$work/f.wav"; mkdir -p "$work/fi" "$work/fo"; rm -f "$work"/fi/* "$work"/fo/*
            cp "$work/f.wav" "$work/fi/x.wav"; praat --run "$here/voice/friendly.praat" "$work/fi" "$work/fo" 235 1.45 1.08
            cp "$work/fo/x.wav" "$3" ;;
    esac
}

recognise() { # WAV [GRAMMAR]
    sox "$1" -r 16000 -c 1 -b 16 "$work/in.wav" pad 0.3 0.3
    if [[ -n "${2:-}" ]]; then
        printf '#JSGF V1.0;\ngrammar g;\npublic <s> = %s;\n' "$2" > "$work/g.gram"
        pocketsphinx_continuous -hmm "$model" -dict "$dict" -jsgf "$work/g.gram" -infile "$work/in.wav" -logfn /dev/null 2>/dev/null
    else
        pocketsphinx_continuous -hmm "$model" -dict "$dict" -lm "$lm" -infile "$work/in.wav" -logfn /dev/null 2>/dev/null
    fi | tr -s ' \n' ' ' | sed 's/ *$//'
}

# word errors between two texts (Levenshtein over words)
wer() { python3 -c '
import sys,re
a=re.findall(r"[a-z]+",sys.argv[1].lower()); b=re.findall(r"[a-z]+",sys.argv[2].lower())
d=list(range(len(b)+1))
for i,x in enumerate(a,1):
    p,d[0]=d[0],i
    for j,y in enumerate(b,1): p,d[j]=d[j],min(d[j]+1,d[j-1]+1,p+(x!=y))
print(d[len(b)])' "$1" "$2"; }

grammar="( $(IFS='|'; echo "${numbers[*]}") )"
total_words=0; for s in "${sentences[@]}"; do total_words=$((total_words + $(wc -w <<<"$s"))); done
printf '| engine / voice | numbers right of 21 | sentence word errors of %d | F0 median Hz |\n| --- | --- | --- | --- |\n' "$total_words"
for engine in espeak-f3 espeak-f4 flite-slt flite-kal16 flite-rms flite-awb festival-kal festival-slt festival-slt-friendly; do
    right=0
    for i in "${!numbers[@]}"; do
        synth "$engine" "${numbers[$i]}." "$work/n.wav" >/dev/null 2>&1
        [[ "$(recognise "$work/n.wav" "$grammar")" == "${numbers[$i]}" ]] && right=$((right+1))
    done
    errors=0
    for s in "${sentences[@]}"; do
        synth "$engine" "$s" "$work/s.wav" >/dev/null 2>&1
        errors=$((errors + $(wer "$s" "$(recognise "$work/s.wav")")))
    done
    synth "$engine" "${sentences[0]} ${sentences[3]}" "$work/p.wav" >/dev/null 2>&1
    cp "$work/p.wav" "$work/sample-$engine.wav"
    f0=$(printf 's = Read from file: "%s"\np = To Pitch: 0, 75, 600\nm = Get quantile: 0, 0, 0.5, "Hertz"\nwriteInfoLine: fixed$ (m, 0)\n' "$work/p.wav" > "$work/f0.praat"; praat --run "$work/f0.praat")
    printf '| %s | %d | %d | %s |\n' "$engine" "$right" "$errors" "$f0"
done
echo "samples to listen to: $work/sample-*.wav"
