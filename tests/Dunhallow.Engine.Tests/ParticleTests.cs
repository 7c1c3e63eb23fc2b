/*
 * Plays a one-shot burst and follows its particles until they expire; with the emission rate at 0,
 * the burst alone sets the count.
 */
namespace Dunhallow.Engine.Tests;

public class ParticleTests
{
    [Fact]
    public void BurstsEmitAndParticlesDieAfterTheirLifetime()
    {
        var scene = TestScene.Create();
        var fx = scene.CreateObject("Boom").AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Burst = 5;
        fx.EmissionRate = 0;
        fx.StartLifetime = 0.25f;
        fx.Loop = false;
        fx.Duration = 0.2f;
        fx.StartRotation = 45;
        fx.Play();
        Assert.Equal(5, fx.ParticleCount);
        // A 0.25 s lifetime outlasts two 0.1 s frames but not a third.
        scene.Frames(2);
        Assert.Equal(5, fx.ParticleCount);
        scene.Frames(1);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }
}
