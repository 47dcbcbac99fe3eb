using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;

namespace Game.Profile;

/// <summary>
/// The one holder of the player profile for the whole run: setters save at once and announce the change.
/// A later copy (the lobby opened again) removes itself.
/// </summary>
public sealed class UserInfo : Component
{
    [NotContent] public Action? OnSetMoney;
    [NotContent] public Action? OnChangeNick;

    private UserAdvanced user = null!;

    public static UserInfo? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        if (Instance == null)
        {
            Instance = this;
            Object.KeepAcrossScenes();
        }
        else
        {
            Instances.Destroy(Object);
        }
        user = Core.PlayerSave.GetUser();
    }

    public void SetNickName(string nickName)
    {
        user.NickName = nickName;
        OnChangeNick?.Invoke();
        Core.PlayerSave.SaveUser();
    }

    /// <summary>Stores a new best score; callers compare first.</summary>
    public void SetScore(int score)
    {
        user.Score = score;
        Core.PlayerSave.SaveUser();
    }

    /// <summary>Adds a change to the money (negative to pay); the profile's own money event stays quiet.</summary>
    public void SetMoney(int money)
    {
        user.Money = Saturating.Add(user.Money, money);
        Log.Write(money.ToString(CultureInfo.InvariantCulture));
        OnSetMoney?.Invoke();
        Core.PlayerSave.SaveUser();
    }

    public string? GetNickName() => user.NickName;
    public int GetScore() => user.Score;
    public int GetMoney() => user.Money;

    protected override void OnAppQuit()
    {
        // A copy waiting for its removal must not save a second time.
        if (Instance != this) return;
        Core.PlayerSave.SaveUser();
        Log.Write("Exit game");
    }
}
