using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.World;
using static monster;

namespace TumbleCrate.Game.Tests.Hazards;

/// <summary>Snakes on a grid of 6 × 8 cells of 0.5 centred under the camera; rocks where a case puts them.</summary>
public sealed class SnakeTests : IDisposable
{
    private const int Cols = 6, Rows = 8;
    private readonly HazardStage s = new();
    private TileLayer layer = null!;

    public void Dispose() => s.Dispose();

    private void Grid(params (int X, int Z)[] rocks)
    {
        var rock = GridFixture.Piece("rock");
        var cells = rocks.Select(r => (r.X, r.Z, GridFixture.Record((rock, 99)))).ToArray();
        var template = GridFixture.MapTemplate(Cols, Rows, [GridFixture.Block(Rows, cells)], [GridFixture.Wave((0, 99))],
            layerAt: new Vector3(-1.25f, 0f, -1.75f));
        layer = s.H.Start(template).Layer();
    }

    private Vector3 Cell(int x, int z) => layer.CellCentre(x, z);

    private GameObject Snake(int x, int z, move_dir first)
    {
        s.Cube.Transform.Position = s.Cube.Transform.Position with { Y = 0.25f };
        return s.Spawn(HazardTemplates.Creature("snake", monster_type.monster_type_snake, first), Cell(x, z) + new Vector3(0, 0.1f, 0));
    }

    private void CubeAt(int x, int z) => s.Cube.Transform.Position = Cell(x, z) + new Vector3(0, 0.25f, 0);

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    private static void AssertOn(Vector3 expected, GameObject o) =>
        Assert.True(Vector2.Distance(Ground(expected), Ground(o.Transform.Position)) < 1e-3f, $"expected {expected}, was {o.Transform.Position}");

    private static void AssertNext(Vector3 expected, GameObject snake)
    {
        var next = snake.GetComponent<monster>()!.m_nextPos;
        Assert.True(Vector2.Distance(Ground(expected), Ground(next)) < 1e-4f, $"next {next}, expected {expected}");
    }

    /// <summary>Steps through one whole step of the snake, to the frame after its move has ended.</summary>
    private void OneStep() => s.H.StepSeconds(monster.SnakeStepSeconds + 1f / 120f);

    [Fact]
    public void A_snake_heading_up_steps_one_tile_forward_in_2_s_facing_its_way_then_closes_in_on_the_cube_ahead()
    {
        Grid();
        CubeAt(2, 6);
        var snake = Snake(2, 1, move_dir.move_dir_up);

        s.H.StepSeconds(0.25f);
        var front = snake.Transform.TransformDirection(-Vector3.UnitZ);
        Assert.True(Vector3.Distance(Vector3.UnitZ, front) < 1e-3f, $"faces {front}");
        s.H.StepSeconds(0.75f);
        Assert.Equal(Cell(2, 1).Z + 0.25f, snake.Transform.Position.Z, 2);

        s.H.StepSeconds(1f + 1f / 120f);
        AssertOn(Cell(2, 2), snake);
        AssertNext(Cell(2, 3), snake);
        OneStep();
        AssertOn(Cell(2, 3), snake);
    }

    [Fact]
    public void A_snake_without_a_first_direction_waits_one_step_where_it_is()
    {
        Grid();
        CubeAt(5, 2);
        var snake = Snake(1, 1, move_dir.move_dir_none);

        s.H.StepSeconds(1.9f);
        AssertOn(Cell(1, 1), snake);
        Assert.True(s.H.Engine.Tweens.IsTweening(snake.Transform), "it is busy standing still");
        s.H.StepSeconds(0.1f + 1f / 120f);
        AssertNext(Cell(2, 1), snake);
    }

    public static TheoryData<int, int, int, int> Approaches => new()
    {
        // cube column and row, seen from a snake waiting at (2, 3); its next cell
        { 5, 3, 3, 3 },
        { 0, 4, 1, 3 },
        { 3, 0, 2, 2 },
        { 2, 7, 2, 4 },
        { 4, 5, 3, 3 }, // a tie goes to x
        { 1, 2, 1, 3 },
        { 2, 3, 1, 3 }, // on the cube: a tie, and the x step goes left
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_snake_steps_along_the_axis_with_the_larger_distance_to_the_cube_x_on_a_tie(int cubeX, int cubeZ, int nextX, int nextZ) =>
        AssertClosingIn([], (cubeX, cubeZ), (nextX, nextZ));

    public static TheoryData<int, int, int, int, int, int> Blocked => new()
    {
        // rock column and row, cube column and row, seen from a snake waiting at (2, 3); its next cell
        { 3, 3, 5, 4, 3, 4 },   // x refused: the z change is added, a diagonal step
        { 3, 3, 5, 3, 3, 2 },   // in line with the cube (dz = 0): x refused, then toward −z
        { 1, 3, 0, 2, 1, 2 },
        { 2, 4, 2, 7, 2, 4 },   // a z step is never tested
        { 3, 3, 3, 6, 2, 4 },   // z is farther: no x step to refuse
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_refused_x_step_becomes_a_diagonal_one_and_z_steps_are_not_tested(int rockX, int rockZ, int cubeX, int cubeZ, int nextX, int nextZ) =>
        AssertClosingIn([(rockX, rockZ)], (cubeX, cubeZ), (nextX, nextZ));

    // A snake waiting at (2, 3) chooses its next cell when its first step ends, and gets there one step later.
    private void AssertClosingIn((int X, int Z)[] rocks, (int X, int Z) cube, (int X, int Z) next)
    {
        Grid(rocks);
        CubeAt(cube.X, cube.Z);
        var snake = Snake(2, 3, move_dir.move_dir_none);

        OneStep();

        AssertOn(Cell(2, 3), snake);
        AssertNext(Cell(next.X, next.Z), snake);
        OneStep();
        AssertOn(Cell(next.X, next.Z), snake);
    }

    [Fact]
    public void A_new_snake_takes_its_first_steps_allocating_nothing()
    {
        Grid();
        CubeAt(2, 7);
        // What the runtime and the world make once: a first snake's steps.
        Snake(0, 0, move_dir.move_dir_up);
        OneStep();
        // The new snake settles in out of sight, dormant: its first step comes as it shows.
        s.LookAt(new Vector3(0, 0, 20f));
        var snake = Snake(4, 0, move_dir.move_dir_up);
        s.H.StepSeconds(0.5f);
        s.LookAt(Vector3.Zero);

        var before = GC.GetAllocatedBytesForCurrentThread();
        OneStep();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        AssertOn(Cell(4, 1), snake);
    }

    [Fact]
    public void A_snake_below_the_screen_is_handed_back_only_when_its_move_ends()
    {
        Grid();
        CubeAt(2, 7);
        var snake = Snake(2, 0, move_dir.move_dir_up);
        s.H.Step();

        s.LookAt(new Vector3(0, 0, 6f));
        s.H.StepSeconds(1.8f);
        Assert.True(snake.ActiveInHierarchy, "mid-move it is not tested");

        s.H.StepSeconds(0.3f);
        Assert.False(snake.ActiveInHierarchy);
    }
}
