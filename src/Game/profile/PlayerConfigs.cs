/*
 * Gives code access to the PlayerDefaults object whose values designers set in the asset.
 */
using Engine.Content;

namespace Game.Profile;

/// <summary>The player configuration asset ("PlayerDefaultConfigs").</summary>
public sealed class PlayerConfigs : ConfigAsset
{
    [DesignerField] private PlayerDefaults _playerDefault = new();

    public PlayerDefaults PlayerDefaults => _playerDefault;
}
