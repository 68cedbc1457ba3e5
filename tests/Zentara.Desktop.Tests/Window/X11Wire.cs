using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Zentara.Desktop.Tests.Window;

/// <summary>
/// Speaks just enough of the X11 protocol over the server's socket to set the root window's
/// resource database (what xrdb does). Xlib is not used for this: loading and using it before
/// GLFW starts makes raylib's window creation crash now and then in the same process.
/// </summary>
internal static class X11Wire
{
    private const uint AtomResourceManager = 23, AtomString = 31; // predefined atoms
    private const byte ChangeProperty = 18, GetInputFocus = 43, ModeReplace = 0;

    public static void SetRootResources(int displayNumber, string resources)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{displayNumber}"));
        using var stream = new NetworkStream(socket);

        // Connection setup: little-endian, protocol 11.0, no authorisation.
        stream.Write([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        var head = ReadExactly(stream, 8);
        if (head[0] != 1)
            throw new InvalidOperationException("the X server refused the connection");
        var body = ReadExactly(stream, BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4);
        var vendorLength = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(16));
        var formats = body[21];
        var screenAt = 32 + Pad4(vendorLength) + 8 * formats;
        var root = BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(screenAt));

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
        var reply = ReadExactly(stream, 32);
        if (reply[0] != 1)
            throw new InvalidOperationException($"the X server answered with error {reply[1]}");
    }

    private static int Pad4(int n) => (n + 3) & ~3;

    private static byte[] ReadExactly(Stream stream, int count)
    {
        var buffer = new byte[count];
        stream.ReadExactly(buffer);
        return buffer;
    }
}
