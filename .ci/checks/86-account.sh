#!/usr/bin/env bash
# The real server and two desktop runs against it: the first signs up, plays a move and closes;
# the second starts on an empty data folder, logs in and shows the same board.
set -euo pipefail
out=out/ci/account
mkdir -p "$out"
dotnet build src/Vellowmere.Server -c Release -nologo > "$out/build.log" 2>&1
port=$(( 20000 + RANDOM % 20000 ))
server_data=$(mktemp -d /tmp/vellowmere-account.XXXXXX)
VELLOWMERE_SIGNING_KEY=$(head -c 32 /dev/urandom | base64) \
  dotnet src/Vellowmere.Server/bin/Release/net10.0/Vellowmere.Server.dll --urls "http://127.0.0.1:$port" --data-dir "$server_data/server" > "$out/server.log" 2>&1 9>&- &
server=$!
trap 'kill $server 2>/dev/null || true; wait $server 2>/dev/null || true; rm -rf "$server_data"' EXIT
for _ in $(seq 1 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.1; done
export VELLOWMERE_SERVER="http://127.0.0.1:$port"

# The time limit sits inside xvfb-run, so a stuck run never leaves its X server behind.
run() { xvfb-run -a -s "-screen 0 1280x1024x24" timeout 150 $desktop --no-tutorial --data-dir "$1" --script "$2" > "$3" 2>&1 9>&-; }
run "$server_data/first" .ci/account/first.script "$out/first.log" || { cat "$out/first.log"; exit 1; }
grep -q '^node social_id text="[A-Za-z0-9]\{28\}"' "$out/first.log" || { echo "the first run did not sign up"; grep -E 'social_(warning|id)' "$out/first.log"; exit 1; }
first_board=$(grep -o 'first-board.png .*board=[^ ]*' "$out/first.log" | sed 's/.*board=//; s/|menu:.*//')

run "$server_data/second" .ci/account/second.script "$out/second.log" || { cat "$out/second.log"; exit 1; }
grep -q '^node social_id text="[A-Za-z0-9]\{28\}"' "$out/second.log" || { echo "the second run did not log in"; grep -E 'social_(warning|id)' "$out/second.log"; exit 1; }
second_board=$(grep -o 'second-board.png .*board=[^ ]*' "$out/second.log" | sed 's/.*board=//; s/|menu:.*//')
echo "first:  $first_board"
echo "second: $second_board"
[ -n "$first_board" ] && [ "$first_board" = "$second_board" ] || { echo "the board did not come back"; exit 1; }
# After the log-out the script's clicks and dumps reach the fresh game.
tail -n 1 "$out/second.log" > "$out/after-logout.txt"
grep -x 'dump end menu:Options' "$out/after-logout.txt" >/dev/null || { echo "after the log-out the script did not reach the fresh game"; tail -n 5 "$out/second.log"; exit 1; }
