using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Rays meet each shape where the window draws it: sized, offset, scaled, turned and moved with its object.</summary>
public class ShapeSpaceTests
{
    [Theory]
    // kind, size, ray from x = -10 at height y and depth z along +X: where it enters (-1: a miss)
    [InlineData(ShapeKind.Box, 2f, 4f, 2f, 0f, 0f, 9f)]
    [InlineData(ShapeKind.Box, 2f, 4f, 2f, 1.9f, 0.9f, 9f)]
    [InlineData(ShapeKind.Box, 2f, 4f, 2f, 2.1f, 0f, -1f)]
    // a sphere takes its diameter from X alone
    [InlineData(ShapeKind.Sphere, 2f, 9f, 9f, 0f, 0f, 9f)]
    [InlineData(ShapeKind.Sphere, 2f, 9f, 9f, 1.1f, 0f, -1f)]
    [InlineData(ShapeKind.Cylinder, 2f, 4f, 9f, 1.9f, 0f, 9f)]
    [InlineData(ShapeKind.Cylinder, 2f, 4f, 9f, 2.1f, 0f, -1f)]
    [InlineData(ShapeKind.Cylinder, 2f, 4f, 9f, 0f, 0.8f, 9.4f)]
    // the cone's base is at the bottom, its tip at the top
    [InlineData(ShapeKind.Cone, 2f, 4f, 9f, -1.9f, 0f, 9.025f)]
    [InlineData(ShapeKind.Cone, 2f, 4f, 9f, 1f, 0f, 9.75f)]
    [InlineData(ShapeKind.Cone, 2f, 4f, 9f, 1f, 0.3f, -1f)]
    // a capsule of diameter 2 and height 6: round ends reach the full height, the middle is a cylinder
    [InlineData(ShapeKind.Capsule, 2f, 6f, 9f, 1.5f, 0f, 9f)]
    [InlineData(ShapeKind.Capsule, 2f, 6f, 9f, 2.9f, 0f, 9.5641f)]
    [InlineData(ShapeKind.Capsule, 2f, 6f, 9f, 3.1f, 0f, -1f)]
    public void ARayEntersEachShapeWhereItIsDrawn(ShapeKind kind, float sx, float sy, float sz, float y, float z, float expected)
    {
        using var w = new TestWorld();
        var shape = new SceneObject(w.World, "Shape").AddComponent<ShapeVisual>();
        shape.Shape = kind;
        shape.Size = new Vector3(sx, sy, sz);
        var hit = ShapeSpace.Of(shape).Hit(new Vector3(-10, y, z), Vector3.UnitX, out var t);
        if (expected < 0) Assert.False(hit, $"hit at {t}");
        else
        {
            Assert.True(hit);
            Assert.Equal(expected, t, 3);
        }
    }

    [Fact]
    public void OffsetScaleTurnAndParentAllMoveTheShape()
    {
        using var w = new TestWorld();
        var root = new SceneObject(w.World, "Root");
        root.Transform.Position = new Vector3(5, 0, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var part = new SceneObject(w.World, "Part");
        part.SetParent(root, keepWorldPose: false);
        // Turned a quarter about Z: the box's long Y side lies along X.
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var box = part.AddComponent<ShapeVisual>();
        box.Size = new Vector3(1, 4, 1);
        box.Offset = new Vector3(0, 1, 0);
        var space = ShapeSpace.Of(box);
        // Its Y from -1 to 3 with the offset, turned onto -X and doubled: x from -1 to 7, y and z within ±1.
        Assert.True(space.Hit(new Vector3(-10, 0, 0), Vector3.UnitX, out var t));
        Assert.Equal(9f, t, 3);
        Assert.True(space.Hit(new Vector3(3, 10, 0), -Vector3.UnitY * 2, out t));
        Assert.Equal(4.5f, t, 3);
        Assert.False(space.Hit(new Vector3(-10, 1.1f, 0), Vector3.UnitX, out _));
        // Behind the ray's start, nothing is met.
        Assert.False(space.Hit(new Vector3(20, 0, 0), Vector3.UnitX, out _));
    }
}
