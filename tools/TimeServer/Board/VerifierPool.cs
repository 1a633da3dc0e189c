/*
 * Hands records from callers to a fixed number of loops, each owning at most one worker process.
 * VerifyAsync queues a job and returns a task; a Serve loop takes the job, starts a worker if it
 * has none, and lets Run exchange record and answer over the process's pipes. Run also reports
 * whether the worker is fit for another job, and Serve stops it if not. DisposeAsync closes the
 * queue, cancels the loops and refuses the jobs still waiting.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Threading.Channels;

namespace TumbleCrate.TimeServer.Board;

/// <summary>
/// Worker processes that replay submitted runs, one record at a time each. A job waits in a queue for a free
/// worker; a worker that exceeds the processor-time cap, dies or answers nonsense is stopped and replaced, and
/// its job refused with the reason.
/// </summary>
public sealed class VerifierPool : IAsyncDisposable
{
    /// <summary>
    /// Unbounded, so TryWrite fails only once DisposeAsync has completed the writer; VerifyAsync
    /// relies on that.
    /// </summary>
    private readonly Channel<Job> jobs = Channel.CreateUnbounded<Job>();
    private readonly Task[] loops;
    private readonly string workerAssembly;
    private readonly TimeSpan cpuCap;
    private readonly ILogger log;
    /// <summary>
    /// Cancels both a loop's wait for a job and its wait for a worker's line.
    /// </summary>
    private readonly CancellationTokenSource stopping = new();

    private sealed record Job(byte[] Bytes, TaskCompletionSource<WorkerAnswer> Done);

    public VerifierPool(int workers, TimeSpan cpuCap, ILogger log, string? workerAssembly = null)
    {
        this.cpuCap = cpuCap;
        this.log = log;
        this.workerAssembly = workerAssembly ?? typeof(VerifierPool).Assembly.Location;
        // The loops start running here, so the fields they read must be set above. No process
        // starts until a loop has its first job.
        loops = Enumerable.Range(0, workers).Select(_ => Task.Run(Serve)).ToArray();
    }

    public int Workers => loops.Length;

    public Task<WorkerAnswer> VerifyAsync(byte[] record)
    {
        // Without this option, setting the result could run the caller's continuation inside Serve
        // and delay that loop's next job.
        var job = new Job(record, new TaskCompletionSource<WorkerAnswer>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!jobs.Writer.TryWrite(job)) job.Done.SetException(new ObjectDisposedException(nameof(VerifierPool)));
        return job.Done.Task;
    }

    private async Task Serve()
    {
        Process? worker = null;
        try
        {
            await foreach (var job in jobs.Reader.ReadAllAsync(stopping.Token))
            {
                worker ??= Start();
                var (answer, healthy) = await Run(worker, job.Bytes);
                // The caller gets the answer before an unfit worker is stopped, so it does not
                // wait for the cleanup.
                job.Done.TrySetResult(answer);
                if (healthy) continue;
                Stop(worker);
                worker = null;
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            if (worker is not null) Stop(worker);
        }
    }

    private Process Start()
    {
        // The worker is an assembly passed to the dotnet host. If this process runs under dotnet,
        // the same executable is used; otherwise the environment's host path, then whatever
        // "dotnet" resolves to.
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet"
            ? Environment.ProcessPath!
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(workerAssembly);
        start.ArgumentList.Add(VerifyWorker.Argument);
        var p = Process.Start(start) ?? throw new InvalidOperationException("The verification worker could not be started.");
        // Replays may take every core they are given; the board's reads must still be answered at once.
        try
        {
            p.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.LogWarning("Verification worker {Pid} keeps its priority: {Reason}", p.Id, e.Message);
        }
        // Reading the error stream also keeps its pipe from filling up and blocking the worker.
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) log.LogWarning("Verification worker {Pid}: {Line}", p.Id, e.Data); };
        p.BeginErrorReadLine();
        return p;
    }

    private async Task<(WorkerAnswer, bool Healthy)> Run(Process worker, byte[] bytes)
    {
        try
        {
            // Workers are reused and their processor time adds up, so the cap applies to the
            // difference: with 100 s already used and a cap of 30 s, the job is stopped past 130
            // s.
            var cpuBefore = worker.TotalProcessorTime;
            var stdin = worker.StandardInput.BaseStream;
            // The length prefix tells the worker where the record ends, as the pipe stays open for
            // the next one.
            await stdin.WriteAsync(BitConverter.GetBytes(bytes.Length));
            await stdin.WriteAsync(bytes);
            await stdin.FlushAsync();
            var line = worker.StandardOutput.ReadLineAsync(stopping.Token).AsTask();
            while (!line.IsCompleted)
            {
                await Task.WhenAny(line, Task.Delay(50));
                // Process caches its figures; without Refresh the processor time would not advance
                // between polls.
                worker.Refresh();
                if (!line.IsCompleted && !worker.HasExited && worker.TotalProcessorTime - cpuBefore > cpuCap)
                    return (Refusal($"The replay took more than {cpuCap.TotalSeconds:F0} s of processor time."), false);
                // The loop ends here, but the line is still awaited below, since output written
                // just before the exit may yet arrive.
                if (!line.IsCompleted && worker.HasExited) break;
            }
            // A null line means the output ended without an answer.
            if (await line is not { } text) return (Refusal("The verification worker stopped."), false);
            return JsonSerializer.Deserialize<WorkerAnswer>(text) is { } answer ? (answer, true) : (Refusal("The verification worker answered nothing."), false);
        }
        catch (OperationCanceledException)
        {
            return (Refusal("The server is stopping."), false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or JsonException)
        {
            log.LogWarning(e, "A verification worker failed");
            return (Refusal("The verification worker failed."), false);
        }
    }

    private static WorkerAnswer Refusal(string reason) => new(false, reason, 0, 0, null, 0, 0);

    private static void Stop(Process worker)
    {
        try
        {
            if (!worker.HasExited) worker.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        worker.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: close the queue to new jobs, cancel, wait for the loops, and only
        // then drain, when no loop is reading. The token source goes last because the loops use
        // it.
        jobs.Writer.TryComplete();
        await stopping.CancelAsync();
        await Task.WhenAll(loops);
        while (jobs.Reader.TryRead(out var left)) left.Done.TrySetResult(Refusal("The server is stopping."));
        stopping.Dispose();
    }
}
