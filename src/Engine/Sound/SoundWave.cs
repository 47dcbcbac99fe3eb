namespace Engine.Sound;

/// <summary>The shape of one oscillator of a sound.</summary>
public enum SoundWave { Sine, Square, Triangle, Saw, Noise }
