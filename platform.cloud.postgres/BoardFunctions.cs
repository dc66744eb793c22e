namespace Gyrex.Platform.Cloud.Postgres;

/// <summary>
/// The second layout: one row per (board, device), the devices' secrets and allowances, and the
/// functions through which the players' role does everything it may do. The players' role has no
/// privilege on any table; each function runs as its owner, checks what it is given, and touches
/// only the rows of the device that proved itself.
/// </summary>
internal static class BoardFunctions
{
    public const string BoardsChannel = "gyrex_boards";

    // Control characters, and format characters (among them every bidirectional control).
    internal const string Hidden =
        @"[\u0001-\u001F\u007F-\u009F\u00AD\u0600-\u0605\u061C\u06DD\u070F\u0890-\u0891\u08E2\u180E\u200B-\u200F\u202A-\u202E\u2060-\u2064\u2066-\u206F\uFEFF\uFFF9-\uFFFB\U000110BD\U000110CD\U00013430-\U0001343F\U0001BCA0-\U0001BCA3\U0001D173-\U0001D17A\U000E0001\U000E0020-\U000E007F]";

    internal const string DateShape = @"^(0[1-9]|[12][0-9]|3[01])(/|-|\.|\. |\u200F/)(0[1-9]|1[0-2])\2[0-9]{4}$";

    public static readonly string Tables = """
        CREATE TABLE gyrex_board_entries (board text NOT NULL, device text NOT NULL, score integer NOT NULL CHECK (score >= 1),
            name text NOT NULL, date text NOT NULL, reached bigint NOT NULL, PRIMARY KEY (board, device));
        CREATE INDEX gyrex_board_top ON gyrex_board_entries (board, score DESC, reached);
        CREATE TABLE gyrex_devices (device text PRIMARY KEY, secret_hash bytea NOT NULL, tokens double precision NOT NULL, refilled timestamptz NOT NULL);
        CREATE TABLE gyrex_board_limits (posts_per_second double precision NOT NULL, burst double precision NOT NULL);
        INSERT INTO gyrex_board_limits VALUES (4, 8);
        CREATE TABLE gyrex_board_set_aside (board text NOT NULL, position text NOT NULL, entry text NOT NULL, reason text NOT NULL, moved timestamptz NOT NULL DEFAULT now());
        CREATE SEQUENCE gyrex_reached;
        -- How many entries of a board lie in each range of scores, at three widths (1, 2^11 and 2^22
        -- scores): a place is a sum over a few thousand of these rows at most, whatever the board's size.
        -- When each board was last announced: posts in the next 50 ms announce nothing, since every
        -- listening game reads a board once more 100 ms after an announcement. A flood of posts thus
        -- costs the server a few announcements a second, not one per post.
        CREATE TABLE gyrex_board_announced (board text PRIMARY KEY, at timestamptz NOT NULL);
        INSERT INTO gyrex_board_announced VALUES ('Leaders', '-infinity'), ('LeadersHexagon', '-infinity');
        CREATE TABLE gyrex_board_counts (board text NOT NULL, level smallint NOT NULL, bucket integer NOT NULL, n bigint NOT NULL,
            PRIMARY KEY (board, level, bucket));
        """;

    public static readonly string Functions = $$"""
        CREATE FUNCTION gyrex_layout() RETURNS integer LANGUAGE sql STABLE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            SELECT COALESCE(MAX(s.version), 0) FROM gyrex_schema s $$;

        CREATE FUNCTION gyrex_name_problem(p_name text) RETURNS text LANGUAGE sql IMMUTABLE SET search_path = public, pg_temp AS $$
            SELECT CASE
                WHEN p_name IS NULL OR p_name = '' THEN 'the name is empty'
                WHEN length(p_name) > 12 OR length(p_name) + length(regexp_replace(p_name, '[^\U00010000-\U0010FFFF]', '', 'g')) > 12
                    THEN 'the name is longer than 12 characters'
                WHEN p_name ~ '{{Hidden}}' THEN 'the name holds a control or format character'
            END $$;

        CREATE FUNCTION gyrex_admit(p_device text, p_secret text) RETURNS void LANGUAGE plpgsql SECURITY DEFINER SET search_path = public, pg_temp AS $$
        DECLARE
            v_hash bytea;
            v_stored bytea;
            v_rate double precision;
            v_burst double precision;
        BEGIN
            IF p_device IS NULL OR length(p_device) NOT BETWEEN 1 AND 64 OR p_device ~ '{{Hidden}}' THEN
                RAISE EXCEPTION 'the device identifier must have 1 to 64 characters' USING ERRCODE = 'GX001';
            END IF;
            IF p_secret IS NULL OR p_secret !~ '^[A-Za-z0-9_-]{32,128}$' THEN
                RAISE EXCEPTION 'the device secret is malformed' USING ERRCODE = 'GX002';
            END IF;
            v_hash := sha256(convert_to(p_secret, 'UTF8'));
            SELECT l.posts_per_second, l.burst INTO v_rate, v_burst FROM gyrex_board_limits l LIMIT 1;
            v_rate := COALESCE(v_rate, 4);
            v_burst := COALESCE(v_burst, 8);
            -- Read without a lock: a caller with the wrong secret must not hold the device's row.
            SELECT d.secret_hash INTO v_stored FROM gyrex_devices d WHERE d.device = p_device;
            IF NOT FOUND THEN
                INSERT INTO gyrex_devices VALUES (p_device, v_hash, v_burst, clock_timestamp()) ON CONFLICT (device) DO NOTHING;
                SELECT d.secret_hash INTO v_stored FROM gyrex_devices d WHERE d.device = p_device;
            END IF;
            IF v_stored IS DISTINCT FROM v_hash THEN
                RAISE EXCEPTION 'this device''s secret does not match the one it registered with; nothing was written' USING ERRCODE = 'GX004';
            END IF;
            UPDATE gyrex_devices d
                SET tokens = LEAST(v_burst, d.tokens + v_rate * GREATEST(0, extract(epoch FROM clock_timestamp() - d.refilled))) - 1, refilled = clock_timestamp()
                WHERE d.device = p_device AND LEAST(v_burst, d.tokens + v_rate * GREATEST(0, extract(epoch FROM clock_timestamp() - d.refilled))) >= 1;
            IF NOT FOUND THEN
                RAISE EXCEPTION 'too many posts from this device in a short time; nothing was written, try again in a moment' USING ERRCODE = 'GX003';
            END IF;
        END $$;

        CREATE FUNCTION gyrex_count(p_board text, p_score integer, p_delta integer, p_old integer) RETURNS void
        LANGUAGE plpgsql SET search_path = public, pg_temp AS $$
        DECLARE
            v_level integer;
        BEGIN
            -- Finest level first and each range once, so that concurrent posts take these rows in one order.
            FOREACH v_level IN ARRAY ARRAY[0, 1, 2] LOOP
                CONTINUE WHEN p_old IS NOT NULL AND p_old >> (11 * v_level) = p_score >> (11 * v_level);
                INSERT INTO gyrex_board_counts AS c VALUES (p_board, v_level, p_score >> (11 * v_level), p_delta)
                    ON CONFLICT (board, level, bucket) DO UPDATE SET n = c.n + excluded.n;
            END LOOP;
        END $$;

        -- Keeps the counts whoever writes the entries: a post, the migration, or the owner by hand.
        CREATE FUNCTION gyrex_entry_counted() RETURNS trigger LANGUAGE plpgsql SET search_path = public, pg_temp AS $$
        BEGIN
            IF TG_OP = 'INSERT' THEN
                PERFORM gyrex_count(NEW.board, NEW.score, 1, NULL);
            ELSIF TG_OP = 'DELETE' THEN
                PERFORM gyrex_count(OLD.board, OLD.score, -1, NULL);
            ELSIF OLD.board <> NEW.board OR OLD.score <> NEW.score THEN
                PERFORM gyrex_count(OLD.board, OLD.score, -1, CASE WHEN OLD.board = NEW.board THEN NEW.score END);
                PERFORM gyrex_count(NEW.board, NEW.score, 1, CASE WHEN OLD.board = NEW.board THEN OLD.score END);
            END IF;
            RETURN NULL;
        END $$;
        CREATE TRIGGER gyrex_entry_counted AFTER INSERT OR DELETE OR UPDATE OF board, score ON gyrex_board_entries
            FOR EACH ROW EXECUTE FUNCTION gyrex_entry_counted();

        -- Counts a board afresh from its entries, after a load that went around the trigger.
        CREATE FUNCTION gyrex_recount(p_board text) RETURNS void LANGUAGE sql SET search_path = public, pg_temp AS $$
            DELETE FROM gyrex_board_counts WHERE board = p_board;
            INSERT INTO gyrex_board_counts
                SELECT p_board, l.level, e.score >> (11 * l.level), count(*)
                FROM gyrex_board_entries e CROSS JOIN (VALUES (0), (1), (2)) AS l(level)
                WHERE e.board = p_board GROUP BY 2, 3 $$;

        -- The place of a score reached at a given moment: one more than the entries above it.
        CREATE FUNCTION gyrex_place(p_board text, p_score integer, p_reached bigint) RETURNS bigint
        LANGUAGE sql STABLE SET search_path = public, pg_temp AS $$
            SELECT 1
                + (SELECT COALESCE(sum(c.n), 0) FROM gyrex_board_counts c WHERE c.board = p_board AND c.level = 2 AND c.bucket > p_score >> 22)
                + (SELECT COALESCE(sum(c.n), 0) FROM gyrex_board_counts c WHERE c.board = p_board AND c.level = 1
                    AND c.bucket > p_score >> 11 AND c.bucket <= ((p_score >> 22) << 11) + 2047)
                + (SELECT COALESCE(sum(c.n), 0) FROM gyrex_board_counts c WHERE c.board = p_board AND c.level = 0
                    AND c.bucket > p_score AND c.bucket <= ((p_score >> 11) << 11) + 2047)
                + (SELECT count(*) FROM gyrex_board_entries o WHERE o.board = p_board AND o.score = p_score AND o.reached < p_reached)::bigint $$;

        -- The top fifty by score, earlier first among equals, then the reader's own entry and its place on the whole board.
        CREATE FUNCTION gyrex_read_board(p_board text, p_device text)
        RETURNS TABLE (is_top boolean, place bigint, name text, score integer, date text, is_mine boolean)
        LANGUAGE sql STABLE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            (SELECT true, row_number() OVER (ORDER BY e.score DESC, e.reached), e.name, e.score, e.date, e.device = p_device
                FROM gyrex_board_entries e WHERE e.board = p_board ORDER BY e.score DESC, e.reached LIMIT 50)
            UNION ALL
            (SELECT false, gyrex_place(p_board, m.score, m.reached), m.name, m.score, m.date, true
                FROM gyrex_board_entries m WHERE m.board = p_board AND m.device = p_device)
        $$;

        CREATE FUNCTION gyrex_read_node(p_key text) RETURNS TABLE (value text, version bigint)
        LANGUAGE sql STABLE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            SELECT n.value::text, n.version FROM gyrex_nodes n WHERE n.key = p_key $$;

        CREATE FUNCTION gyrex_read_nodes() RETURNS TABLE (key text, value text, version bigint)
        LANGUAGE sql STABLE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            SELECT n.key, n.value::text, n.version FROM gyrex_nodes n $$;

        CREATE FUNCTION gyrex_read_messages(p_after bigint, p_limit integer) RETURNS TABLE (id bigint, sender text, data text)
        LANGUAGE sql STABLE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            SELECT m.id, m.sender, m.data::text FROM gyrex_messages m WHERE m.id > p_after ORDER BY m.id LIMIT LEAST(GREATEST(p_limit, 0), 10000) $$;

        CREATE FUNCTION gyrex_last_message_id() RETURNS bigint
        LANGUAGE sql STABLE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            SELECT COALESCE(MAX(m.id), 0) FROM gyrex_messages m $$;

        CREATE FUNCTION gyrex_post_message(p_sender text, p_data text) RETURNS bigint
        LANGUAGE sql VOLATILE SECURITY DEFINER SET search_path = public, pg_temp AS $$
            INSERT INTO gyrex_messages (sender, data) VALUES (p_sender, p_data::jsonb) RETURNING id $$;

        REVOKE ALL ON gyrex_schema, gyrex_nodes, gyrex_messages, gyrex_board_entries, gyrex_devices, gyrex_board_limits, gyrex_board_set_aside, gyrex_board_counts, gyrex_board_announced FROM PUBLIC;
        REVOKE ALL ON SEQUENCE gyrex_messages_id_seq, gyrex_reached FROM PUBLIC;
        REVOKE ALL ON FUNCTION gyrex_layout(), gyrex_name_problem(text), gyrex_admit(text, text),
            gyrex_read_board(text, text),
            gyrex_read_node(text), gyrex_read_nodes(), gyrex_read_messages(bigint, integer), gyrex_last_message_id(),
            gyrex_post_message(text, text), gyrex_count(text, integer, integer, integer), gyrex_entry_counted(), gyrex_recount(text),
            gyrex_place(text, integer, bigint) FROM PUBLIC;

        -- Gives each of the game's roles that exists exactly what it needs; run after every migration, and by the setup script.
        CREATE FUNCTION gyrex_apply_grants() RETURNS void LANGUAGE plpgsql SET search_path = public, pg_temp AS $$
        DECLARE
            v_role text;
        BEGIN
            FOREACH v_role IN ARRAY ARRAY['gyrex_player', 'gyrex_operator', 'gyrex_verifier'] LOOP
                CONTINUE WHEN NOT EXISTS (SELECT 1 FROM pg_roles r WHERE r.rolname = v_role);
                -- What an earlier layout's instructions granted goes first.
                EXECUTE format('REVOKE ALL ON gyrex_schema, gyrex_nodes, gyrex_messages, gyrex_board_entries, gyrex_devices, gyrex_board_limits, gyrex_board_set_aside, gyrex_board_counts, gyrex_board_announced FROM %I', v_role);
                EXECUTE format('REVOKE ALL ON SEQUENCE gyrex_messages_id_seq, gyrex_reached FROM %I', v_role);
                -- The layout number alone stays readable, so that a game of an older layout can say what it found.
                EXECUTE format('GRANT SELECT ON gyrex_schema TO %I', v_role);
                EXECUTE format('GRANT EXECUTE ON FUNCTION gyrex_layout(), gyrex_read_node(text), gyrex_read_nodes(), gyrex_read_board(text, text), gyrex_read_messages(bigint, integer), gyrex_last_message_id() TO %I', v_role);
            END LOOP;
            IF EXISTS (SELECT 1 FROM pg_roles r WHERE r.rolname = 'gyrex_player') THEN
                GRANT EXECUTE ON FUNCTION gyrex_post_score(text, text, text, bigint, text, text), gyrex_rename(text, text, text) TO gyrex_player;
            END IF;
            IF EXISTS (SELECT 1 FROM pg_roles r WHERE r.rolname = 'gyrex_operator') THEN
                GRANT EXECUTE ON FUNCTION gyrex_post_message(text, text) TO gyrex_operator;
            END IF;
        END $$;
        REVOKE ALL ON FUNCTION gyrex_apply_grants() FROM PUBLIC;
        """;
}

