#!/usr/bin/env bash
# A throwaway PostgreSQL cluster on 127.0.0.1 for CI and measurements. Source this file, then
# `pg_start` (sets VELLOWMERE_PG to a connection string) and `pg_stop`.
# Installs PostgreSQL from the Debian packages when it is missing (CI runs as root).

pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }

pg_as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

pg_start() {
  if [ -z "$(pg_bin)" ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq postgresql >/dev/null
  fi
  local bin; bin=$(pg_bin)
  PG_DIR=$(mktemp -d /tmp/vellowmere-pg.XXXXXX)
  PG_PORT=${PG_PORT:-$(( 40000 + RANDOM % 20000 ))}
  local password; password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
  echo "$password" > "$PG_DIR/pw"
  [ "$(id -u)" = 0 ] && chown -R postgres "$PG_DIR"
  pg_as_owner "$bin/initdb" -D "$PG_DIR/data" -U postgres --pwfile="$PG_DIR/pw" -A scram-sha-256 --no-sync >/dev/null
  pg_as_owner "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/log" -w \
    -o "-c listen_addresses=127.0.0.1 -p $PG_PORT -k $PG_DIR -c max_connections=300 -c fsync=on" start >/dev/null 9>&-
  export VELLOWMERE_PG="Host=127.0.0.1;Port=$PG_PORT;Username=postgres;Password=$password;Database=postgres;Maximum Pool Size=100"
}

pg_stop() {
  [ -n "${PG_DIR:-}" ] || return 0
  pg_as_owner "$(pg_bin)/pg_ctl" -D "$PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$PG_DIR"
  PG_DIR=
}
