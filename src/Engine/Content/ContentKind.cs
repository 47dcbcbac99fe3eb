namespace Engine.Content;

/// <summary>The folders of content/, one per kind of file.</summary>
public enum ContentKind { Assets, Templates, Scenes, Animations, Levels, Effects }
