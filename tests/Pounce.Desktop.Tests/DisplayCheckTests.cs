/*
 * Checks how WindowHost.DisplayProblem judges an X display string: null means usable, otherwise
 * the text names the problem. The second test probes one display number before and after opening
 * listeners for it, using FreeDisplayNumber to find a number nobody serves.
 */
using System.Net;
using System.Net.Sockets;
using Pounce.Engine.Raylib;

namespace Pounce.Desktop.Tests;

public class DisplayCheckTests
{
    /// <summary>
    /// Null and empty count as not set, while malformed text is quoted back in the message.
    /// </summary>
    [Theory]
    [InlineData(null, "No display: DISPLAY is not set.")]
    [InlineData("", "No display: DISPLAY is not set.")]
    [InlineData("nonsense", "No display: the X display 'nonsense' does not accept a connection.")]
    [InlineData(":x", "No display: the X display ':x' does not accept a connection.")]
    public void A_missing_or_malformed_display_is_named(string? display, string start)
        => Assert.StartsWith(start, WindowHost.DisplayProblem(display));

    [Fact]
    public void A_display_is_usable_exactly_while_its_server_listens()
    {
        var number = FreeDisplayNumber();
        Assert.Contains("does not accept a connection", WindowHost.DisplayProblem($":{number}"));
        Assert.Contains("does not accept a connection", WindowHost.DisplayProblem($"127.0.0.1:{number}.0"));

        // A stand-in server on the display's sockets: the abstract local one and the TCP port.
        using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The leading NUL puts the name in Linux's abstract socket namespace, so no file is
        // created that would need deleting.
        local.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        local.Listen();
        var tcp = new TcpListener(IPAddress.Loopback, 6000 + number);
        tcp.Start();
        try
        {
            Assert.Null(WindowHost.DisplayProblem($":{number}"));
            Assert.Null(WindowHost.DisplayProblem($"unix:{number}.0"));
            Assert.Null(WindowHost.DisplayProblem($"127.0.0.1:{number}"));
        }
        finally
        {
            tcp.Stop();
        }
    }

    /// <summary>
    /// Tries numbers from 3000 to 4999 upward, depending on the process id: 12345 gives 3345 and
    /// TCP port 9345. A socket file or a taken port moves it on to the next number.
    /// </summary>
    private static int FreeDisplayNumber()
    {
        for (var n = 3000 + Environment.ProcessId % 2000; ; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            try
            {
                var probe = new TcpListener(IPAddress.Loopback, 6000 + n);
                probe.Start();
                probe.Stop();
                return n;
            }
            catch (SocketException)
            {
            }
        }
    }
}
