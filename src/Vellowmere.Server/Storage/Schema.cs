namespace Vellowmere.Server.Storage;

/// <summary>
/// The schema as numbered steps; a database records the last step it ran and runs only newer
/// ones at start. Steps are never edited once released: a change is a new step.
/// </summary>
static class Schema
{
    public static readonly (long Version, string Sql)[] Migrations =
    [
        (1, """
            CREATE TABLE users (
                uid TEXT PRIMARY KEY,
                email TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                created BIGINT NOT NULL);
            CREATE TABLE sessions (
                sid TEXT PRIMARY KEY,
                uid TEXT NOT NULL,
                revoked INTEGER NOT NULL DEFAULT 0,
                created BIGINT NOT NULL);
            CREATE INDEX sessions_uid ON sessions (uid);
            CREATE TABLE refresh_tokens (
                hash TEXT PRIMARY KEY,
                sid TEXT NOT NULL,
                used INTEGER NOT NULL DEFAULT 0,
                expires BIGINT NOT NULL);
            CREATE INDEX refresh_tokens_sid ON refresh_tokens (sid);
            CREATE TABLE login_failures (
                email TEXT PRIMARY KEY,
                failures INTEGER NOT NULL,
                locked_until BIGINT NOT NULL);
            CREATE TABLE attempts (
                bucket TEXT NOT NULL,
                minute BIGINT NOT NULL,
                hits INTEGER NOT NULL,
                PRIMARY KEY (bucket, minute));
            CREATE TABLE docs (
                owner TEXT NOT NULL,
                coll TEXT NOT NULL,
                id TEXT NOT NULL,
                data TEXT NOT NULL,
                updated BIGINT NOT NULL,
                PRIMARY KEY (owner, coll, id));
            CREATE INDEX docs_by_id ON docs (id, coll);
            """),
    ];
}
