using Engine.Controls;

namespace Engine.Replay;

/// <summary>One recorded frame: the real frame time and the input the game read.</summary>
public sealed class ReplayFrame
{
    public ReplayFrame(float delta, InputSnapshot input)
    {
        Delta = delta;
        Input = input;
    }

    public float Delta { get; set; }
    public InputSnapshot Input { get; }
}
