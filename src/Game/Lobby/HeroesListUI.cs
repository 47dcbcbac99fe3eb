using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>
/// The hero shop: one button per catalogue hero, the shown hero's model, stats, level, perks and the
/// buy/upgrade button. Every owned hero it shows becomes the battle record in <see cref="UserSettings"/>.
/// </summary>
public sealed class HeroesListUI : Component, IMenuPanel
{
    private const string LevelPrefix = "LVL ";
    private const string NotBought = "NOT BOUGHT";
    private const string UnlockPrefix = "LVL: ";

    public HeroList heroesList = null!;
    public Transform? Content;
    public Template buttonTemplate = null!;
    public Transform? modelPosition;
    public UIText? lvlText;
    public UIText? nameText;
    public UIText? healthText;
    public UIText? nextHpText;
    public UIText? atkSpeedText;
    public UIText? rangeText;
    public UIButton? btnUpgrade;
    public UIText? btnUpgradeText;
    public UIText? btnUpgradeTextCost;
    public List<TooltipPerk> tooltips = new();
    public UIText? namePerk;
    public UIText? descriptionPerk;
    public UIImage? imagePerk;
    public List<PerkUI> perks = new();
    public Color enable = Color.White;
    public Color disable = new(255, 235, 4);
    /// <summary>The "»" between the health and the next level's; hidden with the next health at the maximum.</summary>
    public SceneObject? nextHpArrow;
    /// <summary>The coin beside the price; hidden with the price at the maximum.</summary>
    public SceneObject? costIcon;

    private SceneObject? currentModel;
    private readonly List<UIButton> btns = new();
    private readonly List<HeroButtonView?> _views = new();
    // What a tap on each hero button does, so code can "tap" a button on a panel that is being hidden.
    private readonly List<Action> _taps = new();
    private UserAdvanced userSave = null!;
    private HeroSettings? cachedCurrentHeroSettings;
    private int selectedHeroId;

    /// <summary>The hero buttons, in catalogue order.</summary>
    public IReadOnlyList<UIButton> HeroButtons => btns;
    /// <summary>The id of the hero on show.</summary>
    public int SelectedHeroId => selectedHeroId;
    public SceneObject? CurrentModel => currentModel;

    protected override void OnFirstRun()
    {
        userSave = Core.PlayerSave.GetUser();
        HeroCatalogue.EnsurePlayableHero(heroesList, userSave, Core.StartingHeroId);
        selectedHeroId = userSave.CurrentHeroId;
        foreach (var hero in heroesList.HeroesList)
        {
            var entry = userSave.GetHeroById(hero.Id);
            if (entry.Level < 0)
            {
                // Below "not bought" means nothing; buying must lead to level 1.
                Log.Write($"Hero {hero.Id} had level {entry.Level}; shown as not bought");
                entry.Level = 0;
                entry.IsBought = false;
            }
            hero.Init(entry);
            var obj = Content != null ? Instances.Create(buttonTemplate, Content) : Instances.Create(buttonTemplate);
            var button = obj.GetComponent<UIButton>() ?? obj.AddComponent<UIButton>();
            btns.Add(button);
            var view = obj.GetComponent<HeroButtonView>();
            _views.Add(view);
            var portrait = obj.GetComponent<UIImage>();
            if (portrait != null) portrait.Picture = hero.spriteHero;
            var caption = view?.nameLabel ?? obj.GetComponentInChildren<UIText>();
            if (caption != null) caption.Text = hero.Name;
            Tint(button, disable);
            if (hero.Id == selectedHeroId)
            {
                cachedCurrentHeroSettings = hero;
                Tint(button, enable);
            }
            var settings = hero;
            Action tap = () => OnHeroButton(settings, button, entry);
            _taps.Add(tap);
            button.OnClick += tap;
        }
        if (btnUpgrade != null) btnUpgrade.OnClick += BuyOrUpgrade;
        for (var i = 0; i < tooltips.Count; i++)
        {
            tooltips[i].SetNumber(i);
            tooltips[i].OnActivePanel += SetTooltip;
        }
        ChangeHeroUI(selectedHeroId);
        UpdateHero(selectedHeroId);
    }

    protected override void OnDestroyed()
    {
        if (btnUpgrade != null) btnUpgrade.OnClick -= BuyOrUpgrade;
        foreach (var tooltip in tooltips) tooltip.OnActivePanel -= SetTooltip;
    }

    private static void Tint(UIButton button, Color color)
    {
        button.NormalColor = color;
        button.HighlightedColor = color;
        button.PressedColor = color;
        button.DisabledColor = color;
    }

    private void OnHeroButton(HeroSettings hero, UIButton button, HeroSave entry)
    {
        Log.Write("ChangeHero");
        if (selectedHeroId != hero.Id)
        {
            Log.Write("!!!ChangeHero");
            // The tooltip spoke of the hero shown before.
            HideTooltips();
            foreach (var b in btns) Tint(b, disable);
            Tint(button, enable);
            // An unowned hero is only shown, not chosen.
            if (entry.Level > 0) userSave.CurrentHeroId = hero.Id;
            cachedCurrentHeroSettings = hero;
            ChangeHeroUI(hero.Id);
            UpdateHero(hero.Id);
        }
        selectedHeroId = hero.Id;
    }

    private void ChangeHeroUI(int heroId)
    {
        var hero = heroesList.Find(heroId);
        if (hero == null) return;
        if (nameText != null) nameText.Text = hero.Name;
        if (atkSpeedText != null) atkSpeedText.Text = hero.Profile.CoolDown.ToString(CultureInfo.InvariantCulture);
        if (rangeText != null) rangeText.Text = hero.Profile.AttackDistance.ToString(CultureInfo.InvariantCulture);
        if (currentModel != null) Instances.Destroy(currentModel);
        currentModel = modelPosition != null ? Instances.Create(hero.Template, modelPosition) : null;
    }

    private void UpdateHero(int heroId)
    {
        var hero = heroesList.Find(heroId);
        if (hero == null) return;
        var entry = userSave.GetHeroById(heroId);
        // A free hero is bought the first time it is shown.
        if (entry.Level == 0 && hero.UpgradeTable.GetUpgrade(0).cost == 0) hero.Upgrade();
        var level = entry.Level;
        var row = hero.UpgradeTable.GetUpgrade(level);
        if (lvlText != null) lvlText.Text = level == 0 ? NotBought : LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
        if (healthText != null) healthText.Text = row.Hp.ToString(CultureInfo.InvariantCulture);
        if (btnUpgradeText != null) btnUpgradeText.Text = hero.GetBtnText();
        if (btnUpgradeTextCost != null) btnUpgradeTextCost.Text = hero.GetCostText();
        if (btnUpgrade != null) btnUpgrade.Interactable = hero.UpgradeTable.IsUpdate(level) && userSave.IsEnougthMoney(row.cost);
        if (nextHpText != null) nextHpText.Text = hero.UpgradeTable.GetNextUpgrade(level);
        nextHpArrow?.SetActive(!string.IsNullOrEmpty(nextHpText?.Text));
        costIcon?.SetActive(!string.IsNullOrEmpty(btnUpgradeTextCost?.Text));
        ShowButtons(heroId);
        for (var i = 0; i < perks.Count; i++) ShowPerkSlot(perks[i], i < hero.HeroPerk.Count ? hero.HeroPerk[i] : null, level);
        if (level == 0) return;
        if (UserSettings.Instance != null) UserSettings.Instance.CurrentHero = HeroCatalogue.Record(hero, level);
    }

    /// <summary>Each hero button: whether its hero is the one on show, owned, or at what price.</summary>
    private void ShowButtons(int shownId)
    {
        var list = heroesList.HeroesList;
        for (var i = 0; i < _views.Count && i < list.Count; i++)
        {
            var hero = list[i];
            var level = userSave.GetHeroById(hero.Id).Level;
            _views[i]?.Show(hero.Id == shownId, level > 0, hero.UpgradeTable.GetUpgrade(0).cost);
        }
    }

    private void HideTooltips()
    {
        foreach (var t in tooltips) t.tooltip?.SetActive(false);
    }

    private static void ShowPerkSlot(PerkUI slot, PerkHero? perk, int level)
    {
        if (slot.image != null)
        {
            slot.image.Picture = perk?.Image;
            // Without a picture an image draws a plain rectangle; an empty slot shows none.
            slot.image.Enabled = perk != null;
        }
        // An empty slot shows no lock rather than the one of the hero shown before.
        var locked = perk != null && perk.IsUnlock(level);
        slot.imageUnlock?.SetActive(locked);
        if (locked && slot.textUnlock != null) slot.textUnlock.Text = UnlockPrefix + perk!.LVLUnlock.ToString(CultureInfo.InvariantCulture);
    }

    private void BuyOrUpgrade()
    {
        var hero = cachedCurrentHeroSettings;
        if (hero == null || !hero.TryRaise()) return;
        // Buying or upgrading a hero makes it the one to play.
        userSave.CurrentHeroId = selectedHeroId;
        UpdateHero(selectedHeroId);
        Core.PlayerSave.SaveUser();
    }

    private void SetTooltip(int slot)
    {
        var hero = heroesList.Find(selectedHeroId);
        if (hero == null || slot < 0 || slot >= hero.HeroPerk.Count) return;
        var perk = hero.HeroPerk[slot];
        if (namePerk != null) namePerk.Text = perk.Name;
        if (descriptionPerk != null) descriptionPerk.Text = perk.Description;
        if (imagePerk != null) imagePerk.Picture = perk.Image;
    }

    /// <summary>Leaving the shop tab: an unowned hero on show gives way to the chosen one, as the shop shows it when it opens again.</summary>
    public void OnPanelHidden()
    {
        HideTooltips();
        var current = UserSettings.Instance?.CurrentHero;
        if (current == null || nameText?.Text == current.Name) return;
        if (currentModel != null) Instances.Destroy(currentModel);
        currentModel = null;
        var list = heroesList.HeroesList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Name != current.Name) continue;
            _taps[i]();
            return;
        }
    }
}
