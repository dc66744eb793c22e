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
#   GYREX_PLAYER_CONNECTIONS how many connections all players together may hold (default: the
#                            server's max_connections less 20, kept for the other roles and the administrator)
set -euo pipefail

for variable in GYREX_OWNER_PASSWORD GYREX_OPERATOR_PASSWORD GYREX_PLAYER_PASSWORD GYREX_VERIFIER_PASSWORD; do
    if [ -z "${!variable:-}" ]; then
        echo "postgres-setup: set $variable (a password for its role) and run this again." >&2
        exit 1
    fi
done
export GYREX_DATABASE="${GYREX_DATABASE:-gyrex}"
export GYREX_PLAYER_CONNECTIONS="${GYREX_PLAYER_CONNECTIONS:-}"
if [ -n "$GYREX_PLAYER_CONNECTIONS" ] && ! [[ "$GYREX_PLAYER_CONNECTIONS" =~ ^[1-9][0-9]{0,5}$ ]]; then
    echo "postgres-setup: GYREX_PLAYER_CONNECTIONS must be a whole number from 1 to 999999." >&2
    exit 1
fi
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
\getenv player_connections GYREX_PLAYER_CONNECTIONS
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
-- One player must not take every connection the server has: the players share a limit, which a
-- role cannot lift for itself.
SELECT format('ALTER ROLE gyrex_player CONNECTION LIMIT %s', COALESCE(NULLIF(:'player_connections', '')::integer,
    GREATEST(1, current_setting('max_connections')::integer - current_setting('superuser_reserved_connections')::integer - 20))) \gexec
-- The owner's function that ends players' sessions past the owner's limits must see and signal them.
GRANT pg_signal_backend, pg_read_all_stats TO gyrex_owner;
-- Every player knows the players' password, and a role may always change its own: a password
-- check would let one player lock every other out. pg_hba.conf should let gyrex_player in by a
-- method that asks for no password, and only to the game's database (README, step 2).
-- (Lines that an earlier line for the same addresses already decides are passed over; players
-- come over the network, so the socket's lines are the administrator's own.)
CREATE TEMP VIEW player_rules AS
    SELECT r.line_number, r.type, r.database, r.address, r.netmask, r.auth_method FROM pg_hba_file_rules r
    WHERE r.error IS NULL AND r.type LIKE 'host%' AND ('gyrex_player' = ANY(r.user_name) OR 'all' = ANY(r.user_name));
SELECT format('postgres-setup: warning: pg_hba.conf line %s lets gyrex_player in with a password (%s), which any player can change for everyone; use trust for it (README, step 2).',
        r.line_number, r.auth_method)
    FROM player_rules r
    WHERE (:'database' = ANY(r.database) OR 'all' = ANY(r.database)) AND r.auth_method IN ('scram-sha-256', 'md5', 'password')
        AND NOT EXISTS (SELECT 1 FROM player_rules e WHERE e.line_number < r.line_number AND e.type = r.type AND e.address IS NOT DISTINCT FROM r.address
            AND e.netmask IS NOT DISTINCT FROM r.netmask AND (:'database' = ANY(e.database) OR 'all' = ANY(e.database))) \g (tuples_only=on format=unaligned)
SELECT format('postgres-setup: warning: pg_hba.conf line %s lets gyrex_player into databases other than %s, where nothing of the above holds; name only %s for it, and reject it elsewhere.',
        r.line_number, :'database', :'database')
    FROM player_rules r
    WHERE r.auth_method <> 'reject' AND NOT (r.database <@ ARRAY[:'database', 'replication']::text[])
        AND NOT EXISTS (SELECT 1 FROM player_rules e WHERE e.line_number < r.line_number AND e.type = r.type AND e.address IS NOT DISTINCT FROM r.address
            AND e.netmask IS NOT DISTINCT FROM r.netmask AND 'all' = ANY(e.database)) \g (tuples_only=on format=unaligned)
SELECT 'postgres-setup: warning: max_prepared_transactions is above 0, so a player could leave a prepared transaction holding rows for good; keep it 0.'
    WHERE current_setting('max_prepared_transactions')::integer > 0 \g (tuples_only=on format=unaligned)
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
-- The owner's function that ends players' sessions past the limits looks and ends them itself.
GRANT EXECUTE ON FUNCTION pg_catalog.pg_terminate_backend(integer, bigint), pg_catalog.pg_stat_get_activity(integer) TO gyrex_owner;
GRANT SELECT ON pg_catalog.pg_stat_activity TO gyrex_owner;
-- Large objects would let a player store as much as the disk holds, with no table right at all.
REVOKE EXECUTE ON FUNCTION pg_catalog.lo_creat(integer), pg_catalog.lo_create(oid), pg_catalog.lo_from_bytea(oid, bytea),
    pg_catalog.lo_import(text), pg_catalog.lo_import(text, oid) FROM PUBLIC;
-- Once the owner has made the tables (gyrex --migrate), the roles' rights on them are set again here.
SELECT 'SELECT gyrex_apply_grants()' WHERE to_regprocedure('gyrex_apply_grants()') IS NOT NULL \gexec
SELECT 'SELECT gyrex_apply_submission_grants()' WHERE to_regprocedure('gyrex_apply_submission_grants()') IS NOT NULL \gexec
SELECT 'SELECT gyrex_apply_bound_grants()' WHERE to_regprocedure('gyrex_apply_bound_grants()') IS NOT NULL \gexec
SQL

echo "postgres-setup: database $GYREX_DATABASE and the roles gyrex_owner, gyrex_operator, gyrex_player and gyrex_verifier are ready."
echo "postgres-setup: next, as the owner: gyrex --migrate --database postgres://gyrex_owner:PASSWORD@HOST:PORT/$GYREX_DATABASE"
