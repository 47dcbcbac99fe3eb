using Engine;
using Engine.Content;
using Engine.Controls;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;

namespace Game.Perks;

/// <summary>
/// A battle perk button: fires its perk on click once the cool-down is over and the hero lives,
/// and shows the cool-down as the fill of its own image.
/// </summary>
public sealed class ButtonPerk : Component
{
    // Far above any cool-down, so a fresh or reset button fires at once.
    private const float Ready = 999f;

    private AbstractPerk? perk;
    public UIButton? btn;
    private UIImage? image;
    private float time = Ready;
    private HeroController? Player;
    /// <summary>The keyboard's way to this button; None for no key.</summary>
    public Key hotKey;
    /// <summary>The gamepad's way to this button; None for no button.</summary>
    public PadButton padButton;

    [NotContent] public AbstractPerk? Perk => perk;

    // The buttons made and not yet removed, oldest first: the bot reads these, not every object.
    private static readonly List<ButtonPerk> Made = new();

    /// <summary>Every perk button made (its object switched on at least once) and not yet removed, oldest first.</summary>
    public static IReadOnlyList<ButtonPerk> All => Made;

    [ResetStatics]
    private static void ResetStatics() => Made.Clear();

    protected override void OnCreate() => Made.Add(this);

    /// <summary>The perk fired (a click during the cool-down does not count).</summary>
    [NotContent] public Action<AbstractPerk>? OnFired;

    /// <summary>The cool-down is over, so a press would fire (if the hero lives).</summary>
    [NotContent] public bool IsReady => perk != null && time >= perk.CoolDawn;

    public void SetPerk(AbstractPerk newPerk, string? spr)
    {
        perk = newPerk;
        image = GetComponent<UIImage>();
        if (image != null) image.Picture = spr;
        SetPerkActive();
        Unsubscribe();
        Player = Instances.FindComponent<HeroController>();
        if (Player == null) return;
        Player.OnDeath += LockButton;
        Player.OnLive += UnlockButton;
    }

    public void SetPerkActive()
    {
        if (perk == null) return;
        perk.Init();
        btn ??= GetComponent<UIButton>();
        if (btn == null) return;
        btn.OnClick -= Fire;
        btn.OnClick += Fire;
    }

    public void ResetCooldown() => time = Ready;

    private void Fire()
    {
        if (perk == null || time < perk.CoolDawn || Player == null || !Player.GetLiveHero()) return;
        perk.Activate();
        time = 0f;
        OnFired?.Invoke(perk);
    }

    protected override void OnUpdate()
    {
        if (perk == null) return;
        if ((hotKey != Key.None && Input.GetKeyDown(hotKey)) || (padButton != PadButton.None && Input.GetPadButtonDown(padButton))) Press();
        time += Time.DeltaTime;
        if (image == null) return;
        // A perk without a cool-down is always ready; values past the cool-down show as full.
        image.FillAmount = perk.CoolDawn > 0f ? MathF.Min(1f, time / perk.CoolDawn) : 1f;
    }

    /// <summary>
    /// Presses the button as a tap on it would: nothing when it is switched off, not interactable
    /// or covered by a panel (the pause panel, say). The keyboard's way in.
    /// </summary>
    public void Press()
    {
        if (btn == null || !btn.IsActiveAndEnabled || !btn.IsInteractable) return;
        var ui = Object.World.GetSystem<UiSystem>();
        if (!ui.TryGetWindowRect(btn.Object, out var rect)) return;
        ui.ElementAt(rect.Center, out var handler);
        if (ReferenceEquals(handler, btn)) btn.Click();
    }

    private void LockButton()
    {
        if (btn != null) btn.Interactable = false;
    }

    private void UnlockButton()
    {
        if (btn != null) btn.Interactable = true;
    }

    private void Unsubscribe()
    {
        if (Player == null) return;
        Player.OnDeath -= LockButton;
        Player.OnLive -= UnlockButton;
    }

    protected override void OnDestroyed()
    {
        Made.Remove(this);
        Unsubscribe();
        if (btn != null) btn.OnClick -= Fire;
    }
}
