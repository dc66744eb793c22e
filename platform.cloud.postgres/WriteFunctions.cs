/*
 * Holds the SQL that changes boards and submissions, run by `PostgresSchema.Migrate` after the
 * numbered steps, whose tables and helpers it uses, and before the grants, which name its
 * functions. Posting and submitting both check the best, admit the device, compare scores, write,
 * and announce the board; a submitted best reaches the board only when `gyrex_mark_submission`
 * verifies it. Bad input raises an error and so undoes the call, while a best that is not higher
 * is an ordinary answer. The text must stay repeatable: `CREATE OR REPLACE` swaps a body, but
 * changed argument types would make a second function beside the old one.
 */
namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>
/// Every function that writes a board or a submission, with the checks they share. They are
/// replaced at every migration, so that tables made by an earlier game take the current rules.
/// </summary>
internal static class WriteFunctions
{
    /// <summary>
    /// Board changes at 0, 30 and 60 ms announce the first and third. Scores arrive as bigint, so
    /// 2147483648 meets the range check instead of failing as an integer argument. An equal score
    /// never replaces an entry, which keeps its `reached` order. The room check leaves out the
    /// device's own waiting replay, about to be replaced: with room for 1000 bytes, 700 held by
    /// others and 200 of its own, a new 300 fits exactly. With no limits row the room is 0. Marking
    /// returns false once a claim was taken over or its row replaced, and true even if the verified
    /// score does not beat the entry.
    /// </summary>
    public static readonly string All = $$"""
        -- Tells the listening games that a board changed, at most once in 50 ms. The row that keeps the
        -- time is never waited for: a player can leave a transaction open after renaming, holding that
        -- row, and every other post or rename would wait on him. Whoever finds it held announces anyway.
        CREATE OR REPLACE FUNCTION gyrex_announce(p_board text) RETURNS void LANGUAGE plpgsql SET search_path = public, pg_temp AS $$
        BEGIN
            PERFORM 1 FROM gyrex_board_announced a WHERE a.board = p_board FOR UPDATE SKIP LOCKED;
            IF NOT FOUND THEN
                PERFORM pg_notify('{{BoardFunctions.BoardsChannel}}', p_board);
                RETURN;
            END IF;
            UPDATE gyrex_board_announced a SET at = clock_timestamp() WHERE a.board = p_board AND a.at < clock_timestamp() - interval '50 milliseconds';
            IF FOUND THEN
                PERFORM pg_notify('{{BoardFunctions.BoardsChannel}}', p_board);
            END IF;
        END $$;

        -- What a best must be, whichever way it is posted.
        CREATE OR REPLACE FUNCTION gyrex_check_best(p_board text, p_score bigint, p_name text, p_date text) RETURNS void
        LANGUAGE plpgsql IMMUTABLE SET search_path = public, pg_temp AS $$
        DECLARE
            v_problem text := gyrex_name_problem(p_name);
        BEGIN
            IF p_board IS NULL OR p_board NOT IN ('Leaders', 'LeadersHexagon') THEN
                RAISE EXCEPTION 'there is no such leaderboard' USING ERRCODE = 'GX001';
            END IF;
            IF p_score IS NULL OR p_score < 1 OR p_score > 2147483647 THEN
                RAISE EXCEPTION 'the score must be a whole number from 1 to 2147483647' USING ERRCODE = 'GX001';
            END IF;
            IF v_problem IS NOT NULL THEN
                RAISE EXCEPTION '%', v_problem USING ERRCODE = 'GX001';
            END IF;
            IF p_date IS NULL OR p_date !~ '{{BoardFunctions.DateShape}}' THEN
                RAISE EXCEPTION 'the date is not of the form dd/MM/yyyy' USING ERRCODE = 'GX001';
            END IF;
        END $$;

        CREATE OR REPLACE FUNCTION gyrex_post_score(p_board text, p_device text, p_secret text, p_score bigint, p_name text, p_date text) RETURNS text
        LANGUAGE plpgsql SECURITY DEFINER SET search_path = public, pg_temp SET lock_timeout = '5s' AS $$
        BEGIN
            PERFORM gyrex_check_best(p_board, p_score, p_name, p_date);
            PERFORM gyrex_admit(p_device, p_secret);
            INSERT INTO gyrex_board_entries AS e (board, device, score, name, date, reached)
                VALUES (p_board, p_device, p_score, p_name, p_date, nextval('gyrex_reached'))
                ON CONFLICT (board, device) DO UPDATE SET score = excluded.score, name = excluded.name, date = excluded.date, reached = excluded.reached
                WHERE e.score < excluded.score;
            IF NOT FOUND THEN
                RETURN 'not_higher';
            END IF;
            PERFORM gyrex_announce(p_board);
            RETURN 'written';
        END $$;

        -- A best with its replay. A device keeps one waiting per board: a higher one replaces the one
        -- before, whose replay goes. All the replays waiting together may take only as much room as the
        -- owner allows, so that devices made for the purpose cannot fill the server's disk.
        CREATE OR REPLACE FUNCTION gyrex_submit_score(p_board text, p_device text, p_secret text, p_score bigint, p_name text, p_date text, p_replay bytea) RETURNS text
        LANGUAGE plpgsql SECURITY DEFINER SET search_path = public, pg_temp SET lock_timeout = '5s' AS $$
        DECLARE
            v_room bigint;
        BEGIN
            PERFORM gyrex_check_best(p_board, p_score, p_name, p_date);
            IF p_replay IS NULL OR octet_length(p_replay) > {{SubmissionRules.MaxReplayBytes}} THEN
                RAISE EXCEPTION 'the replay is larger than {{SubmissionRules.MaxReplayBytes}} bytes' USING ERRCODE = 'GX001';
            END IF;
            -- Also holds the device's row until the end, so that two posts of one device take turns here.
            PERFORM gyrex_admit(p_device, p_secret);
            IF EXISTS (SELECT 1 FROM gyrex_board_entries e WHERE e.board = p_board AND e.device = p_device AND e.score >= p_score)
                OR EXISTS (SELECT 1 FROM gyrex_submissions s WHERE s.board = p_board AND s.device = p_device AND s.state = 0 AND s.score >= p_score) THEN
                RETURN 'not_higher';
            END IF;
            SELECT l.waiting_replay_bytes INTO v_room FROM gyrex_board_limits l LIMIT 1;
            IF (SELECT COALESCE(sum(octet_length(s.replay)), 0) FROM gyrex_submissions s
                    WHERE s.state = 0 AND NOT (s.board = p_board AND s.device = p_device)) + octet_length(p_replay) > COALESCE(v_room, 0) THEN
                RAISE EXCEPTION 'the server holds as many replays waiting for their check as it has room for; nothing was written, the best is posted again later'
                    USING ERRCODE = 'GX005';
            END IF;
            UPDATE gyrex_submissions s SET state = 2, reason = 'replaced by a higher best of its device', replay = '\x', decided = now(), claimed_until = NULL
                WHERE s.board = p_board AND s.device = p_device AND s.state = 0;
            INSERT INTO gyrex_submissions (board, device, score, name, date, replay) VALUES (p_board, p_device, p_score, p_name, p_date, p_replay);
            PERFORM gyrex_announce(p_board);
            RETURN 'checking';
        END $$;

        -- The new name reaches the device's entries and the bests it has waiting for their check; the
        -- answer is how many boards it reached.
        CREATE OR REPLACE FUNCTION gyrex_rename(p_device text, p_secret text, p_name text) RETURNS integer
        LANGUAGE plpgsql SECURITY DEFINER SET search_path = public, pg_temp SET lock_timeout = '5s' AS $$
        DECLARE
            v_problem text := gyrex_name_problem(p_name);
            v_boards text[];
            v_board text;
        BEGIN
            IF v_problem IS NOT NULL THEN
                RAISE EXCEPTION '%', v_problem USING ERRCODE = 'GX001';
            END IF;
            PERFORM gyrex_admit(p_device, p_secret);
            WITH entries AS (UPDATE gyrex_board_entries e SET name = p_name WHERE e.device = p_device RETURNING e.board),
                 waiting AS (UPDATE gyrex_submissions s SET name = p_name WHERE s.device = p_device AND s.state = 0 RETURNING s.board)
            SELECT COALESCE(array_agg(DISTINCT b.board), '{}') INTO v_boards FROM (SELECT board FROM entries UNION ALL SELECT board FROM waiting) b;
            FOREACH v_board IN ARRAY v_boards LOOP
                PERFORM gyrex_announce(v_board);
            END LOOP;
            RETURN cardinality(v_boards);
        END $$;

        -- A rejected replay is not kept: the reason says what was wrong with it.
        CREATE OR REPLACE FUNCTION gyrex_mark_submission(p_id bigint, p_worker text, p_verified boolean, p_reason text) RETURNS boolean
        LANGUAGE plpgsql SECURITY DEFINER SET search_path = public, pg_temp SET lock_timeout = '5s' AS $$
        DECLARE
            v gyrex_submissions%ROWTYPE;
        BEGIN
            UPDATE gyrex_submissions s SET state = CASE WHEN p_verified THEN 1 ELSE 2 END,
                    reason = CASE WHEN p_verified THEN NULL ELSE left(COALESCE(p_reason, ''), {{SubmissionRules.MaxReasonLength}}) END,
                    replay = CASE WHEN p_verified THEN s.replay ELSE '\x' END,
                    decided = now(), claimed_until = NULL
                WHERE s.id = p_id AND s.state = 0 AND s.claimed_by = p_worker RETURNING s.* INTO v;
            IF NOT FOUND THEN
                RETURN false;
            END IF;
            IF p_verified THEN
                INSERT INTO gyrex_board_entries AS e (board, device, score, name, date, reached)
                    VALUES (v.board, v.device, v.score, v.name, v.date, nextval('gyrex_reached'))
                    ON CONFLICT (board, device) DO UPDATE SET score = excluded.score, name = excluded.name, date = excluded.date, reached = excluded.reached
                    WHERE e.score < excluded.score;
            END IF;
            PERFORM gyrex_announce(v.board);
            RETURN true;
        END $$;

        REVOKE ALL ON FUNCTION gyrex_announce(text), gyrex_check_best(text, bigint, text, text),
            gyrex_post_score(text, text, text, bigint, text, text), gyrex_submit_score(text, text, text, bigint, text, text, bytea),
            gyrex_rename(text, text, text), gyrex_mark_submission(bigint, text, boolean, text) FROM PUBLIC;
        """;
}
