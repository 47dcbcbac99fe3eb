/*
 * Runs the game as a child process that plays itself for 14 seconds and writes its sound to a WAV
 * file. The log tells when each theme began to fade in, and the loudness of the samples around
 * those times shows that both themes and the crossfade are heard.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Launch.Tests;

public class AudioOutTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "audio-out-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A child that still holds a file must not turn a finished test into a failure.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void AHeadlessRunRecordsTheLobbysThemeCrossfadingIntoTheBattlesWithItsCues()
    {
        var wav = Path.Combine(_root, "out", "run.wav");
        const int seconds = 14;
        using var game = GameChild.Start("--headless", "--autoplay", "--verbose", "--seed", "5", "--quit-after", seconds.ToString(),
            "--data-dir", Path.Combine(_root, "data"), "--audio-out", wav);
        Assert.Equal(0, game.Exit(90));
        var output = game.Output;
        var fades = Regex.Matches(output, @"Music: fading to '(\w+)' at ([0-9.]+) s of the mix")
            .Select(m => (Theme: m.Groups[1].Value, At: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
        Assert.True(fades.Count >= 2, output);
        Assert.Equal(("ThemeLobby", "ThemeVillage"), (fades[0].Theme, fades[1].Theme));

        var bytes = File.ReadAllBytes(wav);
        // A WAV file with a 44-byte header keeps its sample rate at byte 24 and the length of its
        // data at byte 40. Samples are 16-bit, hence the division by 2.
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var samples = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 2;
        Assert.Equal(bytes.Length - 44, samples * 2);
        Assert.InRange(samples / (double)rate, seconds - 0.1, seconds + 0.1);
        // Root mean square of a stretch given in seconds, on a scale where 1 is full volume.
        // Silence gives 0, and heavy clipping would come close to 1.
        double Rms(double from, double length)
        {
            var start = (int)(from * rate);
            var n = (int)(length * rate);
            var sum = 0.0;
            for (var i = 0; i < n; i++)
            {
                var v = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * (start + i))) / 32768.0;
                sum += v * v;
            }
            return Math.Sqrt(sum / n);
        }
        // The lobby's theme before the fade, the fade itself and the battle after it all sound.
        var fade = fades[1].At;
        // The last stretch measured ends 3 seconds after the fade begins and must lie inside the
        // recording.
        Assert.True(fade + 3 < seconds, $"the battle began too late to hear ({fade:0.0} s)");
        Assert.All(new[] { Rms(fades[0].At + 1, 1), Rms(fade, 1.5), Rms(fade + 2, 1) }, rms => Assert.InRange(rms, 0.01, 0.9));
        Assert.Contains($"Audio: {samples / (double)rate:0.00} s recorded to {wav}", output);
    }
}
