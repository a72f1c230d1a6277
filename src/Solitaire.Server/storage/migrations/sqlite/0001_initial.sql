-- Players, their recorded ranked games and the telemetry sinks. Times are Unix milliseconds (UTC).
CREATE TABLE players (
    id INTEGER PRIMARY KEY,
    device_key TEXT NOT NULL UNIQUE,
    name TEXT NOT NULL,
    avatar TEXT NOT NULL DEFAULT '',
    email TEXT NOT NULL DEFAULT '',
    culture TEXT NOT NULL DEFAULT '',
    is_computer INTEGER NOT NULL DEFAULT 0,
    rating REAL NOT NULL,
    rating_deviation REAL NOT NULL,
    volatility REAL NOT NULL,
    rated_games INTEGER NOT NULL DEFAULT 0,
    shown_rating INTEGER NOT NULL,
    created_at BIGINT NOT NULL,
    last_played BIGINT NULL
);

CREATE INDEX players_by_shown_rating ON players (shown_rating);

CREATE TABLE ranked_games (
    id INTEGER PRIMARY KEY,
    player_id INTEGER NOT NULL REFERENCES players (id),
    opponent_game_id INTEGER NULL REFERENCES ranked_games (id),
    level INTEGER NOT NULL,
    draw_count INTEGER NOT NULL,
    game_data TEXT NOT NULL,
    data_hash TEXT NOT NULL UNIQUE,
    results TEXT NOT NULL,
    score REAL NOT NULL,
    points INTEGER NOT NULL,
    opponent_points INTEGER NOT NULL,
    is_offered INTEGER NOT NULL,
    created_at BIGINT NOT NULL
);

CREATE UNIQUE INDEX ranked_games_once_per_opponent ON ranked_games (player_id, opponent_game_id) WHERE opponent_game_id IS NOT NULL;
CREATE INDEX ranked_games_offered ON ranked_games (is_offered, player_id);

CREATE TABLE telemetry_events (
    id INTEGER PRIMARY KEY,
    received_at BIGINT NOT NULL,
    app_name TEXT NOT NULL,
    event TEXT NOT NULL,
    parameter1 TEXT NOT NULL,
    parameter2 TEXT NOT NULL,
    culture TEXT NOT NULL,
    session_id TEXT NOT NULL,
    device_key TEXT NOT NULL,
    version TEXT NOT NULL,
    os TEXT NOT NULL
);

CREATE TABLE screen_views (
    id INTEGER PRIMARY KEY,
    received_at BIGINT NOT NULL,
    tracking_id TEXT NOT NULL,
    client_key TEXT NOT NULL,
    screen TEXT NOT NULL,
    app_name TEXT NOT NULL,
    version TEXT NOT NULL,
    app_id TEXT NOT NULL
);
