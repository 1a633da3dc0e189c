using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Engine.Storage;

// Saves progress in a tight loop until killed, reporting each completed save on stdout.
// The crash test kills it at random moments and checks what the next launch reads.
var store = new FilePreferenceStore(args[0], NullLogger.Instance);
var n = store.GetInt("gold");
while (true)
{
    n++;
    store.SetInt("maxscore", n);
    store.SetInt("gold", n);
    store.SetString("roles2", $"role-{n}");
    store.Save();
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
