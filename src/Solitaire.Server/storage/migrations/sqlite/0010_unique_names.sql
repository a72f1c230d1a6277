-- Display names are unique under their normalised key (trimmed, NFKC, case-folded), which the service
-- computes: the key of a name no one owns (empty, the new player's default) is NULL. Names already stored
-- get their keys when this file is applied, the first holder of a name (computer players first) keeping
-- it; later holders of the same name keep their names without a key, so no stored row breaks the index,
-- and new claims of the name are refused.
ALTER TABLE players ADD COLUMN name_key TEXT NULL;

CREATE UNIQUE INDEX players_by_name_key ON players (name_key) WHERE name_key IS NOT NULL;
