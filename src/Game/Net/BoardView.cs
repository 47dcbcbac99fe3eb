namespace Game.Net;

/// <summary>One board as the server sends it: its name ("endless" or "daily"), its UTC day (DAILY), the loadout its runs fight with, and its rows.</summary>
public sealed record BoardView(string Board, string Day, string Hero, int Level, List<UserAdvanced> Rows);
