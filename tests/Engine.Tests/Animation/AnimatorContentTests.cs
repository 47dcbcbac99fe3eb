/*
 * Checks how animator controllers are read from JSON, both when the content is good and when it is
 * broken. Most tests write small files into a temporary content folder, start a headless host on
 * it, and load either a controller by name or a template whose Animator names one. A direct load
 * reports a fault by throwing a ContentException, while an animator created from a template logs
 * it and is left without a controller. The last test reads the game's own controllers instead of
 * made-up ones.
 */
using TestSupport;
using Engine.Animation;
using Engine.Content;

namespace Engine.Tests.Animation;

public sealed class AnimatorContentTests
{
    [Fact]
    public void A_template_s_animator_resolves_its_controller_by_name_and_poses_the_template_s_parts()
    {
        // Declared before the host so that it is disposed after it: the folder outlives the world
        // that reads from it. The children Body and ArmL form the path "Body/ArmL" that the
        // controller's track poses.
        using var content = new TempContent()
            .Write("animations", "Walker", AnimationFixtures.Hero)
            .Write("templates", "Walker", """
                { "name": "Walker",
                  "components": [ { "$type": "Animator", "Controller": "Walker", "Speed": 2 }, { "$type": "Striker" } ],
                  "children": [ { "name": "Body", "children": [ { "name": "ArmL" } ] } ] }
                """);
        using var host = content.Host(frameTime: 0.05f);
        var walker = Instances.Create(host.World.Content.LoadTemplate("Walker"));
        var animator = walker.GetComponent<Animator>()!;
        Assert.Equal("Walker", animator.RuntimeController!.Name);
        Assert.Equal(2f, animator.Speed);

        animator.Play("Run");
        // Five frames of 0.05 s at speed 2 bring the clip to 0.5 s. That is (0.5 - 0.25) / 0.75, a
        // third of the way from (1, 0, 0) to (1, 3, 0), hence y = 1.
        host.Frame(5);
        // 0.25 s at speed 2: half way, between the keys at 0.25 and 1.
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), walker.FindChild("Body/ArmL")!.Transform.LocalPosition);

        // Copies share one controller read once.
        var second = Instances.Create(host.World.Content.LoadTemplate("Walker"));
        Assert.Same(animator.RuntimeController, second.GetComponent<Animator>()!.RuntimeController);
    }

    /// <summary>
    /// Each row is one broken file, the object blamed and the field within it. A fault inside a
    /// state gives "Base Layer.A", one at layer level "Base Layer", and one at file level null.
    /// Fields are relative to that object and indexes start at 0: of the keys at 0.5 and 0.2 the
    /// second is out of order, so tracks.Arm[1].t is named. An unnamed first layer is called "Base
    /// Layer", but a second must bring its own name. Misspelled fields such as "lenght" are errors
    /// too, not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 0 } } ] } ] }""", "Base Layer.A", "clip.length")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1 }, "transitions": [ { "to": "B", "trigger": "Go" } ] } ] } ] }""", "Base Layer.A", "transitions[0].to")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1 }, "transitions": [ { "to": "A" } ] } ] } ] }""", "Base Layer.A", "transitions[0]")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1, "events": [ { "time": 2, "function": "F" } ] } } ] } ] }""", "Base Layer.A", "clip.events[0].time")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1, "events": [ { "time": 0.5, "function": "F", "int": 1, "float": 2 } ] } } ] } ] }""", "Base Layer.A", "clip.events[0].float")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1, "tracks": { "Arm": [ { "t": 0.5, "position": [0, 0, 0] }, { "t": 0.2, "position": [1, 0, 0] } ] } } } ] } ] }""", "Base Layer.A", "clip.tracks.Arm[1].t")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1, "tracks": { "Arm": [ { "t": 0, "rotation": [0, 0] } ] } } } ] } ] }""", "Base Layer.A", "clip.tracks.Arm[0].rotation")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "Missing" } ] } ] }""", "Base Layer.A", "clip")]
    [InlineData("""{ "layers": [ { "default": "Nope", "states": [ { "name": "A", "clip": { "length": 1 } } ] } ] }""", "Base Layer", "default")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1 } }, { "name": "A", "clip": { "length": 1 } } ] } ] }""", "Base Layer", "states[1].name")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1 } } ] }, { "states": [ { "name": "B", "clip": { "length": 1 } } ] } ] }""", null, "layers[1].name")]
    [InlineData("""{ "layers": [ { "anyState": [ { "to": "A", "exitTime": 1 } ], "states": [ { "name": "A", "clip": { "length": 1 } } ] } ] }""", "Base Layer", "anyState[0].exitTime")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "length": 1, "lenght": 2 } } ] } ] }""", "Base Layer.A", "clip.lenght")]
    [InlineData("""{ "layer": [] }""", null, "layer")]
    [InlineData("""{ }""", null, "layers")]
    public void A_broken_controller_file_names_the_file_the_state_and_the_field(string json, string? objectPath, string field)
    {
        using var content = new TempContent().Write("animations", "Broken", json);
        using var host = content.Host();
        var e = Assert.Throws<ContentException>(() => AnimatorController.Load(host.World, "Broken"));
        Assert.Equal("content/animations/Broken.json", e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("content/animations/Broken.json", e.Message);
        Assert.Contains($"field '{field}'", e.Message);
    }

    [Fact]
    public void Invalid_json_and_a_missing_file_are_named()
    {
        // The text breaks off inside the array, so there is no state or field to point at; the
        // message has to name the file and say that it is not JSON.
        using var content = new TempContent().Write("animations", "Garbled", "{ \"layers\": [ ");
        using var host = content.Host();
        var garbled = Assert.Throws<ContentException>(() => AnimatorController.Load(host.World, "Garbled"));
        Assert.Contains("content/animations/Garbled.json", garbled.Message);
        Assert.Contains("not valid JSON", garbled.Message);
        // A missing file raises the same exception type as a broken one, so a single catch covers
        // both.
        var missing = Assert.Throws<ContentException>(() => AnimatorController.Load(host.World, "Nowhere"));
        Assert.Contains("content/animations/Nowhere.json", missing.Message);
    }

    [Fact]
    public void An_animator_whose_controller_is_broken_logs_the_file_and_field_when_created()
    {
        using var content = new TempContent()
            .Write("animations", "Broken", """{ "layers": [ { "states": [ { "name": "A", "clip": { "length": -1 } } ] } ] }""")
            .Write("templates", "Puppet", """{ "components": [ { "$type": "Animator", "Controller": "Broken" } ] }""");
        using var host = content.Host();
        var puppet = Instances.Create(host.World.Content.LoadTemplate("Puppet"));
        // Creating the puppet and running frames must not throw: the broken controller costs the
        // object its animation, not the game its run.
        host.Frame(3);
        Assert.Null(puppet.GetComponent<Animator>()!.RuntimeController);
        Assert.Contains(host.LogLines, l => l.Contains("content/animations/Broken.json") && l.Contains("field 'clip.length'"));
    }

    [Fact]
    public void Shared_clips_are_referred_to_by_name()
    {
        var controller = AnimatorController.Parse("Shared", """
            { "clips": { "Swing": { "length": 0.5, "events": [ { "time": 0.2, "function": "Damageble" } ] } },
              "layers": [ { "states": [ { "name": "AttackLeft", "clip": "Swing" }, { "name": "AttackRight", "clip": "Swing", "speed": 2 } ] } ] }
            """);
        var states = controller.Layers[0].States;
        // Same, not Equal: both states must hold one clip object. This works because speed belongs
        // to the state, so AttackRight can play at 2 without changing the clip for AttackLeft.
        Assert.Same(states[0].Clip, states[1].Clip);
        Assert.Equal(2f, states[1].Speed);
        Assert.Equal("Base Layer.AttackRight", states[1].FullPath);
    }

    [Fact]
    public void Every_example_controller_in_the_game_s_content_reads()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var system = host.World.GetSystem<AnimationSystem>();
        // No result is checked here, so a controller that fails to read is noticed only if this
        // call throws.
        system.LoadAll();
        // Without this check the test would also pass when no animation files were found at all.
        Assert.NotEmpty(host.World.Content.Names(ContentKind.Animations));
    }
}
