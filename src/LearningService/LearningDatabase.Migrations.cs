using System.Text.RegularExpressions;

namespace Tollmere.LearningService;

/// <summary>The schema's versions, one statement list a step, for SQLite and for PostgreSQL.</summary>
public sealed partial class LearningDatabase
{
    // Times are Unix milliseconds (UTC) so that play time can be computed in plain arithmetic.
    // Each entry brings the schema from version i to i + 1; entries are never changed once released.
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (
            user_no        INTEGER PRIMARY KEY AUTOINCREMENT,
            login_id       TEXT    NOT NULL UNIQUE COLLATE NOCASE,
            name           TEXT    NOT NULL,
            password_hash  TEXT    NOT NULL,
            is_guest       INTEGER NOT NULL DEFAULT 0,
            failed_logins  INTEGER NOT NULL DEFAULT 0,
            locked_until   INTEGER NULL,
            created_at     INTEGER NOT NULL
        );
        CREATE TABLE sessions (
            session_id     INTEGER PRIMARY KEY AUTOINCREMENT,
            token_hash     TEXT    NOT NULL UNIQUE,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            created_at     INTEGER NOT NULL,
            last_seen_at   INTEGER NOT NULL,
            info_at        INTEGER NULL,
            last_report_at INTEGER NULL,
            play_ms        INTEGER NOT NULL DEFAULT 0,
            reports        INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX ix_sessions_user ON sessions(user_no);
        CREATE TABLE progress (
            progress_no    INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            grade          INTEGER NOT NULL,
            stage          INTEGER NOT NULL,
            level          INTEGER NOT NULL,
            finished_at    INTEGER NOT NULL
        );
        CREATE INDEX ix_progress_user ON progress(user_no, progress_no);
        CREATE TABLE play_reports (
            report_no      INTEGER PRIMARY KEY AUTOINCREMENT,
            session_id     INTEGER NOT NULL REFERENCES sessions(session_id),
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            reported_at    INTEGER NOT NULL,
            credited_ms    INTEGER NOT NULL
        );
        CREATE INDEX ix_play_reports_user ON play_reports(user_no);
        """,
        // Login throttling per typed id and client address; reports stored once per report id; play time credited
        // per pupil; play reports outlive the sessions they came through, so expired sessions can be deleted.
        """
        ALTER TABLE accounts DROP COLUMN failed_logins;
        ALTER TABLE accounts DROP COLUMN locked_until;
        ALTER TABLE accounts ADD COLUMN play_until INTEGER NOT NULL DEFAULT 0;
        CREATE TABLE login_throttle (
            login_key      TEXT    NOT NULL,
            address        TEXT    NOT NULL,
            attempts       INTEGER NOT NULL DEFAULT 0,
            failures       INTEGER NOT NULL DEFAULT 0,
            blocked_until  INTEGER NOT NULL DEFAULT 0,
            last_at        INTEGER NOT NULL,
            PRIMARY KEY (login_key, address)
        );
        CREATE INDEX ix_login_throttle_last ON login_throttle(last_at);
        CREATE INDEX ix_sessions_seen ON sessions(last_seen_at);
        ALTER TABLE progress ADD COLUMN report_id TEXT NULL;
        CREATE UNIQUE INDEX ux_progress_report ON progress(user_no, report_id) WHERE report_id IS NOT NULL;
        CREATE TABLE play_reports_v2 (
            report_no      INTEGER PRIMARY KEY AUTOINCREMENT,
            session_id     INTEGER NOT NULL,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            reported_at    INTEGER NOT NULL,
            credited_ms    INTEGER NOT NULL,
            report_id      TEXT    NULL
        );
        INSERT INTO play_reports_v2 (report_no, session_id, user_no, reported_at, credited_ms)
            SELECT report_no, session_id, user_no, reported_at, credited_ms FROM play_reports;
        DROP TABLE play_reports;
        ALTER TABLE play_reports_v2 RENAME TO play_reports;
        CREATE INDEX ix_play_reports_user ON play_reports(user_no, reported_at);
        CREATE UNIQUE INDEX ux_play_reports_report ON play_reports(user_no, report_id) WHERE report_id IS NOT NULL;
        UPDATE accounts SET play_until = COALESCE((SELECT MAX(reported_at) FROM play_reports p WHERE p.user_no = accounts.user_no), 0);
        """,
        // Teachers, their classes and the pupils in them; every judgement of a finished level.
        """
        CREATE TABLE teachers (
            teacher_no     INTEGER PRIMARY KEY AUTOINCREMENT,
            login_id       TEXT    NOT NULL UNIQUE COLLATE NOCASE,
            name           TEXT    NOT NULL,
            password_hash  TEXT    NOT NULL,
            created_at     INTEGER NOT NULL
        );
        CREATE TABLE classes (
            class_no       INTEGER PRIMARY KEY AUTOINCREMENT,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            name           TEXT    NOT NULL,
            created_at     INTEGER NOT NULL,
            UNIQUE (teacher_no, name)
        );
        ALTER TABLE accounts ADD COLUMN class_no INTEGER NULL REFERENCES classes(class_no);
        ALTER TABLE accounts ADD COLUMN grade INTEGER NULL;
        CREATE INDEX ix_accounts_class ON accounts(class_no);
        CREATE TABLE judgement_reports (
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            report_id      TEXT    NOT NULL,
            grade          INTEGER NOT NULL,
            stage          INTEGER NOT NULL,
            level          INTEGER NOT NULL,
            judged         INTEGER NOT NULL,
            right_count    INTEGER NOT NULL,
            received_at    INTEGER NOT NULL,
            PRIMARY KEY (user_no, report_id)
        );
        CREATE INDEX ix_judgement_reports_level ON judgement_reports(user_no, grade, stage, level);
        CREATE TABLE judgements (
            judgement_no   INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            report_id      TEXT    NOT NULL,
            code           TEXT    NOT NULL,
            action         TEXT    NOT NULL,
            is_right       INTEGER NOT NULL,
            visitor        TEXT    NOT NULL,
            seconds        REAL    NOT NULL,
            judged_at      INTEGER NOT NULL
        );
        CREATE INDEX ix_judgements_user_code ON judgements(user_no, code, is_right);
        CREATE TABLE teacher_throttle (
            login_key      TEXT    NOT NULL,
            address        TEXT    NOT NULL,
            attempts       INTEGER NOT NULL DEFAULT 0,
            failures       INTEGER NOT NULL DEFAULT 0,
            blocked_until  INTEGER NOT NULL DEFAULT 0,
            last_at        INTEGER NOT NULL,
            PRIMARY KEY (login_key, address)
        );
        """,
        // What the service is, kept in the database (its id survives a move to another address), and the renewal
        // tokens that let a game log its pupil in again after the session lapsed.
        """
        CREATE TABLE service_meta (
            name           TEXT    PRIMARY KEY,
            value          TEXT    NOT NULL
        );
        CREATE TABLE renewal_tokens (
            token_hash     TEXT    PRIMARY KEY,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            device_hash    TEXT    NOT NULL,
            created_at     INTEGER NOT NULL,
            expires_at     INTEGER NOT NULL
        );
        CREATE INDEX ix_renewal_tokens_user ON renewal_tokens(user_no, device_hash);
        """,
        // A level's result as the game scored it, beside its judgements (empty in reports of older games); pupils
        // taken off a class keep their history; passwords shown once wait here, sealed, until their page is opened.
        """
        ALTER TABLE judgement_reports ADD COLUMN visitors INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN right_visitors INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN wrong_visitors INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN unjudged INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN score INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN stars INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN played_seconds REAL NULL;
        CREATE INDEX ix_judgement_reports_time ON judgement_reports(user_no, received_at);
        CREATE INDEX ix_judgements_user_time ON judgements(user_no, judged_at);
        CREATE INDEX ix_progress_level ON progress(user_no, grade, stage, level);
        ALTER TABLE accounts ADD COLUMN removed_at INTEGER NULL;
        CREATE TABLE sealed_slips (
            slip_hash      TEXT    NOT NULL PRIMARY KEY,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            payload        TEXT    NOT NULL,
            created_at     INTEGER NOT NULL
        );
        """,
        // The ceiling of failed logins per account from anywhere, the computers that have logged in before, and the
        // teachers' dashboard sessions, which a logout or a new password ends.
        """
        CREATE TABLE login_ceiling (
            login_key      TEXT    NOT NULL PRIMARY KEY,
            window_start   INTEGER NOT NULL,
            failures       INTEGER NOT NULL DEFAULT 0,
            blocked_until  INTEGER NOT NULL DEFAULT 0,
            last_at        INTEGER NOT NULL
        );
        CREATE TABLE teacher_ceiling (
            login_key      TEXT    NOT NULL PRIMARY KEY,
            window_start   INTEGER NOT NULL,
            failures       INTEGER NOT NULL DEFAULT 0,
            blocked_until  INTEGER NOT NULL DEFAULT 0,
            last_at        INTEGER NOT NULL
        );
        CREATE TABLE device_tokens (
            token_hash     TEXT    NOT NULL PRIMARY KEY,
            kind           TEXT    NOT NULL,
            owner_no       INTEGER NOT NULL,
            created_at     INTEGER NOT NULL,
            last_used_at   INTEGER NOT NULL
        );
        CREATE INDEX ix_device_tokens_owner ON device_tokens(kind, owner_no, last_used_at);
        CREATE TABLE teacher_sessions (
            session_hash   TEXT    NOT NULL PRIMARY KEY,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            created_at     INTEGER NOT NULL,
            last_seen_at   INTEGER NOT NULL
        );
        CREATE INDEX ix_teacher_sessions_teacher ON teacher_sessions(teacher_no);
        """,
        // A teacher's own questions; assignments of questions to a class or some of its pupils, and the rounds
        // the pupils played of them with every judgement.
        """
        CREATE TABLE own_questions (
            question_no    INTEGER PRIMARY KEY AUTOINCREMENT,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            code           TEXT    NOT NULL UNIQUE,
            grade          INTEGER NOT NULL,
            difficulty     INTEGER NOT NULL,
            type           INTEGER NOT NULL,
            question       TEXT    NOT NULL,
            rule           TEXT    NOT NULL,
            explanation    TEXT    NOT NULL,
            answer         INTEGER NOT NULL,
            created_at     INTEGER NOT NULL,
            met_at         INTEGER NULL
        );
        CREATE INDEX ix_own_questions_teacher ON own_questions(teacher_no, question_no);
        CREATE TABLE assignments (
            assignment_no  INTEGER PRIMARY KEY AUTOINCREMENT,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            class_no       INTEGER NOT NULL REFERENCES classes(class_no),
            title          TEXT    NOT NULL,
            due_date       TEXT    NOT NULL,
            stage          INTEGER NULL,
            goal_rounds    INTEGER NULL,
            goal_percent   INTEGER NULL,
            created_at     INTEGER NOT NULL
        );
        CREATE INDEX ix_assignments_class ON assignments(class_no, due_date);
        CREATE TABLE assignment_questions (
            assignment_no  INTEGER NOT NULL REFERENCES assignments(assignment_no),
            position       INTEGER NOT NULL,
            code           TEXT    NOT NULL,
            PRIMARY KEY (assignment_no, position)
        );
        CREATE TABLE assignment_pupils (
            assignment_no  INTEGER NOT NULL REFERENCES assignments(assignment_no),
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            PRIMARY KEY (assignment_no, user_no)
        );
        CREATE TABLE assignment_rounds (
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            report_id      TEXT    NOT NULL,
            assignment_no  INTEGER NOT NULL REFERENCES assignments(assignment_no),
            judged         INTEGER NOT NULL,
            right_count    INTEGER NOT NULL,
            received_at    INTEGER NOT NULL,
            PRIMARY KEY (user_no, report_id)
        );
        CREATE INDEX ix_assignment_rounds_assignment ON assignment_rounds(assignment_no, user_no);
        CREATE TABLE assignment_judgements (
            judgement_no   INTEGER PRIMARY KEY AUTOINCREMENT,
            assignment_no  INTEGER NOT NULL REFERENCES assignments(assignment_no),
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            report_id      TEXT    NOT NULL,
            code           TEXT    NOT NULL,
            action         TEXT    NOT NULL,
            is_right       INTEGER NOT NULL,
            visitor        TEXT    NOT NULL,
            seconds        REAL    NOT NULL,
            judged_at      INTEGER NOT NULL
        );
        CREATE INDEX ix_assignment_judgements ON assignment_judgements(assignment_no, code, is_right);
        """,
        // The dashboard adds up a class's judgements per pupil, question and week from the index alone.
        """
        CREATE INDEX ix_judgements_tally ON judgements(user_no, code, judged_at, is_right);
        """,
        // Each judgements report stands beside the level report it belongs to; the level reports remember their
        // session; the reports of a pupil are counted by time for the budgets.
        """
        ALTER TABLE progress ADD COLUMN session_id INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN progress_no INTEGER NULL;
        CREATE INDEX ix_judgement_reports_progress ON judgement_reports(progress_no);
        CREATE INDEX ix_progress_time ON progress(user_no, finished_at);
        """,
    ];

    // PostgreSQL came to the service at SQLite's fourth version: its first step makes those tables at once (login ids
    // unique without regard to case through an index on lower(login_id), which the lookups use). Every later step is
    // SQLite's own, in PostgreSQL's column types; a step that needs other SQL there as well gets a text of its own.
    private static readonly string[] PostgreSqlMigrations =
    [
        PostgreSqlFirstSchema,
        .. Migrations[FirstSharedStep..].Select(ToPostgreSql),
    ];

    // The SQLite step that is PostgreSQL's second.
    private const int FirstSharedStep = 3;

    /// <summary>A SQLite step in PostgreSQL's types: identities for AUTOINCREMENT keys, bigint, text, double precision.</summary>
    internal static string ToPostgreSql(string sqlite)
    {
        var sql = AutoIncrementKey().Replace(sqlite, "bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY");
        sql = IntegerType().Replace(sql, "bigint ");
        sql = TextType().Replace(sql, "text");
        return RealType().Replace(sql, "double precision");
    }

    [GeneratedRegex(@"\bINTEGER PRIMARY KEY AUTOINCREMENT\b")]
    private static partial Regex AutoIncrementKey();

    [GeneratedRegex(@"\bINTEGER\b")]
    private static partial Regex IntegerType();

    [GeneratedRegex(@"\bTEXT\b")]
    private static partial Regex TextType();

    [GeneratedRegex(@"\bREAL\b")]
    private static partial Regex RealType();

    private const string PostgreSqlFirstSchema =
        """
        CREATE TABLE accounts (
            user_no        bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            login_id       text    NOT NULL,
            name           text    NOT NULL,
            password_hash  text    NOT NULL,
            is_guest       bigint  NOT NULL DEFAULT 0,
            created_at     bigint  NOT NULL,
            play_until     bigint  NOT NULL DEFAULT 0
        );
        CREATE UNIQUE INDEX ux_accounts_login ON accounts (lower(login_id));
        CREATE TABLE sessions (
            session_id     bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            token_hash     text    NOT NULL UNIQUE,
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            created_at     bigint  NOT NULL,
            last_seen_at   bigint  NOT NULL,
            info_at        bigint  NULL,
            last_report_at bigint  NULL,
            play_ms        bigint  NOT NULL DEFAULT 0,
            reports        bigint  NOT NULL DEFAULT 0
        );
        CREATE INDEX ix_sessions_user ON sessions(user_no);
        CREATE INDEX ix_sessions_seen ON sessions(last_seen_at);
        CREATE TABLE progress (
            progress_no    bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            grade          bigint  NOT NULL,
            stage          bigint  NOT NULL,
            level          bigint  NOT NULL,
            finished_at    bigint  NOT NULL,
            report_id      text    NULL
        );
        CREATE INDEX ix_progress_user ON progress(user_no, progress_no);
        CREATE UNIQUE INDEX ux_progress_report ON progress(user_no, report_id) WHERE report_id IS NOT NULL;
        CREATE TABLE play_reports (
            report_no      bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            session_id     bigint  NOT NULL,
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            reported_at    bigint  NOT NULL,
            credited_ms    bigint  NOT NULL,
            report_id      text    NULL
        );
        CREATE INDEX ix_play_reports_user ON play_reports(user_no, reported_at);
        CREATE UNIQUE INDEX ux_play_reports_report ON play_reports(user_no, report_id) WHERE report_id IS NOT NULL;
        CREATE TABLE login_throttle (
            login_key      text    NOT NULL,
            address        text    NOT NULL,
            attempts       bigint  NOT NULL DEFAULT 0,
            failures       bigint  NOT NULL DEFAULT 0,
            blocked_until  bigint  NOT NULL DEFAULT 0,
            last_at        bigint  NOT NULL,
            PRIMARY KEY (login_key, address)
        );
        CREATE INDEX ix_login_throttle_last ON login_throttle(last_at);
        CREATE TABLE teachers (
            teacher_no     bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            login_id       text    NOT NULL,
            name           text    NOT NULL,
            password_hash  text    NOT NULL,
            created_at     bigint  NOT NULL
        );
        CREATE UNIQUE INDEX ux_teachers_login ON teachers (lower(login_id));
        CREATE TABLE classes (
            class_no       bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            teacher_no     bigint  NOT NULL REFERENCES teachers(teacher_no),
            name           text    NOT NULL,
            created_at     bigint  NOT NULL,
            UNIQUE (teacher_no, name)
        );
        ALTER TABLE accounts ADD COLUMN class_no bigint NULL REFERENCES classes(class_no);
        ALTER TABLE accounts ADD COLUMN grade bigint NULL;
        CREATE INDEX ix_accounts_class ON accounts(class_no);
        CREATE TABLE judgement_reports (
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            report_id      text    NOT NULL,
            grade          bigint  NOT NULL,
            stage          bigint  NOT NULL,
            level          bigint  NOT NULL,
            judged         bigint  NOT NULL,
            right_count    bigint  NOT NULL,
            received_at    bigint  NOT NULL,
            PRIMARY KEY (user_no, report_id)
        );
        CREATE INDEX ix_judgement_reports_level ON judgement_reports(user_no, grade, stage, level);
        CREATE TABLE judgements (
            judgement_no   bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            report_id      text    NOT NULL,
            code           text    NOT NULL,
            action         text    NOT NULL,
            is_right       bigint  NOT NULL,
            visitor        text    NOT NULL,
            seconds        double precision NOT NULL,
            judged_at      bigint  NOT NULL
        );
        CREATE INDEX ix_judgements_user_code ON judgements(user_no, code, is_right);
        CREATE TABLE teacher_throttle (
            login_key      text    NOT NULL,
            address        text    NOT NULL,
            attempts       bigint  NOT NULL DEFAULT 0,
            failures       bigint  NOT NULL DEFAULT 0,
            blocked_until  bigint  NOT NULL DEFAULT 0,
            last_at        bigint  NOT NULL,
            PRIMARY KEY (login_key, address)
        );
        """;
}
