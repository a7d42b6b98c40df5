#!/usr/bin/env bash
# Plays three question sentences exactly as the game chains them (clip after clip, no gap) through a
# PulseAudio null sink, records the sink's monitor, and lets the recogniser say what it heard. A listening
# check for a machine without speakers; the recording is left in .work/listen/ for a person to play.
# Not part of CI. Needs pulseaudio, pulseaudio-utils, sox, pocketsphinx.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
a=$(cd "$here/../../src/Game/assets/audio" && pwd)
work="$here/.work/listen"; rm -rf "$work"; mkdir -p "$work"
model=$(dpkg -L pocketsphinx-en-us | grep '/en-us/en-us$' | head -1)
dict=$(dpkg -L pocketsphinx-en-us | grep 'cmudict-en-us.dict$' | head -1)

started=""
if ! pactl info >/dev/null 2>&1; then
    pulseaudio -D --exit-idle-time=-1 2>/dev/null; started=1
    for _ in 1 2 3 4 5 6 7 8 9 10; do pactl info >/dev/null 2>&1 && break; sleep 0.3; done
fi
module=$(pactl load-module module-null-sink sink_name=ng_listen)
cleanup() { pactl unload-module "$module" || true; [[ -n "$started" ]] && pulseaudio --kill || true; }
trap cleanup EXIT

sox "$a/questions/how-many.wav" "$a/fruits/strawberries.wav" "$a/questions/are-there.wav" "$work/1.wav"
sox "$a/questions/find.wav" "$a/numbers/15.wav" "$a/questions/butterflies.wav" "$work/2.wav"
sox "$a/questions/which.wav" "$a/shapes/turtle.wav" "$a/questions/is.wav" "$a/questions/smaller.wav" "$work/3.wav"
grammar='( how many ( apples | strawberries | pears | lemons ) are there | find ( five | fifteen | fifty | sixteen ) butterflies | which ( turtle | rabbit | duck ) is ( bigger | smaller ) )'
printf '#JSGF V1.0;\ngrammar g;\npublic <s> = %s;\n' "$grammar" > "$work/g.gram"

for i in 1 2 3; do
    parec -d ng_listen.monitor --file-format=wav --rate=16000 --channels=1 "$work/heard-$i.wav" &
    rec=$!
    sleep 1.5   # the recorder needs a moment before it really captures
    # a second of silence first: an idle null sink is suspended and wakes up only once something plays
    sox "$work/$i.wav" "$work/play-$i.wav" pad 1 0
    paplay -d ng_listen "$work/play-$i.wav"
    sleep 0.8
    kill "$rec"; wait "$rec" 2>/dev/null || true
    # parec leaves the header's length open; sox writes a plain file the recogniser can read
    sox "$work/heard-$i.wav" -r 16000 -c 1 -b 16 "$work/clean-$i.wav"
    printf '%s: ' "$i"
    pocketsphinx_continuous -hmm "$model" -dict "$dict" -jsgf "$work/g.gram" -infile "$work/clean-$i.wav" \
        -logfn /dev/null 2>/dev/null | tr -s ' \n' ' '
    echo
done
echo "recordings: $work/heard-*.wav"
