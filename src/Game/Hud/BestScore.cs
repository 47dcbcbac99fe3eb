namespace Game.Hud;

/// <summary>
/// The profile's best campaign score, stored through the profile holder, which saves. The leaderboard ranks the
/// endless best instead (EndlessRunner submits it).
/// </summary>
internal static class BestScore
{
    public static int Get() => UserInfo.Instance?.GetScore() ?? Core.PlayerSave.GetUser().Score;

    /// <summary>Stores <paramref name="score"/> when it beats the best; true when it did.</summary>
    public static bool StoreIfBeaten(int score)
    {
        if (Get() >= score) return false;
        if (UserInfo.Instance != null)
        {
            UserInfo.Instance.SetScore(score);
        }
        else
        {
            // A battle opened straight from the command line has no lobby and so no holder.
            Core.PlayerSave.GetUser().Score = score;
            Core.PlayerSave.SaveUser();
        }
        return true;
    }
}
