using System.Numerics;
using TumbleCrate.Engine;

/// <summary>
/// The quarter-turn mechanics shared by the player cube and the keyboard roller: roll codes 0 (toward −x),
/// 1 (toward +z), 2 (toward +x) and any other value (toward −z), each with the axis whose positive turn tips
/// the top toward the direction of travel, and the snap of the orientation to whole quarter turns.
/// </summary>
internal static class QuarterTurn
{
    /// <summary>Unit direction of travel of a roll code.</summary>
    public static Vector3 Travel(int code) => code switch
    {
        0 => -Vector3.UnitX,
        1 => Vector3.UnitZ,
        2 => Vector3.UnitX,
        _ => -Vector3.UnitZ,
    };

    /// <summary>Turning axis of a roll code.</summary>
    public static Vector3 Axis(int code) => code switch
    {
        0 => Vector3.UnitZ,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    /// <summary>
    /// Rounds each Euler angle to the nearest quarter turn, x then y then z, reading each afresh after the
    /// previous one was written back; a remainder of exactly 45 rounds down.
    /// </summary>
    public static void Snap(Transform t)
    {
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(Round(e.X), e.Y, e.Z);
        e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X, Round(e.Y), e.Z);
        e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X, e.Y, Round(e.Z));
    }

    private static float Round(float angle)
    {
        var a = angle < 0 ? angle + 360f : angle;
        var q = (int)(a / 90f);
        if (a % 90f > 45f) q++;
        return q * 90f;
    }
}
