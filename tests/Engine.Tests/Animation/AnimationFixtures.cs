using Engine.Animation;
using Engine.Objects;

namespace Engine.Tests.Animation;

/// <summary>Components whose methods clip events call.</summary>
internal sealed class Striker : Component
{
    public int Strikes;
    public int Damages;
    private void Strike() => Strikes++;
    public void Damageble() => Damages++;
}

internal class OtherStriker : Component
{
    public int Strikes;
    protected void Strike() => Strikes++;
}

/// <summary>Inherits a non-public handler from its base.</summary>
internal sealed class DerivedStriker : OtherStriker { }

/// <summary>Has a method of the right name but the wrong parameter.</summary>
internal sealed class Bystander : Component
{
    public int Calls;
    public void Strike(string unused) => Calls++;
}

internal sealed class ArgumentTaker : Component
{
    public readonly List<string> Calls = new();
    private void Say(string text) => Calls.Add("Say " + text);
    private void Power(float value) => Calls.Add("Power " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void Count(int n) => Calls.Add("Count " + n);
    private void Ping() => Calls.Add("Ping");
}

/// <summary>Plays another state from inside a clip event, as a "CompleteAnimation" handler would.</summary>
internal sealed class Finisher : Component
{
    public int Calls;
    private void CompleteAnimation()
    {
        Calls++;
        GetComponent<Animator>()!.Play("Run");
    }
}

internal static class AnimationFixtures
{
    /// <summary>The controller most tests share; states and their roles are named in each test.</summary>
    public const string Hero = """
    {
      "layers": [{
        "default": "Idle",
        "anyState": [ { "to": "Death", "trigger": "Die" } ],
        "states": [
          { "name": "Idle",
            "clip": { "length": 1, "loop": true, "events": [ { "time": 0.3, "function": "Strike" } ] },
            "transitions": [ { "to": "Attack", "trigger": "Hit" } ] },
          { "name": "Run",
            "clip": { "length": 1, "loop": true, "tracks": {
              "Body/ArmL": [
                { "t": 0, "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": 1 },
                { "t": 0.25, "position": [1, 0, 0] },
                { "t": 1, "position": [1, 3, 0], "rotation": [0, 90, 0], "scale": 3 } ] } } },
          { "name": "Attack",
            "clip": { "length": 0.5, "events": [ { "time": 0.25, "function": "Damageble" } ] },
            "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
          { "name": "Taunt", "clip": { "length": 0.4, "loop": true }, "transitions": [ { "to": "Idle", "exitTime": 2.5 } ] },
          { "name": "Finish",
            "clip": { "length": 0.5, "events": [ { "time": 0.25, "function": "CompleteAnimation" }, { "time": 0.3, "function": "Strike" } ] },
            "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
          { "name": "Death", "clip": { "length": 1 } }
        ]
      }]
    }
    """;

    /// <summary>An object with the parts the hero controller poses, and an animator using it.</summary>
    public static Animator Character(string controllerJson = Hero, string name = "Hero")
    {
        var root = new SceneObject(name);
        var body = new SceneObject("Body");
        body.SetParent(root, keepWorldPose: false);
        new SceneObject("ArmL").SetParent(body, keepWorldPose: false);
        var animator = root.AddComponent<Animator>();
        animator.RuntimeController = AnimatorController.Parse(name, controllerJson);
        return animator;
    }
}
