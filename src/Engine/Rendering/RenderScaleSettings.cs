using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// How finely the window draws the 3D scene: a fraction of the window's pixels, scaled up under the interface,
/// which always draws at full resolution. When frames keep running long the window lowers the fraction step by step,
/// and raises it again step by step when they are quick.
/// </summary>
public sealed class RenderScaleSettings : ConfigAsset
{
    /// <summary>The fraction a window starts at (1: every pixel).</summary>
    public float Start = 1f;
    /// <summary>The lowest fraction the window lowers itself to.</summary>
    public float Lowest = 0.5f;
    /// <summary>How much one lowering takes off.</summary>
    public float Step = 0.25f;
    /// <summary>A frame longer than this (ms) counts as long.</summary>
    public float LongFrameMs = 36f;
    /// <summary>Seconds of frames that are on average long before the window lowers the fraction once.</summary>
    public float LongSeconds = 1.5f;
    /// <summary>A stretch of frames quicker than this (ms) on average lets the window raise the fraction a step.</summary>
    public float QuickFrameMs = 20f;
    /// <summary>Seconds of quick frames before the window raises the fraction once; each lowering after a raise doubles it.</summary>
    public float QuickSeconds = 3f;
    /// <summary>The longest the quick stretch grows to after repeated lowerings.</summary>
    public float LongestQuickSeconds = 48f;
}
