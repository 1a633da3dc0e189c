using System.Numerics;
using TumbleCrate.Engine;

// Reading the course as a player sees it: which cells on the screen ahead are safe to stand on when the cube would
// get there, judged from where the creatures and shots seem to be, and which first move leads furthest along safe cells.
public sealed partial class Autopilot
{
    public const int MaxLookAheadRows = 12;

    /// <summary>Cells to either side of the cube that a player sees.</summary>
    public const int HalfWidth = 4;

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
    private float cellSize = 0.5f;

    private readonly record struct Creature(monster.monster_type Kind, Vector3 Position, Vector3 Velocity, Vector3 Target);

    private Side chooseMove(GameEngine engine, MapLayer map, rotate cube, Vector3 at, Side held, Side unreachable)
    {
        var step = cube.cubeSize;
        cellSize = step;
        var rollSeconds = rollSecondsOf(cube);
        var rollLeft = Vector3.Distance(cube.Transform.Position with { Y = at.Y }, at) / step * rollSeconds;
        // A press lands a reaction time from now: a player plans from the cell the cube will have rolled on to by then,
        // going the way it goes now.
        var way = new Vector3(held switch { Side.Left => -step, Side.Right => step, _ => 0 }, 0, held == Side.None ? step : 0);
        for (var t = rollLeft; t < Skill.ReactionSeconds && map.canmoveTo(at + way); t += rollSeconds)
        {
            at += way;
            rollLeft += rollSeconds;
        }
        var rows = 1;
        while (rows < Skill.LookAheadRows && onScreen(at + new Vector3(0, 0, (rows + 1) * step))) rows++;
        gatherCreatures(map.m_tileLayer);
        gatherShots(engine);
        sideCost = LeastSideCost + (MostSideCost - LeastSideCost) * chaserPressure(at);
        for (var r = 0; r <= rows; r++)
            for (var j = -HalfWidth; j <= HalfWidth; j++)
            {
                var cell = at + new Vector3(j * step, 0, r * step);
                // Time until the cube stands there, going the short way, counted from now: the roll under way ends first.
                var when = (r + Math.Abs(j)) * rollSeconds + rollLeft;
                safe[r, j + HalfWidth] = safeAt(map, cell, when, rollSeconds, out var hasCoin);
                coin[r, j + HalfWidth] = hasCoin;
            }

        // Best rows gained from a cell reached by a forward roll, going sideways within its row first.
        for (var j = 0; j < Columns; j++) value[rows, j] = 0;
        for (var r = rows - 1; r >= 0; r--)
            for (var j = 0; j < Columns; j++)
                value[r, j] = MathF.Max(bestAlong(r, j, -1), MathF.Max(bestAlong(r, j, 1), forwardFrom(r, j)));

        // Doing nothing rolls the cube forward: onto the cell ahead when that is safe, to a standstill when it is
        // blocked, or to its end when it is a hole or a hazard.
        var ahead = at + new Vector3(0, 0, step);
        var front = safe[1, HalfWidth] ? forwardFrom(0, HalfWidth) : map.canmoveTo(ahead) ? float.NegativeInfinity : -2 * sideCost;
        var left = unreachable == Side.Left ? float.NegativeInfinity : bestAlong(0, HalfWidth, -1);
        var right = unreachable == Side.Right ? float.NegativeInfinity : bestAlong(0, HalfWidth, 1);
        if (front >= left && front >= right) return Side.None;
        return left >= right ? Side.Left : Side.Right;
    }

    // Rolls forward from column j of row r: the rows gained beyond, or nothing when the cell ahead is unsafe.
    private float forwardFrom(int r, int j) =>
        safe[r + 1, j] ? 1 + value[r + 1, j] + (coin[r + 1, j] ? CoinBonus : 0) : 0;

    // The best of rolling one or more cells toward dir along row r, then forward.
    private float bestAlong(int r, int j, int dir)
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
        {
            // From half a roll before the cube is there (rolling in, it overlaps the cell) to when it has rolled on.
            for (var k = -1; k <= 2; k++)
                if (threatens(creatures[i], cell, MathF.Max(0, when + k * rollSeconds * 0.5f))) return false;
        }
        return true;
    }

    // How near a creature's middle comes to a cell's for a touch: a cube and a creature are each about 0.4 across.
    private const float CellReach = 0.42f;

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
            var p = content.Transform.Position;
            if (!onScreen(p)) continue;
            var m = content.GetComponent<monster>();
            if (m is null) see(monster.monster_type.monster_type_zhizhu, p, Vector3.Zero, Vector3.Zero);
            // A bat flies along its own axes.
            else see(m.m_type, p, Vector3.Transform(m.m_V, content.Transform.Rotation), m.m_nextPos);
        }
    }

    // Shots are instances of their own at the top of the scene.
    private void gatherShots(GameEngine engine)
    {
        var roots = engine.RootObjects;
        for (var i = 0; i < roots.Count && creatureCount < MaxCreatures; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf) continue;
            var shot = root.GetComponent<ShootItem>();
            if (shot is null || !onScreen(root.Transform.Position)) continue;
            see(Shot, root.Transform.Position, shot.m_rigidboay.Velocity, Vector3.Zero);
        }
    }

    // Shots are read like bats: straight flight at their own velocity.
    private const monster.monster_type Shot = monster.monster_type.monster_type_bianfu;

    // What the player takes in of one creature or shot: its place a little off, its speed a little off, and now and
    // then its move not noticed at all.
    private void see(monster.monster_type kind, Vector3 position, Vector3 velocity, Vector3 target)
    {
        var noise = Skill.PerceptionNoise * cellSize;
        position += new Vector3(gaussian() * noise, 0, gaussian() * noise);
        if (random.NextSingle() < Skill.MissedMoveRate)
        {
            velocity = Vector3.Zero;
            target = Vector3.Zero;
            // A monkey seen as standing still is only its own cell.
            if (kind == monster.monster_type.monster_type_monkey) kind = monster.monster_type.monster_type_zhizhu;
        }
        else velocity *= 1 + gaussian() * Skill.PerceptionNoise * 0.5f;
        creatures[creatureCount++] = new Creature(kind, position, velocity, target);
    }

    private float gaussian()
    {
        var u = 1 - random.NextDouble();
        var v = random.NextDouble();
        return (float)(Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * v));
    }

    // On the design screen, as the player's eye has it.
    private static bool onScreen(Vector3 p)
    {
        var camera = Global.m_mainCamera;
        if (camera is null) return true;
        var s = camera.WorldToScreenPoint(p);
        return s.X >= 0 && s.X <= Global.m_targetScreenW && s.Y >= 0 && s.Y <= Global.m_targetScreenH;
    }
}
