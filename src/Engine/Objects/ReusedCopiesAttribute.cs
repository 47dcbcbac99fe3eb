namespace Engine.Objects;

/// <summary>
/// On a component type: a template whose root holds one has its removed copies kept and made exactly as built for
/// its next copies, instead of building each anew (enemies, made and removed all through a battle).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ReusedCopiesAttribute : Attribute;
