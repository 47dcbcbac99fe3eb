using System.Runtime.InteropServices;

namespace LeaderboardServer;

/// <summary>
/// The few calls of the system's ICU the nickname rules need: Unicode's confusable skeleton (UTS #39, uspoof),
/// whether a code point is default-ignorable, and its combining class. ICU's symbols carry its major version
/// (uspoof_open_72), so the library and the names are found by that version at start.
/// </summary>
public static unsafe class Icu
{
    private const int DefaultIgnorableCodePoint = 5;
    private static readonly Lazy<Calls> Loaded = new(Load);

    private sealed class Calls
    {
        public required int Version;
        public required nint Checker;
        public required delegate* unmanaged<nint, int, char*, int, char*, int, int*, int> Skeleton;
        public required delegate* unmanaged<int, int, sbyte> HasProperty;
        public required delegate* unmanaged<int, byte> CombiningClass;
    }

    /// <summary>The ICU version in use; throws with what is missing when the system has no usable ICU.</summary>
    public static int Version => Loaded.Value.Version;

    private static Calls Load()
    {
        for (var v = 90; v >= 50; v--)
        {
            if (!NativeLibrary.TryLoad($"libicui18n.so.{v}", out var i18n)) continue;
            if (!NativeLibrary.TryLoad($"libicuuc.so.{v}", out var uc)) continue;
            var open = (delegate* unmanaged<int*, nint>)NativeLibrary.GetExport(i18n, $"uspoof_open_{v}");
            var status = 0;
            var checker = open(&status);
            if (status > 0 || checker == 0) throw new InvalidOperationException($"ICU {v} could not open its confusable checker (error {status})");
            return new Calls
            {
                Version = v,
                Checker = checker,
                Skeleton = (delegate* unmanaged<nint, int, char*, int, char*, int, int*, int>)NativeLibrary.GetExport(i18n, $"uspoof_getSkeleton_{v}"),
                HasProperty = (delegate* unmanaged<int, int, sbyte>)NativeLibrary.GetExport(uc, $"u_hasBinaryProperty_{v}"),
                CombiningClass = (delegate* unmanaged<int, byte>)NativeLibrary.GetExport(uc, $"u_getCombiningClass_{v}"),
            };
        }
        throw new InvalidOperationException("the server needs the system's ICU (libicui18n and libicuuc, version 50 or later) for its nickname rules");
    }

    /// <summary>The confusable skeleton of <paramref name="text"/>: two texts that look alike have the same one.</summary>
    public static string Skeleton(string text)
    {
        var calls = Loaded.Value;
        Span<char> buffer = stackalloc char[256];
        fixed (char* source = text)
        {
            while (true)
            {
                var status = 0;
                int length;
                fixed (char* dest = buffer)
                    length = calls.Skeleton(calls.Checker, 0, source, text.Length, dest, buffer.Length, &status);
                // U_BUFFER_OVERFLOW_ERROR: a longer buffer, once more.
                if (status == 15 && length > buffer.Length) { buffer = new char[length]; continue; }
                if (status > 0) throw new InvalidOperationException($"ICU could not work out a skeleton (error {status})");
                return new string(buffer[..length]);
            }
        }
    }

    public static bool IsDefaultIgnorable(int codePoint) => Loaded.Value.HasProperty(codePoint, DefaultIgnorableCodePoint) != 0;

    /// <summary>The canonical combining class; 1 is an overlay mark, drawn through the letter before it.</summary>
    public static int CombiningClass(int codePoint) => Loaded.Value.CombiningClass(codePoint);
}
