using Engine.Loop;
using Engine.Sound;

namespace Launch;

/// <summary>--audio-out: what the mixer plays goes to a WAV file for the whole run, whichever host runs it.</summary>
public sealed class AudioRecording : IDisposable
{
    private readonly World _world;
    private readonly WavWriter _wav;
    private readonly string _file;

    private AudioRecording(World world, WavWriter wav, string file)
    {
        _world = world;
        _wav = wav;
        _file = file;
        world.GetSystem<AudioSystem>().Recording = wav;
    }

    /// <summary>
    /// Starts recording into <paramref name="file"/> (checked before the launch); null with nothing to record.
    /// False (after telling stderr why) when the file cannot be made.
    /// </summary>
    public static bool TryStart(World world, string? file, out AudioRecording? recording)
    {
        recording = null;
        if (file == null) return true;
        try
        {
            recording = new AudioRecording(world, new WavWriter(file), file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--audio-out: couldn't write '{file}': {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        _world.GetSystem<AudioSystem>().Recording = null;
        _wav.Dispose();
        if (_wav.Problem != null) Console.Error.WriteLine($"--audio-out: writing '{_file}' failed: {_wav.Problem}");
        else _world.Log.Write($"Audio: {_wav.Seconds:0.00} s recorded to {_file}");
    }
}
