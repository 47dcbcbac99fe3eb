namespace Engine.Controls;

/// <summary>Gamepad buttons by place (the face buttons as a cross: down, right, left, up), whatever the pad prints on them.</summary>
public enum PadButton
{
    None, DPadUp, DPadRight, DPadDown, DPadLeft, FaceDown, FaceRight, FaceLeft, FaceUp,
    LeftShoulder, RightShoulder, Select, Start,
}
