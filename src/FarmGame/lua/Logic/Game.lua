Game = Game or {}
