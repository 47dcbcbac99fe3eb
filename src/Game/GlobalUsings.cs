global using Game.App;
global using Game.Battle;
global using Game.Profile;
global using Game.Units;
global using Game.Bonuses;
global using Game.Lobby;
global using Game.Hud;
global using Game.Perks;
