#!/usr/bin/env bash
# Runs one fuzz target for a bounded time:  fuzz/run.sh TARGET SECONDS [--seed N]
# Without arguments, lists the targets. Findings (one input per kind) go to fuzz/findings/TARGET/;
# the exit code is 0 when the run found nothing, 1 when it found something, 2 on bad arguments.
# Not part of `dotnet test`: the fuzz project is outside Kubrino.sln.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release fuzz/Kubrino.Fuzz -v quiet -nologo >/dev/null
exec dotnet fuzz/Kubrino.Fuzz/bin/Release/net10.0/Kubrino.Fuzz.dll "$@"
