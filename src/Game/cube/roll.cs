using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;

/// <summary>
/// Rolls its object by quarter turns of 0.5 while an arrow key is held, with the player cube's mechanics but
/// nothing of the grid, the score or the game state. Logs each completed roll.
/// </summary>
public class roll : Component
{
    private const float Step = 0.5f;
    private const float PivotOffset = 0.25f;

    public float cubeSpeed = 500f;
    public float totalRotation;
    public bool beRolling;
    public int RotateDir;
    public bool startRotate;
    public Vector3 RotatePivot;
    public Vector3 NextPosi;
    public Vector3 oftpos;

    // Tested in this order: the first one held starts the roll.
    private static readonly Key[] Keys = [Key.Left, Key.Up, Key.Right, Key.Down];

    protected override void OnStart() => NextPosi = Transform.Position;

    protected override void OnUpdate()
    {
        if (beRolling)
        {
            RollStep(RotateDir);
            return;
        }
        for (var code = 0; code < Keys.Length; code++)
        {
            if (!World.Input.GetKey(Keys[code])) continue;
            beRolling = true;
            startRotate = true;
            RotateDir = code;
            NextPosi += QuarterTurn.Travel(code) * Step;
            return;
        }
    }

    private void RollStep(int c)
    {
        var dt = World.Time.DeltaTime;
        var angle = dt * cubeSpeed;
        if (startRotate)
        {
            RotatePivot = Transform.Position + QuarterTurn.Travel(c) * PivotOffset;
            totalRotation = 0f;
            startRotate = false;
            oftpos = (NextPosi - Transform.Position) / (cubeSpeed / 90f);
        }
        Transform.RotateAround(RotatePivot, QuarterTurn.Axis(c), angle);
        Transform.Position += oftpos * dt;
        totalRotation += angle;
        if (totalRotation < 90f) return;

        totalRotation = 0f;
        beRolling = false;
        QuarterTurn.Snap(Transform);
        Transform.Position = NextPosi;
        World.Log.LogInformation("rolling OK rotation :{Rotation}", Transform.EulerAngles.ToString(null, CultureInfo.InvariantCulture));
    }
}
