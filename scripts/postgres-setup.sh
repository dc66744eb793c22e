#!/usr/bin/env bash
# Prepares a PostgreSQL server for Gyrex: the database and the game's four roles with exactly the
# rights each needs. Run it as the server's administrator; it connects where the standard PG*
# variables say (PGHOST, PGPORT, PGUSER, and PGPASSWORD or ~/.pgpass). Running it again changes
# nothing but the passwords, which it sets to the ones given.
#
#   GYREX_OWNER_PASSWORD     gyrex_owner: owns the tables, runs `gyrex --migrate`; nobody plays as it
#   GYREX_OPERATOR_PASSWORD  gyrex_operator: sends push messages (`gyrex --send-message`)
#   GYREX_PLAYER_PASSWORD    gyrex_player: the role every player's game uses
#   GYREX_VERIFIER_PASSWORD  gyrex_verifier: the process that replays and marks posted scores
#   GYREX_DATABASE           the database's name (default: gyrex)
set -euo pipefail

for variable in GYREX_OWNER_PASSWORD GYREX_OPERATOR_PASSWORD GYREX_PLAYER_PASSWORD GYREX_VERIFIER_PASSWORD; do
    if [ -z "${!variable:-}" ]; then
        echo "postgres-setup: set $variable (a password for its role) and run this again." >&2
        exit 1
    fi
done
export GYREX_DATABASE="${GYREX_DATABASE:-gyrex}"
if ! command -v psql >/dev/null 2>&1; then
    echo "postgres-setup: psql was not found; install PostgreSQL's client (15 or later) or put its bin folder on PATH." >&2
    exit 1
fi

# Passwords travel in the environment and reach the server as quoted literals: never on a command
# line (where other users can read them) and never spliced into a statement.
psql -X -q -v ON_ERROR_STOP=1 -d "${PGDATABASE:-postgres}" <<'SQL'
\getenv owner_password GYREX_OWNER_PASSWORD
\getenv operator_password GYREX_OPERATOR_PASSWORD
\getenv player_password GYREX_PLAYER_PASSWORD
\getenv verifier_password GYREX_VERIFIER_PASSWORD
\getenv database GYREX_DATABASE
SELECT format('CREATE ROLE %I LOGIN', r) FROM unnest(ARRAY['gyrex_owner', 'gyrex_operator', 'gyrex_player', 'gyrex_verifier']) AS r
    WHERE NOT EXISTS (SELECT 1 FROM pg_roles WHERE rolname = r) \gexec
SELECT format('ALTER ROLE gyrex_owner LOGIN NOSUPERUSER NOCREATEDB NOCREATEROLE PASSWORD %L', :'owner_password') \gexec
SELECT format('ALTER ROLE gyrex_operator LOGIN NOSUPERUSER NOCREATEDB NOCREATEROLE PASSWORD %L', :'operator_password') \gexec
SELECT format('ALTER ROLE gyrex_player LOGIN NOSUPERUSER NOCREATEDB NOCREATEROLE PASSWORD %L', :'player_password') \gexec
SELECT format('ALTER ROLE gyrex_verifier LOGIN NOSUPERUSER NOCREATEDB NOCREATEROLE PASSWORD %L', :'verifier_password') \gexec
SELECT format('CREATE DATABASE %I OWNER gyrex_owner', :'database')
    WHERE NOT EXISTS (SELECT 1 FROM pg_database WHERE datname = :'database') \gexec
SELECT format('REVOKE ALL ON DATABASE %I FROM PUBLIC', :'database') \gexec
SELECT format('GRANT CONNECT ON DATABASE %I TO gyrex_owner, gyrex_operator, gyrex_player, gyrex_verifier', :'database') \gexec
-- PostgreSQL lets any role change its own password and session defaults, so one player can lock
-- every other out or break their sessions (say, with default_transaction_read_only). Running this
-- script again undoes both: the password is set above, and the players' role loses every default.
ALTER ROLE gyrex_player RESET ALL;
SELECT format('ALTER ROLE gyrex_player IN DATABASE %I RESET ALL', :'database') \gexec
SQL

PGDATABASE="$GYREX_DATABASE" psql -X -q -v ON_ERROR_STOP=1 <<'SQL'
REVOKE ALL ON SCHEMA public FROM PUBLIC;
GRANT USAGE, CREATE ON SCHEMA public TO gyrex_owner;
GRANT USAGE ON SCHEMA public TO gyrex_operator, gyrex_player, gyrex_verifier;
-- Every player logs in as the one role gyrex_player, and PostgreSQL lets a role see where its other
-- sessions come from and end or cancel them: left as they are, one player could read every other
-- player's address and cut every other game off. In this database nobody but the administrator may.
REVOKE EXECUTE ON FUNCTION pg_catalog.pg_terminate_backend(integer, bigint), pg_catalog.pg_cancel_backend(integer) FROM PUBLIC;
REVOKE SELECT ON pg_catalog.pg_stat_activity FROM PUBLIC;
REVOKE EXECUTE ON FUNCTION pg_catalog.pg_stat_get_activity(integer), pg_catalog.pg_stat_get_backend_client_addr(integer),
    pg_catalog.pg_stat_get_backend_client_port(integer), pg_catalog.pg_stat_get_backend_activity(integer) FROM PUBLIC;
-- Advisory locks too: a player holding the one the migration takes would stall every --migrate.
REVOKE EXECUTE ON FUNCTION
    pg_catalog.pg_advisory_lock(bigint), pg_catalog.pg_advisory_lock(integer, integer), pg_catalog.pg_advisory_lock_shared(bigint), pg_catalog.pg_advisory_lock_shared(integer, integer),
    pg_catalog.pg_advisory_xact_lock(bigint), pg_catalog.pg_advisory_xact_lock(integer, integer), pg_catalog.pg_advisory_xact_lock_shared(bigint), pg_catalog.pg_advisory_xact_lock_shared(integer, integer),
    pg_catalog.pg_try_advisory_lock(bigint), pg_catalog.pg_try_advisory_lock(integer, integer), pg_catalog.pg_try_advisory_lock_shared(bigint), pg_catalog.pg_try_advisory_lock_shared(integer, integer),
    pg_catalog.pg_try_advisory_xact_lock(bigint), pg_catalog.pg_try_advisory_xact_lock(integer, integer), pg_catalog.pg_try_advisory_xact_lock_shared(bigint), pg_catalog.pg_try_advisory_xact_lock_shared(integer, integer)
    FROM PUBLIC;
GRANT EXECUTE ON FUNCTION pg_catalog.pg_advisory_xact_lock(bigint) TO gyrex_owner;
-- Once the owner has made the tables (gyrex --migrate), the roles' rights on them are set again here.
SELECT 'SELECT gyrex_apply_grants()' WHERE to_regprocedure('gyrex_apply_grants()') IS NOT NULL \gexec
SELECT 'SELECT gyrex_apply_submission_grants()' WHERE to_regprocedure('gyrex_apply_submission_grants()') IS NOT NULL \gexec
SQL

echo "postgres-setup: database $GYREX_DATABASE and the roles gyrex_owner, gyrex_operator, gyrex_player and gyrex_verifier are ready."
echo "postgres-setup: next, as the owner: gyrex --migrate --database postgres://gyrex_owner:PASSWORD@HOST:PORT/$GYREX_DATABASE"
