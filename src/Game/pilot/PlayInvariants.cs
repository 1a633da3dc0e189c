/// <summary>
/// What must hold after every frame of play, whatever is pressed and whenever: the steering queue holds each
/// direction at most once, the coin balance never goes below 0, and the game state moves only as the screens
/// move it. Checked without allocating; each breach is reported to <paramref name="breach"/> as a line.
/// </summary>
public sealed class PlayInvariants(Action<string> breach)
{
    private game_state last = Global.m_gameState;

    /// <summary>Breaches found so far.</summary>
    public int Breaches { get; private set; }

    /// <summary>Looks at the game as it stands after <paramref name="frame"/>.</summary>
    public void Check(long frame)
    {
        int front = 0, left = 0, right = 0;
        foreach (var d in rotate.m_movequeue)
        {
            if (d == rotate.moveDir.moveDir_front) front++;
            else if (d == rotate.moveDir.moveDir_left) left++;
            else right++;
        }
        if (front > 1 || left > 1 || right > 1) report($"frame {frame}: the steering queue holds a direction twice ({front} front, {left} left, {right} right)");
        if (Global.Gold < 0) report($"frame {frame}: the coin balance is {Global.Gold}");
        var now = Global.m_gameState;
        if (now != last && !Allowed(last, now)) report($"frame {frame}: the game state went from {last} to {now}");
        last = now;
    }

    /// <summary>The moves of the game state that the screens make; staying put is always allowed.</summary>
    public static bool Allowed(game_state from, game_state to) => from == to || (from, to) switch
    {
        (game_state.game_state_ready, game_state.game_state_play) => true,
        (game_state.game_state_play, game_state.game_state_pause) => true,
        (game_state.game_state_play, game_state.game_state_falid) => true,
        (game_state.game_state_pause, game_state.game_state_play) => true,
        // Back to the menu from the pause panel resets the cube, which sets play, and then the menu sets ready.
        (game_state.game_state_pause, game_state.game_state_ready) => true,
        (game_state.game_state_falid, game_state.game_state_play) => true,
        (game_state.game_state_falid, game_state.game_state_ready) => true,
        _ => false,
    };

    private void report(string line)
    {
        Breaches++;
        breach(line);
    }
}
