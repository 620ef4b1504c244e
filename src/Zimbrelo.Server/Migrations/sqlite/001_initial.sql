-- Players, their runs, each player's best per board and day (day 0: all time), and the served documents.
CREATE TABLE players(
    id TEXT PRIMARY KEY,
    secret_hash BLOB NOT NULL,
    name TEXT NOT NULL,
    created_at INTEGER NOT NULL
);
CREATE TABLE runs(
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    player TEXT NOT NULL REFERENCES players(id),
    run_key TEXT NOT NULL,
    distance INTEGER NOT NULL,
    oranges INTEGER NOT NULL,
    coins INTEGER NOT NULL,
    seconds REAL NOT NULL,
    at INTEGER NOT NULL,
    UNIQUE(player, run_key)
);
CREATE INDEX runs_player_at ON runs(player, id);
CREATE TABLE bests(
    board TEXT NOT NULL,
    day INTEGER NOT NULL,
    player TEXT NOT NULL,
    value INTEGER NOT NULL,
    at INTEGER NOT NULL,
    PRIMARY KEY(board, day, player)
);
CREATE INDEX bests_rank ON bests(board, day, value DESC, at);
CREATE TABLE remote_values(
    key TEXT PRIMARY KEY,
    value TEXT NOT NULL
);
CREATE TABLE messages(
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    title TEXT NOT NULL,
    body TEXT NOT NULL,
    data TEXT NOT NULL,
    at INTEGER NOT NULL
);
CREATE TABLE analytics(
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    at INTEGER NOT NULL,
    name TEXT NOT NULL,
    event TEXT NOT NULL
);
