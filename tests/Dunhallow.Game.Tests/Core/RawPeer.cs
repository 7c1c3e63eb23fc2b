/*
 * Lets a test play the server side of a real TCP link on loopback. The constructor starts
 * listening, Settings points a client at the chosen port, and Accept returns the socket that the
 * static Read, Send and IsClosedByClient work on. Accepted sockets belong to the peer, which
 * closes them in Dispose.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Core;

/// <summary>A bare TCP peer on loopback standing in for the game server.</summary>
internal sealed class RawPeer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Port 0 lets the system pick a free port, so Port is meaningful only once the constructor has
    /// started the listener.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> accepted = [];

    public RawPeer() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public ClientSettings Settings(int clientCode = 77) =>
        new() { ServerHost = "127.0.0.1", ServerPort = Port, ClientCode = clientCode };

    public Socket Accept()
    {
        var task = listener.AcceptSocketAsync();
        if (!task.Wait(Patience))
            throw new TimeoutException("no connection came");
        var s = task.Result;
        s.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        accepted.Add(s);
        return s;
    }

    public static Put Read(Socket s)
    {
        // A frame is a 4-byte little-endian body length followed by the Put message itself.
        var header = ReadExactly(s, 4);
        return Put.Parser.ParseFrom(ReadExactly(s, BinaryPrimitives.ReadInt32LittleEndian(header)));
    }

    /// <summary>Whether the client has closed its side (end of stream or a reset).</summary>
    public static bool IsClosedByClient(Socket s)
    {
        try
        {
            return s.Receive(new byte[1]) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    public static void Send(Socket s, Put put) => s.Send(Frame.Encode(put));

    private static byte[] ReadExactly(Socket s, int n)
    {
        // TCP may deliver a 4-byte header as 1 byte and then 3, hence the loop; n = 0 returns an
        // empty array without receiving.
        var buffer = new byte[n];
        for (int got = 0; got < n;)
        {
            int r = s.Receive(buffer, got, n - got, SocketFlags.None);
            if (r <= 0)
                throw new IOException("the client closed the link");
            got += r;
        }
        return buffer;
    }

    public void Dispose()
    {
        foreach (var s in accepted)
            s.Dispose();
        listener.Stop();
    }
}
