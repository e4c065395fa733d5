// The game's UTC clock shares its name with the runtime's System.TimeProvider; the game means its own.
global using TimeProvider = Kavo.Game.TimeProvider;
