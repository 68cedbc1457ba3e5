using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Zentara.Desktop.Tests.Window;

/// <summary>
/// Speaks just enough of the X11 protocol over the server's socket to set the root window's
/// resource database (what xrdb does) and to read a window's icon (what xprop shows). Xlib is not used for this: loading and using it before
/// GLFW starts makes raylib's window creation crash now and then in the same process.
/// </summary>
internal static class X11Wire
{
    private const uint AtomResourceManager = 23, AtomString = 31; // predefined atoms
    private const byte ChangeProperty = 18, GetInputFocus = 43, ModeReplace = 0;
    private const byte QueryTree = 15, InternAtom = 16, GetProperty = 20;

    public static void SetRootResources(int displayNumber, string resources)
    {
        using var connection = Connect(displayNumber, out var root);
        var stream = connection.Stream;
        var data = Encoding.ASCII.GetBytes(resources);
        var request = new byte[24 + Pad4(data.Length)];
        request[0] = ChangeProperty;
        request[1] = ModeReplace;
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), (ushort)(request.Length / 4));
        BinaryPrimitives.WriteUInt32LittleEndian(request.AsSpan(4), root);
        BinaryPrimitives.WriteUInt32LittleEndian(request.AsSpan(8), AtomResourceManager);
        BinaryPrimitives.WriteUInt32LittleEndian(request.AsSpan(12), AtomString);
        request[16] = 8; // format: bytes
        BinaryPrimitives.WriteUInt32LittleEndian(request.AsSpan(20), (uint)data.Length);
        data.CopyTo(request, 24);
        stream.Write(request);
        // A round trip, so the property is set before we hang up.
        stream.Write([GetInputFocus, 0, 1, 0]);
        Reply(stream);
    }

    /// <summary>
    /// The "_NET_WM_ICON" of the first top-level window that has one (width, height, then ARGB
    /// pixels, as the window set it), or null.
    /// </summary>
    public static uint[]? TopLevelIcon(int displayNumber)
    {
        using var connection = Connect(displayNumber, out var root);
        var stream = connection.Stream;
        var name = Encoding.ASCII.GetBytes("_NET_WM_ICON");
        var intern = new byte[8 + Pad4(name.Length)];
        intern[0] = InternAtom;
        intern[1] = 1; // only if it exists: no window set an icon yet otherwise
        BinaryPrimitives.WriteUInt16LittleEndian(intern.AsSpan(2), (ushort)(intern.Length / 4));
        BinaryPrimitives.WriteUInt16LittleEndian(intern.AsSpan(4), (ushort)name.Length);
        name.CopyTo(intern, 8);
        stream.Write(intern);
        var atom = BinaryPrimitives.ReadUInt32LittleEndian(Reply(stream).AsSpan(8));
        if (atom == 0)
            return null;

        var tree = new byte[8];
        tree[0] = QueryTree;
        BinaryPrimitives.WriteUInt16LittleEndian(tree.AsSpan(2), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(tree.AsSpan(4), root);
        stream.Write(tree);
        var treeReply = Reply(stream);
        var children = BinaryPrimitives.ReadUInt16LittleEndian(treeReply.AsSpan(16));
        for (var i = 0; i < children; i++)
        {
            var window = BinaryPrimitives.ReadUInt32LittleEndian(treeReply.AsSpan(32 + 4 * i));
            var get = new byte[24];
            get[0] = GetProperty;
            BinaryPrimitives.WriteUInt16LittleEndian(get.AsSpan(2), 6);
            BinaryPrimitives.WriteUInt32LittleEndian(get.AsSpan(4), window);
            BinaryPrimitives.WriteUInt32LittleEndian(get.AsSpan(8), atom);
            BinaryPrimitives.WriteUInt32LittleEndian(get.AsSpan(16), 0); // any type, from the start
            BinaryPrimitives.WriteUInt32LittleEndian(get.AsSpan(20), 1 << 20);
            stream.Write(get);
            var reply = Reply(stream);
            var count = BinaryPrimitives.ReadUInt32LittleEndian(reply.AsSpan(16));
            if (reply[1] != 32 || count < 2)
                continue;
            var values = new uint[count];
            for (var v = 0; v < count; v++)
                values[v] = BinaryPrimitives.ReadUInt32LittleEndian(reply.AsSpan(32 + 4 * v));
            return values;
        }
        return null;
    }

    private sealed class Connection(Socket socket) : IDisposable
    {
        public NetworkStream Stream { get; } = new(socket);

        public void Dispose()
        {
            Stream.Dispose();
            socket.Dispose();
        }
    }

    private static Connection Connect(int displayNumber, out uint root)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{displayNumber}"));
        var connection = new Connection(socket);
        var stream = connection.Stream;
        // Connection setup: little-endian, protocol 11.0, no authorisation.
        stream.Write([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        var head = ReadExactly(stream, 8);
        if (head[0] != 1)
            throw new InvalidOperationException("the X server refused the connection");
        var body = ReadExactly(stream, BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4);
        var vendorLength = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(16));
        var formats = body[21];
        var screenAt = 32 + Pad4(vendorLength) + 8 * formats;
        root = BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(screenAt));
        return connection;
    }

    /// <summary>One whole reply (its 32 bytes and what follows); an error reply throws.</summary>
    private static byte[] Reply(Stream stream)
    {
        var head = ReadExactly(stream, 32);
        if (head[0] != 1)
            throw new InvalidOperationException($"the X server answered with error {head[1]}");
        var extra = (int)BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)) * 4;
        if (extra == 0)
            return head;
        var whole = new byte[32 + extra];
        head.CopyTo(whole, 0);
        stream.ReadExactly(whole, 32, extra);
        return whole;
    }

    private static int Pad4(int n) => (n + 3) & ~3;

    private static byte[] ReadExactly(Stream stream, int count)
    {
        var buffer = new byte[count];
        stream.ReadExactly(buffer);
        return buffer;
    }
}
