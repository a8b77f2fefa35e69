#!/usr/bin/env bash
# The leaderboard server's measurements, on a 10 M-row board in SQLite and in PostgreSQL:
# the queries under 200 clients (paced as players, then as fast as answered), the plain queries for
# comparison, and the public load run (2000 players from 127.1.x.y and a hostile 127.0.0.2 for 30 s).
# Loopback only; every step is bounded in time and stops by itself. Needs about 6 GB of disk.
#
#   bench/leaderboard.sh [ROWS]      (default 10000000)
set -euo pipefail
cd "$(dirname "$0")/.."
rows=${1:-10000000}
work="$(mktemp -d /tmp/slimeherd-leaderboard-bench.XXXXXX)"
# Run by root, the database runs as the postgres user, which must reach its folder inside this one.
chmod 755 "$work"
pg="$work/pg"
trap 'tools/postgres/test-server.sh stop "$pg" || true; rm -rf "$work"' EXIT

dotnet build -c Release bench/Slimeherd.LeaderboardBench >/dev/null
bench="dotnet bench/Slimeherd.LeaderboardBench/bin/Release/net10.0/Slimeherd.LeaderboardBench.dll"
server=src/Slimeherd.Leaderboard/bin/Release/net10.0/Slimeherd.Leaderboard.dll

mkdir -p "$pg"
postgres="$(FSYNC=on SHARED_BUFFERS=2GB tools/postgres/test-server.sh start "$pg" 55433)"
for board in "$work/board.db" "$postgres"; do
  echo "=== board: $board"
  timeout 1800 $bench fill "$board" "$rows"
  timeout 300 $bench queries "$board" "$server" 200 20 5
  timeout 300 $bench queries "$board" "$server" 200 20
  timeout 300 $bench load "$board" "$server" 2000 30
done
