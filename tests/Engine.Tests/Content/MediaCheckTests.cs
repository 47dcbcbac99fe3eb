/*
 * Runs the font, picture and sound checks over the real content files and over copies damaged in
 * memory; a check returns null for a good file, otherwise a text naming the problem. Check picks
 * the checker by extension. ShippedMedia lists the content folder at run time, so a new media file
 * gets its own case without a change here.
 */
using Engine.Content;
using Engine.Content.Media;

namespace Engine.Tests.Content;

/// <summary>The whole-file checks of fonts, pictures and sounds: every shipped file passes, and a cut or garbled one fails.</summary>
public class MediaCheckTests
{
    private static string Shipped(string file) => Path.Combine(ContentPaths.FindContentDirectory(), file);

    private static string? Check(string extension, byte[] bytes) => extension switch
    {
        ".ttf" => FontCheck.Problem(bytes),
        ".png" => PngCheck.Problem(bytes),
        _ => SoundCheck.Problem(bytes, extension),
    };

    public static TheoryData<string> ShippedMedia()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ContentPaths.FindContentDirectory(), "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (Path.GetExtension(f) is ".ttf" or ".png" || SoundCheck.Extensions.Contains(Path.GetExtension(f)))
                data.Add(Path.GetRelativePath(ContentPaths.FindContentDirectory(), f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedMedia))]
    public void EveryShippedFileIsWholeAndAnyCutOfItIsNot(string file)
    {
        var bytes = File.ReadAllBytes(Shipped(file));
        var extension = Path.GetExtension(file);
        Assert.Null(Check(extension, bytes));
        // A length the file does not exceed is skipped, being no cut: a 1500-byte file is tried at
        // 0, 8, 100, 750 and 1350.
        foreach (var length in new[] { 0, 8, 100, 2000, bytes.Length / 2, bytes.Length * 9 / 10 })
            if (length < bytes.Length) Assert.NotNull(Check(extension, bytes[..length]));
    }

    [Theory]
    [InlineData("sprites/Coin.png", 0.5, "checksum")]
    [InlineData("sprites/Coin.png", 0.0, "not a PNG")]
    [InlineData("fonts/DejaVuSans.ttf", 0.0, "not a TrueType")]
    public void AGarbledByteIsFound(string file, double where, string problem)
    {
        var bytes = File.ReadAllBytes(Shipped(file));
        // XOR with a non-zero value always changes the byte. The fraction must stay below 1, or
        // the index falls past the end.
        bytes[(int)(bytes.Length * where)] ^= 0x5A;
        Assert.Contains(problem, Check(Path.GetExtension(file), bytes));
    }

    [Fact]
    public void AWholeWavPassesAndOneCutOrWithoutFormatDoesNot()
    {
        var wav = new byte[44 + 200];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own first 8 bytes: 244 - 8 = 236.
        BitConverter.GetBytes(36 + 200).CopyTo(wav, 4);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BitConverter.GetBytes(16).CopyTo(wav, 16);
        BitConverter.GetBytes((short)1).CopyTo(wav, 20);
        BitConverter.GetBytes((short)1).CopyTo(wav, 22);
        BitConverter.GetBytes(22050).CopyTo(wav, 24);
        "data"u8.CopyTo(wav.AsSpan(36));
        BitConverter.GetBytes(200).CopyTo(wav, 40);

        Assert.Null(SoundCheck.Problem(wav, ".wav"));
        // 100 bytes keep only 56 of the 200 data bytes the header declares.
        Assert.Contains("cut short", SoundCheck.Problem(wav[..100], ".wav"));
        var silent = (byte[])wav.Clone();
        // Zeroes the channel count in a clone, so wav stays valid for the Ogg assertion below.
        BitConverter.GetBytes((short)0).CopyTo(silent, 22);
        Assert.Contains("no channels", SoundCheck.Problem(silent, ".wav"));
        Assert.Contains("not an Ogg", SoundCheck.Problem(wav, ".ogg"));
    }
}
