using Engine.Loop;

namespace Game.Profile;

/// <summary>Keeps the record as the string value of "User Info" in the key-value store.</summary>
public sealed class KeyStoreAdapter : IPlayerSaveInterface
{
    public UserAdvanced? GetUser()
    {
        var store = World.Current.KeyValues;
        return store.HasKey(SaveHashes.UserInfo) ? ProfileJson.Read(store.GetString(SaveHashes.UserInfo)!) : null;
    }

    public void SaveUser(UserAdvanced user) => World.Current.KeyValues.SetString(SaveHashes.UserInfo, ProfileJson.Write(user));
}
