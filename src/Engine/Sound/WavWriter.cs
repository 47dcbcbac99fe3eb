using System.Buffers.Binary;

namespace Engine.Sound;

/// <summary>
/// Writes what the mixer plays to a 16-bit mono WAV file as it goes. The header's sizes are brought up to
/// date about once a second and at the end, so a run that is killed still leaves a file that plays.
/// </summary>
public sealed class WavWriter : IAudioTap, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[8192];
    private int _sampleRate;
    private long _samples;
    private long _sinceHeader;
    private bool _failed;

    /// <summary>Creates (or empties) the file; the caller checked the path. The rate is the first block's.</summary>
    public WavWriter(string path)
    {
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string? Problem { get; private set; }
    public long Samples => _samples;
    public double Seconds => _sampleRate == 0 ? 0 : _samples / (double)_sampleRate;

    public void Write(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (_failed) return;
        try
        {
            if (_sampleRate == 0) _sampleRate = sampleRate;
            // One rate per file: a block at another would play at the wrong pitch.
            if (sampleRate != _sampleRate) throw new IOException($"the mix changed its sample rate from {_sampleRate} to {sampleRate} Hz");
            var at = 0;
            while (at < samples.Length)
            {
                var n = Math.Min(samples.Length - at, _buffer.Length / 2);
                for (var i = 0; i < n; i++)
                {
                    var v = (short)MathF.Round(Math.Clamp(samples[at + i], -1f, 1f) * short.MaxValue);
                    BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), v);
                }
                _file.Write(_buffer, 0, n * 2);
                at += n;
            }
            _samples += samples.Length;
            _sinceHeader += samples.Length;
            if (_sinceHeader >= _sampleRate || _samples == samples.Length)
            {
                _sinceHeader = 0;
                WriteHeader();
            }
        }
        catch (IOException e)
        {
            _failed = true;
            Problem = e.Message;
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var data = (uint)Math.Min(_samples * 2, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)_sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)_sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        var end = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        _file.Position = Math.Max(end, HeaderBytes);
        _file.Flush();
    }

    public void Dispose()
    {
        if (!_failed)
        {
            try { WriteHeader(); }
            catch (IOException e) { Problem = e.Message; }
        }
        _file.Dispose();
    }
}
