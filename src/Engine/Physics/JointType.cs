namespace Engine.Physics;

public enum JointType
{
    /// <summary>Free rotation about the anchor, optionally within a cone.</summary>
    BallSocket,
    /// <summary>Rotation about one axis between two angles.</summary>
    Hinge,
    /// <summary>No relative motion.</summary>
    Fixed,
}
