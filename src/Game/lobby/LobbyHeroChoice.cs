using Engine.Objects;

namespace Game.Lobby;

/// <summary>Until the hero shop exists: stores the profile's current hero as the battle record, the way the shop will.</summary>
public sealed class LobbyHeroChoice : Component
{
    public HeroList? catalogue;
    /// <summary>Where the chosen hero stands on show.</summary>
    public Transform? previewSpot;

    protected override void OnFirstRun()
    {
        if (catalogue == null || UserSettings.Instance == null) return;
        var hero = HeroCatalogue.BuildCurrentHero(catalogue, Core.PlayerSave.GetUser());
        UserSettings.Instance.CurrentHero = hero;
        if (hero?.Template != null && previewSpot != null)
            Engine.Instances.Create(hero.Template, previewSpot.Position, previewSpot.Rotation, previewSpot);
    }
}
