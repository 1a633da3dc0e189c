using TumbleCrate.Engine;

/// <summary>
/// Records the run under way: the game tells it when a map is made, when a run begins, what ended it and when
/// the results show; it listens to the world's host events in between. A finished run is handed to
/// <see cref="Finished"/>; a run left for the menu or never ended is dropped.
/// </summary>
public sealed class RunRecorder
{
    // Room for the events of a long run from the start, so that recording does not grow the list during play.
    private readonly List<RunEvent> events = new(4096);
    private readonly Action<HostEvent> onEvent;
    private GameEngine? world;
    private RandomState mapRandom;
    private string mapPath = "";
    private bool mapWithScene;
    private RunRecord? start;
    private RandomState afterStart;
    private long startFrame;
    private DeathCause cause;

    public RunRecorder() => onEvent = Take;

    /// <summary>A run has ended with its results shown.</summary>
    public event Action<RunRecord>? Finished;

    public bool Recording => start is not null;

    /// <summary>A map is about to be chosen and made from <paramref name="random"/>'s present state.</summary>
    public void MapMade(RandomState random, string path)
    {
        mapRandom = random;
        mapPath = path;
        mapWithScene = Global.m_role is null || Global.m_role.IsDestroyed;
    }

    /// <summary>A run begins in the present step of <paramref name="engine"/>.</summary>
    public void Begin(GameEngine engine, int role, int gold, float chaserSpeed)
    {
        Stop();
        world = engine;
        startFrame = engine.Time.FrameCount;
        cause = DeathCause.None;
        events.Clear();
        start = new RunRecord
        {
            GameVersion = RunRecord.CurrentGameVersion,
            Map = mapPath,
            Role = role,
            GoldAtStart = gold,
            ChaserSpeed = chaserSpeed,
            RandomAtMap = mapRandom,
            MapWithScene = mapWithScene,
            VideoAvailable = engine.Outside().Settings.RewardedVideoAvailable,
            VideoFailsToShow = engine.Outside().Settings.RewardedVideoFailsToShow,
            VideoSeconds = (float)engine.Outside().Settings.RewardedVideoLength.TotalSeconds,
            RandomAfterStart = default,
            Result = default,
            Events = [],
        };
        engine.HostEventApplied += onEvent;
        // Runs at the start of the next step: where the first step left the random source.
        var begun = start;
        engine.MainThread.Post(() =>
        {
            if (ReferenceEquals(start, begun)) afterStart = engine.Random.State;
        });
    }

    public void Died(DeathCause how) => cause = how;

    /// <summary>The results show: the run is complete.</summary>
    public void End(int score, int gold, int goldRevives, int videoRevives)
    {
        if (start is not { } begun || world is null) return;
        var coins = gold - begun.GoldAtStart + goldRevives * BattleView.RelifePrice;
        var record = begun with
        {
            RandomAfterStart = afterStart,
            Result = new RunOutcome(score, coins, cause, goldRevives, videoRevives, (int)(world.Time.FrameCount - startFrame), world.Random.State.Draws),
            Events = events.ToArray(),
        };
        Stop();
        Finished?.Invoke(record);
    }

    /// <summary>The run is left unfinished (back to the menu): nothing of it is kept.</summary>
    public void Abandon() => Stop();

    private void Stop()
    {
        if (world is not null) world.HostEventApplied -= onEvent;
        world = null;
        start = null;
        events.Clear();
    }

    private void Take(HostEvent e) => events.Add(new RunEvent((int)(world!.Time.FrameCount - startFrame), e));
}
