/*
 * Holds the starting values of a new profile as designer-edited content, exposed read-only and
 * checked by the asset's own validation.
 */
using Engine.Content;

namespace Game.Profile;

/// <summary>The player configuration asset ("PlayerDefaultConfigs").</summary>
public sealed class PlayerConfigs : ConfigAsset
{
    [DesignerField] private PlayerDefaults _playerDefault = new();

    public PlayerDefaults PlayerDefaults => _playerDefault;

    /// <summary>
    /// The null test must stay first, since the next one reads DefaultMoney; 0 coins passes, -1 is
    /// reported, and a null result means no problem.
    /// </summary>
    protected override (string Field, string Problem)? FindProblem() =>
        _playerDefault == null ? ("_playerDefault", "expected the defaults of a new profile, not null")
        : _playerDefault.DefaultMoney < 0 ? ("_playerDefault._defaultMoney", $"{_playerDefault.DefaultMoney} coins: a new profile starts with 0 or more")
        : null;
}
