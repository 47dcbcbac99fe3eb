namespace Game.App.Startup;

/// <summary>Restricts an object field to a type in editing tools; no effect while the game runs.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TypeRestrictionAttribute(Type restrictionType) : Attribute
{
    public Type RestrictionType { get; } = restrictionType;
}
