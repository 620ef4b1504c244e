#!/usr/bin/env bash
# A bounded fuzz run of the block-file reader (about a minute); exits non-zero on a finding.
# FUZZ_SECONDS changes the length; findings are saved under FUZZ_FINDINGS (default: a temporary folder).
set -euo pipefail
cd "$(dirname "$0")/../.."

seconds="${FUZZ_SECONDS:-60}"
findings="${FUZZ_FINDINGS:-$(mktemp -d)/blockfuzz-findings}"
dll=tools/BlockFuzz/bin/Release/net10.0/BlockFuzz.dll
if [ ! -f "$dll" ]; then
  dotnet build tools/BlockFuzz/BlockFuzz.csproj -c Release -nologo -v q
fi

# The fuzzer prints every rejection reason; keep the summary short in logs and the full list in a file.
out="$(mktemp)"
set +e
timeout $((seconds + 120)) dotnet "$dll" --seconds "$seconds" --findings "$findings" >"$out" 2>&1
code=$?
set -e
grep -E '^blockfuzz:' "$out" || true
echo "blockfuzz: full report in $out"
if [ "$code" -ne 0 ]; then
  cat "$out"
  echo "blockfuzz: failed (exit $code); findings in $findings"
fi
exit "$code"
