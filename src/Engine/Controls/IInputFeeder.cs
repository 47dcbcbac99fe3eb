namespace Engine.Controls;

/// <summary>Scripted input, given to the world before each frame runs, through the same state the host fills.</summary>
public interface IInputFeeder
{
    void Feed(InputState input);
}
