-- The shipped database: every table the game reads. The store itself never creates a table.
-- Configuration tables ("<t>_config") hold one JSON record per row; shared-state tables ("<t>_state") one JSON
-- record per row with its sync flag (0 Updated, 1 Outdated, 2 InProgress); the single "state" table one JSON
-- record per player state. The rows are in rows/<table>.json. Raise db_version whenever the shipped rows change,
-- so installed games merge their state rows into the new file.

CREATE TABLE db_version (db_version_version INTEGER NOT NULL);

CREATE TABLE state (
    state_id TEXT PRIMARY KEY NOT NULL,
    state_data TEXT,
    state_sync INTEGER NOT NULL DEFAULT 0
);

CREATE TABLE sync_info (
    sync_info_key TEXT PRIMARY KEY NOT NULL,
    sync_info_value TEXT
);

-- configuration tables
CREATE TABLE item_config (item_config_id TEXT PRIMARY KEY NOT NULL, item_config_data TEXT NOT NULL);
CREATE TABLE item_group_config (item_group_config_id TEXT PRIMARY KEY NOT NULL, item_group_config_data TEXT NOT NULL);
CREATE TABLE category_config (category_config_id TEXT PRIMARY KEY NOT NULL, category_config_data TEXT NOT NULL);
CREATE TABLE text_config (text_config_id TEXT PRIMARY KEY NOT NULL, text_config_data TEXT NOT NULL);
CREATE TABLE collectible_config (collectible_config_id TEXT PRIMARY KEY NOT NULL, collectible_config_data TEXT NOT NULL);
CREATE TABLE general_parameter_config (general_parameter_config_id TEXT PRIMARY KEY NOT NULL, general_parameter_config_data TEXT NOT NULL);
CREATE TABLE ravik_config (ravik_config_id TEXT PRIMARY KEY NOT NULL, ravik_config_data TEXT NOT NULL);
CREATE TABLE rank_config (rank_config_id TEXT PRIMARY KEY NOT NULL, rank_config_data TEXT NOT NULL);
CREATE TABLE event_config (event_config_id TEXT PRIMARY KEY NOT NULL, event_config_data TEXT NOT NULL);
CREATE TABLE reward_config (reward_config_id TEXT PRIMARY KEY NOT NULL, reward_config_data TEXT NOT NULL);
CREATE TABLE reward_item_config (reward_item_config_id TEXT PRIMARY KEY NOT NULL, reward_item_config_data TEXT NOT NULL);
CREATE TABLE leaderboard_config (leaderboard_config_id TEXT PRIMARY KEY NOT NULL, leaderboard_config_data TEXT NOT NULL);
CREATE TABLE achievement_config (achievement_config_id TEXT PRIMARY KEY NOT NULL, achievement_config_data TEXT NOT NULL);

-- shared-state tables; a row the server sends without a flag is taken as Updated
CREATE TABLE level_state (level_state_id TEXT PRIMARY KEY NOT NULL, level_state_data TEXT, level_state_sync INTEGER NOT NULL DEFAULT 0);
CREATE TABLE event_state (event_state_id TEXT PRIMARY KEY NOT NULL, event_state_data TEXT, event_state_sync INTEGER NOT NULL DEFAULT 0);
CREATE TABLE relationship_state (relationship_state_id TEXT PRIMARY KEY NOT NULL, relationship_state_data TEXT, relationship_state_sync INTEGER NOT NULL DEFAULT 0);
CREATE TABLE relationship_score_state (relationship_score_state_id TEXT PRIMARY KEY NOT NULL, relationship_score_state_data TEXT, relationship_score_state_sync INTEGER NOT NULL DEFAULT 0);
CREATE TABLE request_state (request_state_id TEXT PRIMARY KEY NOT NULL, request_state_data TEXT, request_state_sync INTEGER NOT NULL DEFAULT 0);
