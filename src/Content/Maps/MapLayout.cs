using System.Numerics;

namespace TumbleCrate.Content;

/// <summary>
/// Where a map's tile window lies: cells of 0.5, the cube's start cell in the middle column of row
/// <see cref="StartRow"/>, so that the cube's start (3.5, 0.35, 1.5) is a cell centre.
/// </summary>
public static class MapLayout
{
    public const float Cell = 0.5f;

    /// <summary>World height of the floor's top face, where shadows fall.</summary>
    public const float FloorTop = 0.1f;
    public const int StartRow = 3;
    public static readonly Vector3 CubeStart = new(3.5f, 0.35f, 1.5f);

    public static int StartColumn(int columns) => columns / 2;

    /// <summary>World position of the tile layer: the centre of the cell at column 0, row 0.</summary>
    public static Vector3 LayerOrigin(int columns) =>
        new(CubeStart.X - StartColumn(columns) * Cell, 0f, CubeStart.Z - StartRow * Cell);
}
