/*
 * Prints the help page and reports success as the exit code. Invoke passes the invocation's
 * configured output to Write, which takes its option rows from the root command at the time of
 * printing, so a newly added visible option appears by itself. Usage builds the left column and
 * Table aligns each section separately. The environment rows are written by hand and need editing
 * when a variable changes.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace TumbleCrate.Desktop.Launch;

/// <summary>
/// The program's --help: its options (a value that may be left out shown in brackets), then the keys and buttons
/// and the environment variables it reads.
/// </summary>
internal sealed class HelpText(RootCommand root) : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        Write(parseResult.InvocationConfiguration.Output);
        return DesktopProgram.ExitOk;
    }

    public void Write(TextWriter o)
    {
        o.WriteLine(root.Description);
        o.WriteLine();
        o.WriteLine("Usage: TumbleCrate [options]");
        o.WriteLine();
        o.WriteLine("Options:");
        // The program's own options first, help and version last.
        var rows = root.Options.Where(opt => !opt.Hidden).OrderBy(opt => opt is HelpOption or VersionOption)
            .Select(opt => (Usage(opt), opt.Description ?? "")).ToList();
        Table(o, rows);
        o.WriteLine();
        o.WriteLine("Keys and buttons (keyboard / gamepad):");
        Table(o, Controls.Rows);
        o.WriteLine();
        o.WriteLine("Environment:");
        Table(o,
        [
            ("TUMBLECRATE_DATA_DIR", "The data folder when neither --data-dir nor the Data:Folder setting names one."),
            ($"{DesktopSettings.EnvironmentPrefix}Section__Key", $"Overrides a setting of {DesktopSettings.FileName} beside the program, e.g. TUMBLECRATE_TimeServer__BaseUrl."),
            ("DISPLAY, WAYLAND_DISPLAY", "The display the window opens on (xvfb-run -a gives one on a machine without)."),
        ]);
    }

    private static string Usage(Option option)
    {
        // Aliases with another prefix, such as "/h", are dropped; the full name comes last, as in
        // "-h, --help".
        var names = string.Join(", ", option.Aliases.Where(a => a.StartsWith('-')).Order().Append(option.Name));
        // A bool option may take an optional value, so without the type test a plain switch would
        // show one in brackets.
        if (option.Arity.MaximumNumberOfValues == 0 || option.ValueType == typeof(bool)) return names;
        // Without a HelpName, "--data-dir" with a required value reads "--data-dir DATA-DIR".
        var value = option.HelpName ?? option.Name.TrimStart('-').ToUpperInvariant();
        return option.Arity.MinimumNumberOfValues == 0 ? $"{names} [{value}]" : $"{names} {value}";
    }

    private static void Table(TextWriter o, IReadOnlyList<(string Left, string Right)> rows)
    {
        // The longest left cell plus two spaces: 10 characters give a column of 12. Max throws on
        // an empty list, so pass at least one row.
        var width = rows.Max(r => r.Left.Length) + 2;
        foreach (var (left, right) in rows) o.WriteLine($"  {left.PadRight(width)}{right}");
    }
}
