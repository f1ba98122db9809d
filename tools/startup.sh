#!/bin/sh
# Start-up time of the published program against `dotnet run` and the framework-dependent build:
# each start runs the game headless on a fresh data folder until its first frame is drawn and
# the program has ended; the three take turns, RUNS times each, and the medians are printed
# with their ratio to the published build.
#   tools/startup.sh [RUNS] [PUBLISHED_FOLDER]
set -eu
runs=${1:-7}
repo=$(cd "$(dirname "$0")/.." && pwd)
pub=${2:-$repo/artifacts/publish/quarn-linux-x64}
[ -x "$pub/Quarn.Desktop" ] || { echo "no published program in $pub" >&2; exit 1; }
nice dotnet build -c Release "$repo/src/Quarn.Desktop" >/dev/null
nice dotnet build "$repo/src/Quarn.Desktop" >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'frames 1\n' > "$work/script.txt"

one() { # name command...
  name=$1; shift
  rm -rf "$work/data"
  t0=$(date +%s%N)
  "$@" --headless --script "$work/script.txt" --screenshots "$work" --data-dir "$work/data" --size 1280x800 >"$work/out" 2>&1 \
    || { echo "$name failed:" >&2; cat "$work/out" >&2; exit 1; }
  t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 )) >> "$work/$name"
}
i=0
while [ $i -lt "$runs" ]; do
  one published "$pub/Quarn.Desktop"
  one framework dotnet "$repo/src/Quarn.Desktop/bin/Release/net10.0/Quarn.Desktop.dll"
  one dotnet-run dotnet run --no-launch-profile --project "$repo/src/Quarn.Desktop" --
  i=$((i + 1))
done
median() { sort -n "$1" | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
base=$(median "$work/published")
echo "start to exit after the first frame, headless, median of $runs runs (ms)"
for n in published framework dotnet-run; do
  m=$(median "$work/$n")
  echo "$n $m $(awk -v a="$m" -v b="$base" 'BEGIN {printf "%.2fx", a / b}')"
done
