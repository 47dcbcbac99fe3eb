/*
 * Writes a short sound through WavWriter and reads the raw bytes back at fixed header offsets,
 * once while the writer is open and once after it is disposed, so both the running sizes and the
 * final ones are checked.
 */
using System.Buffers.Binary;
using Engine.Sound;

namespace Engine.Tests.Sound;

public class WavWriterTests
{
    [Fact]
    public void TheFileIsAWavOfEverySampleAndPlaysBeforeItIsClosed()
    {
        var path = Path.Combine(Path.GetTempPath(), $"wav-{Guid.NewGuid():N}.wav");
        try
        {
            using (var wav = new WavWriter(path))
            {
                // The 2f lies outside the -1 to 1 range and must come back clamped to 32767, while
                // 0.5 becomes 16384, from 16383.5 rounded.
                wav.Write(new[] { 0f, 0.5f, -1f, 2f }, 8000);
                // Read while still open: the header already counts the samples written so far.
                var early = ReadShared(path);
                Assert.Equal(4 * 2, BinaryPrimitives.ReadInt32LittleEndian(early.AsSpan(40)));
                wav.Write(new float[8000], 8000);
                Assert.Equal(8004, wav.Samples);
                Assert.Equal(8004 / 8000.0, wav.Seconds, 6);
                // A rate other than the first 8000 is refused through Problem without throwing,
                // and the byte counts below show that these ten samples are left out.
                wav.Write(new float[10], 22050);
                Assert.NotNull(wav.Problem);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
            Assert.Equal(8004 * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            // The RIFF size leaves out its own first 8 bytes: 16052 - 8 = 16044.
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
            Assert.Equal(44 + 8004 * 2, bytes.Length);
            Assert.Equal(new short[] { 0, 16384, -32767, 32767 },
                Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))));
        }
        finally { File.Delete(path); }
    }

    private static byte[] ReadShared(string path)
    {
        // The writer still has the file open for writing, so sharing must allow that.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var b = new byte[f.Length];
        f.ReadExactly(b);
        return b;
    }
}
