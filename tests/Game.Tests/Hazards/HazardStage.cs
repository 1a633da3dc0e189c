using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Hazards;

/// <summary>
/// A small stage for creatures and shots: a camera straight above the origin (screen up = world +z, right = +x),
/// a map for the pool, a plain cube tagged "role", the shared player with "die", and the game in play.
/// </summary>
internal sealed class HazardStage : IDisposable
{
    public const float CameraHeight = 5f;

    public HazardStage(int seed = 1)
    {
        H = new GameHarness(seed);
        H.Engine.Resources.Register("audios/die", new AudioClip("die", "audios/die", 0.4f));
        var eye = H.Engine.CreateObject("Main Camera");
        Camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, CameraHeight, 0);
        eye.Transform.EulerAngles = new Vector3(90, 0, 0);
        AudioManager.m_commonPlayer = eye.AddComponent<AudioPlayer>();
        Global.m_mainCamera = Camera;
        Global.m_gameState = game_state.game_state_play;
        Cube = Box("cube", new Vector3(0, 0.25f, -2f), 0.5f, "role");
        var body = Cube.AddComponent<RigidBody>();
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.UseGravity = false;
        Global.m_role = Cube;
    }

    public GameHarness H { get; }
    public Camera Camera { get; }
    public GameObject Cube { get; }

    /// <summary>A map with an empty pool, for stages without a grid.</summary>
    public MapLayer Pool() => H.Engine.CreateObject("map").AddComponent<MapLayer>();

    /// <summary>Half the width and height of the ground the camera shows, in world units.</summary>
    public static Vector2 GroundHalfExtent
    {
        get
        {
            var h = CameraHeight * MathF.Tan(30f * Rotations.DegToRad);
            return new Vector2(h * 540f / 960f, h);
        }
    }

    /// <summary>The ground point (y = 0) shown at a screen point, with the camera where it started.</summary>
    public static Vector3 GroundAt(float screenX, float screenY)
    {
        var e = GroundHalfExtent;
        return new Vector3((screenX / 270f - 1f) * e.X, 0f, (screenY / 480f - 1f) * e.Y);
    }

    /// <summary>A static box collider on the ground, live.</summary>
    public GameObject Box(string name, Vector3 at, float size, string tag = "Untagged")
    {
        var o = H.Engine.CreateObject(name);
        o.Tag = tag;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>Moves the camera so that it looks down on <paramref name="ground"/>.</summary>
    public void LookAt(Vector3 ground) => Camera.Transform.Position = new Vector3(ground.X, CameraHeight, ground.Z);

    public GameObject Spawn(GameObject template, Vector3 at)
    {
        var o = H.Engine.Instantiate(template);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>Live root objects whose name starts with <paramref name="name"/>.</summary>
    public int CountLive(string name)
    {
        var n = 0;
        foreach (var o in H.Engine.RootObjects)
            if (o.Name.StartsWith(name, StringComparison.Ordinal) && o.ActiveInHierarchy && !o.IsDestroyed) n++;
        return n;
    }

    public GameObject? FindLive(string name)
    {
        foreach (var o in H.Engine.RootObjects)
            if (o.Name.StartsWith(name, StringComparison.Ordinal) && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    /// <summary>Steps until a live root object named from <paramref name="name"/> shows, for at most <paramref name="seconds"/>.</summary>
    public GameObject? StepUntilShown(string name, float seconds)
    {
        for (var i = 0; i < seconds * 60f; i++)
        {
            H.Step();
            if (FindLive(name) is { } o) return o;
        }
        return null;
    }

    /// <summary>An effect stays for 1.7 s from the frame it shows, to within a frame.</summary>
    public void AssertShownFor1_7s(GameObject effect)
    {
        H.StepSeconds(1.65f);
        Assert.True(effect.ActiveInHierarchy, "shown 1.65 s later");
        H.StepSeconds(0.1f);
        Assert.False(effect.ActiveInHierarchy, "gone 1.75 s later");
    }

    public int DiesPlayed => H.Played.Count(c => c == "die");

    public void Dispose() => H.Dispose();
}

/// <summary>Creature and projectile templates made in code: a small box, the behaviour, and an animated body.</summary>
internal static class HazardTemplates
{
    public const float Size = 0.4f;

    public static GameObject Creature(string name, monster.monster_type type, monster.move_dir dir = monster.move_dir.move_dir_none,
        float speed = 1f, AnimationClip? clip = null)
    {
        var root = new GameObject(name) { Tag = "monster" };
        root.AddComponent<BoxCollider>().Size = new Vector3(Size);
        var m = root.AddComponent<monster>();
        m.m_type = type;
        m.m_initMoveDir = dir;
        m.m_moveSpd = speed;
        var body = new GameObject("body");
        body.Transform.SetParent(root.Transform, keepWorld: false);
        var animator = body.AddComponent<Animator>();
        animator.Clips.Add(clip ?? new AnimationClip("idle", 1f));
        m.m_animation = animator;
        return root;
    }

    public static GameObject Bat(monster.move_dir dir, float speed = 1f)
    {
        var bat = Creature("bat", monster.monster_type.monster_type_bianfu, dir, speed);
        var rb = bat.AddComponent<RigidBody>();
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        rb.UseGravity = false;
        bat.GetComponent<monster>()!.m_deadEft = new GameObject("poof");
        return bat;
    }

    public const float ShotEvery = 1f;
    public const float FirstShotAt = 0.5f;
    public static readonly Vector3 Muzzle = new(0, 0.1f, -0.8f);

    /// <summary>A spider shooting <paramref name="shot"/> once a second, half a second into its clip, from a muzzle in front of it.</summary>
    public static GameObject Spider(object? shot)
    {
        var clip = new AnimationClip("crawl", ShotEvery);
        clip.Events.Add(new AnimationEvent(FirstShotAt, "shoot", shot));
        var spider = Creature("spider", monster.monster_type.monster_type_zhizhu, clip: clip);
        var muzzle = new GameObject(monsterAnimationEvent.MuzzleName);
        muzzle.Transform.SetParent(spider.Transform, keepWorld: false);
        muzzle.Transform.LocalPosition = Muzzle;
        spider.Transform.LocalScale = new Vector3(0.5f);
        return spider;
    }

    public static GameObject Shot()
    {
        var shot = new GameObject("shot") { Tag = "monster" };
        shot.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        var rb = shot.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        var item = shot.AddComponent<ShootItem>();
        item.m_rigidboay = rb;
        item.m_objbombeft = new GameObject("blast");
        return shot;
    }
}
