/*
 * Measures the engine's per-frame bookkeeping without any drawing. Setup fills one scene with
 * moving objects spread under 20 parents and with routines that wait in three different ways. The
 * benchmark then steps that same scene again and again, so state carries over between measured
 * frames.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Bench;

/// <summary>One frame of 2,000 objects with a per-frame component each and 200 running routines (target: within 1 ms).</summary>
[MemoryDiagnoser]
[InProcess]
public class FrameUpdateBenchmarks
{
    private Scene _scene = null!;

    private sealed class Drifter : Component
    {
        public float Speed;

        protected override void Update()
        {
            var p = SceneObject.LocalPosition;
            p.X += Speed * Clock.DeltaTime;
            // Wrapping back to -10 keeps X bounded however many frames the benchmark runs.
            if (p.X > 10)
            {
                p.X = -10;
            }
            SceneObject.LocalPosition = p;
        }
    }

    private sealed class Pulse : Component
    {
        public int Ticks;

        public IEnumerator Run(int kind)
        {
            while (true)
            {
                Ticks++;
                // Ticks is already 1 at the first wait, so kind 2 then depends on FrameCount being
                // a multiple of 3; once Ticks is even its condition holds at once.
                yield return kind switch
                {
                    0 => null,
                    1 => new WaitSeconds(0.05f),
                    _ => new WaitUntil(() => Ticks % 2 == 0 || Clock.FrameCount % 3 == 0),
                };
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(new FrameClock(1f / 60f), new GameRandom(1));
        var parents = new SceneObject[20];
        for (var i = 0; i < parents.Length; i++)
        {
            parents[i] = _scene.CreateObject("Group" + i);
        }
        for (var i = 0; i < 2000; i++)
        {
            var o = _scene.CreateObject("Actor" + i, parents[i % parents.Length]);
            o.LocalPosition = new Vector3(i % 20 - 10, i / 200f, 0);
            o.AddComponent<Drifter>().Speed = 0.5f + i % 7;
        }
        var owner = _scene.CreateObject("Routines");
        for (var i = 0; i < 200; i++)
        {
            // With i % 3 the kinds split 67, 67 and 66.
            var pulse = owner.AddComponent<Pulse>();
            pulse.StartRoutine(pulse.Run(i % 3));
        }
        _scene.StepFrames(2);
    }

    [Benchmark]
    public void Frame() => _scene.Step(1f / 60f);
}
