/*
 * Pins down which members of a component a content file can set. Template builds a one-component
 * template whose single key is the member under test. The test writes it to a temporary content
 * folder, loads it through a host and creates an instance, which either carries the value 7 or
 * ends in a ContentException. A last test covers a file that cannot be parsed at all.
 */
using Engine.Content;
using Engine.Objects;
using TestSupport;

namespace Engine.Tests.Content;

/// <summary>A component whose members content may and may not set.</summary>
public sealed class FieldProbe : Component
{
    public int Open;
    public int Settable { get; set; }
    /// <summary>
    /// The attribute opens a private field to content; the plain private field _hidden below stays
    /// closed.
    /// </summary>
    [DesignerField] private int _designed;
    public int Designed => _designed;

    [NotContent] public int Runtime;
    [NotContent] public int RuntimeProperty { get; set; }
    private int _hidden;
    public int Hidden => _hidden;
    public int ReadOnly { get; } = 0;
    public Action? Callback;
    // Public read-only fields are content like any public field; private read-only ones never are.
    public readonly int Fixed = 0;
    /// <summary>
    /// Here the attribute does not help: a private read-only field is refused even when it is
    /// marked, unlike the public Fixed.
    /// </summary>
    [DesignerField] private readonly int _frozen = 0;
    public int Frozen => _frozen;
}

/// <summary>Which members a content file may set: a key the loader may not set is an error naming file, object and field.</summary>
public class DesignerFieldRulesTests
{
    /// <summary>
    /// With two dollar signs only double braces are filled in, so the single JSON braces can stand
    /// as they are.
    /// </summary>
    private static string Template(string key) =>
        $$"""{ "name": "Probe", "components": [ { "$type": "FieldProbe", "{{key}}": 7 } ] }""";

    [Theory]
    [InlineData("Open")]
    [InlineData("Settable")]
    [InlineData("_designed")]
    [InlineData("Fixed")]
    public void PublicMembersAndDesignerFieldsAreSet(string key)
    {
        using var content = new TempContent().Write("templates", "Probe", Template(key));
        // FieldProbe lives in the test assembly, so the host is given that assembly to resolve the
        // $type name.
        using var host = content.Host(typeAssemblies: typeof(FieldProbe).Assembly);
        var probe = Instances.Create(host.World.Content.LoadTemplate("Probe")).GetComponent<FieldProbe>()!;
        // The default arm stands for _designed, which is private and so read through its Designed
        // property.
        Assert.Equal(7, key switch { "Open" => probe.Open, "Settable" => probe.Settable, "Fixed" => probe.Fixed, _ => probe.Designed });
    }

    [Theory]
    [InlineData("Runtime")]
    [InlineData("RuntimeProperty")]
    [InlineData("_hidden")]
    [InlineData("ReadOnly")]
    [InlineData("Callback")]
    [InlineData("_frozen")]
    [InlineData("<Settable>k__BackingField")]
    public void RuntimeStatePrivateFieldsAndReadOnlyMembersAreUnknownKeys(string key)
    {
        using var content = new TempContent().Write("templates", "Probe", Template(key));
        using var host = content.Host(typeAssemblies: typeof(FieldProbe).Assembly);
        // Loading and creating both sit inside the check, so it holds whichever of the two steps
        // rejects the key.
        var e = Assert.Throws<ContentException>(() => Instances.Create(host.World.Content.LoadTemplate("Probe")));
        Assert.StartsWith("content/templates/Probe.json", e.Message);
        Assert.Contains($"'{key}'", e.Message);
    }

    [Fact]
    public void BrokenJsonNamesTheLineItBreaksOn()
    {
        // The line breaks are written out because the line number is checked: the bare word oops
        // stands on the third line.
        using var content = new TempContent().Write("templates", "Probe", "{\n  \"name\": \"Probe\",\n  \"components\": [ oops ]\n}");
        using var host = content.Host();
        var e = Assert.Throws<ContentException>(() => host.World.Content.LoadTemplate("Probe"));
        Assert.Contains("not valid JSON (line 3)", e.Message);
    }
}
