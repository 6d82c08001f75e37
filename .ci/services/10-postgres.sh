# Starts a local PostgreSQL for the backend's PostgreSQL tests; they skip themselves without it.
if pg_out=$(bash .ci/postgres.sh 2>/tmp/pounce-ci-postgres.log); then
  POUNCE_TEST_PG=$(printf '%s\n' "$pg_out" | tail -n 1)
  export POUNCE_TEST_PG
  echo "CI: PostgreSQL is up for the backend tests"
else
  echo "CI: PostgreSQL could not be started (see /tmp/pounce-ci-postgres.log); its tests skip"
fi
