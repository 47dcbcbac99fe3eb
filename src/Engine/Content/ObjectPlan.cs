using Engine.Objects;
using System.Numerics;

namespace Engine.Content;

/// <summary>The parsed description of one object of a template or scene, built once and copied many times.</summary>
internal sealed class ObjectPlan
{
    public string Name = "Object";
    public string? Tag;
    public bool Active = true;
    public bool KeepAcrossScenes;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public string? TemplateName;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();
}

internal sealed class ComponentPlan
{
    public ComponentPlan(Type type) => Type = type;
    public Type Type { get; }
    public readonly List<(MemberSlot slot, ValueCompiler.Factory value)> Fields = new();
}
