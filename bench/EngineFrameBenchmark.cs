/*
 * Times one engine tick on a scene that Setup builds and then runs for 600 ticks. Frame advances
 * that same engine, so each call continues from the state the last one left. Wobble tiles restart
 * their tweens and Slider movers wrap their path, so the load never runs out.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Tweening;

namespace TumbleCrate.Bench;

/// <summary>
/// One steady-state engine frame: a few hundred objects stepping, tweens restarting as they finish, and
/// transform-driven bodies sliding past static boxes. Allocated bytes per frame should read 0.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private GameEngine engine = null!;

    [Params(300)]
    public int Objects;

    private sealed class Wobble : Component
    {
        public float Phase;
        /// <summary>
        /// Held in a field because converting the method at each restart would allocate a new
        /// delegate.
        /// </summary>
        private Action? restart;

        protected override void OnStart()
        {
            // Must be set before the first Restart, which hands this field to OnComplete; a null
            // there would end the chain after one tween.
            restart = Restart;
            Restart();
        }

        protected override void OnUpdate()
        {
            Phase += World.Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, 0.25f + 0.1f * MathF.Sin(Phase), p.Z);
        }

        /// <summary>
        /// A scale of 1.2 goes to 0.8 next, and 0.8 back to 1.2.
        /// </summary>
        private void Restart() =>
            World.Tweens.ScaleAxis(Transform, Axis.X, Transform.LocalScale.X > 1 ? 0.8f : 1.2f, 0.5f).SetEase(Ease.OutBack).OnComplete(restart);
    }

    private sealed class Slider : Component
    {
        public float Speed = 1f;
        protected override void OnUpdate()
        {
            var p = Transform.Position;
            var z = p.Z + Speed * World.Time.DeltaTime;
            Transform.Position = new Vector3(p.X, p.Y, z > 20 ? 0 : z);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new EngineOptions { Seed = 7 });
        for (var i = 0; i < Objects; i++)
        {
            var o = engine.CreateObject($"tile{i}");
            // Ten tiles to a row: i = 37 lands at x 3.5, z 1.5.
            o.Transform.Position = new Vector3(i % 10 * 0.5f, 0, i / 10 * 0.5f);
            o.AddComponent<Wobble>().Phase = i;
            // Boxes fall in columns 0 and 5 only, x 0 and 2.5.
            if (i % 5 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        }
        for (var i = 0; i < 10; i++)
        {
            var mover = engine.CreateObject($"mover{i}");
            mover.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            mover.AddComponent<BoxCollider>().Size = new Vector3(0.45f);
            mover.AddComponent<RigidBody>().Constraints = RigidbodyConstraints.FreezeAll;
            mover.AddComponent<Slider>().Speed = 1 + i * 0.1f;
        }
        // Warm up pools and caches before measuring.
        for (var i = 0; i < 600; i++) engine.Tick(1 / 60f);
    }

    [Benchmark]
    public void Frame() => engine.Tick(1 / 60f);
}
