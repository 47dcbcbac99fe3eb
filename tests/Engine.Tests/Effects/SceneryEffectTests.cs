/*
 * Runs the same looping particle effect as scenery and as an ordinary effect, each in its own
 * world, and compares how many numbers were drawn from the world's random generator.
 */
using Engine.Effects;

namespace Engine.Tests.Effects;

public class SceneryEffectTests
{
    [Fact]
    public void SceneryDrawsNumbersOfItsOwnSoTheWorldsStayAsTheyWere()
    {
        long Draws(bool scenery)
        {
            using var w = new TestWorld();
            var fx = new Engine.Objects.SceneObject("Snow").AddComponent<ParticleEffect>();
            fx.Scenery = scenery;
            fx.Settings = new ParticleEffectSettings { Looping = true, Rate = 50, Lifetime = new(1, 2), Speed = new(0.1f, 1f) };
            w.Host.Frame(30);
            // Without live particles, zero draws would prove nothing.
            Assert.True(fx.ParticleCount > 0);
            return w.World.Random.Draws;
        }
        Assert.True(Draws(scenery: false) > Draws(scenery: true));
        Assert.Equal(0, Draws(scenery: true));
    }
}
