namespace Release;

/// <summary>The three packaging conventions: a tarball, a zip, an app bundle.</summary>
public enum TargetPlatform { Linux, Windows, MacOS }
