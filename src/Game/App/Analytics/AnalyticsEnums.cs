/*
 * Fixed vocabularies whose member names, through ToString, become analytics parameter text, so
 * renaming one changes the reported data.
 */
namespace Game.App.Analytics;

public enum LevelEndResult { win = 0, lose = 1, leave = 2 }
public enum AdsPlacement { FreeCoins = 0, Lobby = 1, Interstitial = 2 }
public enum AdsType { interstitial = 0, rewarded = 1 }
public enum AdsAvailable { success = 0, not_available = 1, waited = 2 }
public enum AdsStarted { start = 0, cancel = 1 }
public enum AdsResult { watched = 0, canceled = 1, clicked = 2 }
