# Raises the voice towards a child-friendly register without moving the formants (PSOLA), and widens
# the melody: speech for small children has a higher, livelier pitch than read-aloud adult speech.
# The job file has one line per sound: "name.wav median-pitch-Hz pitch-range-factor duration-factor".
form args
  sentence jobs x
  sentence indir x
  sentence outdir y
endform
list = Read Strings from raw text file: jobs$
n = Get number of strings
for i to n
  selectObject: list
  line$ = Get string: i
  f$ = extractWord$ (line$, "")
  rest$ = replace$ (line$, f$, "", 1)
  pitchMedian = extractNumber (rest$, "")
  rest$ = replace$ (rest$, " " + extractWord$ (rest$, ""), "", 1)
  rangeFactor = extractNumber (rest$, "")
  rest$ = replace$ (rest$, " " + extractWord$ (rest$, ""), "", 1)
  durFactor = extractNumber (rest$, "")
  s = Read from file: indir$ + "/" + f$
  # PSOLA draws random numbers; a fixed seed per file makes reruns give the same samples
  random_initializeWithSeedUnsafelyButPredictably (7)
  g = Change gender: 75, 600, 1.0, pitchMedian, rangeFactor, durFactor
  Scale peak: 0.5
  Save as WAV file: outdir$ + "/" + f$
  removeObject: s, g
endfor
