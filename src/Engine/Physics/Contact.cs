using System.Numerics;

namespace TumbleCrate.Engine.Physics;

/// <summary>
/// A contact that began between this object's collider and another one. Valid only during the call that
/// receives it: the points buffer is reused by the next contact.
/// </summary>
public readonly struct Contact
{
    private readonly Vector3[] points;

    internal Contact(BoxCollider self, BoxCollider other, Vector3[] points, int pointCount)
    {
        Self = self;
        Other = other;
        this.points = points;
        PointCount = pointCount;
    }

    public BoxCollider Self { get; }
    public BoxCollider Other { get; }
    public GameObject OtherObject => Other.GameObject;
    public string OtherTag => Other.GameObject.Tag;
    public int PointCount { get; }

    /// <summary>World position of contact point <paramref name="index"/> (0 = the first).</summary>
    public Vector3 GetPoint(int index) => points[index];
}
