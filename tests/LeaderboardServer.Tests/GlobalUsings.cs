global using Game.Net;
global using Game.Profile;
global using TestSupport;
