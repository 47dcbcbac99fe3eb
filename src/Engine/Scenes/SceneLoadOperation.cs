namespace Engine.Scenes;

/// <summary>Handle of an asynchronous scene load: progress from 0 to 1 and a done flag.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>Rises to 0.9 while the scene is prepared; 1 once it has replaced the open scenes.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public string? Error { get; internal set; }
    internal int Prepared;
    internal int Total = -1;
}
