#!/bin/sh
# Fuzzes the record-text reader and the store's value path with afl-fuzz through SharpFuzz.
#   tools/fuzz.sh [EXECUTIONS] [WORK_DIR]      default 1000000 executions in /tmp/quarn-fuzz
# Needs afl-fuzz (Debian: apt-get install afl++) and the SharpFuzz tool
# (dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$WORK_DIR/tool").
# Without afl-fuzz it falls back to the target's own mutation loop. Crashes land in
# WORK_DIR/findings/default/crashes; replay one with
#   dotnet WORK_DIR/build/Quarn.Fuzz.dll replay FILE
set -eu
execs=${1:-1000000}
work=${2:-/tmp/quarn-fuzz}
repo=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$work"
nice -n 19 dotnet build -c Release -o "$work/build" "$repo/bench/Quarn.Fuzz" >/dev/null
rm -rf "$work/corpus"
dotnet "$work/build/Quarn.Fuzz.dll" seed "$work/corpus"

if ! command -v afl-fuzz >/dev/null 2>&1; then
  echo "afl-fuzz not found: running the plain mutation loop instead"
  exec nice -n 19 dotnet "$work/build/Quarn.Fuzz.dll" run "$work/corpus" --executions "$execs" --crashes "$work/crashes"
fi

sharpfuzz=$(command -v sharpfuzz || echo "$work/tool/sharpfuzz")
if [ ! -x "$sharpfuzz" ]; then
  dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$work/tool" >/dev/null
  sharpfuzz="$work/tool/sharpfuzz"
fi
# Only the game's own assembly is instrumented: coverage of the reader, the store and the load.
"$sharpfuzz" "$work/build/Quarn.dll"

export AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1 AFL_SKIP_BIN_CHECK=1
rm -rf "$work/findings"
nice -n 19 afl-fuzz -i "$work/corpus" -o "$work/findings" -t 10000 -m none -E "$execs" \
  -- dotnet "$work/build/Quarn.Fuzz.dll" afl > "$work/afl.log" 2>&1 || true

stats="$work/findings/default/fuzzer_stats"
if [ ! -f "$stats" ]; then
  echo "afl-fuzz did not run; see $work/afl.log"
  tail -20 "$work/afl.log"
  exit 1
fi
grep -E '^(run_time|execs_done|execs_per_sec|corpus_count|saved_crashes|saved_hangs|bitmap_cvg|stability)' "$stats"
crashes=$(find "$work/findings/default/crashes" -type f ! -name README.txt | wc -l)
echo "crashes: $crashes"
[ "$crashes" -eq 0 ]
