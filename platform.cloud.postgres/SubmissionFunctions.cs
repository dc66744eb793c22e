/*
 * Holds the SQL for the queue that a best passes through between being posted and entering its
 * board. `PostgresSchema` runs `Tables` and then `Functions` once, as its third step, and calls
 * `gyrex_apply_submission_grants` near the end of every migration. A row starts in state 0,
 * waiting, and `gyrex_mark_submission` moves it to 1, verified, or 2, rejected; a higher best of
 * the same device also ends it in state 2. Verifiers claim a row, renew the claim while they play
 * the replay, then mark it. The functions the roles call run with their owner's rights, so a role
 * needs EXECUTE and no table rights.
 */
namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>
/// The third layout: posted bests held with their replays until a verifier has played them
/// again. Players submit and read their own waiting best; only the verifiers' role claims and
/// marks, and a verified best enters its board by the post rule. Players no longer write a board
/// directly: every best comes with its replay.
/// </summary>
internal static class SubmissionFunctions
{
    /// <summary>
    /// A null `claimed_until` means that nobody holds the row, and one in the past means that the
    /// claim ran out; both leave it open to the next verifier. Both indexes cover only rows in
    /// state 0, so decided rows, which stay in the table, add nothing to them; a query must test
    /// `state = 0` to use them. The second index is not unique: that a device has one waiting row
    /// per board is kept by `gyrex_submit_score`. `replay` may not be null, so the functions that
    /// discard a replay write an empty value instead.
    /// </summary>
    public static readonly string Tables = """
        CREATE TABLE gyrex_submissions (id bigserial PRIMARY KEY, board text NOT NULL, device text NOT NULL, score integer NOT NULL,
            name text NOT NULL, date text NOT NULL, replay bytea NOT NULL, submitted timestamptz NOT NULL DEFAULT now(),
            state smallint NOT NULL DEFAULT 0, claimed_by text, claimed_until timestamptz, reason text, decided timestamptz);
        CREATE INDEX gyrex_submissions_waiting ON gyrex_submissions (id) WHERE state = 0;
        CREATE INDEX gyrex_submissions_of_device ON gyrex_submissions (board, device, score) WHERE state = 0;
        """;

    /// <summary>
    /// A waiting 500 against other devices' 700, 500 and 300 reads as place 3: equal scores rank
    /// ahead, and the device's own entry is not counted. A lease lasts at least one second, even
    /// when zero or null is asked for. Renewing matches the worker and state 0 but not the expiry,
    /// so a late verifier keeps its claim unless another took the row; false tells it to stop. The
    /// grants must run after `gyrex_apply_grants`, since they take direct posting from players, and
    /// after `WriteFunctions.All`, which creates the submit and mark functions they name. Roles the
    /// server lacks are skipped.
    /// </summary>
    public static readonly string Functions = $$"""
        -- The device's best that waits for its check, at the place it would take among the verified entries.
        CREATE FUNCTION gyrex_read_checking(p_board text, p_device text) RETURNS TABLE (place bigint, name text, score integer, date text)
        LANGUAGE sql STABLE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            SELECT 1 + (SELECT count(*) FROM gyrex_board_entries o WHERE o.board = s.board AND o.score >= s.score AND o.device <> s.device),
                   s.name, s.score, s.date
            FROM gyrex_submissions s WHERE s.board = p_board AND s.device = p_device AND s.state = 0 ORDER BY s.score DESC LIMIT 1 $$;

        -- The oldest submission nobody holds; another verifier's claim is passed over, a claim that ran out is taken.
        CREATE FUNCTION gyrex_claim_submission(p_worker text, p_lease_seconds double precision)
        RETURNS TABLE (id bigint, board text, device text, score integer, replay bytea)
        LANGUAGE sql VOLATILE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            UPDATE gyrex_submissions s SET claimed_by = p_worker, claimed_until = clock_timestamp() + make_interval(secs => GREATEST(p_lease_seconds, 1))
            WHERE s.id = (SELECT w.id FROM gyrex_submissions w WHERE w.state = 0 AND (w.claimed_until IS NULL OR w.claimed_until < clock_timestamp())
                          ORDER BY w.id LIMIT 1 FOR UPDATE SKIP LOCKED)
            RETURNING s.id, s.board, s.device, s.score, s.replay $$;

        -- A claim held on while its replay is still being played.
        CREATE FUNCTION gyrex_renew_claim(p_id bigint, p_worker text, p_lease_seconds double precision) RETURNS boolean
        LANGUAGE sql VOLATILE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            WITH renewed AS (UPDATE gyrex_submissions s SET claimed_until = clock_timestamp() + make_interval(secs => GREATEST(p_lease_seconds, 1))
                WHERE s.id = p_id AND s.state = 0 AND s.claimed_by = p_worker RETURNING 1)
            SELECT EXISTS (SELECT 1 FROM renewed) $$;

        CREATE FUNCTION gyrex_submission_counts() RETURNS TABLE (waiting bigint, verified bigint, rejected bigint)
        LANGUAGE sql STABLE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            SELECT count(*) FILTER (WHERE state = 0), count(*) FILTER (WHERE state = 1), count(*) FILTER (WHERE state = 2) FROM gyrex_submissions $$;

        CREATE FUNCTION gyrex_submission_reason(p_id bigint) RETURNS text
        LANGUAGE sql STABLE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            SELECT s.reason FROM gyrex_submissions s WHERE s.id = p_id AND s.state = 2 $$;

        REVOKE ALL ON gyrex_submissions FROM PUBLIC;
        REVOKE ALL ON SEQUENCE gyrex_submissions_id_seq FROM PUBLIC;
        REVOKE ALL ON FUNCTION gyrex_read_checking(text, text),
            gyrex_claim_submission(text, double precision), gyrex_renew_claim(bigint, text, double precision),
            gyrex_submission_counts(), gyrex_submission_reason(bigint) FROM PUBLIC;

        -- After the boards' own grants: players submit with a replay and no longer post directly; verifiers claim and mark.
        CREATE FUNCTION gyrex_apply_submission_grants() RETURNS void LANGUAGE plpgsql SET search_path = public, pg_temp AS $$
        DECLARE
            v_role text;
        BEGIN
            FOREACH v_role IN ARRAY ARRAY['gyrex_player', 'gyrex_operator', 'gyrex_verifier'] LOOP
                CONTINUE WHEN NOT EXISTS (SELECT 1 FROM pg_roles r WHERE r.rolname = v_role);
                EXECUTE format('REVOKE ALL ON gyrex_submissions FROM %I', v_role);
                EXECUTE format('REVOKE ALL ON SEQUENCE gyrex_submissions_id_seq FROM %I', v_role);
            END LOOP;
            IF EXISTS (SELECT 1 FROM pg_roles r WHERE r.rolname = 'gyrex_player') THEN
                REVOKE EXECUTE ON FUNCTION gyrex_post_score(text, text, text, bigint, text, text) FROM gyrex_player;
                GRANT EXECUTE ON FUNCTION gyrex_submit_score(text, text, text, bigint, text, text, bytea), gyrex_read_checking(text, text) TO gyrex_player;
            END IF;
            IF EXISTS (SELECT 1 FROM pg_roles r WHERE r.rolname = 'gyrex_verifier') THEN
                GRANT EXECUTE ON FUNCTION gyrex_claim_submission(text, double precision), gyrex_renew_claim(bigint, text, double precision), gyrex_mark_submission(bigint, text, boolean, text),
                    gyrex_submission_counts(), gyrex_submission_reason(bigint) TO gyrex_verifier;
            END IF;
        END $$;
        REVOKE ALL ON FUNCTION gyrex_apply_submission_grants() FROM PUBLIC;
        """;
}
