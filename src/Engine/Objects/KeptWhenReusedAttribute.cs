namespace Engine.Objects;

/// <summary>
/// On a component's field: a cache that stays right across the lives of a reused copy (a shape built for the same
/// size, an array of the same length), so reuse leaves it as it is instead of putting back its value at build.
/// The component must treat what it finds there as a cache, never as state of its own life.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptWhenReusedAttribute : Attribute;
