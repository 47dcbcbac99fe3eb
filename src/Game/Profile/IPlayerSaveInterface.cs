namespace Game.Profile;

/// <summary>Where the profile record is stored.</summary>
public interface IPlayerSaveInterface
{
    /// <summary>The stored profile, or null when nothing usable is stored.</summary>
    UserAdvanced? GetUser();

    void SaveUser(UserAdvanced user);
}
