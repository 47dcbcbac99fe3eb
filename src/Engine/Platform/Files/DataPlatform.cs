namespace Engine.Platform;

/// <summary>The platform families whose data folder conventions differ.</summary>
public enum DataPlatform { Unix, Windows, MacOS }
