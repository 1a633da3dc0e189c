using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// Plays a run record in a window of its own: this program again, with --replay. A replay keeps its preferences
/// in memory and takes no data folder, so it goes on beside the game and changes nothing of the player's.
/// </summary>
internal static class ReplayWindow
{
    public static void Open(string recordFile, ILogger log)
    {
        var program = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Started through the dotnet host, the program is its assembly, the host's first argument (a single-file
        // build has no assembly path of its own).
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(recordFile);
        try
        {
            using var replay = Process.Start(start);
            log.LogInformation("Watching the run {File} in a window of its own (process {Pid})", recordFile, replay?.Id);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.LogWarning("The run {File} could not be played: {Reason}", recordFile, e.Message);
            androidMethd.showMobileToast("The run could not be played.");
        }
    }
}
