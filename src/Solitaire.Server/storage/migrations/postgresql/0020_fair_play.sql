-- How far each address has moved each recording owner's rating on a day (Unix days, UTC); the
-- address only as its keyed hash. Rows of days gone by are dropped as new ones are written.
CREATE TABLE rating_moves (
    address_key TEXT NOT NULL,
    owner_id INTEGER NOT NULL REFERENCES players (id),
    day BIGINT NOT NULL,
    moved double precision NOT NULL,
    PRIMARY KEY (address_key, owner_id, day)
);

CREATE INDEX rating_moves_by_day ON rating_moves (day);

-- A recording that shows no play (fewer than ten card moves, draws, turn-overs and undos, the
-- service's default) is no opponent: games stored before the rule stop being offered.
UPDATE ranked_games SET is_offered = 0
WHERE is_offered = 1
  AND (length(game_data) - length(replace(replace(replace(replace(game_data, chr(10) || 'cm;', ''), chr(10) || 'dc;', ''), chr(10) || 'fd;', ''), chr(10) || 'ud;', ''))) / 4 < 10;
