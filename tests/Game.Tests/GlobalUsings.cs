global using Engine;
global using Engine.Objects;
global using Game.App;
global using Game.Battle;
global using Game.Profile;
global using Game.Units;
global using Game.Hud;
global using Game.Bonuses;
