using System.Buffers.Binary;
using System.Net.Sockets;

namespace Kovalamaca.Robustness.Tests.Program;

/// <summary>
/// A stand-in X server on a local display socket that takes its first client and closes every
/// later connection at once: what a virtual X server resetting after its last client left looks
/// like to whoever connects next. The client it takes gets a one-screen setup and an empty
/// reply to each request, which is all a connection opened to check the display asks for.
/// </summary>
internal sealed class OneClientXServer : IDisposable
{
    private readonly Socket listener;
    private readonly string socketPath;
    private readonly CancellationTokenSource stop = new();
    private int connections;

    public int Display { get; }

    /// <summary>How many connections were made, the first one included.</summary>
    public int Connections => Volatile.Read(ref connections);

    public OneClientXServer()
    {
        Directory.CreateDirectory("/tmp/.X11-unix");
        for (int n = 401; ; n++)
        {
            if (n > 700) throw new InvalidOperationException("no free display number");
            socketPath = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(socketPath) || File.Exists($"/tmp/.X{n}-lock")) continue;
            listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            }
            catch (SocketException)
            {
                listener.Dispose();
                continue;
            }
            Display = n;
            break;
        }
        listener.Listen(8);
        _ = Task.Run(AcceptAll);
    }

    private async Task AcceptAll()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await listener.AcceptAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            if (Interlocked.Increment(ref connections) == 1) _ = Task.Run(() => Serve(client));
            else client.Dispose();
        }
    }

    private static void Serve(Socket client)
    {
        using var _ = client;
        try
        {
            // The client's setup request: byte order, version, then its authorisation name and data.
            var head = Receive(client, 12);
            int name = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)), data = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(8));
            Receive(client, Padded(name) + Padded(data));
            client.Send(Setup());
            ushort sequence = 0;
            while (true)
            {
                var request = Receive(client, 4);
                int words = BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(2));
                Receive(client, words * 4 - 4);
                var reply = new byte[32];
                reply[0] = 1;
                BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(2), ++sequence);
                client.Send(reply);
            }
        }
        catch (Exception e) when (e is SocketException or EndOfStreamException or ObjectDisposedException) { }
    }

    private static int Padded(int n) => (n + 3) / 4 * 4;

    private static byte[] Receive(Socket s, int count)
    {
        var b = new byte[count];
        for (int got = 0; got < count;)
        {
            int n = s.Receive(b, got, count - got, SocketFlags.None);
            if (n == 0) throw new EndOfStreamException();
            got += n;
        }
        return b;
    }

    /// <summary>A successful setup: one 1080x1920 screen of 24-bit true colour.</summary>
    private static byte[] Setup()
    {
        var body = new List<byte>();
        void U8(int v) => body.Add((byte)v);
        void U16(int v) { U8(v & 0xFF); U8(v >> 8); }
        void U32(uint v) { U16((int)(v & 0xFFFF)); U16((int)(v >> 16)); }
        U32(0); U32(0x200000); U32(0x1FFFFF); U32(0);     // release, resource id base and mask, motion buffer
        U16(4); U16(0xFFFF);                              // vendor length, longest request
        U8(1); U8(1);                                     // screens, pixmap formats
        U8(0); U8(0); U8(32); U8(32); U8(8); U8(255);     // byte orders, scanline unit and pad, key codes
        U32(0);
        foreach (var c in "Fake") U8(c);
        U8(24); U8(32); U8(32); U8(0); U32(0);            // the pixmap format
        U32(0x100); U32(0x20); U32(0xFFFFFF); U32(0); U32(0); // root window, colour map, white, black, input masks
        U16(1080); U16(1920); U16(300); U16(500); U16(1); U16(1);
        U32(0x21); U8(0); U8(0); U8(24); U8(1);           // root visual, backing store, save unders, depth, depths
        U8(24); U8(0); U16(1); U32(0);                    // the depth, with one visual
        U32(0x21); U8(4); U8(8); U16(256); U32(0xFF0000); U32(0xFF00); U32(0xFF); U32(0);
        var head = new byte[8];
        head[0] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(6), (ushort)(body.Count / 4));
        return [.. head, .. body];
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        try { File.Delete(socketPath); }
        catch (IOException) { }
        stop.Dispose();
    }
}
