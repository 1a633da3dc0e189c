namespace TumbleCrate.TimeServer.Board;

/// <summary>The board's limits, from the "Board" settings.</summary>
public sealed class BoardLimits
{
    /// <summary>No setting may raise the record size cap above this.</summary>
    public const int MaxRecordBytesCeiling = 4 << 20;

    public int MaxRecordBytes { get; init; } = 256 << 10;
    public int SubmitsPerMinutePerPlayer { get; init; } = 10;
    public int RequestsPerMinutePerAddress { get; init; } = 600;
    /// <summary>Processor time one verification may take before its worker is stopped.</summary>
    public double VerifyCpuSeconds { get; init; } = 30;
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>How old the board that reads are answered from may be: runs other servers accept show within this.</summary>
    public int MaxStaleMilliseconds { get; init; } = 200;
}
