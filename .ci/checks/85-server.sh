#!/usr/bin/env bash
# The server's whole test suite again, against a real PostgreSQL in a throwaway cluster.
set -euo pipefail
source .ci/server/postgres.sh
trap pg_stop EXIT
pg_start
mkdir -p out/ci/server
if ! VELLOWMERE_TEST_POSTGRES="$VELLOWMERE_PG" dotnet test tests/Vellowmere.Server.Tests --nologo > out/ci/server/postgres-tests.log 2>&1; then
  grep -E 'Failed |Error Message|error' -A3 out/ci/server/postgres-tests.log | head -60
  echo "server tests on PostgreSQL failed"; exit 1
fi
grep -E 'Passed!' out/ci/server/postgres-tests.log

# A short load run on SQLite with the server killed (SIGKILL) halfway: no acknowledged write may be lost.
dotnet build src/Vellowmere.Server -c Release -nologo > out/ci/server/build.log 2>&1
dotnet build src/Vellowmere.Sim -c Release -nologo >> out/ci/server/build.log 2>&1
bash .ci/server/loadtest.sh sqlite 200 10 kill | tee out/ci/server/loadtest.log | tail -1
grep -q " lost: 0 " out/ci/server/loadtest.log
