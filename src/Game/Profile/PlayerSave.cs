/*
 * Loads the profile once through the adapter, or builds it from the configured defaults, then
 * hands out that same instance, so callers' edits reach storage only through SaveUser.
 */
using Engine;

namespace Game.Profile;

/// <summary>The save service: owns the one profile of this run and writes it on request.</summary>
public sealed class PlayerSave : IPlayerSaveInterface
{
    public IPlayerSaveInterface SaveAdapter;
    private readonly UserAdvanced _user;

    public PlayerSave(PlayerConfigs config)
    {
        SaveAdapter = new SaveGameAdapter();
        _user = SaveAdapter.GetUser()!;
        if (_user == null)
        {
            var d = config.PlayerDefaults;
            _user = new UserAdvanced(d.DefaultName, 0, d.DefaultMoney, 0, d.DefaultHeroId);
        }
    }

    public UserAdvanced GetUser() => _user;

    UserAdvanced? IPlayerSaveInterface.GetUser() => _user;

    public void SaveUser()
    {
        Log.Write("Saving players progress!");
        SaveAdapter.SaveUser(_user);
    }

    /// <summary>
    /// Writes the given record without adopting it: GetUser keeps returning the instance held here.
    /// </summary>
    public void SaveUser(UserAdvanced user) => SaveAdapter.SaveUser(user);
}
