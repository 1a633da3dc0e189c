/// <summary>Asks the time server for the current day.</summary>
public interface ITimeServerClient
{
    /// <summary>
    /// Sends one GET of <see cref="HttpTimeServerClient.ServerTimePath"/>. <paramref name="onReply"/> gets the reply
    /// body on the engine's main thread at the start of a later frame; a request that fails (no answer, an error
    /// status, too slow, too long) is logged and never calls it.
    /// </summary>
    void RequestServerTime(Action<string> onReply);
}
