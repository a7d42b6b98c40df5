# Raises the voice towards a child-friendly register without moving the formants (PSOLA), and widens
# the melody: speech for small children has a higher, livelier pitch than read-aloud adult speech.
form args
  sentence indir x
  sentence outdir y
  real pitchMedian 235
  real rangeFactor 1.45
  real durFactor 1.08
endform
list = Create Strings as file list: "list", indir$ + "/*.wav"
n = Get number of strings
for i to n
  selectObject: list
  f$ = Get string: i
  s = Read from file: indir$ + "/" + f$
  # PSOLA draws random numbers; a fixed seed per file makes reruns give the same samples
  random_initializeWithSeedUnsafelyButPredictably (7)
  g = Change gender: 75, 600, 1.0, pitchMedian, rangeFactor, durFactor
  Scale peak: 0.5
  Save as WAV file: outdir$ + "/" + f$
  removeObject: s, g
endfor
