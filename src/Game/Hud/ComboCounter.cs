using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// Blows in a row that landed without the hero losing health, shown beside the score ("×5"). Reaching a
/// milestone gives its bonus coins; the score itself is untouched.
/// </summary>
public sealed class ComboCounter : Component
{
    public ComboSettings? settings;
    public UIText? label;
    public MoneyUI? money;

    // Texts of the counts, made once each.
    private readonly Dictionary<int, string> _texts = new();
    private HeroController? _hero;

    public static ComboCounter? Instance { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => Instance = null;

    [NotContent] public int Count { get; private set; }
    [NotContent] public int Best { get; private set; }
    /// <summary>Bonus coins the combo gave in this battle.</summary>
    [NotContent] public int BonusCoins { get; private set; }
    /// <summary>A milestone was reached (its bonus coins given); the count is passed.</summary>
    [NotContent] public Action<int>? OnMilestone;

    protected override void OnCreate()
    {
        Instance = this;
        Show();
    }

    protected override void OnDestroyed()
    {
        if (_hero != null) _hero.OnGetHit -= HandleHeroHit;
        if (Instance == this) Instance = null;
    }

    protected override void OnUpdate()
    {
        if (_hero is { IsAlive: true }) return;
        _hero = Instances.FindWithTag("Player")?.GetComponent<HeroController>();
        if (_hero != null) _hero.OnGetHit += HandleHeroHit;
    }

    /// <summary>A blow landed on an enemy.</summary>
    public void Hit()
    {
        Count++;
        if (Count > Best) Best = Count;
        var coins = settings?.CoinsAt(Count) ?? 0;
        if (coins > 0 && money != null)
        {
            money.AddCoins(coins);
            BonusCoins += coins;
        }
        Show();
        if (coins > 0) OnMilestone?.Invoke(Count);
    }

    // Immortal, the hero loses nothing, and neither does the combo.
    private void HandleHeroHit(float damage)
    {
        if (damage <= 0 || _hero == null || !_hero.canSetHit) return;
        Count = 0;
        Show();
    }

    private void Show()
    {
        if (label == null) return;
        var from = settings?.ShowFrom ?? 2;
        if (Count < from)
        {
            label.Text = "";
            return;
        }
        if (!_texts.TryGetValue(Count, out var text))
            _texts[Count] = text = (settings?.Prefix ?? "×") + Count.ToString(CultureInfo.InvariantCulture);
        label.Text = text;
    }
}
