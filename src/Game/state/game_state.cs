/// <summary>The play state. The cube, the chaser and the creatures move only in <see cref="game_state_play"/>.</summary>
public enum game_state
{
    game_state_ready = 0,
    game_state_play = 1,
    game_state_pause = 2,
    game_state_falid = 3,
    game_state_end = 4,
}
