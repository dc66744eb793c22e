namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>
/// The fourth layout: bounds on what one player can make the server hold. Replays waiting for
/// their check share a room the owner sizes, each device keeping one per board; and sessions of
/// the players' role that run, or sit in a transaction, past the owner's limits are ended, since a
/// player can lift any time-out a session of his own would otherwise carry.
/// </summary>
internal static class BoundFunctions
{
    public const long DefaultWaitingReplayBytes = 256L << 20;

    public static readonly string Tables = $$"""
        ALTER TABLE gyrex_board_limits ADD COLUMN waiting_replay_bytes bigint NOT NULL DEFAULT {{DefaultWaitingReplayBytes}};
        -- What earlier layouts let pile up: of a device's waiting bests on a board, the highest stays.
        UPDATE gyrex_submissions s SET state = 2, reason = 'replaced by a higher best of its device', replay = '\x', decided = now(), claimed_until = NULL
            WHERE s.state = 0 AND EXISTS (SELECT 1 FROM gyrex_submissions o WHERE o.board = s.board AND o.device = s.device AND o.state = 0
                AND (o.score > s.score OR (o.score = s.score AND o.id > s.id)));
        CREATE UNIQUE INDEX gyrex_submissions_one_waiting ON gyrex_submissions (board, device) WHERE state = 0;
        -- Seconds; 0 turns a limit off. A game's statements take milliseconds and its transactions
        -- never wait on a person, and its idle connections speak every ten seconds.
        CREATE TABLE gyrex_session_limits (statement_seconds double precision NOT NULL, transaction_seconds double precision NOT NULL,
            idle_in_transaction_seconds double precision NOT NULL, idle_seconds double precision NOT NULL);
        INSERT INTO gyrex_session_limits VALUES (60, 120, 30, 900);
        REVOKE ALL ON gyrex_session_limits FROM PUBLIC;

        -- Ends the players' sessions past the limits; the verifiers call it now and then. It needs the
        -- owner to see and signal other roles' sessions, which the setup script grants.
        CREATE FUNCTION gyrex_end_overdue_sessions() RETURNS integer LANGUAGE sql VOLATILE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            SELECT count(*)::integer FROM (
                SELECT pg_terminate_backend(a.pid) FROM pg_stat_activity a CROSS JOIN (SELECT * FROM gyrex_session_limits LIMIT 1) l
                WHERE a.usename = 'gyrex_player' AND a.datname = current_database() AND a.pid <> pg_backend_pid() AND (
                    (l.statement_seconds > 0 AND a.state = 'active' AND a.query_start < clock_timestamp() - make_interval(secs => l.statement_seconds))
                    OR (l.transaction_seconds > 0 AND a.xact_start < clock_timestamp() - make_interval(secs => l.transaction_seconds))
                    OR (l.idle_in_transaction_seconds > 0 AND a.state LIKE 'idle in transaction%'
                        AND a.state_change < clock_timestamp() - make_interval(secs => l.idle_in_transaction_seconds))
                    OR (l.idle_seconds > 0 AND a.state = 'idle' AND a.state_change < clock_timestamp() - make_interval(secs => l.idle_seconds)))
            ) ended $$;
        REVOKE ALL ON FUNCTION gyrex_end_overdue_sessions() FROM PUBLIC;

        CREATE FUNCTION gyrex_apply_bound_grants() RETURNS void LANGUAGE plpgsql SET search_path = public, pg_temp AS $$
        BEGIN
            IF EXISTS (SELECT 1 FROM pg_roles r WHERE r.rolname = 'gyrex_verifier') THEN
                GRANT EXECUTE ON FUNCTION gyrex_end_overdue_sessions() TO gyrex_verifier;
            END IF;
        END $$;
        REVOKE ALL ON FUNCTION gyrex_apply_bound_grants() FROM PUBLIC;
        """;
}
