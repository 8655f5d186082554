#!/usr/bin/env bash
# Makes docs/friends.png, docs/chest.png and docs/visit-friend.png: the friends check, played in
# full, with its pictures copied into docs/. Run from the repository root after a Release build.
set -euo pipefail
export desktop="${desktop:-dotnet src/Vellowmere.Desktop/bin/Release/net10.0/Vellowmere.Desktop.dll}"
FRIENDS_DOCS=1 bash .ci/checks/87-friends.sh
