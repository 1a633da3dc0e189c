/*
 * Sends ready-made request bytes over one socket and parses each reply in place in a fixed 64 KiB
 * buffer. Open connects; Send then writes a request, calls Fill until the headers and the body
 * have arrived, and moves start past that reply. Send and Fill share the buffer and its two
 * positions, so a connection carries one Send at a time.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;

namespace TumbleCrate.Bench;

/// <summary>
/// One keep-alive HTTP/1.1 connection that sends requests already written and reads replies framed by their
/// Content-Length, allocating nothing per request: the load's reading clients share the server's cores, so
/// what they spend is taken from it.
/// </summary>
internal sealed class LeanHttpConnection : IDisposable
{
    private static readonly byte[] HeaderEnd = "\r\n\r\n"u8.ToArray();
    /// <summary>
    /// Lower case to match the lowered copy of the headers, and led by a line break so that it
    /// matches only at the start of a line.
    /// </summary>
    private static readonly byte[] LengthHeader = "\r\ncontent-length:"u8.ToArray();

    private readonly Socket socket;
    private readonly byte[] buffer = new byte[64 << 10];
    /// <summary>
    /// Received bytes not yet consumed run from start up to, not including, end.
    /// </summary>
    private int start, end;

    private LeanHttpConnection(Socket socket) => this.socket = socket;

    public static async Task<LeanHttpConnection> Open(IPEndPoint server)
    {
        var socket = new Socket(server.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(server);
        return new LeanHttpConnection(socket);
    }

    /// <summary>A GET of <paramref name="pathAndQuery"/> written as this connection sends it.</summary>
    public static byte[] Get(string pathAndQuery) => Encoding.ASCII.GetBytes($"GET {pathAndQuery} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");

    /// <summary>Sends the request and reads its whole reply; returns the status.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<int> Send(ReadOnlyMemory<byte> request)
    {
        while (!request.IsEmpty) request = request[await socket.SendAsync(request, SocketFlags.None)..];
        int headers;
        while ((headers = buffer.AsSpan(start, end - start).IndexOf(HeaderEnd)) < 0) await Fill();
        var head = buffer.AsSpan(start, headers);
        // "HTTP/1.1 " takes nine bytes, so the status digits stand at 9 to 11.
        var status = (head[9] - '0') * 100 + (head[10] - '0') * 10 + (head[11] - '0');
        var length = ContentLength(head);
        var body = start + headers + HeaderEnd.Length;
        while (end - body < length)
        {
            // Fill may move the unread bytes to the front, so the body's place is kept relative to
            // start: start 60000 and body 60100 become 0 and 100.
            var read = body - start;
            await Fill();
            body = start + read;
        }
        start = body + length;
        if (start == end) start = end = 0;
        return status;
    }

    private static int ContentLength(ReadOnlySpan<byte> head)
    {
        Span<byte> lower = stackalloc byte[head.Length];
        for (var i = 0; i < head.Length; i++) lower[i] = (byte)(head[i] is >= (byte)'A' and <= (byte)'Z' ? head[i] + 32 : head[i]);
        var at = ((ReadOnlySpan<byte>)lower).IndexOf(LengthHeader);
        if (at < 0) throw new InvalidOperationException("A reply without a Content-Length: " + Encoding.ASCII.GetString(head));
        var value = 0;
        foreach (var c in lower[(at + LengthHeader.Length)..])
        {
            // From " 42" the space is skipped and 4, then 42, is built up; a line break ends the
            // number.
            if (c == ' ') continue;
            if (c is < (byte)'0' or > (byte)'9') break;
            value = value * 10 + (c - '0');
        }
        return value;
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask Fill()
    {
        // A receive into no space would return 0 and pass for a closed connection, so room is made
        // first.
        if (end == buffer.Length)
        {
            if (start == 0) throw new InvalidOperationException($"A reply longer than {buffer.Length} bytes.");
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            (start, end) = (0, end - start);
        }
        var n = await socket.ReceiveAsync(buffer.AsMemory(end), SocketFlags.None);
        if (n == 0) throw new InvalidOperationException("The server closed the connection.");
        end += n;
    }

    public void Dispose() => socket.Dispose();
}
