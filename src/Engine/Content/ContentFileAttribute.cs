namespace Engine.Content;

/// <summary>
/// Marks a text field that names a file of content/ (a sprite: <c>[ContentFile("sprites", ".png")]</c>): the loader
/// refuses a name whose file is missing, naming the content file and the field, when the field is read.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentFileAttribute(string folder, string extension) : Attribute
{
    public string Folder { get; } = folder;
    public string Extension { get; } = extension;

    /// <summary>Sprites: pictures in content/sprites, by name without ".png".</summary>
    public const string Sprites = "sprites";
}
