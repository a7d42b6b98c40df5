#!/usr/bin/env bash
# A newcomer's first `dotnet run`: a fresh clone, then the README's play command for one frame,
# timed from outside with /usr/bin/time, beside the same for the bare window (bench/Baseline).
# "cold": an empty package cache (everything is downloaded); "warm": the packages already there.
# Build servers are not used, as on a machine that has never built anything; FIRST_RUN_SERVERS=1
# lets the compiler server run (warm if another build left it running). NuGet's download cache
# is empty too, so "cold" really downloads. CI variables are cleared: a newcomer has none.
#   bench/first-run.sh [ROUNDS [COMMIT]]   (3 rounds of this checkout's HEAD by default; needs
#                                          DISPLAY, git and /usr/bin/time)
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
rounds="${1:-3}"
commit="${2:-HEAD}"
servers="$([ "${FIRST_RUN_SERVERS:-0}" = 1 ] || echo 1)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
[ -n "${DISPLAY:-}" ] || { echo "first-run.sh: DISPLAY is not set" >&2; exit 2; }

warm="$work/warm-packages"
declare -A times
run() { # run KIND CACHE PROJECT ARGS...: seconds, from a clone made just now
  local kind="$1" cache="$2" project="$3"; shift 3
  local clone="$work/clone-$kind"
  rm -rf "$clone"
  git clone -q --no-hardlinks "$repo" "$clone"
  git -C "$clone" checkout -q --detach "$commit"
  local seconds
  seconds="$(cd "$clone" && env -u NUMBERGARDEN_CI -u CI NUGET_PACKAGES="$cache" NUGET_HTTP_CACHE_PATH="$cache/.http" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 \
    /usr/bin/time -f %e -o "$work/time" dotnet run ${servers:+--disable-build-servers} --project "$project" -- "$@" \
    >"$work/$kind.log" 2>&1 && cat "$work/time")" || { tail -n 20 "$work/$kind.log" >&2; exit 1; }
  times[$kind]+="$seconds "
  echo "$kind: $seconds s (packages: $(du -sm --exclude=.http "$cache" | cut -f1) MiB, downloaded: $(du -sm "$cache/.http" 2>/dev/null | cut -f1) MiB)" >&2
}

for round in $(seq 1 "$rounds"); do
  for what in game baseline; do
    if [ "$what" = game ]; then
      project=src/NumberGarden; args=(--frames 1 --data-dir "$work/data")
    else
      project=bench/Baseline; args=(--frames 1)
    fi
    cold="$work/cold-$what"
    rm -rf "$cold"
    run "$what-cold" "$cold" "$project" "${args[@]}"
    [ -d "$warm-$what" ] || cp -r "$cold" "$warm-$what"
    run "$what-warm" "$warm-$what" "$project" "${args[@]}"
  done
done

median() { tr ' ' '\n' | grep . | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo "| first dotnet run (s), median of $rounds | bare window | game | game / bare |"
echo "| --- | --- | --- | --- |"
for cache in cold warm; do
  b="$(echo "${times[baseline-$cache]}" | median)"
  g="$(echo "${times[game-$cache]}" | median)"
  echo "| $cache package cache | $b | $g | $(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.2f", g / b }') |"
done
