#!/usr/bin/env bash
# Measures the server under simulated players: loadtest.sh sqlite|postgres CLIENTS SECONDS [kill]
# "kill" kills the server with SIGKILL halfway through the measured time and starts it again.
# Background processes close descriptor 9 so they never hold a caller's lock.
# Binaries: $SERVER_DLL and $SIM_DLL, default the Release builds of the repository.
set -euo pipefail
cd "$(dirname "$0")/../.."
backend=${1:?sqlite or postgres}; clients=${2:-1000}; seconds=${3:-60}; kill_halfway=${4:-}
server_dll=${SERVER_DLL:-src/Vellowmere.Server/bin/Release/net10.0/Vellowmere.Server.dll}
sim_dll=${SIM_DLL:-src/Vellowmere.Sim/bin/Release/net10.0/Vellowmere.Sim.dll}
[ -f "$server_dll" ] || dotnet build src/Vellowmere.Server -c Release -nologo >/dev/null
[ -f "$sim_dll" ] || dotnet build src/Vellowmere.Sim -c Release -nologo >/dev/null

work=$(mktemp -d /tmp/vellowmere-load.XXXXXX)
port=${PORT:-$(( 20000 + RANDOM % 20000 ))}
url="http://127.0.0.1:$port"
export VELLOWMERE_SIGNING_KEY=$(head -c 32 /dev/urandom | base64)
db_args=()
if [ "$backend" = postgres ]; then
  source .ci/server/postgres.sh
  pg_start
  db_args=(--db "$VELLOWMERE_PG")
fi
server_pid=
start_server() {
  dotnet "$server_dll" --urls "$url" --data-dir "$work/data" "${db_args[@]}" \
    --Vellowmere:AttemptsPerAddressPerMinute=1000000 --Vellowmere:AttemptsPerEmailPerMinute=1000 >> "$work/server.log" 2>&1 9>&- &
  server_pid=$!
  for _ in $(seq 1 100); do curl -sf "$url/health" >/dev/null 2>&1 && return 0; sleep 0.1; done
  echo "the server did not start"; cat "$work/server.log"; return 1
}
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true
  wait 2>/dev/null || true
  [ "$backend" = postgres ] && pg_stop
  rm -rf "$work"
}
trap cleanup EXIT
start_server

dotnet "$sim_dll" loadtest --server "$url" --clients "$clients" --seconds "$seconds" > "$work/load.log" 2>&1 9>&- &
load_pid=$!
if [ "$kill_halfway" = kill ]; then
  until grep -q "^signed up" "$work/load.log" 2>/dev/null; do
    kill -0 "$load_pid" 2>/dev/null || break
    sleep 0.2
  done
  sleep $(( seconds / 2 ))
  echo "killing the server (SIGKILL) and starting it again"
  kill -9 "$server_pid"
  wait "$server_pid" 2>/dev/null || true
  start_server
fi
status=0
wait "$load_pid" || status=$?
cat "$work/load.log"
exit $status
