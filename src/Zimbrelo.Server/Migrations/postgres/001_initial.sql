-- Players, their runs, each player's best per board and day (day 0: all time), and the served documents.
CREATE TABLE players(
    id TEXT PRIMARY KEY,
    secret_hash BYTEA NOT NULL,
    name TEXT NOT NULL,
    created_at BIGINT NOT NULL
);
CREATE TABLE runs(
    id BIGSERIAL PRIMARY KEY,
    player TEXT NOT NULL REFERENCES players(id),
    run_key TEXT NOT NULL,
    distance BIGINT NOT NULL,
    oranges BIGINT NOT NULL,
    coins BIGINT NOT NULL,
    seconds DOUBLE PRECISION NOT NULL,
    at BIGINT NOT NULL,
    UNIQUE(player, run_key)
);
CREATE INDEX runs_player_at ON runs(player, id);
CREATE TABLE bests(
    board TEXT NOT NULL,
    day BIGINT NOT NULL,
    player TEXT NOT NULL,
    value BIGINT NOT NULL,
    at BIGINT NOT NULL,
    PRIMARY KEY(board, day, player)
);
CREATE INDEX bests_rank ON bests(board, day, value DESC, at);
CREATE TABLE remote_values(
    key TEXT PRIMARY KEY,
    value TEXT NOT NULL
);
CREATE TABLE messages(
    id BIGSERIAL PRIMARY KEY,
    title TEXT NOT NULL,
    body TEXT NOT NULL,
    data TEXT NOT NULL,
    at BIGINT NOT NULL
);
CREATE TABLE analytics(
    id BIGSERIAL PRIMARY KEY,
    at BIGINT NOT NULL,
    name TEXT NOT NULL,
    event TEXT NOT NULL
);
