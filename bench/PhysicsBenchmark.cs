using System.Numerics;
using BenchmarkDotNet.Attributes;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;

namespace TumbleCrate.Bench;

/// <summary>
/// The physics step with many bodies: transform-driven boxes sweeping across a field of still ones, beginning and
/// ending contacts as they go, free boxes tumbling on the floor and a few colliders leaving and coming back, beside
/// bodies parked by colliders that left (as a long play leaves them). One frame of a world that holds nothing else.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private GameEngine engine = null!;

    [Params(200, 800, 1600)]
    public int Bodies;

    [Params(0, 3000)]
    public int Parked;

    private sealed class Sweep : Component
    {
        public float Speed;
        protected override void OnUpdate()
        {
            var p = Transform.Position;
            var z = p.Z + Speed * World.Time.DeltaTime;
            // Wrapping to 0 past z = 20 keeps a box on the floor however many steps are run; at
            // speed 2.2 a lap takes about nine seconds.
            Transform.Position = p with { Z = z > 20 ? 0 : z };
        }
    }

    private sealed class Count : Component
    {
        public int Contacts;
        protected override void OnContactBegin(in Contact contact) => Contacts++;
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new EngineOptions { Seed = 11 });
        var floor = engine.CreateObject("floor");
        floor.Transform.Position = new Vector3(5, -0.5f, 10);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var still = Bodies * 3 / 4;
        for (var i = 0; i < still; i++)
        {
            var o = engine.CreateObject("still");
            o.Transform.Position = new Vector3(i % 20 * 0.5f, 0.25f, i / 20 * 0.5f);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        }
        var moving = Bodies - still;
        for (var i = 0; i < moving; i++)
        {
            var o = engine.CreateObject("moving");
            o.Transform.Position = new Vector3(i % 20 * 0.5f, i % 2 == 0 ? 0.25f : 1.5f, i / 20 * 0.5f);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            var body = o.AddComponent<RigidBody>();
            o.AddComponent<Count>();
            if (i % 2 == 0)
            {
                body.Constraints = RigidbodyConstraints.FreezeAll;
                o.AddComponent<Sweep>().Speed = 1 + i % 7 * 0.2f;
            }
            else
            {
                body.UseGravity = true;
                body.Mass = 1;
            }
        }
        // Made after the others, so that none of theirs takes up a parked body.
        var gone = new GameObject[Parked];
        for (var i = 0; i < Parked; i++)
        {
            gone[i] = engine.CreateObject("gone");
            gone[i].Transform.Position = new Vector3(i % 50, 3, i / 50);
            gone[i].AddComponent<BoxCollider>();
        }
        engine.Tick(1 / 60f);
        foreach (var o in gone) engine.Destroy(o);
        for (var i = 0; i < 600; i++) engine.Tick(1 / 60f);
        for (var i = 0; i < comers.Length; i++) comers[i] = engine.CreateObject("comer").AddComponent<BoxCollider>().GameObject;
    }

    // Objects that leave and come back every frame, as pooled ones do: each parks its body and takes one.
    private readonly GameObject[] comers = new GameObject[8];

    [Benchmark]
    public void Step()
    {
        foreach (var o in comers) o.SetActive(!o.ActiveSelf);
        engine.Tick(1 / 60f);
    }
}
