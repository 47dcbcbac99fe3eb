namespace Engine.Content;

/// <summary>A designer-made configuration object loaded by name from content/assets.</summary>
public abstract class ConfigAsset
{
    [NotContent] public string Name { get; internal set; } = "";

    /// <summary>Called once after the loader filled the fields.</summary>
    protected internal virtual void OnLoaded() { }

    /// <summary>
    /// What makes the loaded values unusable, as the field (relative to this asset) and the problem;
    /// null when they are fine. The loader turns it into an error that names the file.
    /// </summary>
    protected internal virtual (string Field, string Problem)? FindProblem() => null;

    public override string ToString() => Name;
}
