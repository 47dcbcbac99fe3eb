/*
 * Supplies the name, money and hero id PlayerSave gives a fresh profile; the field initializers
 * are "Player", 200 and 0.
 */
using Engine.Content;

namespace Game.Profile;

/// <summary>The defaults of a new profile.</summary>
public sealed class PlayerDefaults
{
    [DesignerField] private string _defaultName = "Player";
    [DesignerField] private int _defaultMoney = 200;
    [DesignerField] private int _defaultHeroId;

    public string DefaultName => _defaultName;
    public int DefaultMoney => _defaultMoney;
    public int DefaultHeroId => _defaultHeroId;
}
