#!/usr/bin/env bash
# Coverage-guided fuzzing of the block-file reader: afl-fuzz (Debian's afl++) drives BlockFuzz --afl, with the
# game's library instrumented by SharpFuzz. Exits non-zero when afl saved a crash or a hang.
#   FUZZ_SECONDS (default 600) bounds the run; FUZZ_WORK keeps the instrumented copy, corpus and findings.
set -euo pipefail
cd "$(dirname "$0")/../.."

seconds="${FUZZ_SECONDS:-600}"
work="${FUZZ_WORK:-$(mktemp -d)}"
if ! command -v afl-fuzz >/dev/null 2>&1; then
  echo "afl: afl-fuzz not found (apt-get install afl++)" >&2
  exit 2
fi

mkdir -p "$work"
if [ ! -x "$work/tool/sharpfuzz" ]; then
  dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$work/tool" >/dev/null
fi
dotnet build tools/BlockFuzz/BlockFuzz.csproj -c Release -nologo -v q
rm -rf "$work/bin" "$work/in"
cp -r tools/BlockFuzz/bin/Release/net10.0 "$work/bin"
"$work/tool/sharpfuzz" "$work/bin/Zimbrelo.Game.dll"
mkdir -p "$work/in"
cp tests/Zimbrelo.Game.Tests/levels/Fixtures/*.txt tools/fuzz/corpus/*.txt "$work/in/"

# No core dumps to wait for and no CPU governor to check inside a container.
export AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1 AFL_SKIP_BIN_CHECK=1
afl-fuzz -V "$seconds" -t 1000 -m none -i "$work/in" -o "$work/out" -- dotnet "$work/bin/BlockFuzz.dll" --afl >"$work/afl.log" 2>&1 || true

stats="$work/out/default/fuzzer_stats"
if [ ! -f "$stats" ]; then
  tail -30 "$work/afl.log"
  echo "afl: no statistics written; see $work/afl.log" >&2
  exit 2
fi
grep -E '^(run_time|execs_done|execs_per_sec|corpus_count|bitmap_cvg|saved_crashes|saved_hangs|unique_crashes|unique_hangs)' "$stats" || true
crashes=$(ls "$work/out/default/crashes" 2>/dev/null | grep -vc README || true)
hangs=$(ls "$work/out/default/hangs" 2>/dev/null | grep -vc README || true)
echo "afl: $crashes crashes, $hangs hangs; findings under $work/out/default"
[ "$crashes" -eq 0 ] && [ "$hangs" -eq 0 ]
