#!/usr/bin/env bash
# A newcomer's first `dotnet run`: a fresh clone, then the README's play command for one frame,
# timed from outside with /usr/bin/time, beside the same for the bare window (bench/Baseline).
# "cold": an empty package cache (everything is downloaded); "warm": the packages already there.
# Build servers are not used (`--disable-build-servers`: every project's compile starts a compiler
# of its own). FIRST_RUN_SERVERS=1 runs the command as typed, so `dotnet run` starts its compiler
# server as on a machine that has never built anything: a private one for each run, so no server
# another build left running is reused, ended again after the run. NuGet's download cache is empty
# too, so "cold" really downloads. CI variables are cleared: a newcomer has none.
#   bench/first-run.sh [ROUNDS [COMMIT...]]   (3 rounds of this checkout's HEAD by default; needs
#                                             DISPLAY, git and /usr/bin/time)
# With several commits (before and after a change), every round runs the game at each of them in
# turn beside one bare window, whose project is taken from the first commit.
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
rounds="${1:-3}"
commits=("${@:2}")
[ "${#commits[@]}" -gt 0 ] || commits=(HEAD)
servers="${FIRST_RUN_SERVERS:-0}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
[ -n "${DISPLAY:-}" ] || { echo "first-run.sh: DISPLAY is not set" >&2; exit 2; }

warm="$work/warm-packages"
declare -A times
run() { # run KIND COMMIT CACHE PROJECT ARGS...: seconds, from a clone made just now
  local kind="$1" commit="$2" cache="$3" project="$4"; shift 4
  local clone="$work/clone-$kind"
  rm -rf "$clone"
  git clone -q --no-hardlinks "$repo" "$clone"
  git -C "$clone" checkout -q --detach "$commit"
  local seconds build=(--disable-build-servers) pipe=""
  if [ "$servers" = 1 ]; then
    pipe="first-run-$$-$kind-$round"
    build=("--property:SharedCompilationId=$pipe")
  fi
  seconds="$(cd "$clone" && env -u NUMBERGARDEN_CI -u CI NUGET_PACKAGES="$cache" NUGET_HTTP_CACHE_PATH="$cache/.http" \
    DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 MSBUILDDISABLENODEREUSE=1 \
    /usr/bin/time -f %e -o "$work/time" dotnet run "${build[@]}" --project "$project" -- "$@" \
    >"$work/$kind.log" 2>&1 && cat "$work/time")" || { tail -n 20 "$work/$kind.log" >&2; exit 1; }
  if [ -n "$pipe" ]; then # the compiler server this run started, and only that one
    local pid
    for pid in $(pgrep -f -- "-pipename:$pipe\$" || true); do kill "$pid"; done
  fi
  times[$kind]+="$seconds "
  echo "$kind: $seconds s (packages: $(du -sm --exclude=.http "$cache" | cut -f1) MiB, downloaded: $(du -sm "$cache/.http" 2>/dev/null | cut -f1) MiB)" >&2
}

for round in $(seq 1 "$rounds"); do
  for i in "${!commits[@]}" baseline; do
    if [ "$i" = baseline ]; then
      what=baseline commit="${commits[0]}" project=bench/Baseline args=(--frames 1)
    else
      what="game$i" commit="${commits[$i]}" project=src/NumberGarden args=(--frames 1 --data-dir "$work/data")
    fi
    cold="$work/cold-$what"
    rm -rf "$cold"
    run "$what-cold" "$commit" "$cold" "$project" "${args[@]}"
    [ -d "$warm-$what" ] || cp -r "$cold" "$warm-$what"
    run "$what-warm" "$commit" "$warm-$what" "$project" "${args[@]}"
  done
done

median() { tr ' ' '\n' | grep . | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
how="no build server"
[ "$servers" != 1 ] || how="a compiler server of its own"
header="| first dotnet run (s), median of $rounds, $how | bare window |"
rule="| --- | --- |"
for i in "${!commits[@]}"; do
  header+=" game at ${commits[$i]} | game / bare |"
  rule+=" --- | --- |"
done
echo "$header"
echo "$rule"
for cache in cold warm; do
  b="$(echo "${times[baseline-$cache]}" | median)"
  row="| $cache package cache | $b |"
  for i in "${!commits[@]}"; do
    g="$(echo "${times[game$i-$cache]}" | median)"
    row+=" $g | $(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.2f", g / b }') |"
  done
  echo "$row"
done
