#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
set -euo pipefail
# The simulator plays visits through feeds, losses and the streak exchange without getting stuck.
dotnet run --project src/Vellowmere.Sim -c Release --no-restore -- autoplay --boards 40 --seed 3 > out/ci/autoplay.txt
tail -n 1 out/ci/autoplay.txt
if grep -q "stuck" out/ci/autoplay.txt || ! grep -q "^boards: 40 " out/ci/autoplay.txt; then
  echo "CI: the simulator got stuck" >&2
  exit 1
fi

