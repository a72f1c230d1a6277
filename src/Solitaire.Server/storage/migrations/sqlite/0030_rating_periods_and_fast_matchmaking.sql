-- When each rating was last brought up to date: the rating periods a player has since gone without a
-- game widen the deviation when the rating is next read or written.
ALTER TABLE players ADD COLUMN rated_at BIGINT NULL;
UPDATE players SET rated_at = coalesce(last_played, created_at) WHERE rated_games > 0;

-- Matchmaking picks the first offered recording at or after a random point of pick_order, the owner's
-- offered rating times 2^32 plus a random key, so a rating band is one range of one index. The offered
-- rating follows the shown rating in steps (the service moves it once they are 25 apart), so most games
-- move none of the player's recordings. A new player's shown rating is 1000.
ALTER TABLE players ADD COLUMN offered_rating INTEGER NOT NULL DEFAULT 1000;
UPDATE players SET offered_rating = shown_rating;
ALTER TABLE ranked_games ADD COLUMN matches INTEGER NOT NULL DEFAULT 0;
ALTER TABLE ranked_games ADD COLUMN pick_key BIGINT NOT NULL DEFAULT 0;
ALTER TABLE ranked_games ADD COLUMN pick_order BIGINT NOT NULL DEFAULT 0;
UPDATE ranked_games SET matches = played.count
FROM (SELECT opponent_game_id, count(*) AS count FROM ranked_games WHERE opponent_game_id IS NOT NULL GROUP BY opponent_game_id) AS played
WHERE played.opponent_game_id = ranked_games.id;
UPDATE ranked_games SET pick_key = abs(random() % 4294967296);
UPDATE ranked_games SET pick_order = (SELECT shown_rating FROM players WHERE players.id = ranked_games.player_id) * 4294967296 + pick_key;
CREATE INDEX ranked_games_pick ON ranked_games (pick_order) WHERE is_offered = 1;
CREATE INDEX ranked_games_offered_since ON ranked_games (created_at) WHERE is_offered = 1;

-- The offered recordings of one player (moved when the player's rating moves). It replaces the index on
-- the offered state, which a database without statistics would otherwise take for matchmaking and sort.
DROP INDEX ranked_games_offered;
CREATE INDEX ranked_games_offered_by_player ON ranked_games (player_id) WHERE is_offered = 1;

-- Rated players per shown rating, so a rank sums a few thousand rows whatever the number of players.
-- Each rating change appends to rating_count_changes (appending never waits on another game's lock);
-- the changes are folded into rating_counts every so many games, and ranks sum both.
CREATE TABLE rating_counts (
    shown_rating INTEGER PRIMARY KEY,
    players INTEGER NOT NULL
);
INSERT INTO rating_counts (shown_rating, players) SELECT shown_rating, count(*) FROM players WHERE rated_games > 0 GROUP BY shown_rating;
CREATE TABLE rating_count_changes (
    id INTEGER PRIMARY KEY,
    shown_rating INTEGER NOT NULL,
    change INTEGER NOT NULL
);
