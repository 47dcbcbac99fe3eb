using Engine;
using Engine.UI;

namespace Game.App.Autoplay;

/// <summary>
/// The autoplay bot's lobby play: on every lobby visit it opens the hero shop and spends its coins as a
/// player would (<see cref="ShopPlan"/>: on the better buy, its fighter's next level or another hero); it
/// fights with the strongest, shown last so the shop chooses it. Then it goes back to the
/// main tab and starts the battle. In battle it decides when to leave for the lobby: after losing one level
/// twice, or after a run of won levels.
/// </summary>
internal sealed class AutoplayLobby
{
    private enum Step { OpenShop, Browse, Back, Start }

    private readonly AutoplayBot _bot;
    private HeroesListUI? _shop;
    private Step _step;
    private int _hero;
    private bool _heroShown;
    // The heroes to show in turn, each with the levels to buy it; the one to fight with comes last.
    private readonly List<(int Hero, int Buys)> _visit = new();
    private int _bought;
    private int _level = -1;
    private int _losses;
    private int _levelsAtStart = -1;
    private UIButton? _countedRetry;

    public AutoplayLobby(AutoplayBot bot) => _bot = bot;

    private AutoplayLobbySettings Settings => _bot.Settings.Lobby;

    /// <summary>True when it took this decision (pressed or is about to press a button).</summary>
    public bool Act()
    {
        var shop = _bot.Shop();
        if (shop != null) return InLobby(shop);
        _shop = null;
        return InBattle();
    }

    private bool InLobby(HeroesListUI shop)
    {
        if (shop != _shop)
        {
            _shop = shop;
            // A newcomer opens the shop only when it came to buy.
            _step = _bot.Style != AutoplayStyle.Newcomer || CanAffordUpgrade(shop.heroesList) ? Step.OpenShop : Step.Start;
            _hero = 0;
            _heroShown = false;
            PlanVisit(shop);
        }
        var shopOpen = shop.Object.ActiveInHierarchy;
        switch (_step)
        {
            case Step.OpenShop:
                if (shopOpen) _step = Step.Browse;
                else PressNamed(Settings.ShopTab);
                return true;
            case Step.Browse:
                Browse(shop);
                return true;
            case Step.Back:
                if (!shopOpen) _step = Step.Start;
                else PressNamed(Settings.MainTab);
                return true;
            default:
                if (PressNamed(Settings.StartButton))
                {
                    _losses = 0;
                    _levelsAtStart = Core.PlayerSave.GetUser().LevelsComplited;
                }
                return true;
        }
    }

    /// <summary>What <see cref="ShopPlan"/> buys, hero by hero, then the hero it fights with, shown last.</summary>
    private void PlanVisit(HeroesListUI shop)
    {
        _visit.Clear();
        var user = Core.PlayerSave.GetUser();
        var heroes = shop.heroesList.HeroesList;
        var levels = new List<int>(heroes.Count);
        foreach (var hero in heroes) levels.Add(user.GetHeroById(hero.Id).Level);
        var (buys, fighter) = ShopPlan.Make(heroes, levels, user.Money);
        foreach (var hero in buys)
            if (_visit.Count > 0 && _visit[^1].Hero == hero) _visit[^1] = (hero, _visit[^1].Buys + 1);
            else _visit.Add((hero, 1));
        _visit.Add((Math.Max(fighter, 0), 0));
    }

    private void Browse(HeroesListUI shop)
    {
        var heroes = shop.HeroButtons;
        if (_hero >= _visit.Count)
        {
            _step = Step.Back;
            return;
        }
        var (index, buys) = _visit[_hero];
        if (!_heroShown)
        {
            if (index < heroes.Count && _bot.IsPressable(heroes[index])) _heroShown = _bot.PressWhenReady(heroes[index]);
            else _heroShown = true;
            _bought = 0;
            return;
        }
        var upgrade = shop.btnUpgrade;
        if (_bought < buys && upgrade != null && _bot.IsPressable(upgrade))
        {
            if (_bot.PressWhenReady(upgrade))
            {
                _bought++;
                Log.Write($"Autoplay: buying in the shop, {Core.PlayerSave.GetUser().Money} coins before");
            }
            return;
        }
        _hero++;
        _heroShown = false;
    }

    private bool InBattle()
    {
        var user = Core.PlayerSave.GetUser();
        if (_levelsAtStart < 0) _levelsAtStart = user.LevelsComplited;
        if (user.LevelsComplited != _level)
        {
            _level = user.LevelsComplited;
            _losses = 0;
        }
        var retry = _bot.FindPressable(Settings.RetryButton);
        if (retry != null && retry != _countedRetry)
        {
            _countedRetry = retry;
            _losses++;
            Log.Write($"Autoplay: defeat {_losses} on level {_level}");
        }
        // A newcomer goes to buy once its coins pay for its hero's next level; the no-shop bot plays on, win or lose.
        if (_bot.Style == AutoplayStyle.Newcomer)
            return _bot.Settings.Newcomer.Shops && (retry != null || _bot.FindPressable(Settings.NextLevelButton) != null)
                   && CanAffordUpgrade(_bot.Heroes()) && ToLobby("Autoplay: to the lobby, the coins pay for a level");
        if (_bot.Style != AutoplayStyle.Player) return false;
        if (retry != null && _losses >= Settings.LossesBeforeShopping)
            return ToLobby($"Autoplay: to the lobby after {_losses} defeats");
        var won = user.LevelsComplited - _levelsAtStart;
        if (_bot.FindPressable(Settings.NextLevelButton) != null && won >= Settings.WinsBeforeShopping)
            return ToLobby($"Autoplay: to the lobby after {won} won levels");
        return false;
    }

    /// <summary>The coins pay for the next level of the hero the player fights with.</summary>
    private static bool CanAffordUpgrade(HeroList? heroes)
    {
        var user = Core.PlayerSave.GetUser();
        if (heroes?.Find(user.CurrentHeroId) is not { } hero) return false;
        var level = user.GetHeroById(hero.Id).Level;
        return hero.UpgradeTable.IsUpdate(level) && user.Money >= hero.UpgradeTable.GetUpgrade(level).cost;
    }

    private bool ToLobby(string why)
    {
        var menu = _bot.FindPressable(Settings.MenuButton);
        if (menu == null) return false;
        if (_bot.PressWhenReady(menu)) Log.Write(why);
        return true;
    }

    private bool PressNamed(string name)
    {
        var button = _bot.FindPressable(name);
        return button != null && _bot.PressWhenReady(button);
    }
}
