namespace Game.Tests.Hero;

/// <summary>A perk that only counts how it is used.</summary>
internal sealed class CountingPerk : AbstractPerk
{
    public int Inits;
    public int Activations;

    public CountingPerk(float coolDown, string? image = null)
    {
        coolDawn = coolDown;
        icon = image;
    }

    public override void Activate() => Activations++;

    public override void Init() => Inits++;
}
