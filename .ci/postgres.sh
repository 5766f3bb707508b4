#!/usr/bin/env bash
# A private PostgreSQL for the server's repository tests, on a loopback port in a temp folder.
#   export LOOPMOJI_PG="$(bash .ci/postgres.sh start [DIR])"   # prints the connection string
#   bash .ci/postgres.sh stop [DIR]
# DIR holds the cluster (default: loopmoji-pg-UID in $TMPDIR); a run of its own gives each run
# its own DIR, so two runs on one machine never share a cluster.
# Installs Debian's postgresql when no server binaries are found. As root the cluster runs
# as the postgres user, since PostgreSQL refuses to run as root.
set -euo pipefail

state="${2:-${TMPDIR:-/tmp}/loopmoji-pg-$(id -u)}"
user=loopmoji

bindir() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

free_port() {
  for port in $(seq 55432 55532); do
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
      echo "$port"
      return
    fi
  done
  echo "no free port between 55432 and 55532" >&2
  exit 1
}

connection() { echo "Host=127.0.0.1;Port=$(cat "$state/port");Username=$user;Database=$user"; }

start() {
  if [ -z "$(bindir)" ]; then
    echo "installing postgresql" >&2
    apt-get update -qq >&2
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql >/dev/null
  fi
  local bin
  bin="$(bindir)"
  if [ -f "$state/port" ] && as_owner "$bin/pg_ctl" -D "$state/data" status >/dev/null 2>&1; then
    connection
    return
  fi
  rm -rf "$state"
  mkdir -p "$state"
  [ "$(id -u)" -ne 0 ] || chown postgres "$state"
  local port
  port="$(free_port)"
  as_owner "$bin/initdb" -D "$state/data" -U "$user" -A trust --no-sync >"$state/initdb.log" 2>&1 \
    || { cat "$state/initdb.log" >&2; exit 1; }
  as_owner "$bin/pg_ctl" -D "$state/data" -l "$state/server.log" -w \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $state -c fsync=off" start >/dev/null \
    || { cat "$state/server.log" >&2; exit 1; }
  as_owner "$bin/createdb" -h 127.0.0.1 -p "$port" -U "$user" "$user"
  echo "$port" >"$state/port"
  connection
}

stop() {
  local bin
  bin="$(bindir)"
  if [ -n "$bin" ] && [ -d "$state/data" ]; then
    as_owner "$bin/pg_ctl" -D "$state/data" -m fast -w stop >/dev/null 2>&1 || true
  fi
  rm -rf "$state"
}

case "${1:-}" in
  start) start ;;
  stop) stop ;;
  *) echo "usage: $0 start|stop [DIR]" >&2; exit 2 ;;
esac
