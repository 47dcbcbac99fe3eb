/*
 * Checks how particle effects get their settings from content: by name from an effect file, or
 * inline on the component in a template. The first tests create an instance and run a frame before
 * looking at the particles, while the error cases load an effect file directly through
 * EffectsSystem.
 */
using Engine.Content;
using Engine.Effects;
using TestSupport;

namespace Engine.Tests.Effects;

public sealed class EffectsContentTests
{
    [Fact]
    public void A_template_s_effect_reads_its_look_from_content_by_name()
    {
        using var content = new TempContent()
            .Write("effects", "Sparks", """{ "Burst": 8, "Lifetime": [0.2, 0.4], "Shape": "Cone", "Angle": 30, "StartColor": "#FFE080" }""")
            .Write("templates", "Hit", """{ "components": [ { "$type": "ParticleEffect", "Effect": "Sparks" } ] }""");
        using var host = content.Host();
        var hit = Instances.Create(host.World.Content.LoadTemplate("Hit"));
        // The burst comes out in this frame. The shortest lifetime, 0.2 s, is far longer than one
        // frame, so all eight particles are still alive when counted.
        host.Frame();
        var effect = hit.GetComponent<ParticleEffect>()!;
        Assert.Equal(8, effect.ParticleCount);
        Assert.Equal(EmissionShape.Cone, effect.ActiveSettings.Shape);
        Assert.Equal(new Color(0xFF, 0xE0, 0x80), effect.ActiveSettings.StartColor);
        // The effect and a later load by the same name share one settings object, so changing it
        // would affect every user of that name.
        Assert.Same(effect.ActiveSettings, host.World.GetSystem<EffectsSystem>().LoadSettings("Sparks"));
    }

    [Fact]
    public void Settings_written_inline_on_the_component_are_used()
    {
        using var content = new TempContent()
            .Write("templates", "Puff", """{ "components": [ { "$type": "ParticleEffect", "Settings": { "Burst": 3, "Looping": true } } ] }""");
        using var host = content.Host();
        var puff = Instances.Create(host.World.Content.LoadTemplate("Puff"));
        host.Frame();
        Assert.Equal(3, puff.GetComponent<ParticleEffect>()!.ParticleCount);
    }

    /// <summary>
    /// The cases cover a range with its ends swapped, values out of bounds, an unknown key, an
    /// unknown enum name and a value of the wrong type. Each must be reported under the key as
    /// written in the file.
    /// </summary>
    [Theory]
    [InlineData("""{ "Lifetime": [2, 1] }""", "Lifetime")]
    [InlineData("""{ "Lifetime": [0, 0] }""", "Lifetime")]
    [InlineData("""{ "Duration": 0 }""", "Duration")]
    [InlineData("""{ "Angle": 200 }""", "Angle")]
    [InlineData("""{ "Colour": "#FFFFFF" }""", "Colour")]
    [InlineData("""{ "Shape": "Square" }""", "Shape")]
    [InlineData("""{ "Burst": "many" }""", "Burst")]
    public void A_broken_effect_file_names_the_file_and_the_field(string json, string field)
    {
        using var content = new TempContent().Write("effects", "Broken", json);
        using var host = content.Host();
        var e = Assert.Throws<ContentException>(() => host.World.GetSystem<EffectsSystem>().LoadSettings("Broken"));
        Assert.Equal("content/effects/Broken.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains($"field '{field}'", e.Message);
    }

    [Fact]
    public void Every_example_effect_in_the_game_s_content_reads()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        // LoadAll throws on the first file it cannot read, which fails the test; the check after
        // it makes sure there were files to read.
        host.World.GetSystem<EffectsSystem>().LoadAll();
        Assert.NotEmpty(host.World.Content.Names(ContentKind.Effects));
    }
}
