#!/usr/bin/env bash
# Installs (when missing) and starts a local PostgreSQL on 127.0.0.1, creates a test role and database,
# and prints the connection string on the last line of standard output, for POUNCE_TEST_PG.
# Diagnostics go to standard error. Exits non-zero when no server could be started.
set -euo pipefail

PORT="${POUNCE_PG_PORT:-5432}"
DB="${POUNCE_PG_DATABASE:-pounce_test}"
ROLE="${POUNCE_PG_USER:-pounce}"
# A fresh random password per run unless one is given; nothing is built in.
PASSWORD="${POUNCE_PG_PASSWORD:-$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')}"

if ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1; then
  echo "postgres.sh: installing postgresql" >&2
  if [ "$(id -u)" -ne 0 ]; then echo "postgres.sh: need root to install postgresql" >&2; exit 1; fi
  apt-get update -qq >&2
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >&2
fi

if command -v pg_lsclusters >/dev/null 2>&1; then
  read -r VERSION CLUSTER _ < <(pg_lsclusters -h | head -n 1)
  if [ -z "${VERSION:-}" ]; then
    VERSION="$(ls /usr/lib/postgresql | sort -V | tail -n 1)"
    CLUSTER=main
    pg_createcluster "$VERSION" "$CLUSTER" -p "$PORT" >&2
  fi
  if ! pg_lsclusters -h | grep -q "^$VERSION *$CLUSTER .* online"; then
    pg_ctlcluster "$VERSION" "$CLUSTER" start >&2
  fi
  PORT="$(pg_lsclusters -h | awk -v v="$VERSION" -v c="$CLUSTER" '$1==v && $2==c {print $3}')"
else
  echo "postgres.sh: pg_lsclusters not found" >&2
  exit 1
fi

for _ in $(seq 1 30); do
  if su postgres -c "psql -p $PORT -qAtc 'SELECT 1'" >/dev/null 2>&1; then break; fi
  sleep 1
done

su postgres -c "psql -p $PORT -v ON_ERROR_STOP=1 -q" >&2 <<SQL
DO \$\$ BEGIN
  IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = '$ROLE') THEN
    CREATE ROLE $ROLE LOGIN PASSWORD '$PASSWORD';
  ELSE
    ALTER ROLE $ROLE LOGIN PASSWORD '$PASSWORD';
  END IF;
END \$\$;
SQL
if ! su postgres -c "psql -p $PORT -qAtc \"SELECT 1 FROM pg_database WHERE datname = '$DB'\"" | grep -q 1; then
  su postgres -c "createdb -p $PORT -O $ROLE $DB" >&2
fi

echo "Host=127.0.0.1;Port=$PORT;Username=$ROLE;Password=$PASSWORD;Database=$DB"
