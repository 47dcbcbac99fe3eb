using System.Buffers.Binary;

namespace Engine.Content.Media;

/// <summary>
/// Whether a sound file is whole enough to hand to the audio library: a WAV's chunks, its format and all of its
/// samples; an Ogg stream's pages up to the last one; the signature of the other kinds the library plays.
/// </summary>
public static class SoundCheck
{
    /// <summary>The endings of the sound files this check knows; content/ holds sounds under these only.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".wav", ".ogg", ".mp3", ".flac", ".qoa"];

    public static string? Problem(ReadOnlySpan<byte> sound, string extension) => extension.ToLowerInvariant() switch
    {
        ".wav" => Wav(sound),
        ".ogg" => Ogg(sound),
        ".flac" => sound.StartsWith("fLaC"u8) && sound.Length > 42 ? null : "it is not a FLAC sound (its first bytes say otherwise)",
        ".qoa" => sound.StartsWith("qoaf"u8) && sound.Length > 8 ? null : "it is not a QOA sound (its first bytes say otherwise)",
        ".mp3" => sound.StartsWith("ID3"u8) || sound.Length > 4 && sound[0] == 0xFF && (sound[1] & 0xE0) == 0xE0 ? null : "it is not an MP3 sound (its first bytes say otherwise)",
        _ => null,
    };

    private static string? Wav(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav.StartsWith("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8)) return "it is not a WAV sound (its first bytes say otherwise)";
        var format = false;
        for (var at = 12; at + 8 <= wav.Length;)
        {
            var id = wav.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(at + 4)..]);
            if (size > (uint)(wav.Length - at - 8)) return "it is cut short (a chunk runs past its end)";
            var body = wav.Slice(at + 8, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || BinaryPrimitives.ReadUInt16LittleEndian(body[2..]) == 0 || BinaryPrimitives.ReadUInt32LittleEndian(body[4..]) == 0)
                    return "its format chunk is damaged (no channels or no sample rate)";
                format = true;
            }
            else if (id.SequenceEqual("data"u8)) return format ? null : "its samples come before their format";
            at += 8 + (int)size + (int)(size & 1);
        }
        return "it holds no samples (no data chunk)";
    }

    private static string? Ogg(ReadOnlySpan<byte> ogg)
    {
        if (!ogg.StartsWith("OggS"u8)) return "it is not an Ogg sound (its first bytes say otherwise)";
        for (var at = 0; ;)
        {
            if (at + 27 > ogg.Length || !ogg[at..].StartsWith("OggS"u8)) return "it is cut short (it ends before its last page)";
            var segments = ogg[at + 26];
            if (at + 27 + segments > ogg.Length) return "it is cut short (a page runs past its end)";
            var length = 0;
            foreach (var s in ogg.Slice(at + 27, segments)) length += s;
            var end = at + 27 + segments + length;
            if (end > ogg.Length) return "it is cut short (a page runs past its end)";
            if ((ogg[at + 5] & 0x04) != 0) return null; // the stream's last page
            at = end;
        }
    }
}
