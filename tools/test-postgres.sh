#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster for the server's tests (run as root, from Debian's postgresql package) and
# prints its connection string, e.g.  export STARLIFT_TEST_PG="$(tools/test-postgres.sh)"
# Stop it with: tools/test-postgres.sh --stop [DIR]   (DIR defaults to /tmp/starlift-test-pg)
set -euo pipefail
stop=false
if [ "${1:-}" = "--stop" ]; then
  stop=true
  shift
fi
dir=${1:-/tmp/starlift-test-pg}
# Debian keeps pg_ctl and initdb out of PATH, in a folder per major version.
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
if [ -z "$bin" ]; then
  echo "PostgreSQL is not installed: apt-get install -y postgresql" >&2
  exit 1
fi

stop_cluster() {
  if [ -f "$dir/data/postmaster.pid" ]; then
    runuser -u postgres -- "$bin/pg_ctl" -D "$dir/data" -m fast stop >/dev/null
  fi
}
if $stop; then
  stop_cluster
  exit 0
fi

stop_cluster 2>/dev/null || true
port=55432
while (echo >/dev/tcp/127.0.0.1/$port) 2>/dev/null; do port=$((port + 1)); done

rm -rf "$dir"
mkdir -p "$dir"
chown postgres "$dir"
runuser -u postgres -- "$bin/initdb" -D "$dir/data" -A trust -U postgres --no-locale -E UTF8 >"$dir/initdb.log" 2>&1
runuser -u postgres -- "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w \
  -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=200" start >/dev/null
runuser -u postgres -- "$bin/psql" -q -h "$dir" -p "$port" -U postgres -d postgres \
  -c "CREATE USER starlift PASSWORD 'starlift-test'" -c "CREATE DATABASE starlift_test OWNER starlift" >/dev/null
echo "Host=127.0.0.1;Port=$port;Database=starlift_test;Username=starlift;Password=starlift-test"
