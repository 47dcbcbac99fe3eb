namespace Engine.Sound.Music;

/// <summary>A note of a compiled theme: where it starts and how long it is held, in steps.</summary>
public readonly record struct MusicNote(int Track, int Step, int Steps, float Frequency);
