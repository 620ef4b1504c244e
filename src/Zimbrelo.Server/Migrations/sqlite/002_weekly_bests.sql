-- This week's board becomes a bucket of its own like today's: each player's best per board and UTC calendar week
-- (Monday to Sunday), kept under day = -(week number), so it is one indexed range instead of seven days merged.
INSERT INTO bests(board, day, player, value, at)
SELECT 'Distancia', -(((at / 86400000) + 3) / 7 + 1), player, MAX(distance), MIN(at) FROM runs GROUP BY player, -(((at / 86400000) + 3) / 7 + 1);
INSERT INTO bests(board, day, player, value, at)
SELECT 'Laranjas', -(((at / 86400000) + 3) / 7 + 1), player, MAX(oranges), MIN(at) FROM runs GROUP BY player, -(((at / 86400000) + 3) / 7 + 1);
INSERT INTO bests(board, day, player, value, at)
SELECT 'Pontos', -(((at / 86400000) + 3) / 7 + 1), player, MAX(coins), MIN(at) FROM runs GROUP BY player, -(((at / 86400000) + 3) / 7 + 1);
-- Ties are listed by who reached the value first, then by player: the index covers the whole order.
DROP INDEX bests_rank;
CREATE INDEX bests_rank ON bests(board, day, value DESC, at, player);
