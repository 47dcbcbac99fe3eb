using Engine.Loop;
using Engine.Objects;

namespace Engine.Content;

/// <summary>What a value being built may refer to: the content library and the objects of this copy.</summary>
internal sealed class BuildContext
{
    public BuildContext(World world, Func<string, SceneObject?> resolve)
    {
        World = world;
        Resolve = resolve;
    }

    public World World { get; }
    public ContentLibrary Content => World.Content;
    public Func<string, SceneObject?> Resolve { get; }

    public static readonly Func<string, SceneObject?> NoObjects = _ => null;
}

/// <summary>Where a value comes from, for error messages.</summary>
internal readonly record struct Site(string File, string? ObjectPath, string Field)
{
    public ContentException Error(string problem) => new(File, ObjectPath, Field, problem);
    public Site Sub(string suffix) => this with { Field = Field + suffix };
}
