using System.Numerics;
using TumbleCrate.Engine;

namespace TumbleCrate.Content;

/// <summary>
/// Keeps the map's water under its tile window as the window advances and shifts. It moves in whole water pieces,
/// so the water's pattern stays put in the world while the floor moves over it.
/// </summary>
public sealed class WaterFollower : Component
{
    public TileLayer Layer = null!;

    /// <summary>Edge length of one water piece, in world units.</summary>
    public float PieceSize = 3f;

    protected override void OnUpdate()
    {
        var origin = Layer.Transform.Position;
        var centreX = origin.X + (Tile.m_horizontalIdx + (Layer.m_tileNumX - 1) * 0.5f) * MapLayout.Cell;
        var centreZ = origin.Z + (Tile.m_frontIdx + (Layer.m_tileNumZ - 1) * 0.5f) * MapLayout.Cell;
        var at = new Vector3(MathF.Round(centreX / PieceSize) * PieceSize, Transform.Position.Y, MathF.Round(centreZ / PieceSize) * PieceSize);
        if (at != Transform.Position) Transform.Position = at;
    }
}
