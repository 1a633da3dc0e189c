using System.Numerics;
using TumbleCrate.Engine;

// Reading the course: which cells ahead are safe to stand on when the cube would get there, and which first move
// leads furthest along safe cells.
public sealed partial class Autopilot
{
    public const int MaxLookAheadRows = 12;

    /// <summary>Cells to either side of the cube that a decision considers.</summary>
    public const int HalfWidth = 7;

    private const int Columns = 2 * HalfWidth + 1;
    private const int MaxCreatures = 64;

    // What a sideways roll costs against a row gained: the chaser gains on a cube that does not go forward, so the
    // closer it is, the dearer.
    private const float LeastSideCost = 0.15f, MostSideCost = 1f;
    // The chaser is pulled up to 2.5 behind the cube and catches it 2.4 past it.
    private const float ChaserLead = 2.5f, ChaserReach = 2.4f;
    private const float CoinBonus = 0.2f;

    // Rows 0 (the cube's own) to the look-ahead; columns offset by HalfWidth.
    private readonly bool[,] safe = new bool[MaxLookAheadRows + 1, Columns];
    private readonly bool[,] coin = new bool[MaxLookAheadRows + 1, Columns];
    private readonly float[,] value = new float[MaxLookAheadRows + 1, Columns];
    private readonly Creature[] creatures = new Creature[MaxCreatures];
    private int creatureCount;
    private float sideCost;

    private readonly record struct Creature(monster.monster_type Kind, Vector3 Position, Vector3 Velocity, Vector3 Target);

    private Side chooseMove(MapLayer map, rotate cube, Vector3 at, Side unreachable)
    {
        var step = cube.cubeSize;
        var rollSeconds = 90f / cube.cubeSpeed + 1 / 60f;
        var rows = Skill.LookAheadRows;
        gatherCreatures(map.m_tileLayer);
        sideCost = LeastSideCost + (MostSideCost - LeastSideCost) * chaserPressure(at);
        for (var r = 0; r <= rows; r++)
            for (var j = -HalfWidth; j <= HalfWidth; j++)
            {
                var cell = at + new Vector3(j * step, 0, r * step);
                // Time until the cube stands there, going the short way.
                var when = (r + Math.Abs(j)) * rollSeconds;
                safe[r, j + HalfWidth] = safeAt(map, cell, when, rollSeconds, out var hasCoin);
                coin[r, j + HalfWidth] = hasCoin;
            }

        // Best rows gained from a cell reached by a forward roll, going sideways within its row first.
        for (var j = 0; j < Columns; j++) value[rows, j] = 0;
        for (var r = rows - 1; r >= 0; r--)
            for (var j = 0; j < Columns; j++)
                value[r, j] = MathF.Max(bestAlong(r, j, -1, rows), MathF.Max(bestAlong(r, j, 1, rows), forwardFrom(r, j)));

        // Doing nothing rolls the cube forward: onto the cell ahead when that is safe, to a standstill when it is
        // blocked, or to its end when it is a hole or a hazard.
        var ahead = at + new Vector3(0, 0, step);
        var front = safe[1, HalfWidth] ? forwardFrom(0, HalfWidth) : map.canmoveTo(ahead) ? float.NegativeInfinity : -2 * sideCost;
        var left = unreachable == Side.Left ? float.NegativeInfinity : bestAlong(0, HalfWidth, -1, rows);
        var right = unreachable == Side.Right ? float.NegativeInfinity : bestAlong(0, HalfWidth, 1, rows);
        if (front >= left && front >= right) return Side.None;
        return left >= right ? Side.Left : Side.Right;
    }

    // Rolls forward from column j of row r: the rows gained beyond, or nothing when the cell ahead is unsafe.
    private float forwardFrom(int r, int j) =>
        safe[r + 1, j] ? 1 + value[r + 1, j] + (coin[r + 1, j] ? CoinBonus : 0) : 0;

    // The best of rolling one or more cells toward dir along row r, then forward.
    private float bestAlong(int r, int j, int dir, int rows)
    {
        var best = float.NegativeInfinity;
        for (var k = 1; k <= HalfWidth; k++)
        {
            var c = j + dir * k;
            if (c < 0 || c >= Columns || !safe[r, c]) break;
            var gain = forwardFrom(r, c) - sideCost * k + (coin[r, c] ? CoinBonus : 0);
            if (gain > best) best = gain;
        }
        return best;
    }

    // 0 with the chaser as far back as it goes, 1 when it is about to catch the cube.
    private static float chaserPressure(Vector3 at)
    {
        var chaser = Global.m_bigSnake;
        if (chaser is null || chaser.IsDestroyed) return 0;
        var slack = at.Z - chaser.Transform.Position.Z + ChaserReach;
        return Math.Clamp(1 - slack / (ChaserLead + ChaserReach), 0, 1);
    }

    private bool safeAt(MapLayer map, Vector3 cell, float when, float rollSeconds, out bool hasCoin)
    {
        hasCoin = false;
        if (!map.canmoveTo(cell) || map.cheackDrop(cell)) return false;
        var content = map.m_tileLayer.getTilebyPos(cell)?.m_gameObject;
        if (content is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            if (content.CompareTag("trap")) return false;
            hasCoin = content.CompareTag("gold");
        }
        for (var i = 0; i < creatureCount; i++)
            if (threatens(creatures[i], cell, when) || threatens(creatures[i], cell, when + rollSeconds)) return false;
        return true;
    }

    // How near a creature's middle comes to a cell's for a touch: its own cell, and the next one while it moves over.
    private const float CellReach = 0.35f;

    private static bool threatens(in Creature c, Vector3 cell, float when) => c.Kind switch
    {
        monster.monster_type.monster_type_bianfu => near(cell, c.Position + c.Velocity * when, CellReach),
        // A monkey hops a whole unit, two cells, along either axis or both.
        monster.monster_type.monster_type_monkey => near(cell, c.Position, 1.05f),
        monster.monster_type.monster_type_snake => near(cell, c.Position, CellReach) || (c.Target != Vector3.Zero && near(cell, c.Target, CellReach)),
        _ => near(cell, c.Position, CellReach),
    };

    private static bool near(Vector3 cell, Vector3 p, float reach) => MathF.Abs(cell.X - p.X) < reach && MathF.Abs(cell.Z - p.Z) < reach;

    private void gatherCreatures(TileLayer layer)
    {
        creatureCount = 0;
        var tiles = layer.m_tiles;
        for (var i = 0; i < tiles.Count && creatureCount < MaxCreatures; i++)
        {
            var content = tiles[i].m_gameObject;
            if (content is null || content.IsDestroyed || !content.ActiveInHierarchy || !content.CompareTag("monster")) continue;
            var m = content.GetComponent<monster>();
            var p = content.Transform.Position;
            creatures[creatureCount++] = m is null
                ? new Creature(monster.monster_type.monster_type_zhizhu, p, Vector3.Zero, Vector3.Zero)
                : new Creature(m.m_type, p, m.m_V, m.m_nextPos);
        }
    }
}
