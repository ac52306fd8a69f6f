#!/usr/bin/env bash
# A fuzzing run of one parser under afl-fuzz:  bash fuzz/run.sh store|script|feed|png [SECONDS]   (default 60)
# Needs Debian's afl++ (apt-get install afl++). Findings land in fuzz/out/TARGET/; a crash fails the run and is
# replayed in process so its exception shows. Make each crash a test, and add its input to fuzz/corpus/TARGET/.
set -euo pipefail
cd "$(dirname "$0")/.."
target=${1:?usage: fuzz/run.sh store|script|feed|png [SECONDS]}
seconds=${2:-60}
case "$target" in store|script|feed|png) ;; *) echo "fuzz: unknown target '$target'" >&2; exit 2 ;; esac

out="fuzz/out/$target"
rm -rf "$out"
mkdir -p "$out"
dotnet tool restore >/dev/null
dotnet build fuzz/Pennaroc.Fuzz -c Release --nologo -v q -o "$out/bin" >/dev/null
# Replays run a plain copy: instrumented code writes coverage into afl's shared memory, which only afl provides.
cp -r "$out/bin" "$out/plain"
# Coverage comes from instrumenting the assemblies that hold the parsers.
for dll in Pennaroc.Engine.dll Pennaroc.Game.dll; do dotnet sharpfuzz "$out/bin/$dll" >/dev/null; done

# The kept corpus must pass in process first: an input that once crashed stays a regression check.
dotnet "$out/plain/Pennaroc.Fuzz.dll" "$target" --replay "fuzz/corpus/$target" >"$out/replay.log" || { cat "$out/replay.log"; exit 1; }

export AFL_SKIP_BIN_CHECK=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1
afl-fuzz -V "$seconds" -i "fuzz/corpus/$target" -o "$out/findings" -t 5000 -m none \
  -- dotnet "$out/bin/Pennaroc.Fuzz.dll" "$target" >"$out/afl.log" 2>&1 || { tail -30 "$out/afl.log"; exit 1; }

stats="$out/findings/default/fuzzer_stats"
execs=$(awk -F' *: *' '$1=="execs_done"{print $2}' "$stats")
paths=$(awk -F' *: *' '$1=="corpus_count"{print $2}' "$stats")
crashes=$(find "$out/findings/default/crashes" -type f -name 'id:*' | wc -l)
hangs=$(find "$out/findings/default/hangs" -type f -name 'id:*' | wc -l)
echo "fuzz $target: ${seconds} s, $execs executions, $paths inputs in the corpus, $crashes crashes, $hangs hangs"
if [ "$crashes" -gt 0 ]; then
  dotnet "$out/plain/Pennaroc.Fuzz.dll" "$target" --replay "$out/findings/default/crashes" || true
  exit 1
fi
