#!/usr/bin/env bash
# A PostgreSQL server of our own for the tests and benchmarks: in a folder of its own, reached only
# through a socket in that folder (no TCP port, so it cannot clash with another server on the machine).
#
#   tools/postgres/test-server.sh start DIR [PORT]   initialise and start; prints the Npgsql connection string
#   tools/postgres/test-server.sh stop DIR           stop it and delete DIR
#
# PORT (default 55432) only names the socket file. As root the server runs as the user "postgres",
# which Debian's postgresql package creates; as anyone else it runs as that user.
# FSYNC=on makes it sync to disk as a production server does (the benchmarks); the tests leave it off.
set -euo pipefail

command=${1:-}
dir=${2:-}
port=${3:-55432}
[ -n "$command" ] && [ -n "$dir" ] || { echo "usage: $0 start|stop DIR [PORT]" >&2; exit 2; }

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
[ -n "$bin" ] && [ -x "$bin/initdb" ] || { echo "PostgreSQL is not installed (apt-get install postgresql)" >&2; exit 1; }

as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "$command" in
  start)
    mkdir -p "$dir"
    dir=$(cd "$dir" && pwd)
    [ "$(id -u)" = 0 ] && chown postgres "$dir"
    chmod 700 "$dir"
    as_owner "$bin/initdb" -D "$dir/data" -A trust -U slimeherd -E UTF8 --no-sync >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    # Durable commits as in production (an answered save survives a kill of the server process);
    # fsync off only spares the disk of a throwaway database.
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 -o \
      "-c listen_addresses= -c unix_socket_directories=$dir -p $port -c fsync=${FSYNC:-off} -c max_connections=400 -c shared_buffers=${SHARED_BUFFERS:-256MB}" \
      start >/dev/null || { cat "$dir/server.log" >&2; exit 1; }
    as_owner "$bin/createdb" -h "$dir" -p "$port" -U slimeherd slimeherd
    echo "Host=$dir;Port=$port;Username=slimeherd;Database=slimeherd"
    ;;
  stop)
    if [ -d "$dir/data" ]; then
      as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null || true
    fi
    rm -rf "$dir"
    ;;
  *)
    echo "usage: $0 start|stop DIR [PORT]" >&2
    exit 2
    ;;
esac
