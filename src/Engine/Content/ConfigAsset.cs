namespace Engine.Content;

/// <summary>A designer-made configuration object loaded by name from content/assets.</summary>
public abstract class ConfigAsset
{
    [NotContent] public string Name { get; internal set; } = "";

    /// <summary>Called once after the loader filled the fields.</summary>
    protected internal virtual void OnLoaded() { }

    public override string ToString() => Name;
}
