using Engine;
using Engine.Objects;
using Game.Perks;

namespace Game.Units;

/// <summary>
/// Puts the hero chosen in the lobby at the defended spot, fills the perk buttons with its unlocked
/// perks, and at each wave start gives it full health, ends its boosts and readies every perk.
/// </summary>
public sealed class HeroSpawn : Component
{
    private const string PlayerTag = "Player";

    public Transform? spawn;
    public List<ButtonPerk> perkButtons = new();
    /// <summary>Optional: gives the profile's current hero when none was chosen in the lobby (a battle scene opened directly).</summary>
    public HeroList? catalogue;
    private HeroController? hero;
    private CoreLoopGame? _loop;

    public HeroController? Hero => hero;

    // On creation, so the hero's Init comes before its first run.
    protected override void OnCreate()
    {
        // A ranked run fights with the server's loadout, whatever the profile holds.
        var chosen = Game.Net.RankedRun.Loadout(Object.World) ?? UserSettings.Instance?.CurrentHero ?? FromCatalogue();
        if (chosen == null)
        {
            Log.Write("HeroSpawn: no hero was chosen in the lobby");
            return;
        }
        var obj = Instances.Create(chosen.Template, spawn ?? Transform);
        hero = obj.GetComponent<HeroController>()!;
        obj.Tag = PlayerTag;
        hero.Enabled = true;
        hero.Init(chosen.Profile, chosen.HP);
        var bar = obj.GetComponent<WorldSpaceHealthBar>();
        if (bar != null) bar.Enabled = true;
        for (var i = 0; i < perkButtons.Count; i++)
        {
            if (i < chosen.HeroPerk.Count)
            {
                var entry = chosen.HeroPerk[i];
                Log.Write(entry.Image ?? "Null");
                perkButtons[i].SetPerk(entry.Perk, entry.Image);
            }
            else
            {
                perkButtons[i].Object.SetActive(false);
            }
        }
    }

    private CurrentHero? FromCatalogue() =>
        catalogue != null && Core.PlayerSave is { } save ? HeroCatalogue.BuildCurrentHero(catalogue, save.GetUser(), Core.StartingHeroId) : null;

    protected override void OnFirstRun()
    {
        _loop = CoreLoopGame.Instance;
        if (_loop != null) _loop.OnStartWave += OnStartWave;
    }

    protected override void OnDestroyed()
    {
        if (_loop != null) _loop.OnStartWave -= OnStartWave;
    }

    private void OnStartWave()
    {
        if (hero == null) return;
        hero.RestoreHealth();
        hero.ResetHeroModifiers();
        foreach (var button in perkButtons) button.ResetCooldown();
    }
}
