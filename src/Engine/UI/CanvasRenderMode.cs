namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the window, scaled from its reference resolution.</summary>
    ScreenSpace,
    /// <summary>Floats at its object's position in the 3D scene, projected with the camera.</summary>
    WorldSpace,
}
