/*
 * Checks that GameContent.ValidateAll refuses broken content with a message that names the file,
 * the place and the problem. The theory copies the shipped content to a temporary folder,
 * validates it whole, applies one entry of the Faults table to it and validates again through a
 * new host, expecting a ContentException. The small helpers make the faults: they edit JSON, write
 * new files, cut files short or put a named pipe in a file's place. A separate fact checks that
 * GameVersion.Of finishes on a folder holding a pipe and gives a different content hash for it.
 */
using System.Text.Json.Nodes;
using Engine.Content;

namespace Game.Tests.Content;

/// <summary>The launch check on a copy of the shipped content with one fault put in.</summary>
public class LaunchContentTests
{
    /// <summary>
    /// Copies the files of one folder, then calls itself for each subfolder. File.Copy is used
    /// without overwriting, so the target must not already hold files of the same names. Copying
    /// has to come before a pipe is put in, since reading a pipe nobody writes to would block.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Parses a file of the copy, lets the caller change the tree in place and writes it back. The
    /// path is relative to the content folder. The changes index straight into the shipped data,
    /// such as the second slot of a wave, so a shipped file that loses that entry breaks the test
    /// while it is being set up.
    /// </summary>
    private static void Edit(string content, string file, Action<JsonNode> change)
    {
        var path = Path.Combine(content, file);
        // JsonNode.Parse throws on comments by default, so they are skipped here; the file written
        // back no longer has them.
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>The first component of a type on a scene's object, found by its path of names ("Ground/Ash").</summary>
    private static JsonNode SceneComponent(JsonNode scene, string path, string type)
    {
        var objects = scene["objects"]!.AsArray();
        JsonNode obj = null!;
        foreach (var name in path.Split('/'))
        {
            // Single throws when a name is missing or stands twice at one level, so a path has to
            // be unambiguous. For "Ground/Ash" the first turn finds Ground among the scene's
            // objects, the second finds Ash among Ground's children.
            obj = objects.Single(o => (string?)o!["name"] == name)!;
            // An object without children gives an empty array, so a path that goes on below it
            // fails in Single on the next turn.
            objects = obj["children"]?.AsArray() ?? new JsonArray();
        }
        // The node returned is still part of the scene's tree, so setting a field on it changes
        // what Edit writes back.
        return obj["components"]!.AsArray().First(c => (string?)c!["$type"] == type)!;
    }

    private static void Write(string content, string file, string json) => File.WriteAllText(Path.Combine(content, file), json);

    /// <summary>
    /// Maps a fault's name to the action that puts it into the content folder it is given. The
    /// names are the first argument of the theory's rows, so a row whose name is not here fails
    /// with a missing key. An entry may edit a different file from the one reported: "pack across
    /// two scenes" changes the wave WaveShieldWallB, while the message expected names the pack
    /// PackShieldWall and its list[1].
    /// </summary>
    private static readonly Dictionary<string, Action<string>> Faults = new()
    {
        ["no player defaults"] = c => File.Delete(Path.Combine(c, "assets/PlayerDefaultConfigs.json")),
        ["no start scene"] = c => File.Delete(Path.Combine(c, "scenes/Start.json")),
        ["no wave packs"] = c => Edit(c, "assets/GlobalWaveConfig.json", n => n["_wavesPacks"] = new JsonArray()),
        ["slot that never comes"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["enemyLine"]![1]!["TimeSpawn"] = 1e30),
        ["slot before the level"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["enemyLine"]![0]!["TimeSpawn"] = -1),
        ["wave that never starts"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["TimeStart"] = 2147483648),
        ["swipe that never ends"] = c => Edit(c, "assets/heroes/TrollProfile.json", n => n["swapeSetting"]![1]!["SpeedAttack"] = 0),
        ["swipe that heals"] = c => Edit(c, "assets/heroes/XePH9Profile.json", n => n["swapeSetting"]![0]!["Settings"]![1]!["Damage"] = -1),
        ["null enemy line"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["enemyLine"] = null),
        ["first pack missing"] = c => Edit(c, "assets/GlobalWaveConfig.json", n => n["_wavesPacks"]![0] = null),
        ["empty pack"] = c => Edit(c, "assets/waves/PackOutskirts.json", n => n["list"] = new JsonArray()),
        ["first wave of a pack missing"] = c => Edit(c, "assets/waves/PackOutskirts.json", n => n["list"]![0] = null),
        ["first enemy slot missing"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["enemyLine"]![0] = null),
        ["pack across two scenes"] = c => Edit(c, "assets/waves/WaveShieldWallB.json", n => n["SceneName"] = "LevelSnow"),
        ["wave in a scene there is not"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["SceneName"] = "LevelMoon"),
        ["wave in a scene without a battle"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["SceneName"] = "Lobby"),
        ["two-point outline"] = c => Edit(c, "levels/LevelVillage.json",
            n => n["navigation"]!["regions"]![0]!["outline"] = new JsonArray(new JsonArray(0, 0), new JsonArray(1, 0))),
        ["empty upgrade table"] = c => Edit(c, "assets/heroes/TrollUpgrades.json", n => n["upgrades"] = new JsonArray()),
        ["empty catalogue"] = c => Edit(c, "assets/heroes/HeroList.json", n => n["HeroesList"] = new JsonArray()),
        ["starting hero not in the catalogue"] = c => Edit(c, "assets/PlayerDefaultConfigs.json", n => n["_playerDefault"]!["_defaultHeroId"] = 99),
        ["template inside itself"] = c => Write(c, "templates/props/Loop.json", """{ "name": "Loop", "children": [ { "template": "Loop" } ] }"""),
        ["unpaired surrogate"] = c => Write(c, "templates/props/Odd.json", """{ "name": "Odd", "children": [ { "name": "x\udfff" } ] }"""),
        ["enemy walking away"] = c => Edit(c, "assets/enemies/EnemyWalkerProfile.json", n => n["Speed"] = -5),
        ["ram rearing longer than its strike cycle"] = c => Edit(c, "assets/enemies/EnemyRamProfile.json", n => n["WindUpSeconds"] = 9),
        ["ram hide that adds damage"] = c => Edit(c, "assets/enemies/EnemyRamProfile.json", n => n["HideDamageScale"] = 1.5),
        ["shaman that never mends"] = c => Edit(c, "assets/enemies/EnemyShamanProfile.json", n => n["HealEvery"] = 0),
        ["shaman that wounds"] = c => Edit(c, "assets/enemies/EnemyShamanProfile.json", n => n["HealAmount"] = -5),
        ["imp landing behind where it leapt"] = c => Edit(c, "assets/enemies/EnemyImpProfile.json", n => n["LandAt"] = 9),
        ["imp leaping at the hero's feet"] = c => Edit(c, "assets/enemies/EnemyImpProfile.json", n => n["LeapAt"] = 1),
        ["slot on a road the scene lacks"] = c => Edit(c, "assets/waves/WaveOutskirts.json", n => n["enemyLine"]![0]!["nameSpawn"] = "PathNowhere"),
        ["negative starting coins"] = c => Edit(c, "assets/PlayerDefaultConfigs.json", n => n["_playerDefault"]!["_defaultMoney"] = int.MinValue),
        ["perk sprite deleted"] = c => File.Delete(Path.Combine(c, "sprites/PerkHeal.png")),
        ["sprite that is a pipe"] = c => Fifo(Path.Combine(c, "sprites/Star.png")),
        ["scene that is a pipe"] = c => Fifo(Path.Combine(c, "templates/props/Pipe.json")),
        ["cut font"] = c => Cut(Path.Combine(c, "fonts/DejaVuSans.ttf"), 2000),
        ["cut sprite"] = c => Cut(Path.Combine(c, "sprites/Coin.png"), (int)new FileInfo(Path.Combine(c, "sprites/Coin.png")).Length / 2),
        ["font deleted"] = c => File.Delete(Path.Combine(c, "fonts/DejaVuSans-Bold.ttf")),
        ["cut sound"] = c =>
        {
            // Does nothing if the folder is already there, and otherwise lets the write below
            // succeed.
            Directory.CreateDirectory(Path.Combine(c, "sounds"));
            // 1000 samples make a file of 2044 bytes: 44 of header and 2000 of sound. The first
            // 100 bytes keep the whole header, which still promises 2000, but only 56 bytes of
            // sound.
            File.WriteAllBytes(Path.Combine(c, "sounds/Hit.wav"), Wav(samples: 1000)[..100]);
        },
        ["fog past full"] = c => Edit(c, "scenes/LevelSnow.json", n => SceneComponent(n, "Main Camera", "CameraView")["FogMost"] = 2),
        ["ground pattern of no size"] = c => Edit(c, "scenes/LevelHell.json", n => SceneComponent(n, "Ground/Ash", "SurfacePattern")["CellSize"] = 0),
        ["templates inside each other"] = c =>
        {
            // The loop runs through two files and a nested child: LoopA reaches LoopB by way of
            // Step, and LoopB names LoopA directly. The row for this fault expects only the prefix
            // "content/templates/props/Loop", which fits either file.
            Write(c, "templates/props/LoopA.json", """{ "name": "LoopA", "children": [ { "name": "Step", "children": [ { "template": "LoopB" } ] } ] }""");
            Write(c, "templates/props/LoopB.json", """{ "name": "LoopB", "children": [ { "template": "LoopA" } ] }""");
        },
    };

    /// <summary>
    /// Each row gives the fault's name, how the message must begin, the place it must name and a
    /// piece of the problem. Numbers are expected as the message prints them, which can differ from
    /// what the fault wrote: 2147483648, one above the largest int, comes back as 2.1474836E+09,
    /// and 1e30 as 1E+30.
    /// </summary>
    [Theory]
    [InlineData("no player defaults", "content/assets/PlayerDefaultConfigs.json", "object 'PlayerDefaultConfigs'", "missing")]
    [InlineData("no start scene", "content/scenes/Start.json", "object 'Start'", "missing")]
    [InlineData("no wave packs", "content/assets/GlobalWaveConfig.json", "object 'GlobalWaveConfig', field '_wavesPacks'", "at least one")]
    [InlineData("slot that never comes", "content/assets/waves/WaveOutskirts.json", "field 'enemyLine[1].TimeSpawn'", "1E+30 must be seconds from 0 to 3600")]
    [InlineData("slot before the level", "content/assets/waves/WaveOutskirts.json", "field 'enemyLine[0].TimeSpawn'", "-1 must be seconds from 0 to 3600")]
    [InlineData("wave that never starts", "content/assets/waves/WaveOutskirts.json", "field 'TimeStart'", "2.1474836E+09 must be seconds from 0 to 3600")]
    [InlineData("swipe that never ends", "content/assets/heroes/TrollProfile.json", "field 'swapeSetting[1].SpeedAttack'", "0 must be a number above 0")]
    [InlineData("swipe that heals", "content/assets/heroes/XePH9Profile.json", "field 'swapeSetting[0].Settings[1].Damage'", "-1 must be a number of 0 or more")]
    [InlineData("null enemy line", "content/assets/waves/WaveOutskirts.json", "object 'WaveOutskirts', field 'enemyLine'", "not null")]
    [InlineData("first pack missing", "content/assets/GlobalWaveConfig.json", "object 'GlobalWaveConfig', field '_wavesPacks[0]'", "expected a wave pack")]
    [InlineData("empty pack", "content/assets/waves/PackOutskirts.json", "object 'PackOutskirts', field 'list'", "at least one wave")]
    [InlineData("first wave of a pack missing", "content/assets/waves/PackOutskirts.json", "object 'PackOutskirts', field 'list[0]'", "expected a wave")]
    [InlineData("first enemy slot missing", "content/assets/waves/WaveOutskirts.json", "object 'WaveOutskirts', field 'enemyLine[0]'", "expected an enemy slot")]
    [InlineData("wave in a scene there is not", "content/assets/waves/WaveOutskirts.json", "object 'WaveOutskirts', field 'SceneName'", "'LevelMoon' names no battle scene")]
    [InlineData("wave in a scene without a battle", "content/assets/waves/WaveOutskirts.json", "object 'WaveOutskirts', field 'SceneName'", "'Lobby' names no battle scene")]
    [InlineData("pack across two scenes", "content/assets/waves/PackShieldWall.json", "object 'PackShieldWall', field 'list[1]'", "share a scene")]
    [InlineData("two-point outline", "content/levels/LevelVillage.json", "field 'navigation.regions[0].outline'", "at least 3 points")]
    [InlineData("empty upgrade table", "content/assets/heroes/TrollUpgrades.json", "object 'TrollUpgrades', field 'upgrades'", "at least one row")]
    [InlineData("empty catalogue", "content/assets/heroes/HeroList.json", "object 'HeroList', field 'HeroesList'", "at least one hero")]
    [InlineData("starting hero not in the catalogue", "content/assets/PlayerDefaultConfigs.json", "field '_playerDefault._defaultHeroId'", "content/assets/heroes/HeroList.json")]
    [InlineData("template inside itself", "content/templates/props/Loop.json", "field 'template'", "Loop (content/templates/props/Loop.json) → Loop")]
    [InlineData("unpaired surrogate", "content/templates/props/Odd.json", "field 'children[0].name'", "not valid Unicode")]
    [InlineData("enemy walking away", "content/assets/enemies/EnemyWalkerProfile.json", "field 'Speed'", "-5 must be a walking speed above 0")]
    [InlineData("ram rearing longer than its strike cycle", "content/assets/enemies/EnemyRamProfile.json", "field 'WindUpSeconds'", "9 must be above 0 and below CoolDown")]
    [InlineData("ram hide that adds damage", "content/assets/enemies/EnemyRamProfile.json", "field 'HideDamageScale'", "1.5 must be from 0 to 1")]
    [InlineData("shaman that never mends", "content/assets/enemies/EnemyShamanProfile.json", "field 'HealEvery'", "0 must be seconds above 0")]
    [InlineData("shaman that wounds", "content/assets/enemies/EnemyShamanProfile.json", "field 'HealAmount'", "-5 must be above 0")]
    [InlineData("imp landing behind where it leapt", "content/assets/enemies/EnemyImpProfile.json", "field 'LandAt'", "9 must be above 0 and below LeapAt")]
    [InlineData("imp leaping at the hero's feet", "content/assets/enemies/EnemyImpProfile.json", "field 'LeapAt'", "1 must be beyond AttackDistance")]
    [InlineData("slot on a road the scene lacks", "content/assets/waves/WaveOutskirts.json", "field 'enemyLine[0].nameSpawn'", "the road 'PathNowhere' is not in the scene LevelVillage")]
    [InlineData("negative starting coins", "content/assets/PlayerDefaultConfigs.json", "field '_playerDefault._defaultMoney'", "-2147483648 coins")]
    [InlineData("perk sprite deleted", "content/assets/heroes/HeroList.json", "Image", "content/sprites/PerkHeal.png is missing")]
    [InlineData("sprite that is a pipe", "content/sprites/Star.png", "", "not a regular file")]
    [InlineData("scene that is a pipe", "content/templates/props/Pipe.json", "", "not a regular file")]
    [InlineData("cut font", "content/fonts/DejaVuSans.ttf", "", "cut short")]
    [InlineData("cut sprite", "content/sprites/Coin.png", "", "cut short")]
    [InlineData("font deleted", "content/fonts/DejaVuSans-Bold.ttf", "", "missing")]
    [InlineData("cut sound", "content/sounds/Hit.wav", "", "cut short")]
    [InlineData("fog past full", "content/scenes/LevelSnow.json", "object 'Main Camera', field 'CameraView.FogMost'", "2 must be a number from 0 to 1")]
    [InlineData("ground pattern of no size", "content/scenes/LevelHell.json", "object 'Ground/Ash', field 'SurfacePattern.CellSize'", "0 must be a number from 0.05 to 1000")]
    [InlineData("templates inside each other", "content/templates/props/Loop", "field 'template'",
        "(content/templates/props/LoopA.json) → LoopB (content/templates/props/LoopB.json) → ")]
    public void AFaultInTheContentStopsTheLaunchNamingFileObjectAndField(string fault, string file, string where, string problem)
    {
        // The pipe faults need mkfifo, so elsewhere than on Linux they return early and count as
        // passed. The choice is made on the fault's name, so a new fault that calls Fifo needs
        // "pipe" in its name.
        if (!OperatingSystem.IsLinux() && fault.Contains("pipe", StringComparison.Ordinal)) return;
        // A fresh GUID gives each row a folder of its own, so rows cannot disturb each other's
        // files.
        var root = Path.Combine(Path.GetTempPath(), "launch-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Copy(ContentPaths.FindContentDirectory(), content);
        try
        {
            // The untouched copy must validate first; otherwise a fault already in the shipped
            // content could be taken for the one put in. This host is disposed before the files
            // change, and a second one is opened afterwards to read them.
            using (var clean = Host(content)) GameContent.ValidateAll(clean.World.Content);
            Faults[fault](content);
            using var host = Host(content);
            // Only the validation is inside Assert.Throws, so opening a host on the faulty folder
            // has to succeed. The exception must be exactly a ContentException, not a type derived
            // from it.
            var e = Assert.Throws<ContentException>(() => GameContent.ValidateAll(host.World.Content));
            Assert.StartsWith(file, e.Message);
            Assert.Contains(where, e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public async Task TheContentsHashNeverWaitsOnAPipeAndSeesItAsAChange()
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = Path.Combine(Path.GetTempPath(), "launch-hash-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Copy(ContentPaths.FindContentDirectory(), content);
        try
        {
            var clean = GameVersion.Of(content);
            // The pipe goes into a second copy, so the two folders differ in Star.png alone and a
            // changed hash can only come from it.
            var copy = Path.Combine(root, "content2");
            Copy(content, copy);
            Fifo(Path.Combine(copy, "sprites/Star.png"));
            // The hash runs on another thread because a blocked read could not be interrupted
            // here. If it hangs, the 30 second delay finishes first, WhenAny returns the delay and
            // the test fails instead of hanging too.
            var hashing = Task.Run(() => GameVersion.Of(copy));
            Assert.True(await Task.WhenAny(hashing, Task.Delay(TimeSpan.FromSeconds(30))) == hashing, "the hash waited on the pipe");
            // Only the text after " content " is compared, so a difference in the part before it
            // cannot satisfy the test. Awaiting the task again also rethrows an exception from the
            // hashing.
            Assert.NotEqual(clean.Split(" content ")[1], (await hashing).Split(" content ")[1]);
        }
        finally { Directory.Delete(root, true); }
    }

    private static void Fifo(string path)
    {
        // mkfifo refuses a path that exists, so a shipped file such as Star.png must go first. For
        // a path not there yet, such as Pipe.json, the delete does nothing.
        File.Delete(path);
        using var p = System.Diagnostics.Process.Start("mkfifo", $"\"{path}\"")!;
        // Waits up to five seconds for mkfifo to end, so that the caller does not go on while it
        // is still running.
        Assert.True(p.WaitForExit(5000));
    }

    /// <summary>
    /// Keeps the first length bytes of an existing file. The length must be below the file's own,
    /// since SetLength would otherwise leave it whole or make it longer.
    /// </summary>
    private static void Cut(string path, int length)
    {
        using var s = new FileStream(path, FileMode.Open);
        s.SetLength(length);
    }

    /// <summary>A whole 16-bit mono WAV of silence.</summary>
    internal static byte[] Wav(int samples)
    {
        // One channel of 16 bits takes two bytes a sample, so 1000 samples give 2000 bytes.
        var data = samples * 2;
        var w = new BinaryWriter(new MemoryStream());
        // The RIFF size counts all that follows its own field, which is the file less 8 bytes: 36
        // of remaining header plus the data, or 2036 for 1000 samples.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        // BinaryWriter picks the width from the argument's type, so the casts to short matter:
        // without them these fields would take four bytes and shift the rest. The values agree
        // with each other: 22050 samples a second at 2 bytes each make 44100 bytes a second.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        return ((MemoryStream)w.BaseStream).ToArray();
    }

    /// <summary>
    /// Opens a new headless world on the given folder, with types taken from the assemblies of Core
    /// and GameWorld and no log file. The caller disposes it.
    /// </summary>
    private static Engine.Hosting.HeadlessHost Host(string content) => new(new Engine.Loop.WorldOptions
    {
        ContentDirectory = content, LogFile = false, TypeAssemblies = new[] { typeof(Core).Assembly, typeof(GameWorld).Assembly },
    });
}
