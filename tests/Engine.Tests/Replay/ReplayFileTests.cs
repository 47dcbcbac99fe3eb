/*
 * Checks that what a replay holds comes back unchanged from ReplayFile.ToBytes and
 * ReplayFile.Read, and that broken files and misused writers are refused. Snapshot turns calls on
 * an InputState into an InputSnapshot, and VariedFrames uses it to build frames that several tests
 * share. Frames are stored as differences from the one before, so some tests look at repeats and
 * at single parts that change and change back; Describe makes snapshots comparable as text. The
 * last tests cover the two things a replay is resumed from: input applied to an InputState and a
 * restored SeededRandom.
 */
using System.Numerics;
using Engine.Controls;
using Engine.Loop;
using Engine.Platform;
using Engine.Replay;

namespace Engine.Tests.Replay;

/// <summary>
/// Temporary files carry a new Guid in their names and are deleted in finally blocks, so tests that
/// run at the same time do not meet.
/// </summary>
public class ReplayFileTests
{
    /// <summary>
    /// Begins with a fresh InputState each time, so a key or button set in fill counts as pressed
    /// in this very frame and nothing carries over from another snapshot.
    /// </summary>
    private static InputSnapshot Snapshot(Action<InputState> fill)
    {
        var input = new InputState();
        fill(input);
        var s = new InputSnapshot();
        // Capture fills the snapshot it is given instead of returning one.
        input.Capture(s);
        return s;
    }

    // Frames that exercise every part of the encoding, including values that must survive bit for bit.
    private static List<ReplayFrame> VariedFrames() =>
    [
        new(1f / 60, Snapshot(i => { i.ScreenSize = new Vector2(1280, 720); i.SetPointer(new Vector2(10, 20)); })),
        new(1f / 60, Snapshot(i => { i.ScreenSize = new Vector2(1280, 720); i.SetPointer(new Vector2(10, 20)); i.SetButton(0, true); i.SetKey(Key.Escape, true); })),
        new(0.0213f, Snapshot(i => { i.ScreenSize = new Vector2(800, 600); i.TouchSupported = true; i.AddTouch(new Touch(7, new Vector2(-0f, 3.5f), TouchPhase.Began)); i.AddTypedText("Шрифт ✓"); })),
        new(0.0213f, Snapshot(i => { i.ScreenSize = new Vector2(800, 600); i.TouchSupported = true; i.AddTouch(new Touch(-2, new Vector2(1, 1), TouchPhase.Canceled)); i.SetKey(Key.F12, true); })),
        new(0.0213f, Snapshot(i => { i.ScreenSize = new Vector2(800, 600); i.TouchSupported = true; })),
        new(0.0213f, Snapshot(i => { i.ScreenSize = new Vector2(800, 600); i.GamepadConnected = true; i.SetLeftStick(new Vector2(-0.25f, 1)); i.SetPadButton(PadButton.Start, true); })),
        new(0.0213f, Snapshot(i => { i.ScreenSize = new Vector2(800, 600); i.GamepadConnected = true; })),
    ];

    /// <summary>
    /// Compares part by part, so a failure shows which part was lost.
    /// </summary>
    [Fact]
    public void FramesDigestsAndHeaderSurviveTheFileExactly()
    {
        // Three labels call for three values in each digest, and seven digests go with the seven
        // frames. The values include both ends of long and -1L << 40, which would be lost if
        // stored as int, and the last digest repeats the one before. One word of the random state
        // is zero, which is allowed as long as not all four are.
        var file = new ReplayFile
        {
            Header = new ReplayHeader
            {
                GameVersion = "1.0 test", Seed = -5, RandomDraws = 123_456_789_012, RandomState = new RandomState(1, ulong.MaxValue, 0, 1UL << 63), Scene = "Arena",
                Clock = new ClockState(0.016f, 0.017f, 12.5, 13.25, 700, 600, 0.02f, 1f / 3, 60, 8, 0.0125, 0.3f),
                Properties = { new("profile", "{\"Money\":5}"), new("hero", "") },
                DigestLabels = { "score", "#positions", "~health" },
            },
            Frames = VariedFrames(),
            Digests = [[0, 0, 0], [5, -1L << 40, BitConverter.SingleToInt32Bits(1.5f)], [5, long.MaxValue, 0], [long.MinValue, 3, 3], [0, 0, 0], [1, 1, 1], [1, 1, 1]],
            EndReason = "won",
        };

        // Through a file on disk, as the game reads one.
        var path = Path.Combine(Path.GetTempPath(), $"varied-{Guid.NewGuid():N}{ReplayFile.Extension}");
        File.WriteAllBytes(path, file.ToBytes());
        ReplayFile back;
        // The file is deleted even when reading throws.
        try { back = ReplayFile.Read(path); }
        finally { File.Delete(path); }

        Assert.Equal("1.0 test", back.Header.GameVersion);
        Assert.Equal((-5, 123_456_789_012L, "Arena"), (back.Header.Seed, back.Header.RandomDraws, back.Header.Scene));
        Assert.Equal(file.Header.RandomState, back.Header.RandomState);
        Assert.Equal(file.Header.Clock, back.Header.Clock);
        Assert.Equal(file.Header.Properties, back.Header.Properties);
        // An empty record and an absent one differ: "hero" gives an empty text, "level" gives
        // null.
        Assert.Equal(("{\"Money\":5}", "", null), (back.Header.Property("profile"), back.Header.Property("hero"), back.Header.Property("level")));
        Assert.Equal(file.Header.DigestLabels, back.Header.DigestLabels);
        Assert.Equal("won", back.EndReason);
        Assert.Equal(file.Digests, back.Digests);
        // Checked before the loop, which indexes both lists by the first one's count.
        Assert.Equal(file.Frames.Count, back.Frames.Count);
        for (var i = 0; i < file.Frames.Count; i++)
        {
            var (a, b) = (file.Frames[i], back.Frames[i]);
            // Floats are compared by their bits because == takes -0 and +0 as equal and would hide
            // a lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(a.Delta), BitConverter.SingleToInt32Bits(b.Delta));
            Assert.Equal(BitConverter.SingleToInt32Bits(a.Input.Pointer.X), BitConverter.SingleToInt32Bits(b.Input.Pointer.X));
            Assert.Equal(a.Input.Pointer, b.Input.Pointer);
            Assert.Equal(a.Input.ScreenSize, b.Input.ScreenSize);
            Assert.Equal(a.Input.TouchSupported, b.Input.TouchSupported);
            Assert.Equal((a.Input.ButtonsHeld, a.Input.ButtonsDown, a.Input.ButtonsUp), (b.Input.ButtonsHeld, b.Input.ButtonsDown, b.Input.ButtonsUp));
            Assert.Equal(a.Input.KeysHeld, b.Input.KeysHeld);
            Assert.Equal(a.Input.KeysDown, b.Input.KeysDown);
            Assert.Equal(a.Input.KeysUp, b.Input.KeysUp);
            Assert.Equal(a.Input.Touches, b.Input.Touches);
            Assert.Equal(a.Input.Taps, b.Input.Taps);
            Assert.Equal(a.Input.TypedText, b.Input.TypedText);
            Assert.Equal((a.Input.GamepadConnected, a.Input.LeftStick, a.Input.PadHeld, a.Input.PadDown),
                (b.Input.GamepadConnected, b.Input.LeftStick, b.Input.PadHeld, b.Input.PadDown));
        }
        // Frame 5 presses the Start button; without this check the comparison above could pass
        // with zero on both sides.
        Assert.NotEqual(0, back.Frames[5].Input.PadDown);
        // -0 is a different pointer position from +0 in the bits the game may hash.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back.Frames[2].Input.Touches[0].Position.X));
    }

    /// <summary>
    /// Calls the codec directly, since the size of one frame cannot be seen from a whole compressed
    /// file.
    /// </summary>
    [Fact]
    public void AFrameThatRepeatsTheOneBeforeIsOneByte()
    {
        // Everything a frame carries over from the one before, and none of the parts that belong to one frame alone.
        var s = new InputSnapshot { Pointer = new Vector2(10, 20), ScreenSize = new Vector2(1280, 720), TouchSupported = true, ButtonsHeld = 1,
            GamepadConnected = true, LeftStick = new Vector2(0.5f, 0), PadHeld = 2 };
        // Sets one bit in a low word and, next, the highest bit there is, so that the comparison
        // has to cover the key words from first to last.
        InputSnapshot.SetBit(s.KeysHeld, (int)Key.Space);
        InputSnapshot.SetBit(s.KeysHeld, InputSnapshot.KeyWords * 64 - 1);
        var m = new MemoryStream();
        var w = new BinaryWriter(m);

        // The last two arguments are the delta and input of the frame before. The clone is a
        // separate object with the same content, so finding no change takes a comparison of
        // values, not of references.
        ReplayCodec.WriteFrame(w, 1f / 60, s, 1f / 60, s.Clone());

        // The one byte left is the flags, with no part marked as changed.
        Assert.Equal(1, m.Length);
    }

    /// <summary>
    /// A digest's mask has one bit for each value, so 64 is as many as it can name; ReplayWriter
    /// refuses 65.
    /// </summary>
    [Fact]
    public void ADigestOfSixtyFourValuesTheMostThereMayBeSurvives()
    {
        var labels = Enumerable.Range(0, 64).Select(i => $"value {i}").ToList();
        var first = new long[64];
        var second = new long[64];
        // Only the values at the two ends change, which needs bits 0 and 63 of the mask; a shift
        // done in 32 bits would lose the upper one.
        second[0] = 5;
        second[63] = -7;
        // Two frames, because a file may not hold more digests than frames.
        var file = new ReplayFile { Frames = VariedFrames()[..2], Digests = [first, second] };
        // The labels fix how many values a digest has when it is read, so there must be 64 of
        // them.
        file.Header.DigestLabels.AddRange(labels);

        var back = ReplayFile.Read(file.ToBytes());

        Assert.Equal(file.Digests, back.Digests);
    }

    /// <summary>
    /// Tries the text limit from both sides: MaxText bytes are taken, one more is refused.
    /// </summary>
    [Fact]
    public void ARecordingOfMoreThanAMebibyteWithTheLongestRecordsSurvives()
    {
        // Records of the longest text a file may hold: the content unpacks past the first buffer and must end where it ends.
        var longest = new string('a', ReplayFile.MaxText);
        // The letter a is one byte in UTF-8, so the string's length is also its length in the
        // file. The frames come after the records and show that reading goes on at the right
        // place.
        var file = new ReplayFile { Header = { Properties = { new("profile", longest), new("hero", longest) } }, Frames = VariedFrames() };

        var back = ReplayFile.Read(file.ToBytes());

        Assert.Equal(file.Header.Properties, back.Header.Properties);
        Assert.Equal(file.Frames.Count, back.Frames.Count);
        // One byte over the limit in a single record is enough.
        var tooLong = new ReplayFile { Header = { Properties = { new("profile", longest + "a") } } };
        Assert.Contains($"a text of {ReplayFile.MaxText + 1} bytes is out of range", Assert.Throws<InvalidDataException>(() => ReplayFile.Read(tooLong.ToBytes())).Message);
    }

    /// <summary>
    /// Each row has the misuse in words, the call that commits it and the exception due. Nothing
    /// runs until the test calls the action.
    /// </summary>
    public static TheoryData<string, Action, Type> WriterMisuses() => new()
    {
        { "a digest of more values than a mask holds", () => new ReplayWriter(65), typeof(ArgumentOutOfRangeException) },
        { "a digest of the wrong length", () => new ReplayWriter(2).AddDigest([1]), typeof(ArgumentException) },
        { "labels for another digest", () => new ReplayWriter(2).Finish(new ReplayHeader { DigestLabels = { "score" } }, "won"), typeof(ArgumentException) },
        {
            "more content than a file may unpack to", () =>
            {
                var header = new ReplayHeader();
                var record = new string('a', ReplayFile.MaxText);
                // The <= adds one record more than the whole number that fits, so the text alone
                // exceeds MaxPlainBytes whatever the remainder of the division. The records share
                // one string, which keeps the header small in memory.
                for (var i = 0; i <= ReplayFile.MaxPlainBytes / ReplayFile.MaxText; i++) header.Properties.Add(new("record", record));
                new ReplayWriter(0).Finish(header, "won");
            },
            typeof(InvalidOperationException)
        },
    };

    [Theory]
    [MemberData(nameof(WriterMisuses))]
    public void AWriterRefusesWhatWouldMakeAFileNoReaderTakes(string misuse, Action write, Type refusal)
    {
        // Assert.Throws wants the exact type: ArgumentOutOfRangeException derives from
        // ArgumentException, yet neither passes for the other here.
        var e = Assert.Throws(refusal, write);
        // The misuse is given as the failure message, so the row can be told.
        Assert.False(string.IsNullOrEmpty(e.Message), misuse);
    }

    /// <summary>Every recorded part of a snapshot, bit for bit.</summary>
    private static string Describe(InputSnapshot s) => string.Join(" ",
        BitConverter.SingleToInt32Bits(s.Pointer.X), BitConverter.SingleToInt32Bits(s.Pointer.Y),
        BitConverter.SingleToInt32Bits(s.ScreenSize.X), BitConverter.SingleToInt32Bits(s.ScreenSize.Y), s.TouchSupported,
        s.ButtonsHeld, s.ButtonsDown, s.ButtonsUp, string.Join(",", s.KeysHeld), string.Join(",", s.KeysDown), string.Join(",", s.KeysUp),
        string.Join(",", s.Touches), string.Join(",", s.Taps), s.TypedText,
        s.GamepadConnected, BitConverter.SingleToInt32Bits(s.LeftStick.X), BitConverter.SingleToInt32Bits(s.LeftStick.Y), s.PadHeld, s.PadDown);

    /// <summary>
    /// Each entry alters one part of the snapshot made by Base in place, to a value Base does not
    /// have, such as 20 to 21 for the pointer's y. The keys name the test rows, so a new entry is
    /// tested without further changes.
    /// </summary>
    private static readonly Dictionary<string, Action<InputSnapshot>> OneChange = new()
    {
        ["pointer y"] = s => s.Pointer.Y = 21,
        ["screen height"] = s => s.ScreenSize.Y = 721,
        ["touch support"] = s => s.TouchSupported = true,
        ["button held"] = s => s.ButtonsHeld = 2,
        ["button down"] = s => s.ButtonsDown = 4,
        ["button up"] = s => s.ButtonsUp = 1,
        ["key held, first word"] = s => InputSnapshot.SetBit(s.KeysHeld, (int)Key.A),
        ["key down, last word"] = s => InputSnapshot.SetBit(s.KeysDown, InputSnapshot.KeyWords * 64 - 1),
        ["key up"] = s => InputSnapshot.SetBit(s.KeysUp, (int)Key.Escape),
        ["gamepad connected"] = s => s.GamepadConnected = true,
        ["stick y"] = s => s.LeftStick.Y = -0.5f,
        ["pad held"] = s => s.PadHeld = 8,
        ["pad down"] = s => s.PadDown = 16,
    };

    /// <summary>
    /// Rows carry the name and not the delegate, since the test framework can serialize a string
    /// and list each row as a test of its own.
    /// </summary>
    public static IEnumerable<object[]> OneChangeRows() => OneChange.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Writes a single change, its undoing and the change again, and compares all four frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneChangeRows))]
    public void APartOfTheInputThatChangesAloneIsStoredAndChangesBack(string part)
    {
        // Frames are stored as differences from the one before: a part that changes on its own must not be lost.
        InputSnapshot Base()
        {
            // Built anew on each call, so changing one snapshot leaves the others as they were.
            var s = new InputSnapshot { Pointer = new Vector2(10, 20), ScreenSize = new Vector2(1280, 720), LeftStick = new Vector2(0.25f, 0.5f) };
            s.ButtonsHeld = 1;
            InputSnapshot.SetBit(s.KeysHeld, (int)Key.Space);
            return s;
        }
        var changed = Base();
        OneChange[part](changed);
        // Makes sure Describe can see the change; if it could not, the final comparison would pass
        // even with the part lost.
        Assert.NotEqual(Describe(Base()), Describe(changed));
        // The delta stays the same throughout, so the one part is all that differs between
        // neighbours. The third frame has to store the return to the old value, not just the first
        // departure.
        var frames = new List<ReplayFrame> { new(1f / 60, Base()), new(1f / 60, changed), new(1f / 60, Base()), new(1f / 60, changed) };
        var file = new ReplayFile { Header = { DigestLabels = { "score" } }, Frames = frames, Digests = [[0], [0], [0], [0]], EndReason = "left" };

        var back = ReplayFile.Read(file.ToBytes());

        Assert.Equal(frames.Select(f => Describe(f.Input)), back.Frames.Select(f => Describe(f.Input)));
    }

    /// <summary>
    /// Fills one state, captures it and applies the snapshot to another, which must then answer the
    /// same questions alike.
    /// </summary>
    [Fact]
    public void AnAppliedSnapshotReadsExactlyAsTheStateItWasTakenFrom()
    {
        var source = new InputState { ScreenSize = new Vector2(640, 480) };
        source.SetPointer(new Vector2(5, 6));
        source.SetButton(0, true);
        // Pressing a second mouse button adds no tap of its own: the taps expected below hold (5,
        // 6) once.
        source.SetButton(1, true);
        source.SetKey(Key.A, true);
        source.AddTouch(new Touch(1, new Vector2(9, 9), TouchPhase.Began));
        source.AddTypedChar('x');
        source.GamepadConnected = true;
        source.SetLeftStick(new Vector2(0.5f, -0.5f));
        source.SetPadButton(PadButton.FaceDown, true);
        var snapshot = new InputSnapshot();
        source.Capture(snapshot);

        var target = new InputState();
        // The target holds a key that the source does not, to show that Apply replaces the state
        // and does not merge into it.
        target.SetKey(Key.B, true);
        target.Apply(snapshot);

        Assert.Equal(new Vector2(5, 6), target.PointerPosition);
        Assert.Equal(new Vector2(640, 480), target.ScreenSize);
        // Button 0 is newly pressed, button 1 is held, and neither shows as released.
        Assert.True(target.GetMouseButtonDown(0) && target.GetMouseButton(1) && !target.GetMouseButtonUp(0));
        Assert.True(target.GetKeyDown(Key.A) && target.GetKey(Key.A));
        Assert.False(target.GetKey(Key.B));
        // Taps are taken as recorded, not derived again: a press and a touch that began make two.
        Assert.Equal([new Vector2(5, 6), new Vector2(9, 9)], target.Taps);
        Assert.Equal(source.Touches, target.Touches);
        Assert.Equal("x", target.TypedText);
        Assert.True(target.GamepadConnected && target.GetPadButtonDown(PadButton.FaceDown) && target.GetPadButton(PadButton.FaceDown));
        // A button that was not recorded stays unpressed, so the true answers above are not given
        // for every button.
        Assert.False(target.GetPadButton(PadButton.Start));
        Assert.Equal(new Vector2(0.5f, -0.5f), target.LeftStick);
    }

    /// <summary>
    /// Each row breaks the file in another way; the format numbers in the message are literal, so a
    /// new ReplayFile.FormatVersion needs a change here.
    /// </summary>
    [Theory]
    [InlineData("garbage", "not a Swipe Hero replay")]
    [InlineData("format", "a replay of format 9; this game reads format 4")]
    [InlineData("truncated", "the replay is damaged")]
    public void ABrokenFileIsRefusedWithWhatIsWrong(string kind, string message)
    {
        var good = new ReplayFile { Header = { DigestLabels = { "score" } }, Frames = VariedFrames(), EndReason = "left" }.ToBytes();
        // Byte 4 holds the format version. Setting it to 9 also makes the checksum wrong, yet the
        // message expected is about the format, so the version has to be checked first. Half a
        // file still has a true signature and version, and is refused as damaged.
        var bytes = kind switch
        {
            "garbage" => "hello world"u8.ToArray(),
            "format" => good.Select((b, i) => i == 4 ? (byte)9 : b).ToArray(),
            _ => good[..(good.Length / 2)],
        };
        var path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.replay");
        File.WriteAllBytes(path, bytes);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read(path));
            Assert.Contains(message, e.Message);
            // The path comes first, so that a user with several files knows which one is meant.
            Assert.StartsWith(path, e.Message);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Draws from one source, restores another from its seed, count and state, and expects both to
    /// go on alike.
    /// </summary>
    [Fact]
    public void ARestoredRandomSourceGoesOnWithTheSameNumbers()
    {
        var a = new SeededRandom(42);
        // Mixes the kinds of range that might use the generator differently: whole numbers,
        // fractions, a span of 4294967295 that does not fit an int, and one whose ends are equal.
        for (var i = 0; i < 50; i++) { a.Range(0, 10); a.Range(0f, 1f); a.Range(int.MinValue, int.MaxValue); a.Range(3, 3); }
        // Another seed, so the sources would differ without the restore.
        var b = new SeededRandom(7);
        b.Restore(a.Seed, a.Draws, a.State);

        Assert.Equal(a.Draws, b.Draws);
        // Each assertion draws once from both sources, which keeps them in step; one value out of
        // place would also upset those that follow.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
            Assert.Equal(a.Range(int.MinValue, int.MaxValue), b.Range(int.MinValue, int.MaxValue));
        }
    }
}
