# Sourced by ./test: a throwaway PostgreSQL cluster for the profile store's tests, in a temp folder on a free port.
# start_test_postgres sets MOTION_BATTLE_TEST_POSTGRES (an Npgsql connection string) when a server is up;
# stop_test_postgres stops it and removes its folder. Without Debian's postgresql package it says what to install
# and the PostgreSQL cases are skipped.

test_postgres_dir=""
test_postgres_owner=""

postgres_bin() {
  local dir
  dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  [ -n "$dir" ] && [ -x "$dir/initdb" ] && [ -x "$dir/pg_ctl" ] && echo "$dir"
}

free_port() {
  local port
  for _ in $(seq 1 50); do
    port=$(( 20000 + RANDOM % 40000 ))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
      echo "$port"
      return 0
    fi
  done
  return 1
}

start_test_postgres() {
  local bin port password
  bin=$(postgres_bin)
  if [ -z "$bin" ]; then
    echo "[test] PostgreSQL store cases skipped: install Debian's postgresql package (sudo apt-get install postgresql) or run ./test as root"
    return 0
  fi
  port=$(free_port) || { echo "[test] PostgreSQL store cases skipped: no free port"; return 0; }
  test_postgres_dir=$(mktemp -d /tmp/mb-postgres-XXXXXX)
  # The server refuses to run as root: as root the cluster belongs to the package's postgres user.
  test_postgres_owner=$(id -un)
  if [ "$(id -u)" -eq 0 ]; then
    test_postgres_owner=postgres
    chown postgres: "$test_postgres_dir"
  fi
  password=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')
  ( umask 077; printf '%s\n' "$password" > "$test_postgres_dir/pwfile" )
  [ "$test_postgres_owner" = "$(id -un)" ] || chown postgres: "$test_postgres_dir/pwfile"
  as_owner() { if [ "$test_postgres_owner" = "$(id -un)" ]; then "$@"; else runuser -u "$test_postgres_owner" -- "$@"; fi; }
  if ! as_owner "$bin/initdb" -D "$test_postgres_dir/data" -U motion --auth=scram-sha-256 --pwfile="$test_postgres_dir/pwfile" \
      -E UTF8 --locale=C.UTF-8 > "$test_postgres_dir/initdb.log" 2>&1; then
    echo "[test] PostgreSQL store cases skipped: initdb failed (see $test_postgres_dir/initdb.log)"
    return 0
  fi
  rm -f "$test_postgres_dir/pwfile"
  # A port found free can be taken before the server binds it: then it tries another.
  local tries=0
  until as_owner "$bin/pg_ctl" -D "$test_postgres_dir/data" -l "$test_postgres_dir/server.log" -w -t 60 \
      -o "-p $port -c listen_addresses=127.0.0.1 -k $test_postgres_dir -c max_connections=300 -c fsync=off" start > /dev/null 2>&1; do
    tries=$(( tries + 1 ))
    if [ "$tries" -ge 3 ] || ! port=$(free_port); then
      echo "[test] PostgreSQL store cases skipped: the server did not start: $(grep -E 'FATAL|ERROR' "$test_postgres_dir/server.log" | tail -n 1)"
      return 0
    fi
  done
  export MOTION_BATTLE_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=motion;Password=$password;Database=postgres"
  echo "[test] PostgreSQL $(basename "$(dirname "$bin")") for the store's tests on port $port"
}

stop_test_postgres() {
  [ -n "$test_postgres_dir" ] || return 0
  local bin
  bin=$(postgres_bin)
  if [ -d "$test_postgres_dir/data" ]; then
    if [ "$test_postgres_owner" = "$(id -un)" ]; then
      "$bin/pg_ctl" -D "$test_postgres_dir/data" -m fast -w stop > /dev/null 2>&1
    else
      runuser -u "$test_postgres_owner" -- "$bin/pg_ctl" -D "$test_postgres_dir/data" -m fast -w stop > /dev/null 2>&1
    fi
  fi
  rm -rf "$test_postgres_dir"
  test_postgres_dir=""
  unset MOTION_BATTLE_TEST_POSTGRES
}
